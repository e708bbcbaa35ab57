namespace Busway.Platform.Services;

/// <summary>
/// Writes info to standard output and warnings and errors to standard error; debug lines, which the log file
/// keeps, only from <see cref="MinimumLevel"/> <see cref="LogLevel.Debug"/> on (standard output).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level stay off the console; info and above by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level <= LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}
