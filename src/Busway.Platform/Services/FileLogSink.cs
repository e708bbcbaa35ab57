using System.Text;

namespace Busway.Platform.Services;

/// <summary>
/// Appends log lines to a file, creating its folder. Lines are buffered and flushed after every warning and
/// error and on <see cref="Dispose"/>; lines written after Dispose are dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;
    private bool disposed;

    /// <summary>Opens <paramref name="path"/> for appending; throws <see cref="IOException"/> naming the file when it cannot be opened.</summary>
    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Others may read the log while the game runs; a second writer (another instance) is refused.
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot open the log file {FilePath}: {e.Message}", e);
        }
    }

    public string FilePath { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (disposed) return;
            writer.WriteLine(entry.ToString());
            // Warnings and errors reach the disk at once, so they survive a crash that follows them.
            if (entry.Level >= LogLevel.Warning) writer.Flush();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (!disposed) writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
        }
    }
}
