using Busway.Platform.Scene;

namespace Busway.Platform.Time;

/// <summary>A call scheduled on game time by <see cref="Behaviour.Schedule"/> or <see cref="Behaviour.Repeat"/>.</summary>
internal sealed class TimedCall(Behaviour owner, Action action, double dueAt, double interval, long sequence)
{
    public Behaviour Owner { get; } = owner;
    public Action Action { get; } = action;
    public double DueAt { get; set; } = dueAt;

    /// <summary>Seconds between repeats; 0 for a single call.</summary>
    public double Interval { get; } = interval;

    /// <summary>Breaks ties between calls due at the same moment: first scheduled, first run.</summary>
    public long Sequence { get; set; } = sequence;

    public bool Cancelled { get; set; }
}
