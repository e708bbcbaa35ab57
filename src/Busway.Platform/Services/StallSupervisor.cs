using Busway.Platform.Hosting;
using Busway.Platform.Time;

namespace Busway.Platform.Services;

/// <summary>
/// A watchdog for the main loop: every frame end is a heartbeat, and a look (<see cref="Check"/>) that finds no
/// heartbeat for <see cref="StallSeconds"/> seconds of the clock logs one error line for that stall; the first
/// heartbeat after it logs that the loop has resumed. <see cref="Start"/> runs the looks on a background thread;
/// tests call <see cref="Check"/> themselves with a manual clock. Thread-safe.
/// </summary>
public sealed class StallSupervisor : IDisposable
{
    /// <summary>Seconds without a frame that count as a stall.</summary>
    public const double StallSeconds = 5.0;

    private readonly object gate = new();
    private readonly Log log;
    private readonly IClock clock;
    private readonly ManualResetEventSlim stopSignal = new(false);
    private double lastBeat;
    private bool stallReported;
    private Thread? thread;
    private bool disposed;

    /// <param name="log">Where stalls are reported; written from the watchdog thread.</param>
    /// <param name="clock">The clock the loop's stillness is measured on; the host's real-time source.</param>
    public StallSupervisor(Log log, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        this.log = log;
        this.clock = clock;
        lastBeat = clock.Now;
    }

    /// <summary>Seconds of real time between two looks of the watchdog thread.</summary>
    public TimeSpan CheckInterval { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>True while the watchdog thread runs.</summary>
    public bool IsRunning => Volatile.Read(ref thread) is { IsAlive: true };

    /// <summary>True while the loop is in a stall that has been reported.</summary>
    public bool IsStalled
    {
        get
        {
            lock (gate) return stallReported;
        }
    }

    /// <summary>Stalls reported so far.</summary>
    public int StallsReported { get; private set; }

    /// <summary>
    /// The supervisor of <paramref name="host"/>, made on the first call: its heartbeat is the host's
    /// <see cref="FramePhase.StallWatchdog"/> phase, near the frame's end, and
    /// its clock the host's own real-time source (the manual clock of a headless host, the system clock otherwise).
    /// Later calls return the same one, which is registered in the host's <see cref="GameHost.Services"/>. It stops
    /// when the host shuts down.
    /// </summary>
    public static StallSupervisor Create(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetOrAdd(() =>
        {
            var supervisor = new StallSupervisor(host.Log, host is HeadlessHost headless ? headless.Clock : new SystemClock());
            host.StallWatchdogPhase = supervisor.Beat;
            host.ShuttingDown += supervisor.Dispose;
            return supervisor;
        });
    }

    /// <summary>Starts the watchdog thread; a second call, or a call after <see cref="Dispose"/>, does nothing.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (disposed || thread is not null) return;
            lastBeat = clock.Now;
            thread = new Thread(Watch) { IsBackground = true, Name = "Stall supervisor" };
            thread.Start();
        }
    }

    /// <summary>The main loop advanced: a frame ended. Logs the end of a reported stall.</summary>
    public void Beat()
    {
        double stalledFor;
        lock (gate)
        {
            var now = clock.Now;
            stalledFor = now - lastBeat;
            lastBeat = now;
            if (!stallReported) return;
            stallReported = false;
        }

        log.Info($"Stall supervisor: the main loop is running again after {stalledFor:0.0} s.");
    }

    /// <summary>One look: reports a stall when no heartbeat came for <see cref="StallSeconds"/>, once per stall. Returns whether the loop is stalled.</summary>
    public bool Check()
    {
        double stalledFor;
        lock (gate)
        {
            stalledFor = clock.Now - lastBeat;
            // A hair of slack, so exactly five seconds of a clock that adds up in steps counts.
            if (stalledFor < StallSeconds - 1e-6) return false;
            if (stallReported) return true;
            stallReported = true;
            StallsReported++;
        }

        log.Error($"Stall supervisor: the main loop has not advanced for {stalledFor:0.0} s.");
        return true;
    }

    /// <summary>Stops the watchdog thread; waits briefly for it to end.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = thread;
        }

        stopSignal.Set();
        running?.Join(TimeSpan.FromSeconds(1));
    }

    private void Watch()
    {
        while (!stopSignal.Wait(CheckInterval)) Check();
    }
}
