namespace Busway.Platform.Services;

/// <summary>One logged line; <see cref="RealTime"/> is seconds of real time since the host started.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime)
{
    public override string ToString() => $"[{RealTime,9:0.000}] {Level.ToString().ToUpperInvariant(),-7} {Message}";
}
