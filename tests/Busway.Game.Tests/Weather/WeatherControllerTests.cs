/*
 * Checks how the weather controller moves between sun, rain and storm, and what it switches in the
 * scene: rain, bolts, extra cameras, sky dome, ambient colour and road grip. The constructor
 * builds the scene through WeatherRig, and the tests then call the controller and compare two
 * things apart: the five objects through Objects, and the sky through AssertSunnySky or
 * AssertRainSky. They are kept apart because the rain can stop while the sky stays dark.
 */
using Busway.Game.SceneUtilities;
using Busway.Game.Weather;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Weather;

public sealed class WeatherControllerTests : GameTest
{
    private readonly Camera mainCamera;
    private readonly SceneLighting lighting;
    private readonly WeatherController weather;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts from a fresh scene. The camera
    /// and lighting are made before the rig, and the fixed seed makes the storm repeat.
    /// </summary>
    public WeatherControllerTests()
    {
        var cameraObject = Host.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        mainCamera = cameraObject.AddComponent<Camera>();
        lighting = Host.CreateObject("Lighting").AddComponent<SceneLighting>();
        weather = WeatherRig.Build(Host, mainCamera, seed: 5);
        Host.Step();
    }

    private SceneObject Rain => weather.Weather_Rain!;

    private SceneObject Bolts => weather.ThunderBolts!;

    /// <summary>
    /// One tuple lets a single assert compare all five switches, in the order rain, bolts, sky-dome
    /// camera, thunder camera, dome.
    /// </summary>
    private (bool Rain, bool Bolts, bool SkyDomeCam, bool ThunderCam, bool Dome) Objects() =>
        (Rain.ActiveSelf, Bolts.ActiveSelf, weather.SkyDomeCam!.ActiveSelf, weather.ThunderCam!.ActiveSelf, weather.CloudySkyDome!.ActiveSelf);

    private void AssertSunnySky()
    {
        Assert.False(weather.isRaining);
        Assert.Equal(WeatherRig.SunnyAmbient, lighting.AmbientColor);
        Assert.False(lighting.Cloudy);
        Assert.Equal(ClearMode.Sky, mainCamera.ClearMode);
    }

    private void AssertRainSky()
    {
        Assert.True(weather.isRaining);
        Assert.Equal(WeatherRig.RainAmbient, lighting.AmbientColor);
        Assert.True(lighting.Cloudy);
        // The main camera clears depth and keeps the colours, so the dark sky drawn by the camera
        // before it stays visible behind the world.
        Assert.Equal(ClearMode.DepthOnly, mainCamera.ClearMode);
    }

    [Fact]
    public void Rain_wets_the_road_for_every_vehicle_even_one_added_while_it_rains_and_sunshine_dries_it()
    {
        var bus = WheelOn("Bus");
        Host.Step();
        Assert.Equal(1f, Host.Physics.RoadGrip);

        weather.SetWeatherTo_Rain();
        // This wheel is made after the rain began. It needs no change of its own, because the grip
        // is kept on the physics world and not on the wheel.
        var opponent = WheelOn("Opponent");
        Host.Step();
        Assert.Equal(WeatherController.WetRoadGrip, Host.Physics.RoadGrip);
        // The tyres themselves are as good as ever; only the road is wet.
        Assert.All(new[] { bus, opponent }, w => Assert.Equal(1f, w.GripFactor));

        weather.SetWeatherTo_Sunny();
        Assert.Equal(1f, Host.Physics.RoadGrip);
    }

    private WheelCollider WheelOn(string name)
    {
        var obj = Host.CreateObject(name);
        obj.AddComponent<RigidBody>();
        return obj.AddComponent<WheelCollider>();
    }

    [Fact]
    public void A_controller_switches_off_rain_and_bolts_it_finds_on_when_it_is_created()
    {
        var rain = Host.CreateObject("Rain");
        var bolts = Host.CreateObject("Bolts");
        // No step follows, so both objects have to be switched off while AddComponent runs, with
        // the fields already set by the callback.
        var controller = Host.CreateObject("Weather").AddComponent<WeatherController>(w =>
        {
            w.Weather_Rain = rain;
            w.ThunderBolts = bolts;
        });

        Assert.False(rain.ActiveSelf);
        Assert.False(bolts.ActiveSelf);
        Assert.False(controller.isRaining);
    }

