using System.Runtime.CompilerServices;
using Busway.Platform.Time;

namespace Busway.Platform.Hosting;

/// <summary>
/// A host without a window, driven by a manual clock: each <see cref="Step"/> advances real time by one
/// frame interval and runs a frame. Tests and the headless command line use it; exceptions escape.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(double frameInterval = 1.0 / 60.0)
        : this(new ManualClock(), frameInterval)
    {
    }

    private HeadlessHost(ManualClock clock, double frameInterval)
        : base(clock)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameInterval);
        Clock = clock;
        FrameInterval = frameInterval;
        RethrowExceptions = true;
    }

    public ManualClock Clock { get; }

    /// <summary>Seconds of real time that each <see cref="Step"/> advances the clock by.</summary>
    public double FrameInterval { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameInterval);
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Time.RealTime + seconds - 1e-9;
        while (Time.RealTime < end) Step();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame), failing with a
    /// message naming the condition when <paramref name="maxSeconds"/> of real time pass first.
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxSeconds,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        var end = Time.RealTime + maxSeconds;
        while (!condition())
        {
            if (Time.RealTime >= end)
            {
                throw new TimeoutException($"Timed out after {maxSeconds:0.###} s of real time waiting for: {conditionText}");
            }

            Step();
        }
    }
}
