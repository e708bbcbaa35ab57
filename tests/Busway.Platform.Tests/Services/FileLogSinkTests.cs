using System.Globalization;
using Busway.Platform.Services;
using Busway.Platform.Tests.Storage;

namespace Busway.Platform.Tests.Services;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string LogPath => temp.File(Path.Combine("logs", "busway.log"));

    // What another program (or the next run, after a crash) finds in the file while the sink still holds it.
    private string[] MessagesOnDisk()
    {
        using var reader = new StreamReader(new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return [.. reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l[20..])];
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_file_rotates_at_its_size_and_keeps_the_newest_files(int keptFiles)
    {
        const long maxBytes = 1000;
        // Each line has 39 characters before the sink adds anything, so 200 of them come to at
        // least 7800 bytes: more than the four files of 1000 bytes that the largest case may keep.
        var lines = Enumerable.Range(0, 200).Select(i => $"line {i.ToString("000", CultureInfo.InvariantCulture)} {new string('-', 30)}").ToList();
        using (var sink = new FileLogSink(LogPath, maxBytes, keptFiles))
        {
            foreach (var line in lines) sink.Write(new LogEntry(LogLevel.Info, line, 0));
        }

        // Higher numbers are older, so three kept files are read as .3, .2, .1 and then the
        // current file.
        var files = Enumerable.Range(1, keptFiles).Reverse().Select(n => $"{LogPath}.{n}").Append(LogPath).ToList();
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, maxBytes));
        Assert.False(File.Exists($"{LogPath}.{keptFiles + 1}"));
        // Oldest file first, the lines kept are the last ones written, none lost between files.
        var kept = files.SelectMany(File.ReadAllLines).Select(l => l[(l.IndexOf("line ", StringComparison.Ordinal))..]).ToList();
        // The number of surviving lines is not fixed, so the tail of the same length is compared;
        // a gap, a repeat or a wrong order between files would show.
        Assert.Equal(lines.TakeLast(kept.Count), kept);
    }

    [Fact]
    public void A_file_already_past_its_size_is_rotated_before_the_first_new_line()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, new string('x', 2000) + Environment.NewLine);

        using (var sink = new FileLogSink(LogPath, 1000, 2))
        {
            sink.Write(new LogEntry(LogLevel.Warning, "fresh start", 0));
        }

        Assert.Equal(new string('x', 2000), Assert.Single(File.ReadAllLines($"{LogPath}.1")));
        Assert.EndsWith("fresh start", Assert.Single(File.ReadAllLines(LogPath)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disk_that_fills_up_stops_the_file_with_one_notice_and_the_other_sinks_carry_on(bool captureFirst)
    {
        // Set by the factory when the sink opens its file, which has to happen by the first
        // warning, as the test then reaches in to set Full.
        FailingStream? stream = null;
        var file = new FileLogSink(LogPath, FileLogSink.DefaultMaxFileBytes, FileLogSink.DefaultKeptFiles,
            path => stream = new FailingStream(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)));
        var captured = new CaptureLogSink();
        var log = new Log();
        // The capturing sink comes before or after the file sink, and the notice must land right
        // after the failing line in both orders.
        if (captureFirst) log.AddSink(captured);
        log.AddSink(file);
        if (!captureFirst) log.AddSink(captured);
        log.Warning("Store: saving is slow");

        stream!.Full = true;
        log.Error("Store: cannot save (disk is full)");
        log.Info("Menu shown");
        log.Error("Store: still cannot save");

        Assert.Equal(
            ["Store: saving is slow", "Store: cannot save (disk is full)", $"Log: Cannot write the log file {LogPath}: No space left on device; lines go on to the other outputs only.", "Menu shown", "Store: still cannot save"],
            captured.Messages);
        Assert.Equal("No space left on device", file.Failure);
        // Full is still set here, so this also checks that flushing and disposing a failed sink do
        // not throw.
        file.Flush();
        file.Dispose();
        Assert.EndsWith("Store: saving is slow", Assert.Single(File.ReadAllLines(LogPath)));
    }

    [Fact]
    public void A_crash_loses_only_the_last_moment_of_lines_not_everything_after_the_last_warning()
    {
        var clock = new ManualTimeProvider();
        // Never disposed: the process dies with the sink and its buffer.
        var sink = new FileLogSink(LogPath, timeProvider: clock);
        var log = new Log();
        log.AddSink(sink);
        log.Info("Menu shown");
        log.Warning("Store: saving is slow");
        log.Info("Level 1 loaded");
        log.Info("Coin collected");

        clock.Advance(FileLogSink.FlushDelay);
        Assert.Equal(["Menu shown", "Store: saving is slow", "Level 1 loaded", "Coin collected"], MessagesOnDisk());

        log.Info("Level 1 completed");
        clock.Advance(FileLogSink.FlushDelay);
        Assert.Equal("Level 1 completed", MessagesOnDisk()[^1]);
        GC.KeepAlive(sink);
    }

    [Fact]
    public void A_timed_flush_that_meets_a_full_disk_stops_the_file_and_the_next_line_brings_the_one_notice()
    {
        var clock = new ManualTimeProvider();
        FailingStream? stream = null;
        using var file = new FileLogSink(LogPath, FileLogSink.DefaultMaxFileBytes, FileLogSink.DefaultKeptFiles,
            path => stream = new FailingStream(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)), clock);
        var captured = new CaptureLogSink();
        var log = new Log();
        log.AddSink(captured);
        log.AddSink(file);
        log.Info("Menu shown");

        stream!.Full = true;
        clock.Advance(FileLogSink.FlushDelay);
        log.Info("Level 1 loaded");
        log.Info("Coin collected");

        Assert.Equal(
            ["Menu shown", "Level 1 loaded", $"Log: Cannot write the log file {LogPath}: No space left on device; lines go on to the other outputs only.", "Coin collected"],
            captured.Messages);
        Assert.Equal("No space left on device", file.Failure);
    }
}
