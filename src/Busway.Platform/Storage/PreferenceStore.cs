using System.Globalization;
using Busway.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Storage;

/// <summary>
/// Small named settings and progress (ints, floats, strings) kept in an SQLite file. A write is seen by reads at
/// once but becomes durable only at <see cref="Save"/>, which commits every pending write in one transaction.
/// All values are loaded when the store opens. A key holds one value of one kind; reading it as another kind
/// gives the caller's default. A damaged file is moved aside and a fresh store starts; a file that is fine but
/// cannot be used right now (locked, no permission) is left alone and the session's preferences live in memory
/// until it can be opened. A save that fails keeps its writes and says why in <see cref="LastSaveError"/>; the
/// host calls <see cref="RetryIfDue"/> each frame, which tries the file again in the background with a growing
/// pause until it takes them. The game thread never waits for another program's lock longer than a few
/// milliseconds: a save that meets a lock is handed to the background at once.
/// Every save merges: each written key remembers the value it was written over, and when the file holds
/// something else by then (another program changed it, or the session started without reading the file) the
/// key's <see cref="PreferenceMerge"/> rule from <see cref="MergeRules"/> decides what the file gets. Use from the game thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";
    // The game thread waits at most this long for another program's lock: less than a frame.
    internal const int ForegroundBusyMilliseconds = 10;
    // A retry runs on a worker, and the last save before closing has nothing left to hold up; both wait longer.
    internal const int WorkerBusyMilliseconds = 2000;
    // Microsoft.Data.Sqlite's own retry of a busy statement, in whole seconds; the locks are taken first
    // (SqliteLocks), so the statements after them do not meet a lock and this is only a backstop.
    private const int CommandTimeoutSeconds = 1;
    private const double FirstRetryDelay = 1;
    private const double LongestRetryDelay = 8;

    private readonly Dictionary<string, object> values;
    // A null value is a pending delete; the version says which writes a background save has taken.
    private readonly Dictionary<string, Change> pending = new(StringComparer.Ordinal);
    // What a read of an absent key was answered with: the value a first write of that key is made over.
    private readonly Dictionary<string, object> readDefaults = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly StoreFileSystem files;
    private readonly TimeProvider timeProvider;
    // The file an in-memory store tries to open again; null when it has a file or never had one to try.
    private string? fileToReopen;
    private long deleteAllVersion = -1;
    private long writeVersion;
    // The writes a last save before closing could not take; a second call with nothing new does not wait again.
    private long closeFailedAt = -1;
    private bool lockedLastTime;
    private double retryDelay = FirstRetryDelay;
    private double? retryDueAt;
    private Retry? retry;
    private bool disposed;

    private PreferenceStore(Log log, Dictionary<string, object> values, string? filePath, string? damagedFileMovedTo,
        StoreFileSystem files, TimeProvider timeProvider)
    {
        this.log = log;
        this.values = values;
        this.files = files;
        this.timeProvider = timeProvider;
        FilePath = filePath;
        DamagedFileMovedTo = damagedFileMovedTo;
    }

    private enum LoadOutcome
    {
        Ready,
        Damaged,
        Unavailable,
    }

    /// <summary>The file that <see cref="Save"/> writes to; null while the store lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when saved values outlive the process (the store has a file).</summary>
    public bool IsPersistent => FilePath is not null;

    /// <summary>Where a damaged file found at open (or at a later reopen) was moved to; null when none was.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>True while some write has not been committed by <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => deleteAllVersion >= 0 || pending.Count > 0;

    /// <summary>
    /// Why the last save did not reach the file, in a few words for the player ("the disk is full"); also set
    /// while the store lives in memory because its file could not be opened. Null after a save that committed to
    /// the file, and for a store that was made in memory on purpose.
    /// </summary>
    public string? LastSaveError { get; private set; }

    /// <summary>
    /// True while the last try of the file (the open, a save or a retry) found it locked by another program; with
    /// <see cref="IsPersistent"/> false the file's values could not even be read, and stay untouched in it.
    /// </summary>
    public bool IsLockedByAnother { get; private set; }

    /// <summary>
    /// The merge rule of each key, asked on the game thread when a save takes its writes; every key merges as
    /// <see cref="PreferenceMerge.Latest"/> unless the owner of the keys says otherwise.
    /// </summary>
    public Func<string, PreferenceMerge> MergeRules { get; set; } = _ => PreferenceMerge.Latest;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing, and loads every
    /// value. Never throws for a bad or unusable file: a damaged one is renamed to
    /// <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c> (UTC, from <paramref name="timeProvider"/>) with a warning and a
    /// fresh store starts; any other failure logs an error and gives a store kept in memory, which tries the file
    /// again at <see cref="RetryIfDue"/>. <paramref name="files"/> replaces the real file steps (tests).
    /// </summary>
    public static PreferenceStore Open(string path, Log log, TimeProvider? timeProvider = null, StoreFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        timeProvider ??= TimeProvider.System;
        files ??= StoreFileSystem.Real;
        var fullPath = Path.GetFullPath(path);

        var opened = OpenFile(fullPath, files, timeProvider, ForegroundBusyMilliseconds);
        foreach (var (level, line) in opened.Lines) log.Write(level, line);
        if (opened.Outcome == LoadOutcome.Ready) return new PreferenceStore(log, opened.Values, fullPath, opened.MovedTo, files, timeProvider);

        return new PreferenceStore(log, new Dictionary<string, object>(StringComparer.Ordinal), null, opened.MovedTo, files, timeProvider)
        {
            LastSaveError = opened.Reason,
            IsLockedByAnother = opened.Locked,
            fileToReopen = opened.Permanent ? null : fullPath,
            // A lock is waited for on the worker, from the first frame on.
            retryDueAt = opened.Locked ? double.NegativeInfinity : null,
        };
    }

    /// <summary>A store without a file: values last as long as the store.</summary>
    public static PreferenceStore CreateInMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new PreferenceStore(log, new Dictionary<string, object>(StringComparer.Ordinal), null, null, StoreFileSystem.Real, TimeProvider.System);
    }

    /// <summary>The int stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key) is { } stored ? stored is int value ? value : defaultValue : Absent(key, defaultValue);

    /// <summary>The float stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key) is { } stored ? stored is float value ? value : defaultValue : Absent(key, defaultValue);

    /// <summary>The string stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key) is { } stored ? stored as string ?? defaultValue : Absent(key, defaultValue);

    public bool HasKey(string key) => Get(key) is not null;

    /// <summary>Stores an int; reads see it at once, the file at the next <see cref="Save"/>.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>
    /// Stores a float; reads see it at once, the file at the next <see cref="Save"/>. NaN cannot be stored:
    /// it is refused with a warning and the key keeps its value.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            log.Warning($"Preferences: refused to store NaN at '{key}'; it keeps its value.");
            return;
        }

        Set(key, value);
    }

    /// <summary>Stores a string; reads see it at once, the file at the next <see cref="Save"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>Removes <paramref name="key"/>; the file forgets it at the next <see cref="Save"/>.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        pending[key] = new Change(null, ++writeVersion, BasisOf(key));
        values.Remove(key);
    }

    /// <summary>Removes every key; the file is emptied at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        values.Clear();
        pending.Clear();
        readDefaults.Clear();
        deleteAllVersion = ++writeVersion;
    }

    /// <summary>
    /// Commits every pending write in one transaction. Returns true when they were committed, and for a store
    /// kept in memory (memory is where it keeps them; <see cref="IsPersistent"/> and <see cref="LastSaveError"/>
    /// say whether they will outlive the process). On failure logs an error, commits nothing, keeps the writes
    /// pending and sets <see cref="LastSaveError"/>. While the file is locked, or a background retry is under
    /// way, returns false at once and leaves the writes to the retry, so a frame never waits for the lock.
    /// </summary>
    public bool Save() => SaveWaiting(ForegroundBusyMilliseconds);

    private bool SaveWaiting(int busyMilliseconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!HasUnsavedChanges) return true;
        if (FilePath is not { } path)
        {
            // Kept for the file when it opens after all.
            if (fileToReopen is null) ClearPending();
            return true;
        }

        if (retry is not null || lockedLastTime) return false;
        var snapshot = TakeSnapshot();
        Dictionary<string, object?> written;
        try
        {
            written = Commit(path, snapshot, files, busyMilliseconds);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
            return false;
        }

        TakeCommit(snapshot, written);
        SaveSucceeded(snapshot);
        return true;
    }

    /// <summary>
    /// While saves fail, or the file could not be opened, tries the file again once the pause since the last try is
    /// over (1 s, then twice as long each time, at most 8 s of <paramref name="realTime"/>). The try runs in the
    /// background; its outcome is taken in at a later call. Cheap when there is nothing to retry. Main thread only.
    /// </summary>
    public void RetryIfDue(double realTime)
    {
        if (disposed) return;
        if (retry is { Work.IsCompleted: true }) TakeRetry(retry, realTime);
        if (retry is not null) return;

        var waiting = FilePath is not null ? LastSaveError is not null && HasUnsavedChanges : fileToReopen is not null;
        if (!waiting)
        {
            retryDueAt = null;
            return;
        }

        if (retryDueAt is null) ScheduleNextTry(realTime);
        if (realTime < retryDueAt) return;
        StartRetry(realTime);
    }

    // Apart from RetryIfDue, so the worker's closure is made only when a retry starts, not on every frame's call.
    private void StartRetry(double realTime)
    {
        var attempt = new Retry(TakeSnapshot(), FilePath, FilePath is null ? fileToReopen : null, WorkerBusyMilliseconds);
        try
        {
            attempt.Work = files.RunInBackground(() => Run(attempt, files, timeProvider));
        }
        catch (Exception e)
        {
            // No worker to be had: this try failed; the next one comes after the pause.
            attempt.Error = e;
            attempt.Work = Task.CompletedTask;
        }

        retry = attempt;
        if (attempt.Work.IsCompleted) TakeRetry(attempt, realTime);
    }

    /// <summary>
    /// The last save before the app closes: waits for a retry under way, then tries the file once more even while
    /// saves are backing off from a lock (a store whose file could not be opened tries to open it), waiting a
    /// moment for the lock to go. False when the file still could not take what is pending.
    /// </summary>
    public bool SaveBeforeClose()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (retry is { Work: { } work } underWay)
        {
            try
            {
                work.Wait();
            }
            catch (AggregateException)
            {
                // Taken in as the retry's failure below.
            }

            TakeRetry(underWay, 0, saveTheRest: false);
        }

        if (closeFailedAt == writeVersion) return false;
        var saved = SaveOnceMore();
        closeFailedAt = saved ? -1 : writeVersion;
        return saved;
    }

    private bool SaveOnceMore()
    {
        if (FilePath is null && fileToReopen is not null)
        {
            var last = new Retry(TakeSnapshot(), null, fileToReopen, WorkerBusyMilliseconds);
            Run(last, files, timeProvider);
            TakeRetry(last, 0, saveTheRest: false);
            if (FilePath is null) return false;
        }

        lockedLastTime = false;
        return SaveWaiting(WorkerBusyMilliseconds);
    }

    /// <summary>Closes the store after any retry under way has finished. Writes not yet saved are dropped, with an info line saying so.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (retry is { Work: { } work } underWay)
        {
            // A worker must not write the file once its owner has let go of it; what it wrote counts as saved.
            try
            {
                work.Wait();
            }
            catch (AggregateException)
            {
                // Taken in as the retry's failure below.
            }

            TakeRetry(underWay, 0, saveTheRest: false);
        }

        disposed = true;
        if (HasUnsavedChanges && (IsPersistent || fileToReopen is not null))
        {
            log.Info($"Preferences: closed {FilePath ?? fileToReopen} with {ChangeCount} unsaved change(s).");
        }

        // Connections are opened per use with pooling off, so no handle on the file outlives this call.
    }

    /// <summary>The retry running in the background, if one is.</summary>
    internal Task? RetryUnderWay => retry?.Work;

    private int ChangeCount => pending.Count + (deleteAllVersion >= 0 ? 1 : 0);

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection keeps the file open between uses: it would follow the file when it is
            // moved aside (and write into the moved file), hold it locked on Windows, and outlive Dispose.
            // The store touches the file only at open and at Save, so a fresh connection each time costs nothing.
            Pooling = false,
            DefaultTimeout = CommandTimeoutSeconds,
        }.ToString();

    /// <summary>An open connection to the file that waits at most <paramref name="busyMilliseconds"/> for another program's lock.</summary>
    internal static SqliteConnection Connect(string path, SqliteOpenMode mode, int busyMilliseconds)
    {
        var connection = new SqliteConnection(ConnectionString(path, mode));
        try
        {
            connection.Open();
            SqliteLocks.SetBusyTimeout(connection, busyMilliseconds);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// What a key's value becomes when the session wrote <paramref name="mine"/> over what <paramref name="basis"/>
    /// says it had seen and the file now holds <paramref name="theirs"/> (null: absent or deleted). A side that did
    /// not change the key yields to the one that did; when both did, the rule decides.
    /// </summary>
    internal static object? Merge(PreferenceMerge rule, object? theirs, object? mine, Basis basis)
    {
        // The file still holds what the session last knew of it, or holds nothing to lose.
        if ((basis.FileKnown && Equals(theirs, basis.FileHeld)) || theirs is null) return mine;
        // The session wrote back what it saw (a default it read, say): the file's value stays.
        if (Equals(mine, basis.Seen)) return theirs;
        return (rule, theirs, mine, basis.Seen) switch
        {
            // Equal values on both sides still add up: each side earned its own.
            (PreferenceMerge.Sum, int t, int m, int or null) => (int)Math.Clamp((long)t + m - (basis.Seen as int? ?? 0), int.MinValue, int.MaxValue),
            (PreferenceMerge.Max, int t, int m, _) => Math.Max(t, m),
            _ => mine,
        };
    }

    // Opening as a whole: the folder, the file, a damaged file moved aside. Touches no store, so a worker may run it.
    private static Opening OpenFile(string fullPath, StoreFileSystem files, TimeProvider timeProvider, int busyMilliseconds)
    {
        var opened = new Opening();
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return opened.InMemory(fullPath, $"its folder cannot be created: {e.Message}", "its folder cannot be created");
        }

        var outcome = TryLoad(fullPath, opened, files, busyMilliseconds, out var problem, out var reason);
        if (outcome == LoadOutcome.Ready) return opened.Loaded();
        if (outcome == LoadOutcome.Unavailable) return opened.InMemory(fullPath, problem, reason);

        var movedTo = DamagedFile.MoveAside(fullPath, timeProvider, out var moveProblem);
        if (movedTo is null)
        {
            return opened.InMemory(fullPath, $"it is damaged ({problem}) and could not be moved aside: {moveProblem}", "the save file is damaged");
        }

        opened.MovedTo = movedTo;
        opened.Lines.Add((LogLevel.Warning, $"Preferences: {fullPath} could not be read ({problem}); moved it to {movedTo} and started a fresh store."));
        opened.Values.Clear();
        if (TryLoad(fullPath, opened, files, busyMilliseconds, out problem, out reason) == LoadOutcome.Ready) return opened.Loaded();

        opened.Lines.Add((LogLevel.Error, $"Preferences: a fresh store could not be started at {fullPath} ({problem}); this session's preferences are kept in memory only."));
        opened.Outcome = LoadOutcome.Unavailable;
        opened.Reason = reason;
        return opened;
    }

    private static LoadOutcome TryLoad(string path, Opening into, StoreFileSystem files, int busyMilliseconds, out string problem, out string reason)
    {
        problem = "";
        reason = "";
        try
        {
            files.BeforeOpen(path);
            using var connection = Connect(path, SqliteOpenMode.ReadWriteCreate, busyMilliseconds);
            // One read transaction: the file is read as one state, and only taking its lock can wait.
            SqliteLocks.BeginRead(connection);
            try
            {
                var outcome = Load(connection, path, into, out problem);
                reason = into.Reason;
                return outcome;
            }
            finally
            {
                SqliteLocks.Rollback(connection);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            problem = e.Message;
            return LoadOutcome.Damaged;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, locked, cannot open, read-only, I/O: the file may be fine, so it is not ours to replace.
            problem = e.Message;
            reason = Describe(e);
            into.Locked = IsLock(e);
            return LoadOutcome.Unavailable;
        }
    }

    private static LoadOutcome Load(SqliteConnection connection, string path, Opening into, out string problem)
    {
        problem = "";
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            problem = $"it was written by a newer version of the game (schema {version}, this one knows {SchemaVersion})";
            into.Reason = "the save file is from a newer version of the game";
            // Opening it again will find the same; it is not ours to write.
            into.Permanent = true;
            return LoadOutcome.Unavailable;
        }

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
        {
            problem = $"integrity check failed: {check}";
            return LoadOutcome.Damaged;
        }

        if (version == 0)
        {
            if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) > 0)
            {
                problem = "it holds tables that are not preferences";
                return LoadOutcome.Damaged;
            }

            CreateSchema(connection);
            return LoadOutcome.Ready;
        }

        if (version != SchemaVersion || !HasPreferenceTable(connection))
        {
            problem = "its preference table is missing or has other columns";
            return LoadOutcome.Damaged;
        }

        ReadValues(connection, path, into);
        return LoadOutcome.Ready;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        // Out of the read transaction and into a write one; another instance may have created it since we looked.
        SqliteLocks.Rollback(connection);
        SqliteLocks.BeginWrite(connection);
        Execute(connection,
            "CREATE TABLE IF NOT EXISTS prefs (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'string')), " +
            "value NOT NULL)");
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
        SqliteLocks.Commit(connection);
    }

    private static bool HasPreferenceTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read()) columns.Add(reader.GetString(0));
        return columns.SequenceEqual(["key", "kind", "value"]);
    }

    private static void ReadValues(SqliteConnection connection, string path, Opening into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        var skipped = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var value = ValueAt(reader, 1);
            if (value is null) skipped.Add(key);
            else into.Values[key] = value;
        }

        // Keep the rest of the player's progress; the bad rows stay in the file until their keys are written again.
        if (skipped.Count > 0)
        {
            into.Lines.Add((LogLevel.Warning, $"Preferences: skipped {skipped.Count} unreadable value(s) in {path}: {string.Join(", ", skipped)}."));
        }
    }

    // The value of a row read as kind, value, typeof(value) from column kindColumn on; null when it does not hold what its kind says.
    private static object? ValueAt(SqliteDataReader reader, int kindColumn) => (reader.GetString(kindColumn), reader.GetString(kindColumn + 2)) switch
    {
        (IntKind, "integer") => AsInt(reader.GetInt64(kindColumn + 1)),
        (FloatKind, "real" or "integer") => (float)reader.GetDouble(kindColumn + 1),
        (StringKind, "text") => reader.GetString(kindColumn + 1),
        _ => null,
    };

    private static object? AsInt(long value) => value is >= int.MinValue and <= int.MaxValue ? (int)value : null;

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // One transaction for the whole snapshot: all of it reaches the file or none. Each key is merged with what the
    // file holds inside that transaction; returns what was written (null: deleted). Touches no store, so a worker may run it.
    private static Dictionary<string, object?> Commit(string path, Snapshot snapshot, StoreFileSystem files, int busyMilliseconds)
    {
        files.BeforeOpen(path);
        using var connection = Connect(path, SqliteOpenMode.ReadWrite, busyMilliseconds);
        var written = new Dictionary<string, object?>(StringComparer.Ordinal);
        SqliteLocks.BeginWrite(connection);
        try
        {
            WriteMerged(connection, path, snapshot, files, written);
            files.BeforeCommit(path);
            SqliteLocks.Commit(connection);
        }
        catch
        {
            SqliteLocks.Rollback(connection);
            throw;
        }

        // The commit stands whatever the hook does: reported as failed, it would be merged into the file a second time.
        try
        {
            files.Committed(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }

        return written;
    }

    private static void WriteMerged(SqliteConnection connection, string path, Snapshot snapshot, StoreFileSystem files, Dictionary<string, object?> written)
    {
        if (snapshot.DeleteAll) Execute(connection, "DELETE FROM prefs");

        using var select = connection.CreateCommand();
        select.CommandText = "SELECT kind, value, typeof(value) FROM prefs WHERE key = $key";
        var selectKey = select.Parameters.Add("$key", SqliteType.Text);

        using var upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var upsertKind = upsert.Parameters.Add("$kind", SqliteType.Text);
        var upsertValue = upsert.Parameters.Add("$value", SqliteType.Blob);

        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var change in snapshot.Changes)
        {
            files.BeforeWrite(path, change.Key);
            selectKey.Value = change.Key;
            object? theirs;
            using (var reader = select.ExecuteReader())
            {
                theirs = reader.Read() ? ValueAt(reader, 0) : null;
            }

            var value = Merge(change.Rule, theirs, change.Mine, change.Basis);
            written[change.Key] = value;
            if (value is null)
            {
                deleteKey.Value = change.Key;
                delete.ExecuteNonQuery();
                continue;
            }

            upsertKey.Value = change.Key;
            switch (value)
            {
                case int i:
                    upsertKind.Value = IntKind;
                    upsertValue.SqliteType = SqliteType.Integer;
                    upsertValue.Value = (long)i;
                    break;
                case float f:
                    upsertKind.Value = FloatKind;
                    upsertValue.SqliteType = SqliteType.Real;
                    upsertValue.Value = (double)f;
                    break;
                default:
                    upsertKind.Value = StringKind;
                    upsertValue.SqliteType = SqliteType.Text;
                    upsertValue.Value = value;
                    break;
            }

            upsert.ExecuteNonQuery();
        }
    }

    // The background half of a retry: commit to the file, or first open it when the store is in memory.
    private static void Run(Retry attempt, StoreFileSystem files, TimeProvider timeProvider)
    {
        try
        {
            var path = attempt.FilePath;
            var snapshot = attempt.Snapshot;
            if (path is null)
            {
                var opened = attempt.Opened = OpenFile(attempt.FileToOpen!, files, timeProvider, attempt.BusyMilliseconds);
                if (opened.Outcome != LoadOutcome.Ready) return;
                path = attempt.FileToOpen!;
                // A session that never read the file does not empty it.
                snapshot = snapshot with { DeleteAll = false };
            }

            attempt.Written = snapshot.Changes.Length > 0 || snapshot.DeleteAll
                ? Commit(path, snapshot, files, attempt.BusyMilliseconds)
                : new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        catch (Exception e)
        {
            attempt.Error = e;
        }
    }

    /// <summary>Why a file step failed, in a few words for the player.</summary>
    private static string Describe(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            3 or 23 => "no permission to write the save file",
            5 or 6 => "the save file is locked by another program",
            8 => "the save file is read-only",
            10 => "the disk reported an error",
            13 => "the disk is full",
            14 => "the save file cannot be opened",
            SqliteCorrupt or SqliteNotADatabase => "the save file is damaged",
            var code => $"the save file gave error {code}",
        },
        UnauthorizedAccessException => "no permission to write the save file",
        // ENOSPC on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        IOException io when io.HResult == 28 || (io.HResult & 0xFFFF) is 0x70 or 0x27 => "the disk is full",
        _ => "the disk reported an error",
    };

    private static bool IsLock(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    private Snapshot TakeSnapshot() => new(
        [.. pending.Select(p => new SnapshotChange(p.Key, p.Value.Value, p.Value.Basis, MergeRules(p.Key)))], deleteAllVersion >= 0, writeVersion);

    // What a commit wrote becomes what the session sees; a key written again since the snapshot keeps that newer
    // write, moved onto what the file now holds as the snapshot's value would have been.
    private void TakeCommit(Snapshot snapshot, Dictionary<string, object?> written)
    {
        // Emptied since: the file is emptied again at the next save, and the writes made since stand as they are.
        if (deleteAllVersion > snapshot.Version) return;
        List<string>? merged = null;
        foreach (var change in snapshot.Changes)
        {
            if (!written.TryGetValue(change.Key, out var value)) continue;
            if (!Equals(value, change.Mine)) (merged ??= []).Add(change.Key);
            if (pending.TryGetValue(change.Key, out var later) && later.Version > snapshot.Version)
            {
                var view = Merge(change.Rule, value, later.Value, new Basis(change.Mine, change.Mine, FileKnown: true));
                Show(change.Key, view);
                if (Equals(view, value)) pending.Remove(change.Key);
                else pending[change.Key] = later with { Value = view, Basis = Basis.Held(value) };
                continue;
            }

            pending.Remove(change.Key);
            Show(change.Key, value);
        }

        if (merged is not null)
        {
            log.Info($"Preferences: merged this session's change(s) of {merged.Count} key(s) with what {FilePath ?? fileToReopen} holds: {string.Join(", ", merged.Order(StringComparer.Ordinal))}.");
        }
    }

    private void Show(string key, object? value)
    {
        if (value is null) values.Remove(key);
        else values[key] = value;
    }

    private void SaveSucceeded(Snapshot snapshot)
    {
        if (deleteAllVersion <= snapshot.Version) deleteAllVersion = -1;
        if (LastSaveError is not null) log.Info($"Preferences: saved to {FilePath} again.");
        LastSaveError = null;
        IsLockedByAnother = false;
        lockedLastTime = false;
        retryDelay = FirstRetryDelay;
        retryDueAt = null;
    }

    private void SaveFailed(Exception e)
    {
        var reason = Describe(e);
        // Once per spell of failures, and again when the cause changes; the retries would flood the log.
        if (reason != LastSaveError)
        {
            log.Error($"Preferences: saving to {FilePath} failed ({e.Message}); {ChangeCount} change(s) kept for the next save, which is tried again in the background.");
        }

        LastSaveError = reason;
        lockedLastTime = IsLockedByAnother = IsLock(e);
        // A lock is waited for on the worker, not in the frame: the retry starts at once.
        if (lockedLastTime && retry is null) retryDueAt = double.NegativeInfinity;
    }

    // The main-thread half of a retry: take in what the background found.
    private void TakeRetry(Retry attempt, double realTime, bool saveTheRest = true)
    {
        retry = null;
        // A background runner that failed around the work counts as a failed try.
        if (attempt.Work is { IsFaulted: true } faulted) attempt.Error ??= faulted.Exception.InnerException ?? faulted.Exception;
        // What reached the file is taken first, and only once: a commit that went through is never applied again.
        var written = attempt.Error is null ? attempt.Written : null;
        if (written is not null) TakeCommit(attempt.Snapshot, written);
        if (attempt.Opened is { } opened)
        {
            if (opened.Outcome != LoadOutcome.Ready)
            {
                fileToReopen = opened.Permanent ? null : fileToReopen;
                if (opened.Reason != LastSaveError)
                {
                    foreach (var (level, line) in opened.Lines) log.Write(level, line);
                }

                LastSaveError = opened.Reason;
                IsLockedByAnother = opened.Locked;
                DamagedFileMovedTo = opened.MovedTo ?? DamagedFileMovedTo;
                ScheduleNextTry(realTime);
                return;
            }

            foreach (var (level, line) in opened.Lines) log.Write(level, line);
            Adopt(attempt.FileToOpen!, opened, written);
        }

        if (attempt.Error is { } error)
        {
            if (error is SqliteException or IOException or UnauthorizedAccessException) SaveFailed(error);
            else
            {
                log.Error($"Preferences: retrying {FilePath ?? fileToReopen} failed ({error.Message}).");
                LastSaveError ??= "the disk reported an error";
            }

            ScheduleNextTry(realTime);
            return;
        }

        SaveSucceeded(attempt.Snapshot);
        // Anything written while the retry ran goes to the file now that it takes writes again.
        if (saveTheRest && HasUnsavedChanges) Save();
    }

    // The file opened at last. This session started without its values: its keys the commit did not take are
    // merged now with what the file holds (written over the defaults it read, or over nothing), and the file's
    // other values come back.
    private void Adopt(string path, Opening opened, Dictionary<string, object?>? written)
    {
        foreach (var (key, change) in pending.ToList())
        {
            if (written?.ContainsKey(key) == true) continue;
            var theirs = opened.Values.GetValueOrDefault(key);
            var view = Merge(MergeRules(key), theirs, change.Value, change.Basis);
            Show(key, view);
            if (Equals(view, theirs)) pending.Remove(key);
            else pending[key] = change with { Value = view, Basis = Basis.Held(theirs) };
        }

        deleteAllVersion = -1;
        foreach (var key in values.Keys.Where(k => !pending.ContainsKey(k) && written?.ContainsKey(k) != true).ToList()) values.Remove(key);
        foreach (var (key, value) in opened.Values)
        {
            if (!pending.ContainsKey(key) && written?.ContainsKey(key) != true) values[key] = value;
        }

        readDefaults.Clear();
        FilePath = path;
        fileToReopen = null;
        DamagedFileMovedTo = opened.MovedTo ?? DamagedFileMovedTo;
        log.Info($"Preferences: {path} can be used again; this session's changes are merged into what it holds ({ChangeCount} still to save).");
    }

    private void ScheduleNextTry(double realTime)
    {
        retryDueAt = realTime + retryDelay;
        retryDelay = Math.Min(retryDelay * 2, LongestRetryDelay);
    }

    private object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.GetValueOrDefault(key);
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        pending[key] = new Change(value, ++writeVersion, BasisOf(key));
        values[key] = value;
    }

    // What a write of key is made over: what the session saw before its first pending write, and what the file
    // held then as far as the session knows (a store without its file knows nothing of it).
    private Basis BasisOf(string key)
    {
        if (pending.TryGetValue(key, out var earlier)) return earlier.Basis;
        var held = values.GetValueOrDefault(key);
        return new Basis(held ?? readDefaults.GetValueOrDefault(key), held, FileKnown: IsPersistent);
    }

    // The first answer a read of an absent key got is what the session saw there.
    private T Absent<T>(string key, T defaultValue)
        where T : notnull
    {
        if (!readDefaults.ContainsKey(key)) readDefaults[key] = defaultValue;
        return defaultValue;
    }

    private void ClearPending()
    {
        pending.Clear();
        deleteAllVersion = -1;
    }

    /// <summary>What a write was made over: the value the session saw (null: none), and the file's (null: absent) when known.</summary>
    internal readonly record struct Basis(object? Seen, object? FileHeld, bool FileKnown)
    {
        public static Basis Held(object? value) => new(value, value, FileKnown: true);
    }

    // A pending write (null: a delete) and what it was made over.
    private readonly record struct Change(object? Value, long Version, Basis Basis);

    private readonly record struct SnapshotChange(string Key, object? Mine, Basis Basis, PreferenceMerge Rule);

    private sealed record Snapshot(SnapshotChange[] Changes, bool DeleteAll, long Version);

    // What opening the file found; built off the main thread, its lines logged on it.
    private sealed class Opening
    {
        public LoadOutcome Outcome { get; set; }

        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

        public string? MovedTo { get; set; }

        public string Reason { get; set; } = "";

        public bool Permanent { get; set; }

        public bool Locked { get; set; }

        public List<(LogLevel Level, string Line)> Lines { get; } = [];

        public Opening Loaded()
        {
            Outcome = LoadOutcome.Ready;
            return this;
        }

        public Opening InMemory(string path, string problem, string reason)
        {
            Lines.Add((LogLevel.Error, $"Preferences: cannot use {path} ({problem}); this session's preferences are kept in memory only and the file is left as it is."));
            Outcome = LoadOutcome.Unavailable;
            Reason = reason;
            return this;
        }
    }

    private sealed class Retry(Snapshot snapshot, string? filePath, string? fileToOpen, int busyMilliseconds)
    {
        public int BusyMilliseconds { get; } = busyMilliseconds;

        public Dictionary<string, object?>? Written { get; set; }

        public Snapshot Snapshot { get; } = snapshot;

        public string? FilePath { get; } = filePath;

        public string? FileToOpen { get; } = fileToOpen;

        public Task? Work { get; set; }

        public Opening? Opened { get; set; }

        public Exception? Error { get; set; }
    }
}
