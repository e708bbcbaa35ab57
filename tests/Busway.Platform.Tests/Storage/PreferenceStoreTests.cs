/*
 * Checks PreferenceStore against real SQLite files: values keep their kinds, pending writes reach
 * the file together at Save, and damaged, newer or unopenable files are dealt with at Open. A
 * typical test writes through one store, disposes it and opens a second, which can know only what
 * the file held. Execute and StoredKeys go round the store on connections of their own, to plant
 * bad rows or to see what is committed. Arrange and Read turn the words in the theory rows into
 * calls on one key, "k". Log entries gather in one sink, which is cleared where earlier ones would
 * spoil a count.
 */
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The clock time shows up in the names of moved files: 08:15:00 becomes the ending 081500. A
    /// change here means changing the expected names below.
    /// </summary>
    private static readonly DateTimeOffset DamageTime = new(2026, 12, 23, 8, 15, 0, TimeSpan.Zero);

    private readonly TempFolder temp = new();
    private readonly CaptureLogSink captured = new();
    private readonly Log log = new();

    /// <summary>
    /// The sink must be attached before a store is opened, because damage and version trouble are
    /// logged during Open.
    /// </summary>
    public PreferenceStoreTests() => log.AddSink(captured);

    private string PrefsPath => temp.File("prefs.db");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Saved_values_survive_a_reopen_with_their_kinds_and_exact_values()
    {
        // The folders "profile" and "nested" do not exist yet, so opening the store has to create
        // them.
        var path = Path.Combine(temp.Root, "profile", "nested", "prefs.db");
        // Both this key and its value contain quotes and SQL. Pasted into a statement they would
        // break it or empty the table; coming back unchanged, they were treated as data.
        const string awkwardKey = "it's; DROP TABLE prefs; --";
        using (var store = PreferenceStore.Open(path, log))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("coins", int.MaxValue);
            store.SetInt("debt", int.MinValue);
            store.SetFloat("volume", 0.1f);
            store.SetFloat("far", float.PositiveInfinity);
            // The smallest positive float, which any rounding on the way to the file would turn
            // into zero.
            store.SetFloat("tiny", float.Epsilon);
            store.SetString("name", "Zoë 🚌 \"night\" line");
            store.SetString("empty", "");
            store.SetString(awkwardKey, "x'); DELETE FROM prefs; --");
            Assert.True(store.Save());
        }

        using var reopened = PreferenceStore.Open(path, log);
        Assert.Equal(path, reopened.FilePath);
        Assert.Equal(int.MaxValue, reopened.GetInt("coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("debt"));
        // Compared without a tolerance: a float widened to SQLite's 8-byte real narrows back to
        // exactly the same float.
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("far"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal("Zoë 🚌 \"night\" line", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        // The default tells the two cases apart: a missing key would give "absent", a stored empty
        // string gives "".
        Assert.Equal("", reopened.GetString("empty", "absent"));
        Assert.Equal("x'); DELETE FROM prefs; --", reopened.GetString(awkwardKey));

        // Kinds come back as written: an int is not readable as a float, nor a float as an int.
        Assert.Equal(-1f, reopened.GetFloat("coins", -1f));
        Assert.Equal(-1, reopened.GetInt("volume", -1));
        Assert.Equal(-1, reopened.GetInt("empty", -1));
        Assert.DoesNotContain(captured.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Unsaved_writes_are_read_at_once_but_do_not_survive_a_reopen()
    {
        using (var store = PreferenceStore.Open(PrefsPath, log))
        {
            store.SetInt("level", 3);
            store.SetString("kept", "yes");
            Assert.True(store.Save());

            store.SetInt("level", 4);
            store.SetString("draft", "x");
            // A delete is pending like any other write: the key is gone for this store at once,
            // but its row stays in the file until a save.
            store.DeleteKey("kept");
            Assert.Equal(4, store.GetInt("level"));
            Assert.True(store.HasKey("draft"));
            Assert.False(store.HasKey("kept"));
            // The store is disposed next without a save. The reopened one finds level 3 and no
            // draft, so disposing does not save on the caller's behalf.
            Assert.True(store.HasUnsavedChanges);
        }

        using var reopened = PreferenceStore.Open(PrefsPath, log);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("draft"));
        Assert.Equal("yes", reopened.GetString("kept"));
    }

    [Fact]
    public void Save_commits_every_pending_write_in_one_transaction_or_none_and_keeps_them_after_a_failure()
    {
        using var store = PreferenceStore.Open(PrefsPath, log);
        store.SetInt("first", 1);
        store.SetFloat("poison", 2f);
        store.SetString("last", "3");
        // SQLite will refuse just the row named "poison", the second of the three set. An empty
        // table after the save therefore shows that the other writes were undone along with it.
        Execute("CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'poison' " +
                "BEGIN SELECT RAISE(ABORT, 'refused by the test'); END");

        Assert.False(store.Save());
        Assert.True(captured.Contains("refused by the test", LogLevel.Error));
        Assert.True(captured.Contains(PrefsPath, LogLevel.Error));
        Assert.Empty(StoredKeys());
        Assert.True(store.HasUnsavedChanges);

        Execute("DROP TRIGGER refuse");
        // Nothing was set again, so the three rows must come from the writes kept after the
        // failure. This Save also goes to the file at once, with no RetryIfDue in between.
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        // In key order, because StoredKeys sorts them, and not in the order they were written.
        Assert.Equal(["first", "last", "poison"], StoredKeys());
    }

    [Fact]
    public void Deletes_reach_the_file_at_save_and_writes_after_delete_all_are_kept()
    {
        using var store = PreferenceStore.Open(PrefsPath, log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        Assert.True(store.Save());

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(["a", "b", "c"], StoredKeys());
        Assert.True(store.Save());
        Assert.Equal(["b", "c"], StoredKeys());

        // The order counts: the clearing must reach the file ahead of "d", or the save would wipe
        // out the value set after it.
        store.DeleteAll();
        store.SetString("d", "after");
        Assert.False(store.HasKey("b"));
        Assert.True(store.Save());
        Assert.Equal(["d"], StoredKeys());
        using var reopened = PreferenceStore.Open(PrefsPath, log);
        Assert.Equal("after", reopened.GetString("d"));
    }

    /// <summary>
    /// Each row gives what is stored under "k", the kind it is read as, the default and the
    /// expected result; a null default means the call without one. Text is not parsed: "string 12"
    /// read as an int with default -1 gives -1. The last write decides the kind, so "int 5 then
    /// string x" read as an int gives 0.
    /// </summary>
    [Theory]
    [InlineData("absent", "int", null, 0)]
    [InlineData("absent", "int", 7, 7)]
    [InlineData("absent", "float", null, 0f)]
    [InlineData("absent", "float", 2.5f, 2.5f)]
    [InlineData("absent", "string", null, "")]
    [InlineData("absent", "string", "fallback", "fallback")]
    [InlineData("deleted int 5", "int", 3, 3)]
    [InlineData("int 5", "int", 1, 5)]
    [InlineData("int 5", "float", 1.5f, 1.5f)]
    [InlineData("int 5", "string", "none", "none")]
    [InlineData("float 2.5", "float", null, 2.5f)]
    [InlineData("float 2.5", "int", 9, 9)]
    [InlineData("float 2.5", "string", null, "")]
    [InlineData("string 12", "int", -1, -1)]
    [InlineData("string 12", "float", null, 0f)]
    [InlineData("int 5 then string x", "int", null, 0)]
    [InlineData("int 5 then string x", "string", null, "x")]
    [InlineData("string x then float 1", "string", "none", "none")]
    public void A_key_reads_as_its_own_kind_only_and_otherwise_gives_the_default(
        string stored, string readAs, object? defaultValue, object expected)
    {
        using (var store = PreferenceStore.Open(PrefsPath, log))
        {
            Arrange(store, stored);
            // Read here from pending writes and again after the reopen, so memory and file have to
            // give the same answer.
            Assert.Equal(expected, Read(store, readAs, defaultValue));
            Assert.True(store.Save());
        }

        using var reopened = PreferenceStore.Open(PrefsPath, log);
        Assert.Equal(expected, Read(reopened, readAs, defaultValue));
    }

    [Fact]
    public void NaN_is_refused_with_a_warning_and_the_key_keeps_its_value()
    {
        using (var store = PreferenceStore.Open(PrefsPath, log))
        {
            store.SetFloat("volume", 0.75f);
            // SQLite stores NaN as NULL, so it could not come back as a float. The write is
            // dropped with a warning and the pending 0.75 stays.
            store.SetFloat("volume", float.NaN);
            Assert.Equal(0.75f, store.GetFloat("volume"));
            Assert.True(captured.Contains("NaN", LogLevel.Warning));
            Assert.True(store.Save());
        }

        using var reopened = PreferenceStore.Open(PrefsPath, log);
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_touches_no_file()
    {
        using var store = PreferenceStore.CreateInMemory(log);
        store.SetInt("coins", 5);
        // With no file behind it, Save still returns true and clears the unsaved flag, so callers
        // need no special case.
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Root));
    }

    /// <summary>
    /// These names are matched by the switch in WriteDamagedFile, and one without a case there
    /// throws.
    /// </summary>
    public static TheoryData<string> DamageKinds => ["garbage bytes", "truncated", "foreign tables", "wrong columns", "bad schema number"];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_moved_aside_whole_with_a_warning_and_a_fresh_store_starts(string damage)
    {
        WriteDamagedFile(damage);
        // Taken before the store touches the file, so the moved copy can be compared byte for
        // byte.
        var damagedBytes = File.ReadAllBytes(PrefsPath);
        var movedTo = PrefsPath + ".damaged-20261223-081500";

        using (var store = PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime)))
        {
            Assert.Equal(movedTo, store.DamagedFileMovedTo);
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("coins"));
            // One warning has to carry both paths, the old and the new. It is no error, since the
            // session still has a file to save to.
            var warning = Assert.Single(captured.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(PrefsPath, warning.Message);
            Assert.Contains(movedTo, warning.Message);
            Assert.DoesNotContain(captured.Entries, e => e.Level == LogLevel.Error);

            store.SetInt("coins", 12);
            Assert.True(store.Save());
        }

        Assert.Equal(damagedBytes, File.ReadAllBytes(movedTo));
        // Drops the warning from the first opening, so the last check sees only what the reopen
        // logs.
        captured.Clear();
        using var reopened = PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime));
        Assert.Equal(12, reopened.GetInt("coins"));
        Assert.Null(reopened.DamagedFileMovedTo);
        Assert.DoesNotContain(captured.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_moved_file()
    {
        File.WriteAllBytes(PrefsPath, [1, 2, 3]);
        // The move happens inside Open. Disposing at once lets go of the fresh file, so the next
        // line can overwrite it with new damage.
        PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime)).Dispose();
        File.WriteAllBytes(PrefsPath, [4, 5, 6]);

        using var store = PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime));

        // The same clock gives the same name, which is already taken, so "-2" is added and both
        // damaged files survive.
        Assert.Equal(PrefsPath + ".damaged-20261223-081500-2", store.DamagedFileMovedTo);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(PrefsPath + ".damaged-20261223-081500"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(store.DamagedFileMovedTo!));
    }

    [Fact]
    public void A_leftover_journal_of_a_damaged_file_does_not_poison_the_fresh_store()
    {
        File.WriteAllBytes(PrefsPath, Garbage(4096));
        // SQLite looks for its write-ahead log under the database's name plus "-wal", so a
        // leftover would sit beside the fresh file as if it belonged to it.
        File.WriteAllBytes(PrefsPath + "-wal", Garbage(1000));

        using var store = PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime));

        // SQLite may drop a garbage log itself while probing; either way none is left beside the fresh file.
        Assert.NotNull(store.DamagedFileMovedTo);
        Assert.False(File.Exists(PrefsPath + "-wal"));
        store.SetInt("coins", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void A_readable_store_with_some_bad_values_keeps_the_rest_and_stays_in_place()
    {
        using (var store = PreferenceStore.Open(PrefsPath, log))
        {
            store.SetInt("coins", 40);
            store.SetString("name", "Ada");
            Assert.True(store.Save());
        }

        // Two rows the store cannot use as ints: one is text, and 10000000000 is above
        // int.MaxValue, 2147483647. The table itself accepts both.
        Execute("INSERT INTO prefs (key, kind, value) VALUES ('broken', 'int', 'not a number'), ('huge', 'int', 10000000000)");

        using (var store = PreferenceStore.Open(PrefsPath, log))
        {
            Assert.True(store.IsPersistent);
            Assert.Null(store.DamagedFileMovedTo);
            Assert.Equal(40, store.GetInt("coins"));
            Assert.Equal("Ada", store.GetString("name"));
            Assert.False(store.HasKey("broken"));
            Assert.False(store.HasKey("huge"));
            // One warning lists both bad keys, however many rows were skipped.
            var warning = Assert.Single(captured.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("broken", warning.Message);
            Assert.Contains("huge", warning.Message);

            // A key whose stored value was unreadable can be written again, and the new value
            // replaces the bad one.
            store.SetInt("broken", 1);
            Assert.True(store.Save());
        }

        // The full listing shows that no moved copy was made and that no journal is left once the
        // store is closed.
        Assert.Equal(["prefs.db"], Directory.EnumerateFileSystemEntries(temp.Root).Select(Path.GetFileName));
        using var reopened = PreferenceStore.Open(PrefsPath, log);
        Assert.Equal(1, reopened.GetInt("broken"));
    }

    [Fact]
    public void A_store_from_a_newer_version_is_left_untouched_and_the_session_runs_in_memory()
    {
        using (var store = PreferenceStore.Open(PrefsPath, log))
        {
            store.SetInt("coins", 900);
            Assert.True(store.Save());
        }

        Execute("PRAGMA user_version = 7");
        // Read after the version is changed, so the bytes compared at the end already include that
        // change.
        var bytes = File.ReadAllBytes(PrefsPath);

        using (var store = PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime)))
        {
            Assert.False(store.IsPersistent);
            Assert.Null(store.DamagedFileMovedTo);
            var error = Assert.Single(captured.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains(PrefsPath, error.Message);
            Assert.Contains("newer", error.Message);

            store.SetInt("coins", 0);
            // The harshest writes a session can make. They succeed in memory, and the file must
            // still match byte for byte.
            store.DeleteAll();
            Assert.True(store.Save());
        }

        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
        Assert.Equal(["prefs.db"], Directory.EnumerateFileSystemEntries(temp.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_store_path_that_cannot_be_opened_is_left_alone_and_the_session_runs_in_memory()
    {
        // Not a file at all: SQLite cannot open it, as with a file we may not open; it is no damaged database.
        Directory.CreateDirectory(PrefsPath);
        // A file inside the folder shows whether the store moved, replaced or emptied what it
        // found at its path.
        File.WriteAllText(Path.Combine(PrefsPath, "keep.txt"), "mine");

        using (var store = PreferenceStore.Open(PrefsPath, log, new FixedTimeProvider(DamageTime)))
        {
            Assert.False(store.IsPersistent);
            Assert.True(captured.Contains(PrefsPath, LogLevel.Error));
            store.SetString("name", "Ada");
            Assert.Equal("Ada", store.GetString("name"));
            Assert.True(store.Save());
        }

        Assert.Equal(["prefs.db"], Directory.EnumerateFileSystemEntries(temp.Root).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsPath, "keep.txt")));
    }

    /// <summary>
    /// Brings "k" to the state a theory row names, leaving the writes pending for the caller to
    /// save. An unknown name throws, so a typing error cannot pass for "absent".
    /// </summary>
    private static void Arrange(PreferenceStore store, string stored)
    {
        switch (stored)
        {
            case "absent":
                break;
            case "deleted int 5":
                store.SetInt("k", 5);
                store.DeleteKey("k");
                break;
            case "int 5":
                store.SetInt("k", 5);
                break;
            case "float 2.5":
                store.SetFloat("k", 2.5f);
                break;
            case "string 12":
                store.SetString("k", "12");
                break;
            case "int 5 then string x":
                store.SetInt("k", 5);
                store.SetString("k", "x");
                break;
            case "string x then float 1":
                store.SetString("k", "x");
                store.SetFloat("k", 1f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(stored), stored, null);
        }
    }

    /// <summary>
    /// A null default picks the call without one, which tests the store's own defaults. Otherwise
    /// the cast unboxes, so the row must hold exactly that type: 1f for "float", not 1. As int,
    /// float and string share no common type, each result is boxed as its own kind and an int 5
    /// does not turn into 5f.
    /// </summary>
    private static object Read(PreferenceStore store, string kind, object? defaultValue) => kind switch
    {
        "int" => defaultValue is null ? store.GetInt("k") : store.GetInt("k", (int)defaultValue),
        "float" => defaultValue is null ? store.GetFloat("k") : store.GetFloat("k", (float)defaultValue),
        "string" => defaultValue is null ? store.GetString("k") : store.GetString("k", (string)defaultValue),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Leaves a file at PrefsPath that is damaged in the named way, with nothing holding it open.
    /// </summary>
    private void WriteDamagedFile(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(PrefsPath, Garbage(4096));
                break;
            case "truncated":
                using (var store = PreferenceStore.Open(PrefsPath, log))
                {
                    // 400 values of 200 characters make at least 80,000 bytes, many pages, so
                    // halving the file cuts off real data while its start still looks like a
                    // database.
                    for (var i = 0; i < 400; i++) store.SetString($"key{i:000}", new string('x', 200));
                    Assert.True(store.Save());
                }

                using (var file = new FileStream(PrefsPath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "foreign tables":
                // A sound SQLite database, but with none of the store's tables. The doubled quote
                // is SQL's way of writing one quote inside text.
                Execute("CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('someone else''s')");
                break;
            case "wrong columns":
                // The table name is right but key, kind and value are missing, so the store cannot
                // go by the name alone.
                Execute("CREATE TABLE prefs (name TEXT, data BLOB); PRAGMA user_version = 1");
                break;
            case "bad schema number":
                // Here the columns are right and only the number is wrong. A negative one counts
                // as damage and the file is moved, whereas 7 counts as newer and the file stays.
                Execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL); PRAGMA user_version = -3");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }

        // The "truncated" case logs through a real store, and those entries would upset the
        // caller's count of warnings.
        captured.Clear();
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file. A pooled handle could keep
    /// the store from moving it on Windows.
    /// </summary>
    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = PrefsPath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs all the statements in the text, so a table and its version can be set in one call. It
    /// creates the file if there is none, which some damage cases rely on.
    /// </summary>
    private void Execute(string sql)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads over a second connection, so it sees committed rows and none of the store's pending
    /// writes.
    /// </summary>
    private List<string> StoredKeys()
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }
}
