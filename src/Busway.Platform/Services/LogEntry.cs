namespace Busway.Platform.Services;

/// <summary>One logged line; <see cref="RealTime"/> is seconds of the log's clock: real time since the host started, or since the process did on the desktop.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime)
{
    public override string ToString() => $"[{RealTime,9:0.000}] {Level.ToString().ToUpperInvariant(),-7} {Message}";
}
