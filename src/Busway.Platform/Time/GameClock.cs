namespace Busway.Platform.Time;

/// <summary>
/// Game time and real time as the frame loop sees them. Game time advances by the clamped frame delta
/// times <see cref="TimeScale"/>; real time follows the host's clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of one physics step.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>The longest frame delta, in seconds, that the loop accepts; a longer stall is cut to this.</summary>
    public const float MaxFrameDelta = 0.1f;

    private readonly IClock clock;
    private readonly double origin;
    private double lastReading;
    private float timeScale = 1f;

    internal GameClock(IClock clock)
    {
        this.clock = clock;
        origin = clock.Now;
        lastReading = origin;
    }

    /// <summary>Seconds of game time since the host started; stands still while the scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the host started, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>
    /// Multiplier of game time; 0 pauses game-time waits, timed calls and physics. Negative values are taken as 0.
    /// Applies from the next frame.
    /// </summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Seconds of game time of this frame; the fixed step while physics steps run.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;

    /// <summary>Seconds of game time of this frame (scaled, clamped).</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Seconds of real time of this frame, clamped like the game delta but not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step: <see cref="FixedStep"/>.</summary>
    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while FixedUpdate and physics run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Physics steps begun so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>Game time at the start of the physics step in progress, or of the last one.</summary>
    public double FixedTime { get; internal set; }

    internal void BeginFrame()
    {
        var now = clock.Now;
        var raw = Math.Max(0.0, now - lastReading);
        lastReading = now;
        RealTime = now - origin;
        UnscaledDeltaTime = (float)Math.Min(raw, MaxFrameDelta);
        FrameDelta = UnscaledDeltaTime * timeScale;
        Time += FrameDelta;
        FrameCount++;
    }
}
