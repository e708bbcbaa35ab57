using Busway.Game.Art;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Services;

namespace Busway.Game;

/// <summary>
/// Puts the game on a host: binds the progress store, registers the game's sprites, surface textures and clips, opens
/// the telemetry database in the data folder, loads the town and the levels, and registers every scene, the main menu first.
/// </summary>
public static class GameApp
{
    /// <summary>The scene the app starts in.</summary>
    public const string StartScene = MainMenuScene.Name;

    /// <summary>Installs the game on <paramref name="host"/>; <paramref name="dataFolder"/> null keeps telemetry out.</summary>
    public static GameContent Install(GameHost host, DataFolder? dataFolder, string? levelFolder = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        SaveData.Init(host, host.Preferences);
        UiSpriteArt.Register(host.Ui.Sprites);
        SurfaceTextures.Register(host.Services.Get<TextureRegistry>());
        ClipBank.Register(host.Audio.Clips);
        // Before any window opens, so the stored quality also decides multisampling.
        host.Services.Get<RenderQuality>().Level = SettingHandler.QualityLevel;
        TelemetryServices? telemetry = null;
        if (dataFolder is not null)
        {
            telemetry = TelemetryServices.Open(host, dataFolder.Path);
            host.ShuttingDown += telemetry.Dispose;
        }

        var content = GameContent.Load(telemetry, levelFolder);
        foreach (var error in content.Levels.Errors) host.Log.Error(error);
        foreach (var rules in GameModeRules.All.Where(r => r.CountsProgress))
        {
            SaveData.SetLevelCount(rules.Mode, content.Levels.ForMode(rules.Mode).Count);
        }

        host.Scenes.Register(MainMenuScene.Name, h => MainMenuScene.Build(h, content));
        host.Scenes.Register(GamePlayScene.Name, h => GamePlayScene.Build(h, content));
        return content;
    }
}
