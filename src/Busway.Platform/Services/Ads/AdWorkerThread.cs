using System.Collections.Concurrent;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// One background thread that runs an ad network's work in the order it was posted, as an SDK's own thread does;
/// timers post onto it when due. Disposing it drops what is still queued.
/// </summary>
public sealed class AdWorkerThread : IAdWorker, IDisposable
{
    private readonly BlockingCollection<Action> queue = [];
    private readonly Thread thread;
    private readonly Action<Exception>? onError;
    private readonly List<Timer> timers = [];
    private readonly Lock timersLock = new();

    public AdWorkerThread(string name, Action<Exception>? onError = null)
    {
        this.onError = onError;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (queue.IsAddingCompleted) return;
        try
        {
            queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            // Closed between the test and the add: the app is going away.
        }
    }

    public void Schedule(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            lock (timersLock) timers.Remove(timer!);
            timer!.Dispose();
            Post(work);
        });
        lock (timersLock) timers.Add(timer);
        timer.Change(TimeSpan.FromSeconds(Math.Max(0, seconds)), Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        lock (timersLock)
        {
            foreach (var timer in timers) timer.Dispose();
            timers.Clear();
        }

        thread.Join(TimeSpan.FromSeconds(1));
    }

    private void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                onError?.Invoke(e);
            }
        }
    }
}
