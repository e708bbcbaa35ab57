namespace Busway.Platform.Services.Ads;

/// <summary>
/// An ad network's worker for tests: posted work runs at once on the caller's thread, scheduled work runs from
/// <see cref="RunDue"/> once the clock given has reached it, in due order and then in the order scheduled.
/// </summary>
public sealed class ManualAdWorker(Func<double> now) : IAdWorker
{
    private readonly List<(double Due, long Order, Action Work)> pending = [];
    private long order;

    /// <summary>Scheduled work not run yet.</summary>
    public int Pending => pending.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        work();
    }

    public void Schedule(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        pending.Add((now() + Math.Max(0, seconds), order++, work));
    }

    /// <summary>Runs every piece of scheduled work that is due, including work it schedules that is due too.</summary>
    public void RunDue()
    {
        while (true)
        {
            var t = now();
            var next = -1;
            for (var i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due > t) continue;
                if (next < 0 || pending[i].Due < pending[next].Due || (pending[i].Due == pending[next].Due && pending[i].Order < pending[next].Order)) next = i;
            }

            if (next < 0) return;
            var work = pending[next].Work;
            pending.RemoveAt(next);
            work();
        }
    }
}
