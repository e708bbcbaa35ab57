/*
 * Checks how telemetry events reach an SQLite file through TelemetryDatabase: runs, damaged or
 * unusable files, locks, a full disk, the write-ahead log, pruning by age and an older schema.
 * Rows go from the game thread to a queue that a writer thread empties, so tests call Flush before
 * they read the file. Lock and Unlock hold the file from a second connection, WriteEvents plays
 * one short launch, and Query reads the stored rows back. A SteppedTimeProvider lets days pass at
 * once.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Tests.Services;

public sealed class TelemetryDatabaseTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink captured = new();

    public TelemetryDatabaseTests() => host.Log.AddSink(captured);

    private string DbPath => temp.File("telemetry.db");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The two locked cases differ in whether another connection takes the write lock before
    /// telemetry opens the file or after it. DiskFull takes no lock and throws from the BeforeWrite
    /// hook instead.
    /// </summary>
    public enum Fault
    {
        LockedBeforeOpen,
        LockedAfterOpen,
        DiskFull,
    }

    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    // Generous bounds for the writer thread; nothing here waits for them unless something is wrong.
    private static TelemetrySettings QuickSettings(int maxQueuedRows = 10_000) => new()
    {
        MaxQueuedRows = maxQueuedRows,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        DrainTimeout = TimeSpan.FromSeconds(30),
    };

    [Fact]
    public void Each_launch_is_a_new_run_and_values_are_stored_as_given()
    {
        // Spliced into SQL text, this would end the literal and delete the table's rows; it has to
        // come back character for character.
        const string awkward = "it's \"quoted\"'); DELETE FROM analytics_events; --";
        for (var launch = 0; launch < 2; launch++)
        {
            // Disposed at the end of each pass, so the second pass is a new launch with run number
            // 2.
            using var telemetry = TelemetryServices.Open(host, temp.Root);
            telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
            telemetry.Analytics.LogEvent("ad_impression", [AnalyticsParameter.Of("ad_unit_name", awkward), AnalyticsParameter.Of("value", 0.5)]);
        }

        // Without pooling, disposing the connection really closes the file instead of keeping it
        // open for reuse.
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT run, json_extract(parameters, '$.ad_unit_name'), json_extract(parameters, '$.value') FROM analytics_events ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(long, string, double)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetDouble(2)));
        Assert.Equal([(1L, awkward, 0.5), (2L, awkward, 0.5)], rows);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_fresh_one_starts()
    {
        File.WriteAllText(DbPath, "this is not a database, just some text that happens to be long enough to matter");

        // The fixed time makes the name of the moved file predictable: 09:00:00 on 23 December
        // 2026 becomes the suffix 20261223-090000.
        using (var database = TelemetryDatabase.Open(DbPath, host.Log, new FixedTimeProvider(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero))))
        {
            Assert.True(database.Flush());
            // The run count starts at 1 again, as nothing is carried over from the damaged file.
            Assert.Equal(1, database.Run);
        }

        Assert.True(File.Exists(DbPath + ".damaged-20261223-090000"));
        Assert.True(captured.Contains("moved it to", LogLevel.Warning));
    }

    [Fact]
    public void A_file_that_cannot_be_used_gives_a_sink_that_drops_rows_without_throwing()
    {
        // A folder where the file should be: neither readable as a database nor ours to move.
        Directory.CreateDirectory(DbPath);
        using var database = TelemetryDatabase.Open(DbPath, host.Log);
        var analytics = new AnalyticsService(host, database);
        analytics.SetAnalyticsCollectionEnabled(true);

        analytics.LogEvent("gameplay_started", "gameplay_started", "gameplay_started");

        // Flush answers false instead of throwing, and the one event is counted as dropped.
        Assert.False(database.Flush());
        Assert.Equal(1, database.DroppedRows);
        Assert.True(captured.Contains("Telemetry: cannot use", LogLevel.Error));
    }

    [Theory]
    [InlineData(Fault.LockedBeforeOpen)]
    [InlineData(Fault.LockedAfterOpen)]
    [InlineData(Fault.DiskFull)]
    public void A_file_that_cannot_be_written_costs_the_game_thread_no_wait_and_drops_what_does_not_fit_with_one_warning(Fault fault)
    {
        const int capacity = 5;
        const int frames = 20;
        var writerThreads = new ConcurrentBag<int>();
        // Captured by the hook on the writer thread and changed by the test thread, so it is read
        // and written through Volatile once both are running.
        var full = fault == Fault.DiskFull;
        using var locker = fault == Fault.DiskFull ? null : new SqliteConnection($"Data Source={DbPath};Pooling=False");
        if (fault == Fault.LockedBeforeOpen) Lock(locker!);
        using var telemetry = TelemetryServices.Open(host, temp.Root, settings: QuickSettings(capacity));
        var database = telemetry.Database;
        // The hook runs on the thread that writes. Collecting the thread ids lets the last
        // assertion prove that the test thread, which plays the game thread, never wrote.
        database.BeforeWrite = () =>
        {
            writerThreads.Add(Environment.CurrentManagedThreadId);
            if (Volatile.Read(ref full)) throw new SqliteException("database or disk is full", 13);
        };
        // Waits until the file is open, so that a lock taken next meets an open database. No event
        // is logged yet, so this succeeds with the full disk too.
        if (fault != Fault.LockedBeforeOpen) Assert.True(database.Flush());
        if (fault == Fault.LockedAfterOpen) Lock(locker!);
        telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
        // With no interval between commits, each frame hands its row to the queue, so no rows are
        // left pending on the game side.
        database.CommitInterval = 0;

        for (var i = 0; i < frames; i++)
        {
            telemetry.Analytics.LogEvent("frame_event", "frame", i.ToString(CultureInfo.InvariantCulture));
            host.Step();
        }

        // Every frame handed its row over while the writer could write nothing: none of them waited for it.
        Assert.Equal(frames, host.Time.FrameCount);
        Assert.Equal(0, database.PendingRows);
        Assert.Equal(0, database.CommittedRows);
        // The queue holds 5 of the 20 rows and the other 15 are dropped.
        Assert.Equal(capacity, database.QueuedRows);
        Assert.Equal(frames - capacity, database.DroppedRows);
        // More frames without new events must not repeat the warning.
        host.Step(frames);
        Assert.Single(captured.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Telemetry:", StringComparison.Ordinal));

        if (locker is not null) Unlock(locker);
        Volatile.Write(ref full, false);
        // The queue is still full at this point. Waiting for the writer to empty it makes room for
        // the next event, which could otherwise be dropped like the earlier ones.
        Assert.True(database.WaitForWriter());
        telemetry.Analytics.LogEvent("after_recovery", "frame", "last");
        Assert.True(database.Flush());
        host.Step();

        // A full queue keeps what it has and turns new rows away: 0 to 4 survive, 5 to 19 are
        // lost.
        Assert.Equal(["0", "1", "2", "3", "4", "last"], Query("SELECT json_extract(parameters, '$.frame') FROM analytics_events ORDER BY id", r => r.GetString(0)));
        Assert.Single(captured.Entries, e => e.Level == LogLevel.Info && e.Message.Contains($"{frames - capacity} rows were dropped", StringComparison.Ordinal));
        Assert.Single(captured.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Telemetry:", StringComparison.Ordinal));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, writerThreads);
    }

    [Fact]
    public void Closing_while_the_file_stays_locked_gives_up_within_its_bound_and_says_how_many_rows_were_lost()
    {
        using var locker = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        var telemetry = TelemetryServices.Open(host, temp.Root, settings: new TelemetrySettings { MaxQueuedRows = 3, DrainTimeout = TimeSpan.FromMilliseconds(200) });
        // Makes sure the file is open before it is locked, so the rows fail at writing and not at
        // opening.
        Assert.True(telemetry.Database.Flush());
        Lock(locker);
        telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
        for (var i = 0; i < 5; i++) telemetry.Analytics.LogEvent("late_event", "n", "v");

        telemetry.Dispose();

        // The queue takes 3 rows at most, so the total of 5 joins those that did not fit with
        // those still waiting when the 200 ms ran out.
        Assert.Equal(5, telemetry.Database.DroppedRows);
        Assert.Single(captured.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be written before closing; 5 rows were dropped", StringComparison.Ordinal));
        Unlock(locker);
    }

    [Fact]
    public void The_write_ahead_log_is_folded_in_as_it_grows_and_gone_after_close()
    {
        const long limit = 32 * 1024;
        var settings = new TelemetrySettings { WalCheckpointBytes = limit, DrainTimeout = TimeSpan.FromSeconds(30) };
        long largestLog = 0;
        using (var telemetry = TelemetryServices.Open(host, temp.Root, settings: settings))
        {
            telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
            for (var commit = 0; commit < 200; commit++)
            {
                // Ten rows of at least 90 bytes in 200 commits come to over 180,000 bytes, well
                // above four times the limit of 32,768.
                for (var i = 0; i < 10; i++) telemetry.Analytics.LogEvent("filler", "text", new string('x', 90));
                // Each flush commits, so the log is measured after every ten rows and its peak is
                // not missed between commits.
                Assert.True(telemetry.Database.Flush());
                largestLog = Math.Max(largestLog, FileLength(DbPath + "-wal"));
            }

            Assert.Equal(2000, telemetry.Database.CommittedRows);
        }

        // The rows alone are many times the limit, so a log never folded in would have outgrown it.
        Assert.True(FileLength(DbPath) > 4 * limit);
        // The lower bound of 1 proves that a log was in use at all; otherwise a file without one
        // would pass.
        Assert.InRange(largestLog, 1, limit - 1);
        Assert.Equal(0, FileLength(DbPath + "-wal"));
    }

    /// <summary>
    /// The cases lie one day on either side of the limit: a run 29 days old stays under a limit of
    /// 30 and one of 31 days goes.
    /// </summary>
    [Theory]
    [InlineData(29, 30, true)]
    [InlineData(31, 30, false)]
    [InlineData(8, 7, false)]
    [InlineData(6, 7, true)]
    public void Runs_older_than_the_row_age_are_pruned_when_the_file_opens(int daysLater, int maxAgeDays, bool kept)
    {
        var clock = new SteppedTimeProvider(Start);
        var settings = new TelemetrySettings { MaxRowAge = TimeSpan.FromDays(maxAgeDays) };
        // This run is closed before the clock moves, so only the opening of the second one can
        // remove it.
        WriteEvents(clock, settings, "first_run");
        clock.Advance(TimeSpan.FromDays(daysLater));

        WriteEvents(clock, settings, "second_run");

        Assert.Equal(kept ? ["first_run", "second_run"] : ["second_run"], Query("SELECT name FROM analytics_events ORDER BY id", r => r.GetString(0)));
        // The row in runs goes together with its events, and the second run keeps number 2 even
        // when the first is gone.
        Assert.Equal(kept ? [1L, 2L] : [2L], Query("SELECT run FROM runs ORDER BY run", r => r.GetInt64(0)));
    }

    [Fact]
    public void A_long_run_prunes_again_once_the_prune_interval_has_passed_but_never_its_own_rows()
    {
        var clock = new SteppedTimeProvider(Start);
        WriteEvents(clock, TelemetrySettings.Default, "old_run");
        // At 29 days the old run is still within the 30 days, so opening the file leaves it alone.
        clock.Advance(TimeSpan.FromDays(29));
        using var telemetry = TelemetryServices.Open(host, temp.Root, clock);
        telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
        telemetry.Analytics.LogEvent("long_run", "n", "1");
        Assert.True(telemetry.Database.Flush());
        Assert.Equal(["old_run", "long_run"], Query("SELECT name FROM analytics_events ORDER BY id", r => r.GetString(0)));

        // Now the old run is 69 days old and the open one 40. Both are past the limit, but only
        // the old one may go, because the open run is still being written.
        clock.Advance(TimeSpan.FromDays(40));
        telemetry.Analytics.LogEvent("long_run", "n", "2");
        Assert.True(telemetry.Database.Flush());

        Assert.Equal(["long_run", "long_run"], Query("SELECT name FROM analytics_events ORDER BY id", r => r.GetString(0)));
        Assert.True(captured.Contains("removed 1 row of runs older than 30 days", LogLevel.Info));
    }

    [Fact]
    public void A_file_from_before_runs_had_a_start_time_keeps_its_rows_and_ages_them_from_the_first_open()
    {
        // Builds a file of schema version 1, whose runs table has no start time. It is closed
        // before telemetry opens it.
        using (var old = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText =
                "CREATE TABLE runs (run INTEGER PRIMARY KEY AUTOINCREMENT); INSERT INTO runs DEFAULT VALUES; " +
                "CREATE TABLE analytics_events (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, game_time REAL NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL); " +
                "INSERT INTO analytics_events (run, real_time, game_time, name, parameters) VALUES (1, 0, 0, 'before_upgrade', '{}'); " +
                "PRAGMA user_version = 1;";
            command.ExecuteNonQuery();
        }

        var clock = new SteppedTimeProvider(Start);
        // This open has to give run 1 a start time; taking its real_time of 0 as its age would
        // prune it at once.
        WriteEvents(clock, TelemetrySettings.Default, "after_upgrade");
        Assert.Equal(["before_upgrade", "after_upgrade"], Query("SELECT name FROM analytics_events ORDER BY id", r => r.GetString(0)));

        // Runs 1 and 2 now both count as 31 days old, so the next open removes them and leaves run
        // 3 alone.
        clock.Advance(TimeSpan.FromDays(31));
        WriteEvents(clock, TelemetrySettings.Default, "a_month_later");

        Assert.Equal(["a_month_later"], Query("SELECT name FROM analytics_events ORDER BY id", r => r.GetString(0)));
        Assert.Equal([3L], Query("SELECT run FROM runs", r => r.GetInt64(0)));
    }

    /// <summary>
    /// Plays one launch from open to close. It uses its own host, so its log lines stay out of
    /// captured, and the asserted flush proves that the event was stored.
    /// </summary>
    private void WriteEvents(TimeProvider clock, TelemetrySettings settings, string name)
    {
        using var telemetry = TelemetryServices.Open(new HeadlessHost(), temp.Root, clock, settings);
        telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
        telemetry.Analytics.LogEvent(name, "n", "v");
        Assert.True(telemetry.Database.Flush());
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes the write lock at once instead of at the first write. The transaction
    /// belongs to the connection, so the lock outlives the command and lasts until Unlock or the
    /// connection closes.
    /// </summary>
    private static void Lock(SqliteConnection connection)
    {
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE";
        command.ExecuteNonQuery();
    }

    private static void Unlock(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "ROLLBACK";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A missing file counts as 0 bytes, so the check after closing accepts a log that was deleted
    /// as well as an empty one.
    /// </summary>
    private static long FileLength(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>
    /// Opens its own read-only connection, also while telemetry has the file open, and so sees
    /// committed rows only; flush before calling it.
    /// </summary>
    private List<T> Query<T>(string sql, Func<SqliteDataReader, T> read)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }
}
