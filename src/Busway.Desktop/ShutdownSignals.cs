using System.Runtime.InteropServices;
using Busway.Platform.Hosting;

namespace Busway.Desktop;

/// <summary>
/// SIGTERM (logout, a service manager), SIGINT (Ctrl+C) and SIGHUP (the terminal closed) ask the game to quit
/// instead of ending the process, so the frame loop finishes and the host's shutdown saves. A second signal, when
/// the first has not ended the game, ends the process the default way.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly GameHost host;
    private int received;

    private ShutdownSignals(GameHost host) => this.host = host;

    /// <summary>The first signal received, or null.</summary>
    public PosixSignal? Received
    {
        get
        {
            var signal = Volatile.Read(ref received);
            return signal == 0 ? null : (PosixSignal)signal;
        }
    }

    /// <summary>Starts listening for the three signals on behalf of <paramref name="host"/>.</summary>
    public static ShutdownSignals Listen(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var signals = new ShutdownSignals(host);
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
        host.RequestQuit();
    }
}
