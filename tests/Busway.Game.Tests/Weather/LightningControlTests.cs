/*
 * Checks the storm cycle of LightningControl: an initial delay, a strike with its light flash,
 * thunder after the sound delay, then a pause until the next strike. The constructor supplies the
 * scene lighting and a seeded ThunderstormKit, and NewStorm builds a storm with its light,
 * animator and audio source. Strike times are taken from the kit and thunder times from the
 * one-shot events of the speaker, so the tests compare what the storm caused as well as its own
 * fields.
 */
using Busway.Game.Weather;
using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Weather;

public sealed class LightningControlTests : GameTest
{
    private readonly ThunderstormKit kit;
    private readonly List<double> strikeTimes = [];

    public LightningControlTests()
    {
        Host.CreateObject("Lighting").AddComponent<SceneLighting>();
        kit = Add<ThunderstormKit>("ThunderstormKit", k => k.Random = new Random(3));
    }

    /// <summary>
    /// Builds a storm whose lower and upper delays are equal, so its timing is fixed whatever the
    /// seed. The tune callback runs last and can override any of the settings made before it.
    /// </summary>
    private LightningControl NewStorm(string name, int seed, Action<LightningControl>? tune = null)
    {
        var obj = Host.CreateObject(name);
        var lightObject = new SceneObject("Flash light", obj);
        var light = lightObject.AddComponent<DirectionalLight>(l => l.Intensity = 0.8f);
        // The state names have to match the curve names below and the entries of
        // LightningAnimations, since the storm picks a flash by name.
        var animator = lightObject.AddComponent<Animator>(a => a.AddState(LightningControl.IdleState, loop: true).AddState("Flash_A", 0.5f).AddState("Flash_B", 0.5f));
        lightObject.AddComponent<LightFlash>(f => f
            .AddCurve(LightningControl.IdleState, (0f, 0f))
            .AddCurve("Flash_A", (0f, 0f), (0.05f, 2f), (0.5f, 0f))
            .AddCurve("Flash_B", (0f, 0f), (0.05f, 1.5f), (0.5f, 0f)));
        var source = new SceneObject("Thunder", obj).AddComponent<AudioSource>();
        return obj.AddComponent<LightningControl>(l =>
        {
            l.initialThunderDelay = 1f;
            l.ThunderDelay_Lower = 3f;
            l.ThunderDelay_Upper = 3f;
            l.DLight = light;
            l.DLight_Animator = animator;
            l.LightningAnimations = ["Flash_A", "Flash_B"];
            l.Thunder_AS = source;
            l.Thunder_AClips = [Clip("thunder_a", 2), Clip("thunder_b", 2)];
            l.thunder_Volume_Lower = 0.4f;
            l.thunder_Volume_Upper = 0.9f;
            l.Sound_Delay_Lower = 2f;
            l.Sound_Delay_Upper = 2f;
            l.Random = new Random(seed);
            tune?.Invoke(l);
        });
    }

    /// <summary>
    /// Steps the host and notes the time of each new strike. It starts from the kit's current
    /// count, so a later call does not record earlier strikes again.
    /// </summary>
    private void RunRecordingStrikes(double seconds)
    {
        // The small margin keeps rounding in the summed frame times from adding one more frame.
        var end = Host.Time.RealTime + seconds - 1e-9;
        var seen = kit.StrikeCount;
        while (Host.Time.RealTime < end)
        {
            Host.Step();
            if (kit.StrikeCount == seen) continue;
            seen = kit.StrikeCount;
            strikeTimes.Add(kit.LastStrike!.Value.RealTime);
        }
    }

    /// <summary>
    /// Takes one-shots from every source, so it suits tests with a single storm.
    /// </summary>
    private List<double> ThunderTimes() => Speaker.OfKind(AudioEventKind.OneShot).Select(e => e.RealTime).ToList();

    [Fact]
    public void With_equal_bounds_the_cycle_keeps_exact_time_strike_thunder_and_next_strike()
    {
        var storm = NewStorm("Storm", seed: 1);
        Host.Step();
        var start = Host.Time.RealTime;
        // The light was created at 0.8, so a value of 0 shows that the idle state's curve is
        // already driving it.
        Assert.Equal(0f, storm.DLight!.Intensity);

        RunRecordingStrikes(15);

        // First strike 1 s after start, thunder 2 s after each strike, the next strike 3 s after the thunder.
        Assert.Equal([1.0, 6.0, 11.0], strikeTimes.Take(3).Select(t => Math.Round(t - start, 6)));
        var thunder = ThunderTimes();
        Assert.Equal(strikeTimes.Count, thunder.Count);
        // The rounds stay 2 s apart from strike to thunder; a missing or extra thunder would
        // already have failed the count above.
        for (var i = 0; i < thunder.Count; i++) Assert.Equal(2.0, thunder[i] - strikeTimes[i], 6);
    }

