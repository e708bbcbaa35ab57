/*
 * Runs one storm from start to finish on a rig made by WeatherRig.Build with a fixed seed, then
 * clears it. The rig is silent and its two sky layers are hidden from the camera until the storm
 * is switched on. While the host is stepped, the test samples light and flash state, then compares
 * the totals with the kit's own strike count and the speaker's event log. Switching to sun must
 * end strikes, rain sound and emitters.
 */
using Busway.Game.Weather;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Weather;

public sealed class WeatherRigTests : GameTest
{
    [Fact]
    public void A_storm_from_the_rig_rains_strikes_flashes_and_thunders_until_the_sun_comes_back()
    {
        var camera = Add<Camera>("Main Camera");
        camera.SceneObject.Tag = Camera.MainCameraTag;
        var lighting = Add<SceneLighting>("Lighting");
        var mixer = new AudioMixer("Effects mixer");
        var effects = mixer.AddGroup("SFX");
        var weather = WeatherRig.Build(Host, camera, seed: 21, effectsGroup: effects);
        Host.Step();
        Assert.Empty(Speaker.StartedClips());
        Assert.False(camera.DrawsLayer(WeatherRig.SkyDomeLayer));
        Assert.False(camera.DrawsLayer(WeatherRig.ThunderBoltsLayer));

        weather.SetWeatherTo_ThunderStorm();
        var light = weather.ThunderBolts!.GetComponentInChildren<DirectionalLight>()!;
        var brightest = 0f;
        var flashFrames = 0;
        // 2400 steps leave room for several strikes, so the checks below use ranges tied to
        // StrikeCount. With 2 strikes, for example, 20 to 28 flash frames pass.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            Host.Step();
            brightest = Math.Max(brightest, light.Intensity);
            if (lighting.FlashIntensity > 0) flashFrames++;
        }

        var kit = Host.Services.Find<ThunderstormKit>()!;
        Assert.InRange(kit.StrikeCount, 2, 8);
        Assert.True(brightest > 1.5f, $"brightest flash {brightest}");
        Assert.Equal(0f, light.Intensity, 1);
        Assert.InRange(flashFrames, kit.StrikeCount * 10, kit.StrikeCount * 14);
        var started = Speaker.Events.Where(e => e.Kind is AudioEventKind.Started or AudioEventKind.OneShot).ToList();
        Assert.Equal("rain", started[0].Clip!.Name);
        var thunder = started.Skip(1).ToList();
        // The first start was the rain loop, so the rest is thunder. One strike may still be
        // without its clap when the loop stops.
        Assert.InRange(thunder.Count, kit.StrikeCount - 1, kit.StrikeCount);
        Assert.All(thunder, e => Assert.Contains(e.Clip!.Name, new[] { "thunder", "thunder_2" }));
        Assert.All(started, e => Assert.Same(effects, e.Group));

        weather.SetWeatherTo_Sunny();
        // Read after the switch to sun, so the following 30 seconds must add no strike at all.
        var strikes = kit.StrikeCount;
        Host.RunFor(30);
        Assert.Equal(strikes, kit.StrikeCount);
        Assert.Contains(Speaker.Events, e => e.Kind == AudioEventKind.Stopped && e.Clip!.Name == "rain");
        Assert.Empty(Host.Services.Get<RenderScene>().Emitters);
    }
}
