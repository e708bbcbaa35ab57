/*
 * Keeps time as an offset from the Unix epoch that only Advance changes. Arming a timer puts it in
 * a shared list, from which Advance takes the due ones and runs their callbacks; one lock guards
 * both offset and list.
 */
namespace Busway.Tests;

/// <summary>A clock whose time, and whose timers, move only when a test calls <see cref="Advance"/>.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly Lock gate = new();
    private readonly List<Timer> timers = [];
    private TimeSpan now;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return DateTimeOffset.UnixEpoch + now;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on and fires, on this thread, every one-shot timer that has come due.</summary>
    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (gate)
        {
            now += by;
            // The bound is inclusive: a timer armed for 5 s at zero stays put after Advance(3 s)
            // and fires after a further 2 s.
            due = timers.FindAll(t => t.DueAt <= now);
            foreach (var t in due) timers.Remove(t);
        }

        // Callbacks run outside the lock, in the order the timers were last armed; one that rearms
        // its timer waits for the next Advance.
        foreach (var t in due) t.Fire();
    }

    private sealed class Timer(ManualTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        public TimeSpan DueAt { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                // Removing first keeps a rearmed timer from being listed twice.
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                DueAt = clock.now + dueTime;
                clock.timers.Add(this);
            }

            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.gate) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
