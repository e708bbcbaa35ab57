using System.Diagnostics;

namespace Busway.Platform.Time;

/// <summary>The machine's monotonic clock, for the desktop host.</summary>
public sealed class SystemClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(origin).TotalSeconds;
}
