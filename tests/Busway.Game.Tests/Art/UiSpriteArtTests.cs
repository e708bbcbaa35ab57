/*
 * Checks the painted UI sprites by registering them with a fresh host's sprite registry, then
 * comparing the recipes with the UiSprites names and rendering every one. A sprite name added to
 * UiSprites.All is covered by itself, and fails until a picture exists for it.
 */
using Busway.Game.Art;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Art;

public class UiSpriteArtTests
{
    public static TheoryData<string> Names => [.. UiSprites.All];

    [Fact]
    public void Every_sprite_name_is_registered_once_with_its_size()
    {
        var sprites = new HeadlessHost().Ui.Sprites;
        UiSpriteArt.Register(sprites);

        Assert.Equal(UiSprites.All.Count, UiSprites.All.Distinct().Count());
        // Compares the order as well as the names, so recipes must be registered in the order of
        // UiSprites.All.
        Assert.Equal(UiSprites.All, sprites.Recipes.Select(r => r.Name));
        Assert.True(sprites.TryGet(UiSprites.Button, out var button));
        Assert.Equal((128, 40), (button.Size, button.Border));
        Assert.True(sprites.TryGet(UiSprites.Coin, out var coin));
        Assert.Equal((128, 0), (coin.Size, coin.Border));
        Assert.True(sprites.TryGet(UiSprites.ModeCareer, out var card));
        Assert.Equal((256, 0), (card.Size, card.Border));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sprite_paints_a_picture_inside_its_square(string name)
    {
        var sprites = new HeadlessHost().Ui.Sprites;
        UiSpriteArt.Register(sprites);
        Assert.True(sprites.TryGet(name, out var recipe));

        var painted = recipe.Render();

        var size = painted.Size;
        var covered = 0;
        // Starts at 3 and goes in fours to read only the alpha bytes. A pixel counts as covered
        // above 128, so faint edges do not. For a 128 sprite the count must lie between 327 and
        // 16383 of 16384 pixels.
        for (var i = 3; i < size * size * 4; i += 4)
        {
            if (painted.Pixels[i] > 128) covered++;
        }

        // Something solid is drawn, and not merely a filled square: every picture leaves some of its square clear.
        Assert.InRange(covered, size * size / 50, (size * size) - 1);
    }

    [Fact]
    public void A_name_without_a_picture_is_refused()
    {
        var painter = new SpritePainter(16);
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSpriteArt.Paint("trumpet", painter));
    }
}
