/*
 * Runs PreferenceStore against a real SQLite file in a temporary folder while an injected file
 * system makes opening or writing fail on demand. The usual path is to set a fault, save, pass
 * RetryIfDue invented times in seconds, clear the fault and let a later call finish the job. The
 * clock is just the number passed in, so the tests hand it over in rising order. What reached the
 * disk is read through a separate connection in Query, because the store's getters show its
 * session values even when the file has not changed.
 */
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Tests.Storage;

/// <summary>Saves that fail (a locked file, a read-only one, a full disk) keep their writes, say why, and are tried again.</summary>
public sealed class PreferenceStoreRetryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly CaptureLogSink captured = new();
    private readonly Log log = new();
    private readonly FailingStoreFileSystem files = new();

    public PreferenceStoreRetryTests() => log.AddSink(captured);

    private string PrefsPath => temp.File("prefs.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, which may
        // stop the folder from being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }

    /// <summary>
    /// Each reason is compared word for word with LastSaveError, so rewording a message in the
    /// store means changing it here too.
    /// </summary>
    public static TheoryData<StoreFault, string> Faults => new()
    {
        { StoreFault.Locked, "the save file is locked by another program" },
        { StoreFault.ReadOnly, "the save file is read-only" },
        { StoreFault.DiskFull, "the disk is full" },
    };

    [Fact]
    public void The_last_save_before_closing_tries_a_file_that_was_locked_even_while_saves_back_off()
    {
        using (var store = PreferenceStore.Open(PrefsPath, log, files: files))
        {
            files.Fault = StoreFault.Locked;
            store.SetInt("coins", 150);
            Assert.False(store.Save());

            // The other program lets go just before the app closes.
            files.Fault = StoreFault.None;
            // The lock is gone, yet an ordinary save still returns false: after a failure it
            // leaves the file to the retry. SaveBeforeClose does try the file.
            Assert.False(store.Save());
            Assert.True(store.SaveBeforeClose());
            Assert.Null(store.LastSaveError);
        }

        using var reopened = PreferenceStore.Open(PrefsPath, log);
        Assert.Equal(150, reopened.GetInt("coins"));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_keeps_its_writes_says_why_and_a_later_retry_writes_them(StoreFault fault, string reason)
    {
        using var store = PreferenceStore.Open(PrefsPath, log, files: files);
        store.SetInt("coins", 100);
        // A good save first puts 100 in the file, so the old value can be told from the failed 150
        // below.
        Assert.True(store.Save());
        Assert.Null(store.LastSaveError);

        files.Fault = fault;
        store.SetInt("coins", 150);
        store.SetString("bus", "MegaBus");
        Assert.False(store.Save());

        Assert.Equal(reason, store.LastSaveError);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(150, store.GetInt("coins"));
        Assert.Equal(100L, Stored("coins"));
        Assert.Null(Stored("bus"));

        // Still failing: every retry fails, and the log says so once, not once a try.
        for (var t = 0.0; t < 20; t += 0.25) store.RetryIfDue(t);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(reason, store.LastSaveError);
        Assert.Single(captured.Entries, e => e.Level == LogLevel.Error);

        files.Fault = StoreFault.None;
        // The longest wait between tries is 8 seconds, so a 10 second window is sure to hold one.
        // The loop ends as soon as the error clears.
        for (var t = 20.0; t < 30 && store.LastSaveError is not null; t += 0.25) store.RetryIfDue(t);

        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(150L, Stored("coins"));
        Assert.Equal("MegaBus", StoredText("bus"));
        Assert.True(captured.Contains("saved to", LogLevel.Info));
    }

    [Fact]
    public void A_save_that_meets_a_lock_goes_to_the_worker_at_once_then_retries_wait_one_second_then_twice_as_long_up_to_eight()
    {
        using var store = PreferenceStore.Open(PrefsPath, log, files: files);
        files.Fault = StoreFault.Locked;
        store.SetInt("coins", 50);
        Assert.False(store.Save());
        var opensAfterFailure = files.Opens;

        // The file is locked: a save leaves the writes to the retry instead of waiting for the lock.
        store.SetInt("coins", 100);
        Assert.False(store.Save());
        Assert.Equal(opensAfterFailure, files.Opens);

        var tries = new List<double>();
        for (var step = 0; step <= 100; step++)
        {
            // Quarter seconds are exact in binary, so the collected times can be compared without
            // a tolerance.
            var t = step * 0.25;
            var before = files.Opens;
            store.RetryIfDue(t);
            if (files.Opens > before) tries.Add(t);
        }

        // The gaps are 1, 2, 4, 8 and 8: the wait doubles after a failure and stops growing at 8.
        // The next try would fall at 31, past the last step at 25.
        Assert.Equal([0.0, 1.0, 3.0, 7.0, 15.0, 23.0], tries);
    }

    [Fact]
    public void A_save_that_fails_after_its_first_write_leaves_the_file_as_it_was_and_its_retry_is_one_commit()
    {
        using var store = PreferenceStore.Open(PrefsPath, log, files: files);
        store.SetInt("CareerLevel", 1);
        store.SetInt("Stars/Career/0", 1);
        Assert.True(store.Save());
        var commits = files.Commits;

        files.Fault = StoreFault.DiskFull;
        // One write gets through before the disk is full, so the failure falls inside a batch of
        // three changes.
        files.WritesBeforeFault = 1;
        store.SetInt("CareerLevel", 2);
        store.SetInt("Stars/Career/1", 3);
        store.SetInt("Coins", 300);
        Assert.False(store.Save());

        Assert.Equal(1L, Stored("CareerLevel"));
        Assert.Null(Stored("Stars/Career/1"));
        Assert.Null(Stored("Coins"));
        Assert.Equal(commits, files.Commits);

        files.Fault = StoreFault.None;
        store.RetryIfDue(0);
        // The two calls span the first wait of one second. Whichever of them does the work, the
        // count below allows one commit for all three values.
        store.RetryIfDue(1);

        Assert.Equal(commits + 1, files.Commits);
        Assert.Equal(2L, Stored("CareerLevel"));
        Assert.Equal(3L, Stored("Stars/Career/1"));
        Assert.Equal(300L, Stored("Coins"));
    }

    [Fact]
    public void A_store_whose_file_could_not_be_opened_says_why_and_merges_its_writes_into_the_file_once_it_opens()
    {
        using (var first = PreferenceStore.Open(PrefsPath, log))
        {
            first.SetInt("Coins", 900);
            first.SetString("name", "Ada");
            first.SetInt("quality", 2);
            Assert.True(first.Save());
        }

        // The fault is set before Open, so this store starts without having read the file and
        // works in memory.
        files.Fault = StoreFault.Locked;
        using var store = PreferenceStore.Open(PrefsPath, log, files: files);
        Assert.False(store.IsPersistent);
        Assert.True(store.IsLockedByAnother);
        Assert.Equal("the save file is locked by another program", store.LastSaveError);
        Assert.Equal(0, store.GetInt("Coins"));
        store.SetInt("Stars/Career/0", 3);
        store.SetString("name", "Grace");
        // Written back as read: a default, not a choice, so the file's 2 stays.
        store.SetInt("quality", store.GetInt("quality", 1));
        // True here means only that memory took the writes. IsPersistent is what tells whether a
        // file is behind the store.
        Assert.True(store.Save());

        store.RetryIfDue(0);
        store.RetryIfDue(1);
        Assert.False(store.IsPersistent);
        Assert.Single(captured.Entries, e => e.Level == LogLevel.Error);

        files.Fault = StoreFault.None;
        // After waits of 1 and then 2 seconds a try is due by 3, and with the lock gone it opens
        // the file and merges.
        store.RetryIfDue(3);

        Assert.True(store.IsPersistent);
        Assert.False(store.IsLockedByAnother);
        Assert.Equal(PrefsPath, store.FilePath);
        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
        // The file's values come back; what the session changed is its latest value, what it only read stays the file's.
        Assert.Equal(900, store.GetInt("Coins"));
        Assert.Equal("Grace", store.GetString("name"));
        Assert.Equal(2, store.GetInt("quality"));
        Assert.Equal(3, store.GetInt("Stars/Career/0"));
        Assert.Equal(3L, Stored("Stars/Career/0"));
        Assert.Equal("Grace", StoredText("name"));
        Assert.Equal(2L, Stored("quality"));
        Assert.Equal(900L, Stored("Coins"));
    }

    [Fact]
    public void A_store_from_a_newer_version_says_so_and_is_never_tried_again()
    {
        using (var first = PreferenceStore.Open(PrefsPath, log))
        {
            first.SetInt("Coins", 900);
            Assert.True(first.Save());
        }

        using (var connection = new SqliteConnection($"Data Source={PrefsPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // user_version is an integer SQLite keeps in the file header for the application's own
            // use. The store takes 7 as newer than it can handle.
            command.CommandText = "PRAGMA user_version = 7";
            command.ExecuteNonQuery();
        }

        using var store = PreferenceStore.Open(PrefsPath, log, files: files);
        var opens = files.Opens;
        store.SetInt("Coins", 5);
        Assert.True(store.Save());
        // Sixty calls over 30 seconds outlast the longest wait of 8, so a store that still retried
        // would raise the open count.
        for (var t = 0.0; t < 30; t += 0.5) store.RetryIfDue(t);

        Assert.Equal("the save file is from a newer version of the game", store.LastSaveError);
        Assert.False(store.IsPersistent);
        Assert.Equal(opens, files.Opens);
        Assert.Equal(900L, Stored("Coins"));
    }

    [Fact]
    public void A_store_made_in_memory_has_nothing_to_report_or_retry()
    {
        using var store = PreferenceStore.CreateInMemory(log);
        store.SetInt("Coins", 5);

        Assert.True(store.Save());
        store.RetryIfDue(100);
        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public async Task The_real_retry_runs_on_a_worker_and_writes_made_meanwhile_follow_it_to_the_file()
    {
        var gated = new GatedFileSystem();
        using var store = PreferenceStore.Open(PrefsPath, log, files: gated);
        gated.Locked = true;
        store.SetInt("Coins", 50);
        Assert.False(store.Save());

        gated.Locked = false;
        store.RetryIfDue(0);
        store.RetryIfDue(1);
        var work = store.RetryUnderWay;
        Assert.NotNull(work);
        // The retry is held at the gate with 50 still unsaved. Finding 100 on disk at the end
        // shows that the later write wins.
        store.SetInt("Coins", 100);
        store.SetInt("late", 1);
        // The frame goes on while the worker waits at the gate.
        store.RetryIfDue(1.5);
        Assert.Equal("the save file is locked by another program", store.LastSaveError);

        // The gate has to open before the await, or the worker would never finish and the test
        // would hang.
        gated.Open.Set();
        await work;
        // One more call after the worker is done lets the store take in the result before its
        // error and unsaved flag are checked.
        store.RetryIfDue(2);

        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(100L, Stored("Coins"));
        Assert.Equal(1L, Stored("late"));
    }

    /// <summary>
    /// A missing row and a value of another type both give null, so text has to be read with
    /// StoredText.
    /// </summary>
    private long? Stored(string key) => Query(key) as long?;

    private string? StoredText(string key) => Query(key) as string;

    /// <summary>
    /// Uses a fresh connection for each read: read-only so it cannot create or change the file,
    /// unpooled so no handle outlives the call.
    /// </summary>
    private object? Query(string key)
    {
        using var connection = new SqliteConnection($"Data Source={PrefsPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }

    // Locked on demand, and a retry that waits at a gate on its worker until the test opens it.
    private sealed class GatedFileSystem : StoreFileSystem
    {
        /// <summary>
        /// Volatile because the test thread sets it and a worker may read it when it opens the
        /// file.
        /// </summary>
        public volatile bool Locked;

        public ManualResetEventSlim Open { get; } = new();

        public override void BeforeOpen(string path)
        {
            if (Locked) throw FailingStoreFileSystem.ExceptionFor(StoreFault.Locked);
        }

        /// <summary>
        /// The wait is inside the delegate, so the worker blocks and the caller can go on with its
        /// frame.
        /// </summary>
        public override Task RunInBackground(Action work) => base.RunInBackground(() =>
        {
            Open.Wait();
            work();
        });
    }
}
