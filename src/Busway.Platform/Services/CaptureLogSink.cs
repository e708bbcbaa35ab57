namespace Busway.Platform.Services;

/// <summary>Keeps every line in memory so tests can assert on what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Messages => entries.Select(e => e.Message);

    public void Write(in LogEntry entry) => entries.Add(entry);

    /// <summary>True when some line of <paramref name="level"/> (any level when null) contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel? level = null) =>
        entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}
