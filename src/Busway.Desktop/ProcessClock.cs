using System.Diagnostics;
using Busway.Platform.Time;

namespace Busway.Desktop;

/// <summary>
/// Seconds since this process started: the desktop's log clock, so a line's time reads as start-up cost. The
/// start is read once, against the system clock; from then on a monotonic stopwatch counts.
/// </summary>
public sealed class ProcessClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();
    private readonly double atOrigin;

    public ProcessClock()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            atOrigin = Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // No start time to be had: count from here.
            atOrigin = 0;
        }
    }

    public double Now => atOrigin + Stopwatch.GetElapsedTime(origin).TotalSeconds;
}
