using Busway.Platform.Services;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Tests.Storage;

/// <summary>
/// Another program holding the save file: at start, mid-level, released at any moment. What the session earned
/// while it could not save is merged into what the file holds, and the game thread never waits for the lock.
/// </summary>
public sealed class PreferenceStoreLockTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly CaptureLogSink captured = new();
    private readonly Log log = new();
    private readonly FailingStoreFileSystem files = new();

    public PreferenceStoreLockTests() => log.AddSink(captured);

    private string PrefsPath => temp.File("prefs.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }

    // The game's rules for the keys these tests use.
    private static PreferenceMerge Rules(string key) => key switch
    {
        "Coins" => PreferenceMerge.Sum,
        "CareerLevel" => PreferenceMerge.Max,
        _ when key.StartsWith("Stars/", StringComparison.Ordinal) => PreferenceMerge.Max,
        _ => PreferenceMerge.Latest,
    };

    public static TheoryData<PreferenceMerge, object?, object?, object?, object?, bool, object?> Merges => new()
    {
        // The file still holds what the session knew: the session's value, whatever the rule (a lower star record too).
        { PreferenceMerge.Max, 3, 1, 3, 3, true, 1 },
        { PreferenceMerge.Sum, 550, 600, 550, 550, true, 600 },
        // The file lacks the key: nothing there to lose.
        { PreferenceMerge.Latest, null, 2, 1, null, false, 2 },
        // The session wrote back what it read: the file's value stays.
        { PreferenceMerge.Latest, 2, 1, 1, null, false, 2 },
        { PreferenceMerge.Sum, 550, 0, 0, null, false, 550 },
        // Both changed it.
        { PreferenceMerge.Latest, "Ada", "Grace", null, null, false, "Grace" },
        { PreferenceMerge.Sum, 550, 650, 0, null, false, 1200 },
        { PreferenceMerge.Sum, 700, 400, 500, 500, true, 600 },
        // Each side earned the same 50: both count.
        { PreferenceMerge.Sum, 50, 50, 0, 0, true, 100 },
        { PreferenceMerge.Sum, int.MaxValue, 10, 0, null, false, int.MaxValue },
        { PreferenceMerge.Max, 5, 1, 0, null, false, 5 },
        { PreferenceMerge.Max, 1, 4, 0, 0, true, 4 },
        // Sum and Max are for ints; another kind merges as the latest.
        { PreferenceMerge.Sum, 1.5f, 2.5f, 0.5f, null, false, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void A_key_changed_on_both_sides_is_merged_by_its_rule_and_one_changed_on_one_side_takes_that_side(
        PreferenceMerge rule, object? theirs, object? mine, object? seen, object? fileHeld, bool fileKnown, object? expected)
    {
        Assert.Equal(expected, PreferenceStore.Merge(rule, theirs, mine, new PreferenceStore.Basis(seen, fileHeld, fileKnown)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Coins_collected_while_the_file_could_not_be_read_are_added_to_it_whenever_the_lock_goes(int releasedAfterStep)
    {
        Seed(("Coins", 550), ("CareerLevel", 1), ("Stars/Career/0", 2), ("QualityLevel", 2));
        files.Fault = StoreFault.Locked;
        using var store = PreferenceStore.Open(PrefsPath, log, files: files);
        store.MergeRules = Rules;
        Assert.False(store.IsPersistent);
        Assert.True(store.IsLockedByAnother);

        // Start-up writes back what it read; four coins; the completion's counter, stars and reward in one save.
        Action[] steps =
        [
            () => store.SetInt("QualityLevel", store.GetInt("QualityLevel", 1)),
            () => AddCoins(store, 50),
            () => AddCoins(store, 50),
            () => AddCoins(store, 50),
            () => AddCoins(store, 50),
            () =>
            {
                store.SetInt("CareerLevel", store.GetInt("CareerLevel") + 1);
                store.SetInt("Stars/Career/1", 2);
                AddCoins(store, 450);
            },
        ];
        var time = 0.0;
        var counterRead = false;
        for (var step = 0; step <= steps.Length; step++)
        {
            if (step == releasedAfterStep) files.Fault = StoreFault.None;
            if (step == steps.Length - 1) counterRead = store.IsPersistent;
            if (step < steps.Length) steps[step]();
            for (var frame = 0; frame < 40; frame++, time += 0.1) store.RetryIfDue(time);
        }

        Assert.True(store.SaveBeforeClose());
        Assert.True(store.IsPersistent);
        Assert.Null(store.LastSaveError);
        Assert.Equal(1200, store.GetInt("Coins"));
        Assert.Equal(1200L, Stored("Coins"));
        // A completion that could read the counter raises it; one that could not counts from 0 and the larger stays.
        Assert.Equal(counterRead ? 2L : 1L, Stored("CareerLevel"));
        Assert.Equal(2L, Stored("Stars/Career/0"));
        Assert.Equal(2L, Stored("Stars/Career/1"));
        Assert.Equal(2L, Stored("QualityLevel"));
    }

    [Fact]
    public void A_file_another_program_holds_exclusively_at_start_opens_at_once_in_memory_and_its_values_come_back_merged_when_it_is_let_go()
    {
        Seed(("Coins", 550), ("name", "Ada"));
        using var other = Hold("BEGIN EXCLUSIVE");
        using var store = PreferenceStore.Open(PrefsPath, log, files: new InlineRetries());
        store.MergeRules = Rules;

        Assert.False(store.IsPersistent);
        Assert.True(store.IsLockedByAnother);
        Assert.Equal("the save file is locked by another program", store.LastSaveError);
        AddCoins(store, 50);

        other.Release();
        // The first frame hands the lock to the worker; it needs no pause first.
        store.RetryIfDue(0);

        Assert.True(store.IsPersistent);
        Assert.False(store.IsLockedByAnother);
        Assert.Equal(600, store.GetInt("Coins"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(600L, Stored("Coins"));
    }

    [Fact]
    public void A_file_another_program_is_writing_at_start_is_read_so_the_progress_shows_and_saving_waits_for_it()
    {
        Seed(("Coins", 550));
        using var other = Hold("BEGIN IMMEDIATE");
        using var store = PreferenceStore.Open(PrefsPath, log, files: new InlineRetries());
        store.MergeRules = Rules;

        Assert.True(store.IsPersistent);
        Assert.Equal(550, store.GetInt("Coins"));
        AddCoins(store, 50);
        Assert.True(store.IsLockedByAnother);
        Assert.Equal("the save file is locked by another program", store.LastSaveError);

        // The other program adds 25 of its own before it lets go: both gains count.
        other.Write("Coins", 575);
        other.Release();
        store.RetryIfDue(0);

        Assert.Null(store.LastSaveError);
        Assert.Equal(625, store.GetInt("Coins"));
        Assert.Equal(625L, Stored("Coins"));
    }

    [Fact]
    public async Task A_save_that_meets_a_lock_mid_level_waits_milliseconds_not_seconds_and_its_retry_starts_in_the_same_frame()
    {
        Seed(("Coins", 550));
        var gated = new GatedRetries();
        using var store = PreferenceStore.Open(PrefsPath, log, files: gated);
        store.MergeRules = Rules;
        using var other = Hold("BEGIN EXCLUSIVE");

        Assert.InRange(PreferenceStore.ForegroundBusyMilliseconds, 1, 16);
        using (var connection = PreferenceStore.Connect(PrefsPath, SqliteOpenMode.ReadWrite, PreferenceStore.ForegroundBusyMilliseconds))
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA busy_timeout";
            Assert.Equal((long)PreferenceStore.ForegroundBusyMilliseconds, command.ExecuteScalar());
        }

        AddCoins(store, 50);
        Assert.True(store.IsLockedByAnother);
        // The frame's retry phase hands the save to the worker at once, and the game goes on while it waits.
        store.RetryIfDue(0.016);
        Assert.NotNull(store.RetryUnderWay);
        Assert.Equal(0, gated.Started);
        AddCoins(store, 50);
        Assert.False(store.Save());

        other.Release();
        gated.Open.Set();
        await store.RetryUnderWay!;
        store.RetryIfDue(0.032);

        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(650L, Stored("Coins"));
    }

    [Fact]
    public async Task Writes_made_while_the_worker_merges_the_file_in_are_counted_once_on_top_of_what_it_wrote()
    {
        Seed(("Coins", 550), ("CareerLevel", 3));
        var gated = new GatedRetries();
        var other = Hold("BEGIN EXCLUSIVE");
        using var store = PreferenceStore.Open(PrefsPath, log, files: gated);
        store.MergeRules = Rules;
        AddCoins(store, 100);
        store.SetInt("CareerLevel", 1);

        store.RetryIfDue(0);
        var work = store.RetryUnderWay;
        Assert.NotNull(work);
        // The worker has taken 100 coins and counter 1; the session goes on while it waits.
        AddCoins(store, 50);
        store.SetInt("CareerLevel", 2);
        other.Dispose();
        gated.Open.Set();
        await work;
        store.RetryIfDue(0.1);
        for (var t = 1.0; t < 30 && store.HasUnsavedChanges; t += 1) store.RetryIfDue(t);

        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(700, store.GetInt("Coins"));
        Assert.Equal(700L, Stored("Coins"));
        Assert.Equal(3, store.GetInt("CareerLevel"));
        Assert.Equal(3L, Stored("CareerLevel"));
    }

    private static void AddCoins(PreferenceStore store, int amount)
    {
        store.SetInt("Coins", store.GetInt("Coins") + amount);
        store.Save();
    }

    private void Seed(params (string Key, object Value)[] entries)
    {
        using var store = PreferenceStore.Open(PrefsPath, log);
        foreach (var (key, value) in entries)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }

        Assert.True(store.Save());
    }

    private Holder Hold(string begin) => new(PrefsPath, begin);

    private long? Stored(string key)
    {
        using var connection = new SqliteConnection($"Data Source={PrefsPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as long?;
    }

    // Another program's connection holding the file in a transaction until released.
    private sealed class Holder : IDisposable
    {
        private readonly SqliteConnection connection;
        private bool held;

        public Holder(string path, string begin)
        {
            connection = new SqliteConnection($"Data Source={path};Pooling=False");
            connection.Open();
            Execute(begin);
            held = true;
        }

        public void Write(string key, int value)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE prefs SET value = $value WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }

        public void Release()
        {
            if (!held) return;
            held = false;
            Execute("COMMIT");
        }

        public void Dispose()
        {
            Release();
            connection.Dispose();
        }

        private void Execute(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    // Real file steps; a retry runs on the calling thread, so a test sees its outcome in the frame that starts it.
    private sealed class InlineRetries : StoreFileSystem
    {
        public override Task RunInBackground(Action work)
        {
            work();
            return Task.CompletedTask;
        }
    }

    // Real file steps; a retry waits on its worker at a gate until the test opens it.
    private sealed class GatedRetries : StoreFileSystem
    {
        private int started;

        public ManualResetEventSlim Open { get; } = new();

        public int Started => Volatile.Read(ref started);

        public override Task RunInBackground(Action work) => base.RunInBackground(() =>
        {
            Open.Wait();
            Interlocked.Increment(ref started);
            work();
        });
    }
}
