namespace Busway.Platform.Services;

/// <summary>Where log lines go: the console, a file, or a list that tests read.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
