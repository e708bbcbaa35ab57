/*
 * Assembles the playable driving scene in one pass, from the shared service objects down to the
 * button listeners. Build creates things before whatever refers to them: sound, light, camera, HUD
 * and handlers come first because the gameplay controller is handed all of them. One controller
 * object then carries the progress tracker, the gameplay controller, the on-screen controls and
 * the route guide. The levels are built while the controller is being configured, and that same
 * step fills the handler-to-data map the route guide reads. WireButtons and WireSettings attach
 * listeners once both the HUD and the controller exist.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Racing;
using Busway.Game.SceneUtilities;
using Busway.Game.Sound;
using Busway.Game.Weather;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Builds "GamePlay": the town, the shipped levels, the bus templates, the gameplay controller with its handlers,
/// the follow camera, the sun and the HUD, with every scene event wired.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    public static void Build(GameHost host, GameContent content)
    {
        // The sound manager is kept, unlike the other services ensured here, because the weather
        // rig takes its effects group from it and the settings panel is built around it.
        var sound = ServiceObjects.EnsureSoundManager(host);
        ServiceObjects.EnsureFader(host);
        ServiceObjects.EnsureAnalytics(host, content.Telemetry);
        ServiceObjects.EnsureRemoteConfig(host);
        ServiceObjects.EnsureSaveNotice(host);
        ServiceObjects.EnsureNoAdNotice(host);
        AdServiceObjects.EnsureAds(host);

        // The sun is held in a local because the controller later receives it as its environment
        // light.
        var light = TownBuilder.AddSun(host);
        light.SceneObject.AddComponent<SceneLighting>();

        TownBuilder.Build(host, content.TownPieces);
        StreetSignBuilder.Build(host, content.Graph);

        var cameraObj = host.CreateObject("BusCamera");
        cameraObj.Tag = Camera.MainCameraTag;
        cameraObj.Transform.Position = new Vector3(0, 20, -30);
        // Geometry more than 600 units from the camera is clipped, so a longer view down the
        // streets needs this raised.
        var camera = cameraObj.AddComponent<Camera>(c => c.FarClip = 600);
        var followCamera = cameraObj.AddComponent<FollowCamera>();

        var hud = GameplayHud.Build(host);
        var ui = hud.UI;
        AdServiceObjects.ForGameplay(ui);

        // The handlers share one parent and stay in locals until the controller takes them. The
        // timer and speed handlers are tied to HUD parts as they are created, so the HUD has to
        // exist already; the fuel handler is joined to its display further down.
        var handlers = host.CreateObject("Handlers");
        var timer = new SceneObject("TimerHandler", handlers).AddComponent<TimerHandler>(t =>
        {
            t.TimeTxt = hud.TimeText;
            t.tiktikTimer = host.Audio.Clips.Get(ClipNames.ClockTick);
        });
        var fuel = new SceneObject("FuelHandler", handlers).AddComponent<FuelHandler>();
        var speed = new SceneObject("SpeedHandler", handlers).AddComponent<SpeedHandler>(s => SpeedHud.Build(hud, s));
        // Without an audio mixer the group argument is null, and the rig is built with no effects
        // group.
        var weather = WeatherRig.Build(host, camera, seed: 7, sound.audioMixer?.FindGroup("SFX"));

        var levelsRoot = host.CreateObject("Levels");
        // Links each built handler back to the level it came from, which the handler alone does
        // not give the route guide.
        var levelData = new Dictionary<LevelHandler, LevelData>();
        // Builds the scene objects for one mode's levels, in the order ForMode yields them. The
        // spread into an array runs the query exactly once; handing on the lazy query instead
        // would build the levels again on each enumeration.
        LevelHandler[] Levels(GameMode mode) => [.. content.Levels.ForMode(mode).Select(l =>
        {
            var handler = LevelBuilder.Build(levelsRoot, l);
            levelData[handler] = l;
            return handler;
        })];

        var rateUs = RateUsPanel.Build(host, content.Telemetry);
        var (raceStart, raceFinish) = RaceBuilder.BuildCutScenes(host);
        var controllerObj = host.CreateObject("GamePlayController");
        controllerObj.AddComponent<BusProgressTracker>();
        var controller = controllerObj.AddComponent<GamePlayController>(c =>
        {
            c.gameplayUI = ui;
            // This loop is what triggers level building, so a mode absent from GameModeRules.All
            // gets no levels in the scene and no entries in levelData.
            foreach (var rules in GameModeRules.All) c.SetLevels(rules.Mode, Levels(rules.Mode));
            c.players = BusTemplates.Create();
            c.timerHandler = timer;
            c.fuelHandler = fuel;
            c.speedHandler = speed;
            c.weatherController = weather;
            c.rateUsManager = rateUs;
            c.environmentLight = light;
            c.rccCam = followCamera;
            c.threeTxt = hud.CountdownThree;
            c.twoObj = hud.CountdownTwo;
            c.oneTxt = hud.CountdownOne;
            c.goTxt = hud.CountdownGo;
            c.racingCheckPointObject = hud.CheckPointObject;
            c.aiBuses = OpponentTemplates.Create();
            c.startCutScene = raceStart;
            c.racingEndCutScene = raceFinish;
            c.checkPointCountText = hud.CheckPointText;
            c.engineStart = host.Audio.Clips.Get(ClipNames.EngineStart);
            c.hurdleBzr = host.Audio.Clips.Get(ClipNames.Buzzer);
            c.coinPick = host.Audio.Clips.Get(ClipNames.Coin);
            c.btnClick = host.Audio.Clips.Get(ClipNames.Click);
            c.levelCompleteTag = host.Audio.Clips.Get(ClipNames.Chime);
            c.confetti = host.Audio.Clips.Get(ClipNames.Confetti);
            c.winClip = host.Audio.Clips.Get(ClipNames.Win);
            c.failedClip = host.Audio.Clips.Get(ClipNames.Fail);
            // Three, two and one share a single clip; the start signal has its own.
            c.three = host.Audio.Clips.Get(ClipNames.Countdown);
            c.two = host.Audio.Clips.Get(ClipNames.Countdown);
            c.one = host.Audio.Clips.Get(ClipNames.Countdown);
            c.go = host.Audio.Clips.Get(ClipNames.Go);
        });

        WireButtons(hud, controller, followCamera);
        hud.Fuel?.Wire(fuel);
        WireSettings(host, hud, sound, controllerObj);
        controllerObj.AddComponent<HudControls>(h =>
        {
            h.Controller = controller;
            h.LeftArrow = hud.LeftArrow;
            h.RightArrow = hud.RightArrow;
            h.Accelerator = hud.Accelerator;
            h.Brake = hud.Brake;
            h.SteeringWheel = hud.SteeringWheel;
            h.ArrowControls = hud.ArrowControls;
            h.TiltHint = hud.TiltHint;
            h.SpeedText = hud.SpeedText;
            h.SpeedRing = hud.SpeedRing;
            h.SpeedNeedle = hud.SpeedNeedle;
            h.FuelPanel = hud.FuelPanel;
            h.PauseButton = hud.PauseButton;
            h.ResumeButton = hud.ResumeButton;
        });
        // Has to come after the controller: it needs that reference, and levelData is empty until
        // the controller's configuration has built the levels.
        controllerObj.AddComponent<RouteGuide>(g =>
        {
            g.Controller = controller;
            g.Graph = content.Graph;
            g.Levels = levelData;
            g.Arrow = hud.NavigationArrow;
            g.DistanceText = hud.NavigationText;
            g.StreetText = hud.NavigationStreet;
        });
    }

    // The settings panel starts with the scene, so the stored steering scheme is in force from the first level on.
    private static void WireSettings(GameHost host, GameplayHud hud, SoundManager sound, SceneObject controllerObj)
    {
        var settings = SettingsPanel.Build(host, sound, inGame: true, hud.PauseButton, hud.ResumeButton);
        hud.SettingsButton?.OnClick.AddPersistentListener(settings.Open);
        if (hud.FpsText is { } fps)
        {
            // The counter sits on the label's own object, while the toggle sits on the controller
            // object. The label starts hidden, so the component that switches it must not depend
            // on the label being active.
            fps.SceneObject.AddComponent<ShowFPS>(f => f.fpsText = fps);
            controllerObj.AddComponent<FpsToggle>(t => t.Label = fps.SceneObject);
        }
    }

    /// <summary>
    /// Connects HUD buttons to the controller and camera. A single button that the HUD lacks is
    /// skipped by the null checks, while the home and replay lists are walked in full.
    /// </summary>
    private static void WireButtons(GameplayHud hud, GamePlayController controller, FollowCamera followCamera)
    {
        hud.PauseButton?.OnClick.AddPersistentListener(controller.Pause);
        hud.ResumeButton?.OnClick.AddPersistentListener(controller.Resume);
        // The result, failure and pause panels each contribute a home and a replay button, so one
        // loop per list covers the same action on every panel.
        foreach (var home in hud.HomeButtons) home.OnClick.AddPersistentListener(controller.Home);
        foreach (var replay in hud.ReplayButtons) replay.OnClick.AddPersistentListener(controller.Replay);
        hud.NextButton?.OnClick.AddPersistentListener(controller.Next);
        hud.SkipLevelButton?.OnClick.AddPersistentListener(controller.SkipLevel);
        // The horn follows the finger: press starts it and release stops it, so both events must
        // stay wired or it would never sound or never end.
        hud.HornButton?.OnPress.AddPersistentListener(() => controller.PlayHorn(true));
        hud.HornButton?.OnRelease.AddPersistentListener(() => controller.PlayHorn(false));
        hud.CameraButton?.OnClick.AddPersistentListener(followCamera.ChangeCamera);
        ButtonClicks.InGame(hud.SettingsButton, hud.CameraButton, hud.SkipLevelButton, hud.UI.SkipLevelAni);
    }
}
