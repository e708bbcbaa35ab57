namespace Busway.Platform.Audio;

/// <summary>
/// A device for tests and headless runs: keeps every event it hears, and on request captures the mixed
/// sound frame by frame, as a device feeding a speaker would pull it. Events are kept until <see cref="Clear"/>.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioEvent> events = [];
    private readonly List<float> captured = [];
    private float[] frameBuffer = [];
    private double pendingFrames;

    /// <summary>Every event heard, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>
    /// When set, each frame mixes that frame's real time of sound at this rate (frames per second) and appends
    /// it to <see cref="CapturedMix"/>. Null (the default) captures nothing.
    /// </summary>
    public int? CaptureSampleRate { get; set; }

    /// <summary>The captured sound, interleaved stereo at <see cref="CaptureSampleRate"/>.</summary>
    public IReadOnlyList<float> CapturedMix => captured;

    /// <summary>The events of one kind, oldest first.</summary>
    public List<AudioEvent> OfKind(AudioEventKind kind) => events.FindAll(e => e.Kind == kind);

    /// <summary>The names of the clips started so far (own clips and one-shots), in order.</summary>
    public List<string> StartedClips() =>
        events.Where(e => e.Kind is AudioEventKind.Started or AudioEventKind.OneShot).Select(e => e.Clip!.Name).ToList();

    /// <summary>Forgets the events and the captured sound.</summary>
    public void Clear()
    {
        events.Clear();
        captured.Clear();
        pendingFrames = 0;
    }

    /// <summary>Mixes the next <paramref name="seconds"/> of sound now (see <see cref="AudioSystem.Mix"/>) and returns it, interleaved stereo.</summary>
    public static float[] Render(AudioSystem system, double seconds, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(system);
        var buffer = new float[2 * (int)Math.Round(seconds * sampleRate)];
        system.Mix(buffer, sampleRate);
        return buffer;
    }

    void IAudioDevice.OnEvent(in AudioEvent e) => events.Add(e);

    void IAudioDevice.Update(AudioSystem system, double realDelta)
    {
        if (CaptureSampleRate is not { } rate) return;
        // Carry the fraction of a frame over, so the capture keeps pace with real time exactly.
        pendingFrames += realDelta * rate;
        var frames = (int)pendingFrames;
        pendingFrames -= frames;
        if (frames == 0) return;
        if (frameBuffer.Length < 2 * frames) frameBuffer = new float[2 * frames];
        var span = frameBuffer.AsSpan(0, 2 * frames);
        system.Mix(span, rate);
        captured.AddRange(span);
    }
}