    [Fact]
    public void A_strike_flashes_the_light_through_its_animator_and_the_flash_resets_half_the_shorter_pause_later()
    {
        var storm = NewStorm("Storm", seed: 2);
        // The strike comes about 1 s in, so this stops some 0.05 s into the flash, near its peak
        // of 2 or 1.5. Either flash therefore passes the limit of 1 below.
        RunRecordingStrikes(1.05);
        Assert.Single(strikeTimes);

        var animator = storm.DLight_Animator!;
        Assert.Equal(storm.LightningAnimations[storm.rand], animator.CurrentState);
        Assert.True(storm.DLight!.Intensity > 1f, $"flash intensity {storm.DLight.Intensity}");
        var lighting = Host.Services.Get<RenderScene>().Lighting!;
        Assert.True(lighting.FlashIntensity > 0.5f);
        Assert.True(lighting.BoltIntensity > 0f);

        // The reset comes ThunderDelay_Lower x 0.5 = 1.5 s after the strike.
        Host.RunFor(1.4);
        // About 2.45 s have passed and the reset is due near 2.5 s, so the flash state is still
        // current. The next 0.2 s carries the clock past the reset.
        Assert.NotEqual(LightningControl.IdleState, animator.CurrentState);
        // The scene's flash level has faded by itself, well before the animator goes back to idle.
        Assert.Equal(0f, lighting.FlashIntensity);
        Host.RunFor(0.2);
        Assert.Equal(LightningControl.IdleState, animator.CurrentState);
        Assert.Equal(0f, storm.DLight.Intensity);
    }

    [Fact]
    public void Thunder_delay_volume_pause_and_picks_stay_in_bounds_and_repeat_with_the_seed()
    {
        // Separates the bounds so that the drawn delays depend on the seed.
        static void Wide(LightningControl l)
        {
            l.ThunderDelay_Lower = 1f;
            l.ThunderDelay_Upper = 4f;
            l.Sound_Delay_Lower = 0.5f;
            l.Sound_Delay_Upper = 2.5f;
        }

        // A and B share a seed and C has another. They all run in one host, so equal picks for A
        // and B also show that the storms do not draw from each other's generators.
        var storms = new[] { NewStorm("A", 11, Wide), NewStorm("B", 11, Wide), NewStorm("C", 12, Wide) };
        var picks = storms.ToDictionary(s => s, _ => new List<(int, int, float, float, float)>());
        var thunders = storms.ToDictionary(s => s, _ => 0);
        // Two minutes of 60 frames per second. A round lasts between 1.5 and 6.5 s, around 4 s on
        // average, so some thirty rounds are likely and more than 20 are required.
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            Host.Step();
            foreach (var s in storms)
            {
                // Every pick of a round is drawn once its thunder has played.
                var count = Speaker.Events.Count(e => e.Kind == AudioEventKind.OneShot && e.Source == s.Thunder_AS);
                // Without a new thunder the fields still hold the round already recorded, so the
                // frame is skipped.
                if (count == thunders[s]) continue;
                thunders[s] = count;
                picks[s].Add((s.rand, s.rand_thunder_Clip, s.sound_Delay, s.thunder_Volume, s.thunder_Delay));
            }
        }

        var a = picks[storms[0]];
        Assert.True(a.Count > 20, $"{a.Count} strikes");
        Assert.Equal(a, picks[storms[1]]);
        // Comparing only the first ten keeps a mere difference in the number of rounds from
        // passing as different picks.
        Assert.NotEqual(a.Take(10), picks[storms[2]].Take(10));
        foreach (var (anim, clip, soundDelay, volume, pause) in a.Concat(picks[storms[2]]))
        {
            Assert.InRange(anim, 0, 1);
            Assert.InRange(clip, 0, 1);
            Assert.InRange(soundDelay, 0.5f, 2.5f);
            Assert.InRange(volume, 0.4f, 0.9f);
            Assert.InRange(pause, 1f, 4f);
        }

        // Each thunder plays at the volume picked for it.
        var played = Speaker.OfKind(AudioEventKind.OneShot).Where(e => e.Source == storms[0].Thunder_AS).Select(e => e.Volume).ToList();
        Assert.All(played, v => Assert.InRange(v, 0.4f, 0.9f));
        // Several distinct volumes rule out one constant value that happens to lie within the
        // bounds.
        Assert.True(played.Distinct().Count() > 5);
    }

    [Fact]
    public void A_storm_switched_off_stops_and_switched_on_again_starts_its_cycle_afresh()
    {
        var storm = NewStorm("Storm", seed: 4);
        RunRecordingStrikes(1.5);
        Assert.Single(strikeTimes);

        // This falls between the strike at 1 s and its thunder, due at 3 s. The empty thunder list
        // below shows that the pending thunder is dropped and not merely postponed.
        storm.SceneObject.SetActive(false);
        RunRecordingStrikes(10);
        Assert.Single(strikeTimes);
        Assert.Empty(ThunderTimes());

        storm.SceneObject.SetActive(true);
        var on = Host.Time.RealTime;
        RunRecordingStrikes(1.5);
        Assert.Equal(2, strikeTimes.Count);
        // The new cycle begins with the initial delay of 1 s again. One decimal leaves room for
        // the frame in which the storm restarts.
        Assert.Equal(1.0, strikeTimes[1] - on, 1);
    }

    [Fact]
    public void Without_a_kit_clips_or_flash_states_the_cycle_goes_on_and_says_once_what_is_missing()
    {
        // The constructor's kit has to go before the storm runs, so that the storm finds none.
        Host.Destroy(kit.SceneObject);
        var storm = NewStorm("Storm", seed: 5, l =>
        {
            l.LightningAnimations = [];
            l.Thunder_AClips = [];
        });

        Host.RunFor(12);

        // Matches both bounds of the pause, so the cycle got as far as setting it without any clip
        // to play.
        Assert.True(storm.thunder_Delay == 3f);
        // Strikes fall due at about 1, 6 and 11 s, so the 12 s cover three rounds, yet the message
        // appears once.
        Assert.Single(Logged.Messages, m => m == "ThunderstormKit.Instance Not Found");
        Assert.Empty(ThunderTimes());
        Assert.Equal(LightningControl.IdleState, storm.DLight_Animator!.CurrentState);
    }
}
