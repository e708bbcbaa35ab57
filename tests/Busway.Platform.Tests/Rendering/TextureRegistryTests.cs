/*
 * Checks that TextureRegistry stores paint recipes by name, ignoring case, and refuses unusable
 * ones. A recipe couples a size, a repeat length in metres and a smooth flag with a callback that
 * fills a byte array when Render is called. Most tests register recipes painted by Solid, then
 * read them back through TryGet, Names, Recipes and Version. Each test has its own host, shut down
 * in Dispose.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public sealed class TextureRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private TextureRegistry Textures => host.Services.Get<TextureRegistry>();

    public void Dispose() => host.Shutdown();

    /// <summary>
    /// Returns a painter instead of pixels, since the buffer comes from the recipe. It steps four
    /// bytes per pixel in the order red, green, blue, alpha, with alpha at 255 for full opacity.
    /// </summary>
    private static Action<byte[]> Solid(byte r, byte g, byte b) => px =>
    {
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 255;
        }
    };

    [Fact]
    public void Every_host_has_its_own_empty_registry()
    {
        var other = new HeadlessHost();
        try
        {
            Textures.Register("grass", 8, 5f, Solid(0, 255, 0));

            Assert.Equal(0, other.Services.Get<TextureRegistry>().Count);
            Assert.Same(Textures, host.Services.Get<TextureRegistry>());
        }
        finally
        {
            other.Shutdown();
        }
    }

    [Fact]
    public void Registered_textures_are_found_by_name_in_any_case_in_registration_order()
    {
        Textures.Register("grass", 16, 5f, Solid(0, 255, 0));
        Textures.Register("clouds", 32, 1f, Solid(200, 200, 200), smooth: true);

        Assert.Equal(["grass", "clouds"], Textures.Names);
        Assert.Equal(["grass", "clouds"], Textures.Recipes.Select(r => r.Name));
        Assert.Equal(2, Textures.Count);
        foreach (var name in new[] { "grass", "Grass", "GRASS" })
        {
            Assert.True(Textures.Contains(name));
            Assert.True(Textures.TryGet(name, out var grass));
            // The name comes back as registered, whatever case the lookup used. Smooth is false
            // because the registration left it out.
            Assert.Equal(("grass", 16, 5f, false), (grass.Name, grass.Size, grass.MetresPerRepeat, grass.Smooth));
            Assert.Equal(5f, Textures.MetresPerRepeat(name));
        }

        Assert.True(Textures.TryGet("CLOUDS", out var clouds));
        Assert.True(clouds.Smooth);
    }

    [Fact]
    public void An_unknown_name_is_not_found_and_repeats_once_a_metre()
    {
        Textures.Register("grass", 16, 5f, Solid(0, 255, 0));

        // Near misses count as unknown: lookups neither match a prefix nor trim a trailing space.
        // Null is answered like any unknown name here, although Register throws on it.
        foreach (var name in new[] { "gras", "grass ", "", null })
        {
            Assert.False(Textures.Contains(name));
            Assert.False(Textures.TryGet(name, out _));
            Assert.Equal(1f, Textures.MetresPerRepeat(name));
        }
    }

    [Fact]
    public void Registering_a_name_again_in_any_case_replaces_its_recipe_in_place_and_counts_as_a_change()
    {
        Textures.Register("grass", 16, 5f, Solid(0, 255, 0));
        Textures.Register("brick", 16, 3f, Solid(170, 80, 60));
        // Taken after both registrations, so the rise checked below can come only from the
        // replacement.
        var before = Textures.Version;

        Textures.Register("GRASS", 32, 6f, Solid(0, 0, 255), smooth: true);

        Assert.True(Textures.Version > before);
        Assert.Equal(2, Textures.Count);
        // The replacement takes over the first slot and brings its own spelling, so the order
        // stays while the name changes from grass to GRASS.
        Assert.Equal(["GRASS", "brick"], Textures.Recipes.Select(r => r.Name));
        Assert.True(Textures.TryGet("grass", out var grass));
        Assert.Equal((32, 6f, true), (grass.Size, grass.MetresPerRepeat, grass.Smooth));
        Assert.Equal(6f, Textures.MetresPerRepeat("grass"));
        // The first pixel is blue, which shows that the new paint callback was stored along with
        // the new size and repeat.
        Assert.Equal([0, 0, 255, 255], grass.Render().AsSpan(0, 4).ToArray());
    }

    [Fact]
    public void A_recipe_paints_its_square_of_rgba_rows_from_the_top()
    {
        Textures.Register("split", 4, 2f, px =>
        {
            // Top row red, the rest black.
            for (var i = 0; i < px.Length; i += 4)
            {
                // A row is 4 pixels of 4 bytes, so bytes 0 to 15 form the top row and byte 16
                // starts the second.
                px[i] = (byte)(i < 4 * 4 ? 255 : 0);
                px[i + 3] = 255;
            }
        });
        Assert.True(Textures.TryGet("split", out var recipe));

        var pixels = recipe.Render();

        // Four rows of four pixels at four bytes each make 64 bytes.
        Assert.Equal(4 * 4 * 4, pixels.Length);
        Assert.Equal(255, pixels[(3 * 4) + 0]); // last pixel of the top row
        Assert.Equal(0, pixels[4 * 4]); // first pixel of the second row
    }

    [Fact]
    public void A_recipe_that_cannot_be_painted_or_laid_on_is_refused_at_registration()
    {
        var paint = Solid(1, 2, 3);
        // Assert.Throws accepts only the exact exception type, so a null name must give
        // ArgumentNullException and not its base class ArgumentException.
        Assert.Throws<ArgumentException>(() => Textures.Register("", 16, 1f, paint));
        Assert.Throws<ArgumentNullException>(() => Textures.Register(null!, 16, 1f, paint));
        Assert.Throws<ArgumentNullException>(() => Textures.Register("grass", 16, 1f, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => Textures.Register("grass", 0, 1f, paint));
        Assert.Throws<ArgumentOutOfRangeException>(() => Textures.Register("grass", 16, 0f, paint));
        // Every ordered comparison with NaN is false, so a check written as "less than or equal to
        // zero" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Textures.Register("grass", 16, float.NaN, paint));
        // A refused call must leave no trace, so the arguments have to be checked before the
        // registry or its version is touched.
        Assert.Equal(0, Textures.Count);
        Assert.Equal(0, Textures.Version);
    }
}
