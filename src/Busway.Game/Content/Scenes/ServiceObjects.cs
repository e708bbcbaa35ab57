using System.Numerics;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Game.SceneUtilities;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Services;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>The services that live across scenes, created by the first scene that needs them.</summary>
public static class ServiceObjects
{
    /// <summary>Sort order of the fader's canvas: above the game's UI, below the ad overlays.</summary>
    public const int FaderSortOrder = UiSortOrder.Fader;

    /// <summary>The audio service with its music, one-shot, loop and horn sources and its two mixers.</summary>
    public static SoundManager EnsureSoundManager(GameHost host)
    {
        if (host.Services.Find<SoundManager>() is { } existing) return existing;
        var obj = host.CreateObject("SoundManager");
        var mixer = new AudioMixer("Game");
        var sfx = mixer.AddGroup("SFX");
        var ui = mixer.AddGroup("UI");
        var music = mixer.AddGroup("BGs");
        mixer.Expose("SFX", sfx);
        mixer.Expose("UI", ui);
        mixer.Expose("BGs", music);
        var vehicleMixer = new AudioMixer("Vehicle");
        vehicleMixer.Expose("volume", vehicleMixer.Master);

        AudioSource Source(string name, AudioMixerGroup group, string? clip = null, bool loop = false, float volume = 1f, bool ignorePause = false) =>
            new Platform.Scene.SceneObject(name, obj).AddComponent<AudioSource>(s =>
            {
                s.Clip = clip is null ? null : host.Audio.Clips.Get(clip);
                s.Loop = loop;
                s.Volume = volume;
                s.OutputGroup = group;
                s.IgnoreListenerPause = ignorePause;
            });

        var manager = obj.AddComponent<SoundManager>(m =>
        {
            m.menuBgSource = Source("MenuMusic", music, ClipNames.MusicMenu, loop: true, volume: 0.6f);
            m.levelSelectionBgSource = Source("SelectionMusic", music, ClipNames.MusicSelection, loop: true, volume: 0.6f);
            m.gameplayBgSource = Source("GameplayMusic", music, ClipNames.MusicGameplay, loop: true, volume: 0.4f);
            m.onShotSource = Source("OneShots", sfx);
            // Button clicks in the pause menu must be heard while the listener is paused.
            m.onShotFxSource = Source("OneShotEffects", ui, ignorePause: true);
            m.onLoopFxSource = Source("LoopedEffect", sfx);
            m.hornSource = Source("Horn", sfx, ClipNames.Horn, loop: true);
            m.audioMixer = mixer;
            m.rccMixer = vehicleMixer;
        });
        manager.SetSoundVolume();
        manager.SetMusicVolume();
        return manager;
    }

    /// <summary>The full-screen fader on its own canvas above the game's UI.</summary>
    public static ScreenFader EnsureFader(GameHost host)
    {
        if (host.Services.Find<ScreenFader>() is { } existing) return existing;
        var canvas = UiFactory.Canvas(host, "FaderCanvas", FaderSortOrder).SceneObject;
        var image = UiFactory.Image(canvas, "Fader", UiAnchor.Centre, Vector2.Zero, new(1920, 1080), null, new Rgba(8, 10, 14));
        image.Rect.Stretch();
        return image.SceneObject.AddComponent<ScreenFader>();
    }

    /// <summary>
    /// The save notice on its own canvas above the game's UI and the fader: a red-edged banner near the top while
    /// progress cannot be saved, and an amber-edged note at the foot of the screen about a damaged save file set aside.
    /// </summary>
    public static SaveNotice EnsureSaveNotice(GameHost host)
    {
        if (host.Services.Find<SaveNotice>() is { } existing) return existing;
        var canvas = UiFactory.Canvas(host, "SaveNoticeCanvas", UiSortOrder.Notice).SceneObject;

        UiPanel Banner(string name, UiAnchor anchor, float y, float height, Rgba edge)
        {
            var panel = UiFactory.Panel(canvas, name, anchor, new(0, y), new(1300, height), GameplayHud.HudBack, height / 2);
            panel.OutlineWidth = 4;
            panel.OutlineColor = edge;
            // A notice never takes a tap meant for the game under it.
            panel.RaycastTarget = false;
            panel.SceneObject.SetActive(false);
            return panel;
        }

        // In the strip that both the menu (under its title, above the mode rows) and the HUD (under the
        // navigation pill) leave free; the damage note goes to the foot of the menu, which is only town.
        var failure = Banner("SaveFailed", UiAnchor.Top, 275, 52, GameplayHud.Red);
        var damage = Banner("SaveDamaged", UiAnchor.Bottom, -36, 60, GameplayHud.Accent);
        return canvas.AddComponent<SaveNotice>(n =>
        {
            n.FailureBanner = failure.SceneObject;
            n.FailureText = UiFactory.Label(failure.SceneObject, "Text", "", 30);
            n.DamageBanner = damage.SceneObject;
            n.DamageText = UiFactory.Label(damage.SceneObject, "Text", "", 30);
        });
    }

    /// <summary>The no-video note on the notice canvas: a pill low on the screen, under the failure panel's buttons.</summary>
    public static NoAdNotice EnsureNoAdNotice(GameHost host)
    {
        if (host.Services.Find<NoAdNotice>() is { } existing) return existing;
        // Just under the save notice, which stays on top of every other canvas.
        var canvas = UiFactory.Canvas(host, "NoAdNoticeCanvas", UiSortOrder.Notice - 1).SceneObject;
        var pill = UiFactory.Panel(canvas, "NoAdText", UiAnchor.Bottom, new(0, -110), new(720, 64), GameplayHud.HudBack, 32);
        pill.OutlineWidth = 4;
        pill.OutlineColor = GameplayHud.Accent;
        pill.RaycastTarget = false;
        UiFactory.Label(pill.SceneObject, "Text", NoAdNotice.Message, 32);
        pill.SceneObject.SetActive(false);
        return canvas.AddComponent<NoAdNotice>(n => n.NoAdText = pill.SceneObject);
    }

    /// <summary>The remote configuration, with its authored entries and the client the executable set up, if any.</summary>
    public static RemoteConfigManager EnsureRemoteConfig(GameHost host)
    {
        if (host.Services.Find<RemoteConfigManager>() is { } existing) return existing;
        return host.CreateObject("RemoteConfigManager").AddComponent<RemoteConfigManager>(m =>
        {
            m.remoteConfigVariables = RemoteConfigDefaults.Create();
            m.Client = RemoteConfigDefaults.ClientFor(host);
        });
    }

    /// <summary>The stall supervisor's start-up hook, once per app.</summary>
    public static void EnsureStallWatch(GameHost host)
    {
        if (host.FindObjectOfType<PreemptANRs>(includeInactive: true) is not null) return;
        host.CreateObject("PreemptANRs").AddComponent<PreemptANRs>();
    }

    /// <summary>The analytics object, when the app has a telemetry database to write to.</summary>
    public static void EnsureAnalytics(GameHost host, TelemetryServices? telemetry)
    {
        if (telemetry is null || host.Services.Find<FirebaseAnalytics>() is not null) return;
        var obj = host.CreateObject("FirebaseAnalytics");
        obj.AddComponent<FirebaseAnalytics>(a => a.Service = telemetry.Analytics);
        obj.AddComponent<GameAnalyticsAgent>(a => a.Service = telemetry.GameAnalytics);
        obj.AddComponent<AttributionAgent>(a => a.Service = telemetry.Attribution);
    }
}
