/*
 * Checks the painted surface textures from both ends: that the names used by meshes in the real
 * scenes are registered, and that the registered recipes paint usable pixels. The scene test
 * installs the whole game and loads one scene, while the picture tests only call
 * SurfaceTextures.Register on the host's registry. The theory data comes from the MetresPerRepeat
 * table, so a texture added there is tested without a change here.
 */
using Busway.Game.Art;
using Busway.Game.Content.Demo;
using Busway.Game.Content.Scenes;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Art;

public sealed class SurfaceTexturesTests : GameTest
{
    public static TheoryData<string> Names => [.. SurfaceTextures.MetresPerRepeat.Keys];

    public static TheoryData<string> Scenes => [MainMenuScene.Name, GamePlayScene.Name, RenderDemoScene.Name, RenderDemoScene.StormName, UiDemoScene.Name];

    private TextureRegistry Textures => Host.Services.Get<TextureRegistry>();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_texture_a_scene_names_is_registered(string scene)
    {
        // The demo scenes are registered separately after the install, as LoadNow below must find
        // them by name.
        GameApp.Install(Host, null);
        RenderDemoScene.Register(Host.Scenes);
        UiDemoScene.Register(Host.Scenes);

        Host.Scenes.LoadNow(scene);

        // Inactive objects too: every level of every mode is built with the gameplay scene, most of it hidden.
        var named = Host.FindObjectsOfType<MeshRenderer>(includeInactive: true).Select(r => r.Texture).OfType<string>().Distinct().ToList();
        Assert.All(named, name => Assert.True(Textures.Contains(name), $"{scene} names texture \"{name}\", which is not registered."));
        // Assert.All passes on an empty list, so scenes expected to have textured meshes must name
        // at least one. The menu and the UI demo may have none.
        if (scene != UiDemoScene.Name && scene != MainMenuScene.Name) Assert.NotEmpty(named);
    }

    [Fact]
    public void The_sky_has_smooth_clouds()
    {
        SurfaceTextures.Register(Textures);

        Assert.True(Textures.TryGet(TextureRegistry.SkyClouds, out var clouds));
        Assert.True(clouds.Smooth);
        Assert.Equal([TextureRegistry.SkyClouds], Textures.Recipes.Where(r => r.Smooth).Select(r => r.Name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_texture_paints_an_opaque_tiling_picture_of_its_size(string name)
    {
        SurfaceTextures.Register(Textures);
        // Looking up the upper-case name shows that the registry ignores case.
        Assert.True(Textures.TryGet(name.ToUpperInvariant(), out var recipe));
        Assert.Equal((SurfaceTextures.Size, SurfaceTextures.MetresPerRepeat[name]), (recipe.Size, recipe.MetresPerRepeat));
        Assert.Equal(SurfaceTextures.MetresPerRepeat[name], Textures.MetresPerRepeat(name));

        var px = recipe.Render();

        Assert.Equal(SurfaceTextures.Size * SurfaceTextures.Size * 4, px.Length);
        var colours = new HashSet<int>();
        for (var i = 0; i < px.Length; i += 4)
        {
            Assert.Equal(255, px[i + 3]);
            // Packs red, green and blue into one number so that the set counts distinct colours.
            // Alpha is left out, having been checked as 255 just before.
            colours.Add((px[i] << 16) | (px[i + 1] << 8) | px[i + 2]);
        }

        // A picture, not a flat fill: at least the two colours of a checker board.
        Assert.True(colours.Count >= 2, $"{name} paints {colours.Count} colour(s).");
        Assert.Contains(colours, c => c != 0);
    }

    [Fact]
    public void A_name_without_a_picture_or_a_buffer_of_the_wrong_size_is_refused()
    {
        // Each call has one thing wrong: "marble" comes with a buffer of the right length, and
        // "grass" is a known name with 16 bytes. Assert.Throws matches the exact type, so the two
        // refusals stay distinguishable.
        Assert.Throws<ArgumentOutOfRangeException>(() => SurfaceTextures.Paint("marble", new byte[SurfaceTextures.Size * SurfaceTextures.Size * 4]));
        Assert.Throws<ArgumentException>(() => SurfaceTextures.Paint("grass", new byte[16]));
    }
}
