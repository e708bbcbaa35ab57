using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Weather;

/// <summary>
/// Switches the gameplay scene between sunny weather, rain and a thunderstorm: the rain effect, the
/// thunderbolts (which hold the lightning cycle), the cloudy sky dome with the two cameras that draw it and
/// the bolts, the scene's ambient sky colour and overcast flag, and how the main camera clears. Every scene
/// starts without rain or thunderbolts. Changes show at the next drawing.
/// </summary>
public sealed class WeatherController : Behaviour
{
    /// <summary>The camera that draws the world.</summary>
    public Camera? mainCamera;

    public Rgba sunnyAmbientSkyColor;

    /// <summary>The rain effect.</summary>
    public SceneObject? Weather_Rain;

    /// <summary>Ambient sky colour for rain and thunderstorm.</summary>
    public Rgba rainAmbientSkyColor;

    /// <summary>The camera that draws the thunderbolts layer.</summary>
    public SceneObject? ThunderCam;

    /// <summary>The thunderbolts and lightning; holds the <see cref="LightningControl"/>.</summary>
    public SceneObject? ThunderBolts;

    /// <summary>The camera that draws the cloudy sky dome behind the world.</summary>
    public SceneObject? SkyDomeCam;

    public SceneObject? CloudySkyDome;

    /// <summary>Grip of a wet road as a share of a dry one's: rain makes wheels spin at a hard start and lock at a full brake.</summary>
    public const float WetRoadGrip = 0.45f;

    /// <summary>True while the weather is rain or thunderstorm; the road is wet for every vehicle then.</summary>
    public bool isRaining;

    public void SetWeatherTo_Sunny()
    {
        StopAllRains();
        StopRainCams();
        SetHorizonToSunny();
    }

    public void SetWeatherTo_Rain()
    {
        SetHorizonToRain();
        SetActive(Weather_Rain, true);
    }

    /// <summary>Rain with lightning; while it already rains the rain is switched off and on again in this call.</summary>
    public void SetWeatherTo_ThunderStorm()
    {
        SetHorizonToRain();
        SetActive(Weather_Rain, true);
        SetActive(ThunderBolts, true);
    }

    /// <summary>The dark sky without rain yet: rain ambient colour, overcast, the sky dome and its cameras, the main camera drawing over them.</summary>
    public void SetHorizonToRain()
    {
        isRaining = true;
        SetRoadGrip(WetRoadGrip);
        StopAllRains();
        var lighting = Lighting();
        lighting.AmbientColor = rainAmbientSkyColor;
        lighting.Cloudy = true;
        SetActive(CloudySkyDome, true);
        SetActive(SkyDomeCam, true);
        SetActive(ThunderCam, true);
        // Depth only, so the dome drawn by the sky-dome camera stays behind the world.
        if (mainCamera is not null) mainCamera.ClearMode = ClearMode.DepthOnly;
        ResetRainCams();
    }

    /// <summary>Switches off the rain effect and the thunderbolts; the sky stays as it is.</summary>
    public void StopAllRains()
    {
        SetActive(Weather_Rain, false);
        SetActive(ThunderBolts, false);
    }

    /// <summary>Switches off the sky-dome and thunderbolt cameras.</summary>
    public void StopRainCams()
    {
        SetActive(SkyDomeCam, false);
        SetActive(ThunderCam, false);
    }

    /// <summary>Switches the camera components of the sky-dome camera and then of the thunderbolt camera off and at once on again.</summary>
    public void ResetRainCams()
    {
        Restart(SkyDomeCam);
        Restart(ThunderCam);
    }

    /// <summary>Ends rain, bolts and the rain cameras but keeps the dark ambient colour and the cloudy dome.</summary>
    public void DisableRain()
    {
        StopAllRains();
        StopRainCams();
    }

    /// <summary>Sunny weather after rain or storm; a thunderstorm after sunny weather.</summary>
    public void Toggle_Weather()
    {
        if (isRaining) SetWeatherTo_Sunny();
        else SetWeatherTo_ThunderStorm();
    }

    protected override void Awake() => StopAllRains();

    // The road is wet for every wheel, those of vehicles added later included.
    private void SetRoadGrip(float grip) => Host.Physics.RoadGrip = grip;

    private void SetHorizonToSunny()
    {
        isRaining = false;
        SetRoadGrip(1f);
        StopAllRains();
        var lighting = Lighting();
        lighting.AmbientColor = sunnyAmbientSkyColor;
        lighting.Cloudy = false;
        SetActive(CloudySkyDome, false);
        if (mainCamera is not null) mainCamera.ClearMode = ClearMode.Sky;
    }

    /// <summary>The scene's lighting in force; a scene without one gets one on this object, as every scene has an ambient colour.</summary>
    private SceneLighting Lighting() =>
        Host.Services.Get<RenderScene>().Lighting ?? GetComponent<SceneLighting>() ?? SceneObject.AddComponent<SceneLighting>();

    private static void SetActive(SceneObject? target, bool value)
    {
        if (target is not null && !target.IsDestroyed) target.SetActive(value);
    }

    private static void Restart(SceneObject? cameraObject)
    {
        if (cameraObject?.GetComponent<Camera>() is not { } camera) return;
        camera.Enabled = false;
        camera.Enabled = true;
    }
}
