using System.Runtime.InteropServices;
using Busway.Platform.Hosting;

namespace Busway.Desktop;

/// <summary>
/// SIGTERM (logout, a service manager), SIGINT (Ctrl+C) and SIGHUP (the terminal closed) ask the game to quit
/// instead of ending the process, so the frame loop finishes and the host's shutdown saves. Listening starts first
/// thing in <c>Main</c>, before there is a host: a signal that comes before <see cref="Forward"/> is kept, and the
/// host is asked to quit the moment it is handed over. A second signal, when the first has not ended the game, ends
/// the process the default way.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>
    /// Names the moment of start-up at which <see cref="HoldUntilSignalled"/> waits for a signal, so a test can
    /// deliver one exactly there.
    /// </summary>
    public const string HoldVariable = "BUSWAY_HOLD_UNTIL_SIGNAL";

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly object gate = new();
    private GameHost? host;
    private int received;

    private ShutdownSignals()
    {
    }

    /// <summary>The first signal received, or null.</summary>
    public PosixSignal? Received
    {
        get
        {
            var signal = Volatile.Read(ref received);
            return signal == 0 ? null : (PosixSignal)signal;
        }
    }

    /// <summary>Starts listening for the three signals; what they ask for waits for <see cref="Forward"/>.</summary>
    public static ShutdownSignals Listen()
    {
        // Before the registrations: the runtime leaves a SIGINT that it finds ignored ignored.
        InheritedSignals.RestoreSigInt();
        var signals = new ShutdownSignals();
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A platform without this signal cannot send it either.
            }
        }

        return signals;
    }

    /// <summary>The signal's name as the operating system calls it.</summary>
    public static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    /// <summary>From now on a signal asks <paramref name="host"/> to quit; one already received does so at once.</summary>
    public void Forward(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // A full fence on each side: a signal that lands meanwhile is seen here or finds the host, or both.
        Interlocked.Exchange(ref this.host, host);
        if (Received is not null) host.RequestQuit();
    }

    /// <summary>
    /// When <see cref="HoldVariable"/> names <paramref name="moment"/>, says so on standard output and waits there
    /// until a signal has been received; otherwise returns at once.
    /// </summary>
    public void HoldUntilSignalled(string moment)
    {
        if (Environment.GetEnvironmentVariable(HoldVariable) != moment) return;
        Console.WriteLine($"Holding at {moment} until a signal comes.");
        lock (gate)
        {
            while (Received is null) Monitor.Wait(gate);
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }

    // Runs on a thread of its own: it only records the signal and raises the host's quit flag, which the frame
    // loop reads between frames.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref received, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
        Volatile.Read(ref host)?.RequestQuit();
        lock (gate) Monitor.PulseAll(gate);
    }
}
