using System.Text;

namespace Busway.Platform.Services;

/// <summary>
/// Appends log lines to a file, creating its folder. Lines are buffered: a warning or error is flushed at once,
/// any other line within <see cref="FlushDelay"/> by a timer (so a process killed outright loses at most the last
/// moment's lines, and the thread that logs pays for no flush per line), and what is left on <see cref="Dispose"/>;
/// lines written after Dispose are dropped. Once the file would grow past <see cref="MaxFileBytes"/> it is renamed
/// <c>&lt;name&gt;.1</c> (older ones moving up to <c>.2</c>, … and the oldest beyond <see cref="KeptFiles"/>
/// deleted) and a fresh file starts. A write that fails (a full disk) stops the sink for good: that one write
/// throws an <see cref="IOException"/> naming the file, which <see cref="Log"/> reports once on its other sinks, and
/// every later line is dropped quietly; when a flush (the timer's or <see cref="Flush"/>) is what fails, the next
/// write throws it. Flush and Dispose never throw.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxFileBytes = 1L << 20;
    public const int DefaultKeptFiles = 3;

    /// <summary>The longest an info line waits in the buffer before it is written to the file (real time).</summary>
    public static readonly TimeSpan FlushDelay = TimeSpan.FromSeconds(0.5);

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly Func<string, Stream> openAppend;
    private readonly ITimer flushTimer;
    private StreamWriter? writer;
    private long fileBytes;
    private bool flushDue;
    private IOException? unreported;
    private bool disposed;

    /// <summary>
    /// Opens <paramref name="path"/> for appending; throws <see cref="IOException"/> naming the file when it cannot be
    /// opened. The file is rotated once it would pass <paramref name="maxFileBytes"/>, keeping <paramref name="keptFiles"/>
    /// older ones. <paramref name="timeProvider"/> (the system's by default) runs the flush timer.
    /// </summary>
    public FileLogSink(string path, long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles, TimeProvider? timeProvider = null)
        : this(path, maxFileBytes, keptFiles, OpenAppend, timeProvider)
    {
    }

    /// <summary>As the public constructor, with <paramref name="openAppend"/> opening the file at a full path for appending; tests hand in streams that fail on demand.</summary>
    internal FileLogSink(string path, long maxFileBytes, int keptFiles, Func<string, Stream> openAppend, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        ArgumentNullException.ThrowIfNull(openAppend);
        FilePath = Path.GetFullPath(path);
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
        this.openAppend = openAppend;
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot open the log file {FilePath}: {e.Message}", e);
        }

        // Made last, so a file that cannot be opened leaves no timer behind.
        flushTimer = (timeProvider ?? TimeProvider.System).CreateTimer(_ => FlushDue(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public string FilePath { get; }

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxFileBytes { get; }

    /// <summary>How many rotated files (<c>.1</c> newest) are kept.</summary>
    public int KeptFiles { get; }

    /// <summary>Why the sink stopped writing; null while it writes.</summary>
    public string? Failure { get; private set; }

    public void Write(in LogEntry entry) => Append(entry.ToString(), flushNow: entry.Level >= LogLevel.Warning);

    /// <summary>Writes <paramref name="text"/> as a line of its own, without time or level: the heading of a run.</summary>
    public void WriteHeading(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Append(text, flushNow: false);
    }

    private void Append(string line, bool flushNow)
    {
        lock (gate)
        {
            if (disposed) return;
            if (unreported is { } failed)
            {
                unreported = null;
                throw failed;
            }

            if (writer is null) return;
            var bytes = Utf8.GetByteCount(line) + Utf8.GetByteCount(Environment.NewLine);
            try
            {
                if (fileBytes > 0 && fileBytes + bytes > MaxFileBytes) Rotate();
                writer.WriteLine(line);
                fileBytes += bytes;
                // Warnings and errors reach the disk at once, so they survive a crash that follows them; other lines
                // wait for the timer, armed by the first line it has not flushed yet.
                if (flushNow) writer.Flush();
                else if (!flushDue)
                {
                    flushDue = true;
                    flushTimer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Stop(e);
                throw new IOException($"Cannot write the log file {FilePath}: {e.Message}", e);
            }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (disposed || writer is null) return;
            try
            {
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Failed(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            flushTimer.Dispose();
            CloseQuietly();
        }
    }

    private static Stream OpenAppend(string path) =>
        // Others may read the log while the game runs; a second writer (another instance) is refused.
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);

    private void OpenFile()
    {
        var stream = openAppend(FilePath);
        fileBytes = stream.CanSeek ? stream.Length : 0;
        writer = new StreamWriter(stream, Utf8);
    }

    private void Rotate()
    {
        writer!.Flush();
        writer.Dispose();
        writer = null;
        try
        {
            if (KeptFiles == 0) File.Delete(FilePath);
            else
            {
                for (var n = KeptFiles - 1; n >= 1; n--)
                {
                    if (File.Exists(Rotated(n))) File.Move(Rotated(n), Rotated(n + 1), overwrite: true);
                }

                File.Move(FilePath, Rotated(1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another program holds the file open where that forbids renaming: keep appending, try again a size later.
        }

        OpenFile();
        if (fileBytes >= MaxFileBytes) fileBytes = 0;
    }

    // On a timer thread.
    private void FlushDue()
    {
        lock (gate)
        {
            flushDue = false;
            if (disposed || writer is null) return;
            try
            {
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Failed(e);
            }
        }
    }

    // A flush that failed has no caller to tell, so the next write carries the failure to the log.
    private void Failed(Exception e)
    {
        Stop(e);
        unreported = new IOException($"Cannot write the log file {FilePath}: {e.Message}", e);
    }

    private string Rotated(int n) => $"{FilePath}.{n}";

    private void Stop(Exception e)
    {
        Failure = e.Message;
        CloseQuietly();
    }

    private void CloseQuietly()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // What was buffered cannot reach the disk; the stream is closed all the same.
        }
    }
}
