using System.Globalization;
using Busway.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Storage;

/// <summary>
/// Small named settings and progress (ints, floats, strings) kept in an SQLite file. A write is seen by reads at
/// once but becomes durable only at <see cref="Save"/>, which commits every pending write in one transaction.
/// All values are loaded when the store opens. A key holds one value of one kind; reading it as another kind
/// gives the caller's default. A damaged file is moved aside and a fresh store starts; a file that is fine but
/// cannot be used right now (locked, no permission, written by a newer build) is left alone and the session's
/// preferences live in memory only. Use from the game thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    // Rollback journal by default, WAL or its index if some other tool switched the file over.
    private static readonly string[] SidecarSuffixes = ["-journal", "-wal", "-shm"];

    private readonly Dictionary<string, object> values;
    // A null value is a pending delete.
    private readonly Dictionary<string, object?> pending = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly string? saveConnectionString;
    private bool deleteAllPending;
    private bool disposed;

    private PreferenceStore(Log log, Dictionary<string, object> values, string? filePath, string? damagedFileMovedTo)
    {
        this.log = log;
        this.values = values;
        FilePath = filePath;
        DamagedFileMovedTo = damagedFileMovedTo;
        if (filePath is not null) saveConnectionString = ConnectionString(filePath, SqliteOpenMode.ReadWrite);
    }

    private enum LoadOutcome
    {
        Ready,
        Damaged,
        Unavailable,
    }

    /// <summary>The file that <see cref="Save"/> writes to; null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when saved values outlive the process (the store has a file).</summary>
    public bool IsPersistent => FilePath is not null;

    /// <summary>Where a damaged file found at open was moved to; null when none was.</summary>
    public string? DamagedFileMovedTo { get; }

    /// <summary>True while some write has not been committed by <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => deleteAllPending || pending.Count > 0;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing, and loads every
    /// value. Never throws for a bad or unusable file: a damaged one is renamed to
    /// <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c> (UTC, from <paramref name="timeProvider"/>) with a warning and a
    /// fresh store starts; any other failure logs an error and gives a store kept in memory only.
    /// </summary>
    public static PreferenceStore Open(string path, Log log, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        timeProvider ??= TimeProvider.System;
        var fullPath = Path.GetFullPath(path);

        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemoryFallback(log, fullPath, $"its folder cannot be created: {e.Message}");
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var outcome = TryLoad(fullPath, values, log, out var problem);
        if (outcome == LoadOutcome.Ready) return new PreferenceStore(log, values, fullPath, null);
        if (outcome == LoadOutcome.Unavailable) return InMemoryFallback(log, fullPath, problem);

        var movedTo = MoveAside(fullPath, timeProvider, out var moveProblem);
        if (movedTo is null)
        {
            return InMemoryFallback(log, fullPath, $"it is damaged ({problem}) and could not be moved aside: {moveProblem}");
        }

        log.Warning($"Preferences: {fullPath} could not be read ({problem}); moved it to {movedTo} and started a fresh store.");
        values.Clear();
        if (TryLoad(fullPath, values, log, out problem) == LoadOutcome.Ready) return new PreferenceStore(log, values, fullPath, movedTo);

        log.Error($"Preferences: a fresh store could not be started at {fullPath} ({problem}); this session's preferences are kept in memory only.");
        return new PreferenceStore(log, new Dictionary<string, object>(StringComparer.Ordinal), null, movedTo);
    }

    /// <summary>A store without a file: values last as long as the store.</summary>
    public static PreferenceStore CreateInMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new PreferenceStore(log, new Dictionary<string, object>(StringComparer.Ordinal), null, null);
    }

    /// <summary>The int stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key) is int value ? value : defaultValue;

    /// <summary>The float stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key) is float value ? value : defaultValue;

    /// <summary>The string stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key) is string value ? value : defaultValue;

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
        values.Remove(key);
        pending[key] = null;
    }

    /// <summary>Removes every key; the file is emptied at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        values.Clear();
        pending.Clear();
        deleteAllPending = true;
    }

    /// <summary>
    /// Commits every pending write in one transaction. Returns true when they were committed (for a store
    /// without a file: always, as memory is where it keeps them). On failure logs an error, commits nothing and
    /// keeps the writes pending for the next call.
    /// </summary>
    public bool Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!HasUnsavedChanges) return true;
        if (saveConnectionString is null)
        {
            ClearPending();
            return true;
        }

        try
        {
            using var connection = new SqliteConnection(saveConnectionString);
            connection.Open();
            using var transaction = connection.BeginTransaction();
            if (deleteAllPending) Execute(connection, "DELETE FROM prefs");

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

            foreach (var (key, value) in pending)
            {
                if (value is null)
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }

                upsertKey.Value = key;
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

            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var count = pending.Count + (deleteAllPending ? 1 : 0);
            log.Error($"Preferences: saving to {FilePath} failed ({e.Message}); {count} change(s) kept for the next save.");
            return false;
        }

        ClearPending();
        return true;
    }

    /// <summary>Closes the store. Writes not yet saved are dropped, with an info line saying so.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (HasUnsavedChanges && IsPersistent)
        {
            log.Info($"Preferences: closed {FilePath} with {pending.Count + (deleteAllPending ? 1 : 0)} unsaved change(s).");
        }

        // Connections are opened per use with pooling off, so no handle on the file outlives this call.
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection keeps the file open between uses: it would follow the file when it is
            // moved aside (and write into the moved file), hold it locked on Windows, and outlive Dispose.
            // The store touches the file only at open and at Save, so a fresh connection each time costs nothing.
            Pooling = false,
            // Busy and locked are retried until this many seconds pass; keep a locked file from stalling startup.
            DefaultTimeout = 2,
        }.ToString();

    private static LoadOutcome TryLoad(string path, Dictionary<string, object> into, Log log, out string problem)
    {
        problem = "";
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
            connection.Open();

            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                problem = $"it was written by a newer version of the game (schema {version}, this one knows {SchemaVersion})";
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

            ReadValues(connection, path, into, log);
            return LoadOutcome.Ready;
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
            return LoadOutcome.Unavailable;
        }
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        // Another instance may have created it since we looked.
        Execute(connection,
            "CREATE TABLE IF NOT EXISTS prefs (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            "kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'string')), " +
            "value NOT NULL)");
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
        transaction.Commit();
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

    private static void ReadValues(SqliteConnection connection, string path, Dictionary<string, object> into, Log log)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        var skipped = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            object? value = (reader.GetString(1), reader.GetString(3)) switch
            {
                (IntKind, "integer") => AsInt(reader.GetInt64(2)),
                (FloatKind, "real" or "integer") => (float)reader.GetDouble(2),
                (StringKind, "text") => reader.GetString(2),
                _ => null,
            };
            if (value is null) skipped.Add(key);
            else into[key] = value;
        }

        // Keep the rest of the player's progress; the bad rows stay in the file until their keys are written again.
        if (skipped.Count > 0)
        {
            log.Warning($"Preferences: skipped {skipped.Count} unreadable value(s) in {path}: {string.Join(", ", skipped)}.");
        }
    }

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

    /// <summary>Renames a damaged file and its journal or WAL files together; returns the new name, or null.</summary>
    private static string? MoveAside(string path, TimeProvider timeProvider, out string problem)
    {
        problem = "";
        var stamp = timeProvider.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(target); n++) target = $"{path}.damaged-{stamp}-{n}";

        try
        {
            File.Move(path, target);
            // A leftover journal belongs to the damaged file: kept beside it for anyone recovering it, and kept
            // away from the fresh file it does not belong to.
            foreach (var suffix in SidecarSuffixes)
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        static bool Taken(string name) => File.Exists(name) || SidecarSuffixes.Any(s => File.Exists(name + s));
    }

    private static PreferenceStore InMemoryFallback(Log log, string path, string problem)
    {
        log.Error($"Preferences: cannot use {path} ({problem}); this session's preferences are kept in memory only and the file is left as it is.");
        return new PreferenceStore(log, new Dictionary<string, object>(StringComparer.Ordinal), null, null);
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
        values[key] = value;
        pending[key] = value;
    }

    private void ClearPending()
    {
        pending.Clear();
        deleteAllPending = false;
    }
}
