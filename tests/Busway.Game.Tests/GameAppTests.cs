/*
 * Checks on a fresh headless host that installing the game without a data folder fills the sprite,
 * texture and clip registries and registers the start scene.
 */
using Busway.Game.Art;
using Busway.Game.Sound;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests;

public sealed class GameAppTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Shutdown();

    [Fact]
    public void Installing_the_game_registers_its_sprites_textures_clips_and_scenes_on_the_host()
    {
        var textures = host.Services.Get<TextureRegistry>();
        Assert.Equal(0, host.Ui.Sprites.Count);
        Assert.Equal(0, textures.Count);
        Assert.Equal(0, host.Audio.Clips.Count);

        GameApp.Install(host, null);

        // Sprites must match in order as well as by name; the zero counts taken before the install
        // show that it added them.
        Assert.Equal(UiSprites.All, host.Ui.Sprites.Recipes.Select(r => r.Name));
        Assert.Equal(SurfaceTextures.MetresPerRepeat.Keys, textures.Names);
        Assert.Equal(ClipBank.Names, host.Audio.Clips.Names);
        Assert.True(host.Scenes.IsRegistered(GameApp.StartScene));
    }
}
