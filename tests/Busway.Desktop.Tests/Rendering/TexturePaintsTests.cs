using Busway.Desktop.Rendering;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Tests.Rendering;

public sealed class TexturePaintsTests
{
    [Fact]
    public void Each_mipmap_level_is_the_rounded_box_average_of_the_one_above_down_to_one_pixel()
    {
        // 4 × 4: the red channel counts up, green is a checkerboard of 0 and 255, blue 1 in one corner, alpha opaque.
        var top = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            top[(i * 4) + 0] = (byte)(i * 10);
            top[(i * 4) + 1] = (byte)(((i % 4) + (i / 4)) % 2 == 0 ? 0 : 255);
            top[(i * 4) + 2] = (byte)(i == 0 ? 1 : 0);
            top[(i * 4) + 3] = 255;
        }

        var chain = MipChain.Of(top, 4);

        Assert.Equal(3, chain.Levels);
        Assert.Equal((16 + 4 + 1) * 4, chain.Pixels.Length);
        Assert.Equal(top, chain.Pixels[..64]);
        // Level 1, top left: red (0 + 10 + 40 + 50) / 4 = 25; green (0 + 255 + 255 + 0) / 4 = 127.5, rounded up; blue 1/4 rounds to 0.
        Assert.Equal(new byte[] { 25, 128, 0, 255 }, chain.Pixels[64..68]);
        // Level 1, bottom right: red (100 + 110 + 140 + 150) / 4 = 125.
        Assert.Equal(125, chain.Pixels[64 + 12]);
        // The last pixel: red (25 + 45 + 105 + 125) / 4 = 75.
        Assert.Equal(new byte[] { 75, 128, 0, 255 }, chain.Pixels[80..84]);
    }

    [Fact]
    public void A_texture_painted_ahead_is_the_one_painted_on_the_spot_and_is_handed_out_once()
    {
        var registry = new HeadlessHost().Services.Get<TextureRegistry>();
        var painted = 0;
        registry.Register("stripes", 8, 1f, px =>
        {
            Interlocked.Increment(ref painted);
            for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        });
        registry.TryGet("stripes", out var recipe);

        var paints = TexturePaints.Start(registry);
        var first = paints.Take(recipe!);
        var again = paints.Take(recipe!);

        Assert.Equal(MipChain.Of(recipe!.Render(), 8).Pixels, first.Pixels);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal(4, first.Levels);
        // Painted once ahead (or on the spot when taken first), once more when taken again, once for the comparison.
        Assert.Equal(3, painted);
    }
}
