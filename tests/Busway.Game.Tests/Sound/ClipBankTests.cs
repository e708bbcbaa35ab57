/*
 * Checks the synthesized clips that ClipBank registers: level, length, clean loop seams, silent
 * ends of one-shots, and repeatable synthesis. The theories take their names from the bank's own
 * list and recipes, so a newly added clip is tested without an edit here. Each test reads clips
 * through a registry filled for a fresh headless host, while the clip objects themselves are
 * shared between hosts.
 */
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Audio.Synthesis;
using Busway.Platform.Hosting;

namespace Busway.Game.Tests.Sound;

public class ClipBankTests
{
    private readonly AudioClipRegistry clips = Registered(new HeadlessHost());

    public static TheoryData<string> Names => [.. ClipBank.Names];

    /// <summary>
    /// Splits the recipes by IsLoop, because a loop is judged at its seam and a one-shot at its two
    /// ends.
    /// </summary>
    public static TheoryData<string> Loops => [.. ClipBank.Recipes.Where(r => r.IsLoop).Select(r => r.Name)];

    public static TheoryData<string> OneShots => [.. ClipBank.Recipes.Where(r => !r.IsLoop).Select(r => r.Name)];

    private static AudioClipRegistry Registered(GameHost host)
    {
        ClipBank.Register(host.Audio.Clips);
        return host.Audio.Clips;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_peaks_at_minus_3_dBFS_without_DC_offset(string name)
    {
        var clip = clips.Get(name);
        var samples = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipRecipe.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);

        var peak = 0f;
        double sum = 0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s), $"{name} holds a sample that is not a number");
            peak = Math.Max(peak, Math.Abs(s));
            sum += s;
        }

        // Compared in decibels to two places; a peak of -3 dB is a linear level of about 0.708.
        Assert.Equal(ClipRecipe.PeakDb, Decibels.FromLinear(peak), 2);
        // The mean of the samples is the DC offset, which has to stay near zero.
        Assert.InRange(Math.Abs(sum / samples.Length), 0, 0.005);
        // Not a mostly silent clip: the level is spread over the sound, not one spike.
        Assert.InRange(Rms(samples), 0.02, 0.6);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        var s = clips.Get(name).Samples;
        // In a loop the first sample follows the last, so this is one more step between neighbours
        // and can be measured against the steps inside the clip.
        var seam = Math.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // Taking the 99th percentile instead of the maximum keeps a few sharp steps inside the
        // clip from loosening the limit. The 0.01 floor below serves smooth clips, whose own steps
        // are tiny.
        var typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(seam <= Math.Max(typical, 0.01f), $"{name}: the seam steps by {seam:0.0000}, more than 99 % of its own steps ({typical:0.0000})");

        // The slope carries on too: the second difference across the seam is no larger than inside.
        var curve = Math.Abs(s[^2] - (2 * s[^1]) + s[0]);
        // The second difference is the step over the seam minus the step before it. Two steps of
        // typical size in opposite directions differ by 2 x typical, which gives the limit.
        Assert.True(curve <= (2 * typical) + 0.01f, $"{name}: the seam bends by {curve:0.0000}");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_in_silence(string name)
    {
        var s = clips.Get(name).Samples;
        Assert.Equal(0f, s[0]);
        // The start must be exactly zero, while the end may stop within 0.001 of it. Two samples
        // are checked so that a lone zero at the end cannot hide a cut-off sound.
        Assert.InRange(Math.Abs(s[^1]), 0f, 1e-3f);
        Assert.InRange(Math.Abs(s[^2]), 0f, 1e-3f);
    }

    /// <summary>
    /// Equal bounds, as for the horn and the idling engine, pin the exact length to within a
    /// millisecond.
    /// </summary>
    [Theory]
    [InlineData(ClipNames.Click, 0.03, 0.1)]
    [InlineData(ClipNames.Countdown, 0.2, 0.6)]
    [InlineData(ClipNames.Horn, 1, 1)]
    [InlineData(ClipNames.EngineIdle, 2, 2)]
    [InlineData(ClipNames.Thunder, 3, 6)]
    [InlineData(ClipNames.MusicMenu, 8, 16)]
    [InlineData(ClipNames.MusicSelection, 8, 16)]
    [InlineData(ClipNames.MusicGameplay, 8, 16)]
    public void Clips_last_as_long_as_their_use_needs(string name, double min, double max) =>
        Assert.InRange(clips.Get(name).Length, min - 1e-3, max + 1e-3);

    [Fact]
    public void The_bank_makes_each_clip_once_for_every_host_and_names_what_it_has_when_asked_for_an_unknown_one()
    {
        Assert.Same(clips.Get(ClipNames.Coin), clips.Get(ClipNames.Coin));
        // A second host with its own registry still gets the same clip object.
        Assert.Same(clips.Get(ClipNames.Coin), Registered(new HeadlessHost()).Get(ClipNames.Coin));
        Assert.Equal(ClipBank.Names.Count, ClipBank.Names.Distinct().Count());
        Assert.Equal(ClipBank.Names, clips.Names);
        var e = Assert.Throws<KeyNotFoundException>(() => clips.Get("trumpet"));
        Assert.Contains("\"trumpet\"", e.Message);
        Assert.Contains(ClipNames.Horn, e.Message);
        Assert.False(clips.TryGet("trumpet", out var none));
        Assert.Null(none);
        Assert.True(clips.TryGet(ClipNames.Rain, out var rain));
        Assert.Same(clips.Get(ClipNames.Rain), rain);
    }

    [Fact]
    public void Synthesis_is_the_same_on_every_run()
    {
        // MakeUncached runs the synthesis again; asking the registry twice would only compare the
        // shared clip with itself.
        var again = clips.Recipe(ClipNames.CrowdCheer).MakeUncached();
        Assert.True(again.Samples.SequenceEqual(clips.Get(ClipNames.CrowdCheer).Samples));
    }

    [Fact]
    public void Music_has_its_weight_in_the_low_and_middle_range()
    {
        // A crude brightness check: most of the energy survives a gentle low-pass (few harsh highs).
        foreach (var name in new[] { ClipNames.MusicMenu, ClipNames.MusicSelection, ClipNames.MusicGameplay })
        {
            var s = clips.Get(name).Samples;
            var smooth = new float[s.Length];
            // Averaging three neighbours leaves slow waves almost unchanged and weakens fast ones;
            // a wave at a third of the sample rate averages to zero. Keeping 0.8 of the RMS level
            // means keeping 0.64 of the energy.
            for (var i = 2; i < s.Length; i++) smooth[i] = (s[i] + s[i - 1] + s[i - 2]) / 3;
            Assert.True(Rms(smooth) > 0.8 * Rms(s), $"{name} is harsh");
        }
    }

    /// <summary>
    /// Root mean square, which measures level whatever the sign: samples alternating between 0.5
    /// and -0.5 give 0.5, although their mean is 0.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }
}
