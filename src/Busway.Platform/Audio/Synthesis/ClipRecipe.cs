namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// A clip synthesised in code: made the first time <see cref="Clip"/> is read and kept from then on, once for
/// every host that registers the same recipe (safe from any thread). The raw samples, mono at
/// <see cref="SampleRate"/>, are finished here: a loop (<see cref="IsLoop"/>) loses its DC offset and runs
/// seamlessly into itself; a one-shot is high-passed and faded so it starts and ends in silence; both peak at
/// <see cref="PeakDb"/> dBFS.
/// </summary>
public sealed class ClipRecipe
{
    /// <summary>Frames per second of every synthesised clip.</summary>
    public const int SampleRate = 22050;

    /// <summary>The peak level of every synthesised clip, in dBFS.</summary>
    public const float PeakDb = -3f;

    private readonly Func<float[]> synthesize;
    private readonly Lazy<AudioClip> made;

    /// <param name="name">The clip's name, as registered and as shown in logs.</param>
    /// <param name="synthesize">Makes the raw samples, mono at <see cref="SampleRate"/>; called once per <see cref="MakeUncached"/> and once for <see cref="Clip"/>.</param>
    /// <param name="loop">Whether the clip is a loop, to be played with <see cref="AudioSource.Loop"/> on.</param>
    public ClipRecipe(string name, Func<float[]> synthesize, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(synthesize);
        Name = name;
        this.synthesize = synthesize;
        IsLoop = loop;
        made = new Lazy<AudioClip>(MakeUncached, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>True for a loop, to be played with <see cref="AudioSource.Loop"/> on.</summary>
    public bool IsLoop { get; }

    /// <summary>True once <see cref="Clip"/> has been made.</summary>
    public bool IsMade => made.IsValueCreated;

    /// <summary>The clip, made now if it was not made before (a few milliseconds; music up to a few tens).</summary>
    public AudioClip Clip => made.Value;

    /// <summary>Makes a fresh copy of the clip without keeping it (for measuring the synthesis).</summary>
    public AudioClip MakeUncached()
    {
        var samples = synthesize();
        if (IsLoop)
        {
            Dsp.RemoveDc(samples);
        }
        else
        {
            // From silence, so the slow drift of a one-shot goes without moving its silent ends.
            Dsp.Filter(samples, Biquad.HighPass(20));
            Dsp.FadeEdges(samples);
        }

        Dsp.Normalize(samples);
        return AudioClip.Adopt(Name, samples, SampleRate);
    }

    public override string ToString() => Name;
}
