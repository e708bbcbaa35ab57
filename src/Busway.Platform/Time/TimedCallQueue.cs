using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Time;

/// <summary>Pending timed calls ordered by due time; runs the due ones once per frame, in due order.</summary>
internal sealed class TimedCallQueue(GameHost host)
{
    private readonly PriorityQueue<TimedCall, (double Due, long Sequence)> queue = new();
    private readonly List<TimedCall> heldBack = [];
    private long nextSequence;
    private int cancelledSinceSweep;

    public int Count => queue.Count;

    public TimedCall Add(Behaviour owner, double delay, double interval, Action action)
    {
        var call = new TimedCall(owner, action, host.Time.Time + delay, interval, nextSequence++);
        queue.Enqueue(call, (call.DueAt, call.Sequence));
        return call;
    }

    /// <summary>Notes a cancellation; cancelled calls leave the queue lazily, or in a sweep when they pile up.</summary>
    public void NoteCancelled()
    {
        if (++cancelledSinceSweep < 256 || cancelledSinceSweep < queue.Count / 2) return;
        var live = new List<(TimedCall, (double, long))>(queue.Count);
        while (queue.TryDequeue(out var call, out var key))
        {
            if (!call.Cancelled) live.Add((call, key));
        }

        queue.EnqueueRange(live);
        cancelledSinceSweep = 0;
    }

    public void RunDue()
    {
        var now = host.Time.Time + 1e-9;
        // Calls scheduled during this pass wait for the next frame, even with no delay.
        var newestAllowed = nextSequence;
        while (queue.TryPeek(out var call, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            if (call.Cancelled) continue;
            if (call.Sequence >= newestAllowed)
            {
                heldBack.Add(call);
                continue;
            }

            if (call.Interval > 0)
            {
                call.DueAt += call.Interval;
                queue.Enqueue(call, (call.DueAt, call.Sequence));
            }
            else
            {
                call.Owner.ForgetTimedCall(call);
            }

            host.Guard(call.Owner, call.Action);
        }

        foreach (var call in heldBack) queue.Enqueue(call, (call.DueAt, call.Sequence));
        heldBack.Clear();
    }
}
