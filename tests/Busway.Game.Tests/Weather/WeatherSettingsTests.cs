/*
 * Checks the component that brings in a chosen weather after a wait, using a real controller from
 * a rig. NewSettings adds it with its controller, type and wait already set, and the wait counts
 * from that moment. The tests then run the host to just before and just after the expected time
 * and read the controller's flag and objects.
 */
using Busway.Game.SceneUtilities;
using Busway.Game.Weather;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Weather;

public sealed class WeatherSettingsTests : GameTest
{
    private readonly WeatherController weather;

    public WeatherSettingsTests()
    {
        var cameraObject = Host.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        Host.CreateObject("Lighting").AddComponent<SceneLighting>();
        weather = WeatherRig.Build(Host, cameraObject.AddComponent<Camera>());
    }

    private WeatherSettings NewSettings(WeatherType type, float wait) =>
        Add<WeatherSettings>("WeatherSettings", s =>
        {
            s.WeatherController = weather;
            s.weatherType = type;
            s.initialWaitBeforeRain = wait;
        });

    [Theory]
    [InlineData(WeatherType.Rain, true, false)]
    [InlineData(WeatherType.ThunderStorm, true, true)]
    [InlineData(WeatherType.Sunny, false, false)]
    public void The_chosen_weather_comes_after_the_wait(WeatherType type, bool rain, bool bolts)
    {
        NewSettings(type, wait: 2);

        // Looks at 1.9 s and then at 2.1 s, a tenth on either side of the wait, so frame rounding
        // cannot decide the result.
        Host.RunFor(1.9);
        Assert.False(weather.isRaining);
        Assert.False(weather.Weather_Rain!.ActiveSelf);

        Host.RunFor(0.2);
        Assert.Equal(rain, weather.isRaining);
        Assert.Equal(rain, weather.Weather_Rain!.ActiveSelf);
        Assert.Equal(bolts, weather.ThunderBolts!.ActiveSelf);
        Assert.Equal(rain, weather.SkyDomeCam!.ActiveSelf);
    }

    [Fact]
    public void Changing_the_weather_darkens_the_sky_at_once_and_rains_once_after_the_wait()
    {
        var settings = NewSettings(WeatherType.Rain, wait: 3);
        Host.RunFor(1);
        var starts = 0;
        weather.Weather_Rain!.AddComponent<EnableDisableHandler>(h => h.onEnableEvent.AddListener(() => starts++));

        settings.ChangeWeather();
        // For a while the flag and the dome say rain although the rain object is still off; only
        // the object waits.
        Assert.True(weather.isRaining);
        Assert.True(weather.CloudySkyDome!.ActiveSelf);
        Assert.False(weather.Weather_Rain.ActiveSelf);

        // The first wait (from creation) is replaced by the new one: rain 3 s after the change, not 2.
        Host.RunFor(2.5);
        // It is now 3.5 s since creation: the first wait would have ended at 3 s, the new one ends
        // at 4 s.
        Assert.False(weather.Weather_Rain.ActiveSelf);
        Host.RunFor(0.6);
        Assert.True(weather.Weather_Rain.ActiveSelf);
        // Runs on well past both waits, so a second start from a wait that was not cancelled would
        // be counted.
        Host.RunFor(3);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Settings_without_a_controller_say_so_and_change_nothing()
    {
        Add<WeatherSettings>("Orphan", s => s.weatherType = WeatherType.Rain);

        Host.RunFor(0.5);

        Assert.True(Logged.Contains("no WeatherController set"));
        // The rig's controller is in the same scene, yet settings without a reference must not
        // find and change it.
        Assert.False(weather.isRaining);
    }
}
