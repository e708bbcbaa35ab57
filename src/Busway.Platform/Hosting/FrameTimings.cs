using System.Diagnostics;

namespace Busway.Platform.Hosting;

/// <summary>
/// How long each <see cref="FramePhase"/> of the host's last whole frame took. Off by default, when the frame
/// takes no timestamps at all; on, it takes one per phase and allocates nothing. Main thread only.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Every phase, in the order a frame runs them.</summary>
    public static readonly IReadOnlyList<FramePhase> Phases = Enum.GetValues<FramePhase>();

    private readonly long[] running = new long[Phases.Count];
    private readonly long[] last = new long[Phases.Count];
    private long mark;

    internal FrameTimings()
    {
    }

    /// <summary>When true the frames are timed; a change applies from the next frame.</summary>
    public bool Enabled { get; set; }

    /// <summary>Frames timed whole since the host was made (a frame that threw is not counted).</summary>
    public long FramesTimed { get; private set; }

    /// <summary>The phase the host is running, or ran last; set whether or not the frames are timed.</summary>
    public FramePhase Current { get; private set; } = FramePhase.EndOfFrame;

    /// <summary>Milliseconds <paramref name="phase"/> took in the last frame timed whole; 0 before the first.</summary>
    public double Milliseconds(FramePhase phase) => last[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds of every phase of the last frame timed whole, in phase order, into <paramref name="into"/>.</summary>
    public void CopyMilliseconds(Span<double> into)
    {
        for (var i = 0; i < last.Length && i < into.Length; i++) into[i] = last[i] * 1000.0 / Stopwatch.Frequency;
    }

    internal void Begin(FramePhase first)
    {
        Current = first;
        if (!Enabled)
        {
            mark = 0;
            return;
        }

        Array.Clear(running);
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>The phase under way has ended and <paramref name="next"/> begins.</summary>
    internal void Next(FramePhase next)
    {
        if (mark != 0)
        {
            var now = Stopwatch.GetTimestamp();
            running[(int)Current] = now - mark;
            mark = now;
        }

        Current = next;
    }

    /// <summary>The frame's last phase has ended: its times become the ones read.</summary>
    internal void End()
    {
        if (mark == 0) return;
        running[(int)Current] = Stopwatch.GetTimestamp() - mark;
        mark = 0;
        Array.Copy(running, last, last.Length);
        FramesTimed++;
    }
}
