using System.Numerics;
using Busway.Game.SceneUtilities;
using Busway.Game.Sound;
using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Weather;

/// <summary>
/// Builds the gameplay scene's weather objects around its main camera, every field set as the weather
/// behaviours expect: rain that follows the camera, the thunderbolts with their lightning cycle, flash light,
/// thunder and the effects kit, the cloudy sky dome and the two cameras that draw the sky dome and the bolts
/// behind the world. Everything starts off: sunny weather until a level asks for rain.
/// </summary>
public static class WeatherRig
{
    /// <summary>The object layer the sky-dome camera draws (and the main camera leaves out).</summary>
    public const int SkyDomeLayer = 29;

    /// <summary>The object layer the thunderbolt camera draws (and the main camera leaves out).</summary>
    public const int ThunderBoltsLayer = 30;

    /// <summary>The flash states of the lightning light's animator, besides <see cref="LightningControl.IdleState"/>.</summary>
    public static IReadOnlyList<string> FlashStates { get; } = ["Lightning_Single", "Lightning_Double", "Lightning_Flicker"];

    public static Rgba SunnyAmbient { get; } = new(168, 190, 222);

    public static Rgba RainAmbient { get; } = new(88, 96, 110);

    /// <summary>
    /// Builds the weather of <paramref name="host"/>'s scene for <paramref name="mainCamera"/>; <paramref name="seed"/>
    /// makes the storm's strikes and thunder repeat from run to run; the rain and thunder play into
    /// <paramref name="effectsGroup"/> (the effects volume setting), straight to the master volume when null.
    /// Returns the controller.
    /// </summary>
    public static WeatherController Build(GameHost host, Camera mainCamera, int seed = 1, AudioMixerGroup? effectsGroup = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(mainCamera);
        WeatherController controller = null!;
        host.Build(() => controller = BuildObjects(host, mainCamera, seed, effectsGroup));
        return controller;
    }

    private static WeatherController BuildObjects(GameHost host, Camera mainCamera, int seed, AudioMixerGroup? effectsGroup)
    {
        mainCamera.CullingMask &= ~((1 << SkyDomeLayer) | (1 << ThunderBoltsLayer));
        var cameraObject = mainCamera.SceneObject;

        var rain = host.CreateObject("Weather_Rain");
        rain.AddComponent<FollowPositionOnly>(f => f.target = mainCamera.Transform);
        rain.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = ParticleKind.Rain;
            e.Rate = 1800f;
            e.Area = new Vector3(36f, 18f, 36f);
            e.Size = 0.03f;
            e.Lifetime = 0.9f;
            e.MaxParticles = 2500;
            e.Color = new Rgba(180, 195, 215, 150);
        });
        rain.AddComponent<AudioSource>(a =>
        {
            a.Clip = host.Audio.Clips.Get(ClipNames.Rain);
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.55f;
            a.OutputGroup = effectsGroup;
        });

        var kit = host.CreateObject("ThunderstormKit");
        kit.AddComponent<ThunderstormKit>(k => k.Random = new Random(seed + 1));

        var bolts = host.CreateObject("ThunderBolts");
        bolts.Layer = ThunderBoltsLayer;
        var flashLight = new SceneObject("LightningLight", bolts);
        flashLight.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        var light = flashLight.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Rgba(214, 224, 255);
            l.Intensity = 0f;
            l.ShadowStrength = 0.2f;
        });
        var animator = flashLight.AddComponent<Animator>(a =>
        {
            a.AddState(LightningControl.IdleState, 1f, loop: true);
            a.AddState(FlashStates[0], 0.5f);
            a.AddState(FlashStates[1], 0.7f);
            a.AddState(FlashStates[2], 0.9f);
        });
        flashLight.AddComponent<LightFlash>(f => f
            .AddCurve(LightningControl.IdleState, (0f, 0f))
            .AddCurve(FlashStates[0], (0f, 0f), (0.04f, 2.2f), (0.2f, 0.5f), (0.5f, 0f))
            .AddCurve(FlashStates[1], (0f, 0f), (0.04f, 1.8f), (0.14f, 0.2f), (0.22f, 2.4f), (0.4f, 0.4f), (0.7f, 0f))
            .AddCurve(FlashStates[2], (0f, 0f), (0.05f, 1.2f), (0.1f, 0.3f), (0.16f, 1.6f), (0.22f, 0.2f), (0.3f, 2f), (0.55f, 0.3f), (0.9f, 0f)));
        var thunder = new SceneObject("Thunder", bolts).AddComponent<AudioSource>(a => a.OutputGroup = effectsGroup);
        bolts.AddComponent<LightningControl>(l =>
        {
            l.initialThunderDelay = 3f;
            l.ThunderDelay_Lower = 6f;
            l.ThunderDelay_Upper = 14f;
            l.DLight = light;
            l.DLight_Animator = animator;
            l.LightningAnimations = [.. FlashStates];
            l.Thunder_AS = thunder;
            l.Thunder_AClips = [host.Audio.Clips.Get(ClipNames.Thunder), host.Audio.Clips.Get(ClipNames.Thunder2)];
            l.thunder_Volume_Lower = 0.55f;
            l.thunder_Volume_Upper = 1f;
            l.Sound_Delay_Lower = 0.6f;
            l.Sound_Delay_Upper = 2.5f;
            l.Random = new Random(seed);
        });

        var dome = host.CreateObject("CloudySkyDome");
        dome.Layer = SkyDomeLayer;
        dome.AddComponent<FollowPositionOnly>(f => f.target = mainCamera.Transform);

        var skyDomeCam = RainCamera(cameraObject, "SkyDomeCam", mainCamera, -2f, ClearMode.Sky, SkyDomeLayer);
        var thunderCam = RainCamera(cameraObject, "ThunderCam", mainCamera, -1f, ClearMode.DepthOnly, ThunderBoltsLayer);

        var controller = host.CreateObject("WeatherController").AddComponent<WeatherController>(w =>
        {
            w.mainCamera = mainCamera;
            w.sunnyAmbientSkyColor = SunnyAmbient;
            w.rainAmbientSkyColor = RainAmbient;
            w.Weather_Rain = rain;
            w.ThunderBolts = bolts;
            w.ThunderCam = thunderCam;
            w.SkyDomeCam = skyDomeCam;
            w.CloudySkyDome = dome;
        });
        rain.SetActive(false);
        bolts.SetActive(false);
        dome.SetActive(false);
        skyDomeCam.SetActive(false);
        thunderCam.SetActive(false);
        return controller;
    }

    private static SceneObject RainCamera(SceneObject cameraObject, string name, Camera mainCamera, float depthBelow, ClearMode clear, int layer)
    {
        var obj = new SceneObject(name, cameraObject);
        obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = mainCamera.FieldOfView;
            c.NearClip = mainCamera.NearClip;
            c.FarClip = mainCamera.FarClip;
            c.Depth = mainCamera.Depth + depthBelow;
            c.ClearMode = clear;
            c.CullingMask = 1 << layer;
        });
        return obj;
    }
}
