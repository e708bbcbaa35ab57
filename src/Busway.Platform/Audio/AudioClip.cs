namespace Busway.Platform.Audio;

/// <summary>
/// A sound held in memory as 32-bit float PCM: mono, or stereo with interleaved left/right samples.
/// Clips are immutable once made; the game synthesises them in code (see <see cref="Synthesize"/>).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2).</summary>
    /// <param name="name">Shown in logs and recorded events.</param>
    /// <param name="samples">Sample values, nominally in [-1, 1].</param>
    /// <param name="sampleRate">Frames per second, e.g. 44100.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
        : this(name, samples.ToArray(), sampleRate, channels, copy: false)
    {
    }

    private AudioClip(string name, float[] samples, int sampleRate, int channels, bool copy)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip {name}: {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }

        Name = name;
        this.samples = copy ? (float[])samples.Clone() : samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>
    /// Makes a mono clip of <paramref name="seconds"/> by calling <paramref name="wave"/> with the time of each
    /// frame in seconds from the clip's start.
    /// </summary>
    public static AudioClip Synthesize(string name, double seconds, int sampleRate, Func<double, float> wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length is a finite number of seconds, 0 or more.");
        var frames = (int)Math.Round(seconds * sampleRate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = wave((double)i / sampleRate);
        return new AudioClip(name, data, sampleRate, 1, copy: false);
    }

    public override string ToString() => Name;

    /// <summary>Makes a mono clip that owns <paramref name="samples"/> (no copy); the caller lets go of the array.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int sampleRate) => new(name, samples, sampleRate, 1, copy: false);

    /// <summary>The sample array for the mixer's inner loop (read only by convention).</summary>
    internal float[] Data => samples;
}
