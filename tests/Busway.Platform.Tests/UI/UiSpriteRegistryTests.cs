/*
 * Checks the registry that maps sprite names to painting recipes, and the pixels a recipe
 * produces. Each test gets the registry of a new host, registers recipes and looks them up again.
 * The last test goes on to render one and reads the resulting bytes.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiSpriteRegistryTests
{
    private readonly UiSpriteRegistry sprites = new HeadlessHost().Ui.Sprites;

    /// <summary>
    /// The circle has radius 0.25 around the middle of a unit square, so the shape is independent
    /// of the pixel size asked for.
    /// </summary>
    private static void Dot(SpritePainter s) => s.Fill(p => Sdf.Circle(p, new Vector2(0.5f), 0.25f), Rgba.White);

    [Fact]
    public void Registered_sprites_are_found_by_name_in_registration_order()
    {
        Assert.Equal(0, sprites.Count);
        sprites.Register("dot", 32, Dot);
        sprites.Register("panel", 64, s => s.Fill(p => Sdf.Box(p, new Vector2(0.5f), new Vector2(0.5f), 0.1f), Rgba.White), border: 20);

        Assert.Equal(["dot", "panel"], sprites.Recipes.Select(r => r.Name));
        Assert.True(sprites.TryGet("panel", out var panel));
        Assert.Equal((64, 20), (panel.Size, panel.Border));
        Assert.True(sprites.Contains("dot"));
        // Names are case-sensitive, and looking up null gives false instead of throwing.
        Assert.False(sprites.Contains("Dot"));
        Assert.False(sprites.Contains(null));
        Assert.False(sprites.TryGet("star", out _));
        Assert.False(sprites.TryGet(null, out _));
    }

    [Fact]
    public void Registering_a_name_again_replaces_its_recipe_and_counts_as_a_change()
    {
        sprites.Register("dot", 32, Dot);
        // The version is compared, not the count, because replacing a recipe leaves the count at
        // 1.
        var before = sprites.Version;

        sprites.Register("dot", 64, Dot);

        Assert.True(sprites.Version > before);
        Assert.Equal(1, sprites.Count);
        Assert.True(sprites.TryGet("dot", out var dot));
        Assert.Equal(64, dot.Size);
    }

    [Fact]
    public void A_recipe_that_cannot_be_painted_is_refused_at_registration()
    {
        Assert.Throws<ArgumentException>(() => sprites.Register("", 32, Dot));
        Assert.Throws<ArgumentNullException>(() => sprites.Register("dot", 32, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => sprites.Register("dot", 0, Dot));
        // Borders of 17 on both sides need 34 pixels, more than the 32 there are.
        Assert.Throws<ArgumentOutOfRangeException>(() => sprites.Register("dot", 32, Dot, border: 17));
        // A refused registration must leave nothing behind, so the arguments have to be checked
        // before the recipe is stored.
        Assert.Equal(0, sprites.Count);
    }

    [Fact]
    public void A_painted_sprite_carries_every_mipmap_level_down_to_one_pixel()
    {
        sprites.Register("dot", 32, Dot);
        Assert.True(sprites.TryGet("dot", out var recipe));

        var painted = recipe.Render();

        Assert.Equal(("dot", 32, 0), (painted.Name, painted.Size, painted.Border));
        Assert.Equal(6, painted.Levels); // 32, 16, 8, 4, 2, 1
        Assert.Equal(4 * ((32 * 32) + (16 * 16) + (8 * 8) + (4 * 4) + (2 * 2) + 1), painted.Pixels.Length);
        // Level 0 comes first, in rows of 32 pixels with four bytes each and alpha last: pixel
        // (16, 16) has its alpha at (16 * 32 + 16) * 4 + 3 = 2115.
        byte Alpha(int x, int y) => painted.Pixels[(((y * 32) + x) * 4) + 3];
        Assert.Equal(255, Alpha(16, 16));
        Assert.Equal(0, Alpha(0, 0));
        // The dot covers about a fifth of the square, so the last level is about a fifth opaque, and white.
        var last = painted.Pixels.AsSpan(painted.Pixels.Length - 4);
        // The circle's share is pi * 0.25 * 0.25, about 0.196, and 0.196 * 255 is about 50.
        Assert.InRange(last[3], 35, 65);
        // Red stays at 255 although most of the square is transparent, so shrinking must not let
        // empty pixels darken the colour.
        Assert.Equal(255, last[0]);
    }
}
