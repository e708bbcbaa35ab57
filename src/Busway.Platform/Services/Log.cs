namespace Busway.Platform.Services;

/// <summary>
/// The engine's log: debug, info, warning and error lines fanned out to its sinks, each sink choosing what it shows. One per host, so tests that run
/// side by side keep their lines apart. Writing a line never throws: a sink that throws is left out from then on,
/// and its failure is written once to the sinks that remain.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly Func<double> realTime;
    // Replaced, never changed, so a sink that logs while a line is being written cannot upset the walk.
    private ILogSink[] sinks = [];

    public Log(Func<double>? realTime = null) => this.realTime = realTime ?? (() => 0);

    /// <summary>Lines below this level are not written to any sink; every line by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) sinks = [.. sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks.Where(s => !ReferenceEquals(s, sink))];
    }

    /// <summary>A trace line of a flow, for the log file: the console shows it only when verbose.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        // The stall supervisor logs from its own thread.
        lock (gate)
        {
            var entry = new LogEntry(level, message, realTime());
            var failed = Deliver(entry, sinks);
            while (failed is not null)
            {
                sinks = [.. sinks.Where(s => !failed.Exists(f => ReferenceEquals(f.Sink, s)))];
                List<(ILogSink Sink, Exception Error)>? next = null;
                foreach (var (_, error) in failed)
                {
                    var notice = new LogEntry(LogLevel.Error, $"Log: {error.Message}; lines go on to the other outputs only.", entry.RealTime);
                    if (Deliver(notice, sinks) is { } more) (next ??= []).AddRange(more);
                }

                failed = next;
            }
        }
    }

    private static List<(ILogSink Sink, Exception Error)>? Deliver(in LogEntry entry, ILogSink[] to)
    {
        List<(ILogSink, Exception)>? failed = null;
        foreach (var sink in to)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                (failed ??= []).Add((sink, e));
            }
        }

        return failed;
    }
}
