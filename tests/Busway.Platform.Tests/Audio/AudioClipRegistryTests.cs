/*
 * Checks that clips are synthesised only when needed, once for each recipe, and brought to a
 * common rate and level. Tests register recipes built on Tone, which raises a counter each time it
 * runs, so the count tells a fresh synthesis from a lookup. A recipe keeps its clip, which is how
 * two hosts come to share one.
 */
using Busway.Platform.Audio;
using Busway.Platform.Audio.Synthesis;
using Busway.Platform.Hosting;

namespace Busway.Platform.Tests.Audio;

public class AudioClipRegistryTests
{
    private readonly AudioClipRegistry clips = new HeadlessHost().Audio.Clips;
    /// <summary>
    /// Raised by Tone without locking, so it is read only where recipes run one after another; the
    /// background test keeps its own interlocked count.
    /// </summary>
    private int made;

    // A second of a 441 Hz tone on a DC offset, counting how often it is synthesised.
    private float[] Tone(double seconds = 1)
    {
        made++;
        var samples = new float[Dsp.Frames(seconds)];
        // The samples run from about -0.3 to 0.7. That offset gives the finishing of a loop
        // something to remove.
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f + (0.5f * Dsp.Sin(i * 441.0 / Dsp.Rate));
        return samples;
    }

    [Fact]
    public void A_clip_is_synthesised_on_first_use_once_and_shared_by_every_host_with_the_recipe()
    {
        var recipe = new ClipRecipe("tone", () => Tone(), loop: true);
        clips.Register(recipe);
        var other = new HeadlessHost().Audio.Clips;
        other.Register(recipe);
        // Registering alone, even with two hosts, may not run the recipe.
        Assert.Equal(0, made);
        Assert.False(recipe.IsMade);

        var clip = clips.Get("tone");

        Assert.Same(clip, clips.Get("tone"));
        Assert.Same(clip, other.Get("tone"));
        Assert.Equal(1, made);
        Assert.True(recipe.IsMade);
        // MakeUncached goes round the stored clip: it returns another object and raises the count
        // to 2.
        Assert.NotSame(clip, recipe.MakeUncached());
        Assert.Equal(2, made);
    }

    [Fact]
    public void Loops_and_one_shots_are_finished_at_the_common_rate_and_peak()
    {
        clips.Register("loop", () => Tone(), loop: true);
        clips.Register("once", () => Tone(0.5), loop: false);

        var loop = clips.Get("loop");
        var once = clips.Get("once");

        Assert.True(clips.IsLoop("loop"));
        Assert.False(clips.IsLoop("once"));
        foreach (var clip in new[] { loop, once })
        {
            Assert.Equal(ClipRecipe.SampleRate, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            var peak = 0f;
            foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs(s));
            // The peak is the largest absolute sample, compared in decibels to two places.
            Assert.Equal(ClipRecipe.PeakDb, Decibels.FromLinear(peak), 2);
        }

        // The loop loses its offset; the one-shot starts and ends in silence.
        double sum = 0;
        foreach (var s in loop.Samples) sum += s;
        // The mean must fall to nearly zero from the 0.2 that Tone puts in.
        Assert.InRange(Math.Abs(sum / loop.Samples.Length), 0, 1e-4);
        Assert.Equal(0f, once.Samples[0]);
        Assert.InRange(Math.Abs(once.Samples[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void An_unknown_name_fails_with_the_names_there_are_and_TryGet_says_no()
    {
        clips.Register("tone", () => Tone(), loop: true);
        clips.Register("blip", () => Tone(0.1), loop: false);

        var e = Assert.Throws<KeyNotFoundException>(() => clips.Get("trumpet"));
        Assert.Contains("\"trumpet\"", e.Message);
        // The message lists the names in the order they were registered, not sorted.
        Assert.Contains("tone, blip", e.Message);
        Assert.Throws<KeyNotFoundException>(() => clips.IsLoop("trumpet"));
        Assert.False(clips.TryGet("trumpet", out var none));
        Assert.Null(none);
        // A null name counts as unknown and gives false instead of throwing.
        Assert.False(clips.TryGet(null, out _));
        Assert.True(clips.TryGet("blip", out var blip));
        Assert.Same(clips.Get("blip"), blip);
        Assert.Equal(["tone", "blip"], clips.Names);
        // The one synthesis is "blip"; failed lookups and reading the names make nothing.
        Assert.Equal(1, made);
    }

    [Fact]
    public void Registering_a_name_again_replaces_its_recipe_and_preloading_makes_every_clip()
    {
        clips.Register("tone", () => Tone(), loop: true);
        clips.Register("tone", () => Tone(0.5), loop: false);
        clips.Register("blip", () => Tone(0.1), loop: false);

        clips.Preload();

        Assert.Equal(2, clips.Count);
        // Three registrations leave two names, and the replaced one-second tone is never made:
        // only the half-second tone and "blip" are.
        Assert.Equal(2, made);
        Assert.False(clips.IsLoop("tone"));
        Assert.Equal(0.5, clips.Get("tone").Length, 3);
        Assert.Equal(2, made);
    }

    [Fact]
    public async Task Preloading_in_the_background_makes_every_clip_once_and_a_Get_meanwhile_gets_the_same_clip()
    {
        var count = 0;
        for (var i = 0; i < 12; i++)
        {
            clips.Register($"tone{i}", () =>
            {
                Interlocked.Increment(ref count);
                return Tone(0.05);
            }, loop: i % 2 == 0);
        }

        // The unknown name in this list may not fail the task, or the await below would throw.
        var preloading = clips.PreloadInBackground("tone7", "tone3", "no such clip");
        // This may run before, during or after the preloading of the same clip. Whichever side
        // comes first, the clip is made once, so the total stays at 12.
        var asked = clips.Get("tone5");
        await preloading;

        Assert.Equal(12, count);
        Assert.All(clips.Names, name => Assert.True(clips.Recipe(name).IsMade, name));
        Assert.Same(asked, clips.Get("tone5"));
        Assert.Equal(12, count);
    }
}
