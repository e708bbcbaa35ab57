namespace Busway.Platform.Services;

/// <summary>
/// The engine's log: info, warning and error lines fanned out to its sinks. One per host, so tests that run
/// side by side keep their lines apart.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];
    private readonly Func<double> realTime;

    public Log(Func<double>? realTime = null) => this.realTime = realTime ?? (() => 0);

    /// <summary>Lines below this level are not written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, realTime());
        // The stall supervisor logs from its own thread.
        lock (sinks)
        {
            foreach (var sink in sinks)
            {
                sink.Write(entry);
            }
        }
    }
}