    [Fact]
    public void Rain_darkens_the_sky_behind_the_world_and_starts_the_rain_without_bolts()
    {
        weather.SetWeatherTo_Rain();
        Host.Step();

        Assert.Equal((true, false, true, true, true), Objects());
        AssertRainSky();
        var emitter = Assert.Single(Host.Services.Get<RenderScene>().Emitters);
        Assert.Equal(ParticleKind.Rain, emitter.Kind);

        // The sky-dome camera clears to the sky, the bolts and the world draw over it.
        var visible = new List<Camera>();
        // The list comes in drawing order, which matters here: a camera that cleared the colours
        // later on would wipe out the sky.
        Host.Services.Get<RenderScene>().GetVisibleCameras(visible);
        Assert.Equal(["SkyDomeCam", "ThunderCam", "Main Camera"], visible.Select(c => c.SceneObject.Name));

        // The rain follows the camera wherever it goes.
        mainCamera.Transform.Position = new(40, 3, -12);
        // The rain's position is updated in the step, so it catches up with the camera after this
        // and not at once.
        Host.Step();
        Assert.Equal(mainCamera.Transform.Position, Rain.Transform.Position);
    }

    [Fact]
    public void A_storm_over_rain_restarts_the_rain_in_the_same_call_and_adds_the_bolts()
    {
        weather.SetWeatherTo_Rain();
        var switches = new List<string>();
        Rain.AddComponent<EnableDisableHandler>(h =>
        {
            h.onEnableEvent.AddListener(() => switches.Add("on"));
            h.onDisableEvent.AddListener(() => switches.Add("off"));
        });
        // Adding the handler to an active object may itself record an "on", so the list is emptied
        // before the call under test.
        switches.Clear();

        weather.SetWeatherTo_ThunderStorm();

        // No step has run since the call, so both switches happened inside it. Rain that was
        // simply left on would record nothing.
        Assert.Equal(["off", "on"], switches);
        Assert.Equal((true, true, true, true, true), Objects());
        AssertRainSky();

        Host.RunFor(4);
        Assert.True(Host.Services.Find<ThunderstormKit>()!.StrikeCount >= 1);
    }

    [Fact]
    public void Disabling_rain_keeps_the_dark_sky_until_the_sun_comes_back()
    {
        weather.SetWeatherTo_ThunderStorm();
        Host.Step();

        weather.DisableRain();
        Assert.Equal((false, false, false, false, true), Objects());
        Assert.Equal(WeatherRig.RainAmbient, lighting.AmbientColor);
        Assert.True(lighting.Cloudy);
        // isRaining goes with the dark sky and not with falling rain, so it is still true here
        // with the rain object off. It clears with SetWeatherTo_Sunny.
        Assert.True(weather.isRaining);

        weather.SetWeatherTo_Sunny();
        Assert.Equal((false, false, false, false, false), Objects());
        AssertSunnySky();
    }

    [Fact]
    public void Toggling_alternates_between_storm_and_sun()
    {
        // From dry weather the toggle goes to the full storm, bolts included, not to plain rain.
        weather.Toggle_Weather();
        Assert.Equal((true, true, true, true, true), Objects());
        AssertRainSky();

        weather.Toggle_Weather();
        Assert.Equal((false, false, false, false, false), Objects());
        AssertSunnySky();

        weather.Toggle_Weather();
        Assert.Equal((true, true, true, true, true), Objects());
    }

    [Fact]
    public void A_level_without_weather_turns_off_rain_and_the_rain_cameras()
    {
        weather.SetWeatherTo_ThunderStorm();
        Host.Step();

        // The two calls share the work: one stops the rain, the other the rain cameras. The dome
        // object stays on, as after DisableRain, but the main camera is the one camera left to
        // draw.
        weather.StopAllRains();
        weather.StopRainCams();

        Assert.Equal((false, false, false, false, true), Objects());
        Assert.Empty(Host.Services.Get<RenderScene>().Emitters);
        Assert.Equal([mainCamera], Host.Services.Get<RenderScene>().Cameras);
    }

    [Fact]
    public void A_scene_without_lighting_gets_one_for_the_weather_colours()
    {
        // Switching off the shared lighting leaves the scene without any, so the controller has to
        // add one to its own object and make it the one that is rendered.
        lighting.Enabled = false;
        var controller = Host.CreateObject("Bare weather").AddComponent<WeatherController>(w => w.rainAmbientSkyColor = new Rgba(1, 2, 3));

        controller.SetWeatherTo_Rain();

        var own = controller.GetComponent<SceneLighting>();
        Assert.NotNull(own);
        Assert.Same(own, Host.Services.Get<RenderScene>().Lighting);
        Assert.Equal(new Rgba(1, 2, 3), own!.AmbientColor);
        Assert.True(own.Cloudy);
    }
}
