/*
 * Checks that a lightning strike lights the scene around the main camera, fades on real time, and
 * falls at places drawn from a random generator. The first test gives the kit its own generator
 * and reads SceneLighting after each strike; the second leaves it unset and compares storms from
 * whole scenes with known seeds.
 */
using System.Numerics;
using Busway.Game.Weather;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Weather;

public sealed class ThunderstormKitTests : GameTest
{
    [Fact]
    public void A_strike_lights_the_sky_and_shows_a_bolt_around_the_camera_that_fade_on_real_time()
    {
        var camera = Add<Camera>("Main Camera");
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(100, 2, -50);
        var lighting = Add<SceneLighting>("Lighting");
        var kit = Add<ThunderstormKit>("Kit", k => k.Random = new Random(8));
        Host.Step();
        // With scaled time stopped, the fading below can only run on real time.
        Host.Time.TimeScale = 0;

        var seeds = new HashSet<int>();
        for (var i = 0; i < 10; i++)
        {
            var strike = kit.Strike();
            seeds.Add(strike.Seed);
            Assert.Equal(1f, lighting.FlashIntensity);
            Assert.Equal(1f, lighting.BoltIntensity);
            Assert.Equal(strike.Position, lighting.BoltPosition);
            // Measured from the camera at x = 100, z = -50, so subtracting its z becomes + 50. The
            // 0.01 allows for rounding.
            var ground = new Vector2(strike.Position.X - 100, strike.Position.Z + 50);
            Assert.InRange(ground.Length(), kit.MinDistance - 0.01f, kit.MaxDistance + 0.01f);

            // After 0.13 s the bolt is gone and the flash is half faded; at 0.23 s the flash is
            // out too, so the next strike starts from dark.
            Host.RunFor(0.13);
            Assert.InRange(lighting.FlashIntensity, 0.1f, 0.9f);
            Assert.Equal(0f, lighting.BoltIntensity);
            Host.RunFor(0.1);
            Assert.Equal(0f, lighting.FlashIntensity);
        }

        Assert.Equal(10, kit.StrikeCount);
        Assert.True(seeds.Count > 1);
        Assert.Same(kit, Host.Services.Find<ThunderstormKit>());
    }

    [Fact]
    public void Without_a_generator_of_its_own_the_kit_draws_from_the_scene_so_a_seed_repeats_the_storm()
    {
        // A call builds its own host, so the seed is the one thing that differs between two
        // storms.
        static Vector3[] StrikesOfAScene(int seed)
        {
            var host = new HeadlessHost();
            try
            {
                host.Scenes.Seed = seed;
                host.Scenes.Register("Storm", h => h.CreateObject("Kit").AddComponent<ThunderstormKit>());
                host.Scenes.LoadNow("Storm");
                var kit = host.FindObjectOfType<ThunderstormKit>()!;
                return [.. Enumerable.Range(0, 5).Select(_ => kit.Strike().Position)];
            }
            finally
            {
                host.Shutdown();
            }
        }

        Assert.Equal(StrikesOfAScene(5), StrikesOfAScene(5));
        // Without this check, a kit that struck the same places for all seeds would pass.
        Assert.NotEqual(StrikesOfAScene(5), StrikesOfAScene(6));
    }
}
