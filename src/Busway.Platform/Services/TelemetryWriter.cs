using System.Globalization;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Services;

/// <summary>
/// The one writer of a telemetry file: a background thread that owns the SQLite connection. It opens the file
/// (moving a damaged one aside), prunes old runs, commits the rows handed to it by <see cref="Post"/> in one
/// transaction per batch and folds the write-ahead log in once it grows. The game thread only ever takes its
/// short lock, never waits for the file. Rows wait in a queue of at most <see cref="TelemetrySettings.MaxQueuedRows"/>:
/// while the file cannot be written they are kept and retried, and rows beyond the bound are dropped and counted.
/// What the writer has to say is kept for the game thread to log (<see cref="TakeMessages"/>): one warning when
/// trouble starts, one line with the count of dropped rows when it ends or at close.
/// </summary>
internal sealed class TelemetryWriter
{
    private const int SchemaVersion = 2;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    // Fixed width, so stamps compare as text.
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static readonly string[] EventTables = ["analytics_events", "progression_events", "ad_revenue", "review_ratings"];

    private readonly object gate = new();
    private readonly List<TelemetryRow> queue = [];
    private readonly List<(LogLevel Level, string Message)> messages = [];
    // Set while nothing waits: the file is open (or given up) and the queue is empty.
    private readonly ManualResetEventSlim idle = new(false);
    private readonly TimeProvider timeProvider;
    private readonly Thread thread;

    // Writer thread only.
    private SqliteConnection? connection;
    private DateTimeOffset? lastPrune;

    private long run;

    // Under the gate.
    private long committed;
    private long dropped;
    private long troubleDropped;
    private bool inTrouble;
    private bool unusable;
    private bool retrying;
    private bool stopping;
    private bool finalAttempt;
    private bool abandoned;
    private bool stopped;
    private Action? beforeWrite;

    public TelemetryWriter(string path, TimeProvider timeProvider, TelemetrySettings settings)
    {
        FilePath = path;
        this.timeProvider = timeProvider;
        Settings = settings;
        thread = new Thread(Work) { IsBackground = true, Name = "Telemetry writer" };
    }

    public string FilePath { get; }

    public TelemetrySettings Settings { get; }

    /// <summary>The run number once the file is open; 0 before, or when it could not be opened.</summary>
    public long Run => Volatile.Read(ref run);

    public int QueuedRows
    {
        get
        {
            lock (gate) return queue.Count;
        }
    }

    public long CommittedRows
    {
        get
        {
            lock (gate) return committed;
        }
    }

    public long DroppedRows
    {
        get
        {
            lock (gate) return dropped;
        }
    }

    /// <summary>True when the file could not be opened or the writer has stopped: every row is dropped.</summary>
    public bool IsUnusable
    {
        get
        {
            lock (gate) return unusable;
        }
    }

    /// <summary>
    /// Runs on the writer thread before each batch's transaction; a test makes a write fail by throwing from it
    /// (a <see cref="SqliteException"/> such as "database or disk is full") or watches which thread writes.
    /// </summary>
    public Action? BeforeWrite
    {
        get => Volatile.Read(ref beforeWrite);
        set => Volatile.Write(ref beforeWrite, value);
    }

    public void Start() => thread.Start();

    /// <summary>Hands rows over; what does not fit in the queue is dropped and counted. Never waits for the file.</summary>
    public void Post(List<TelemetryRow> rows)
    {
        if (rows.Count == 0) return;
        lock (gate)
        {
            if (unusable || stopped || stopping)
            {
                dropped += rows.Count;
                return;
            }

            var taken = Math.Min(Math.Max(0, Settings.MaxQueuedRows - queue.Count), rows.Count);
            if (taken > 0)
            {
                for (var i = 0; i < taken; i++) queue.Add(rows[i]);
                idle.Reset();
                // A writer waiting to retry keeps its pause; one waiting for rows starts now.
                if (!retrying) Monitor.PulseAll(gate);
            }

            var lost = rows.Count - taken;
            if (lost == 0) return;
            dropped += lost;
            StartTrouble($"Telemetry: {Settings.MaxQueuedRows} rows are waiting for {FilePath}; later ones are dropped until the writer catches up.");
            troubleDropped += lost;
        }
    }

    /// <summary>
    /// Asks for an attempt now (ending a retry pause) and waits at most <paramref name="timeout"/> until every row
    /// handed over has been written or dropped; false when time ran out first.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        lock (gate)
        {
            if (retrying)
            {
                retrying = false;
                Monitor.PulseAll(gate);
            }
        }

        return idle.Wait(timeout);
    }

    /// <summary>
    /// Has the writer make one last attempt with what waits, fold the log in and close the file, waiting at most
    /// <paramref name="timeout"/>; a writer still busy then is left to finish on its own and what waits is dropped.
    /// </summary>
    public void Close(TimeSpan timeout)
    {
        lock (gate)
        {
            stopping = true;
            retrying = false;
            Monitor.PulseAll(gate);
        }

        var joined = !thread.IsAlive || thread.Join(timeout);
        lock (gate)
        {
            if (!joined)
            {
                abandoned = true;
                DropQueue(report: !unusable);
            }

            if (inTrouble)
            {
                Add(LogLevel.Warning, $"Telemetry: {FilePath} could not be written before closing; {Rows(troubleDropped)} were dropped.");
                inTrouble = false;
            }
        }
    }

    /// <summary>Moves what the writer has to say into <paramref name="into"/>, oldest first.</summary>
    public void TakeMessages(List<(LogLevel Level, string Message)> into)
    {
        lock (gate)
        {
            if (messages.Count == 0) return;
            into.AddRange(messages);
            messages.Clear();
        }
    }

    private void Work()
    {
        try
        {
            if (!OpenFile())
            {
                lock (gate)
                {
                    unusable = true;
                    DropQueue(report: inTrouble);
                }

                return;
            }

            TryPrune();
            lock (gate)
            {
                if (queue.Count == 0) idle.Set();
            }

            while (NextBatch() is { } batch)
            {
                var error = Write(batch);
                // Housekeeping before the rows count as written, so a flush returns with the log folded in.
                if (error is null) AfterCommit();
                Settle(batch.Length, error);
            }
        }
        catch (Exception e)
        {
            // Telemetry is never worth a crash, least of all one on a thread of its own.
            lock (gate)
            {
                Add(LogLevel.Error, $"Telemetry: the writer of {FilePath} stopped ({e.Message}); the rest of this run's telemetry is dropped.");
                unusable = true;
                DropQueue(report: false);
            }
        }
        finally
        {
            CloseConnection();
            lock (gate)
            {
                stopped = true;
                idle.Set();
            }
        }
    }

    private bool OpenFile()
    {
        string? problem = null;
        while (true)
        {
            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                connection = Connect();
                return true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                lock (gate) StartTrouble(CannotWrite(e));
                if (!PauseBeforeRetry()) return false;
            }
            catch (SqliteException e) when (problem is null && e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                problem = e.Message;
                if (!MoveAside(problem)) return false;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                var reason = problem is null ? e.Message : $"{problem}; then {e.Message}";
                lock (gate) Add(LogLevel.Error, $"Telemetry: cannot use {FilePath} ({reason}); this run's telemetry is dropped.");
                return false;
            }
        }
    }

    private SqliteConnection Connect()
    {
        var opened = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The writer holds its one connection for the run; a pooled one would outlive the close.
            Pooling = false,
            // Seconds a statement retries a locked file; this thread may wait, the game never does.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            opened.Open();
            var version = Convert.ToInt64(Scalar(opened, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version == 0 && Convert.ToInt64(Scalar(opened, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) > 0)
            {
                throw new SqliteException("the file holds tables that are not telemetry", SqliteCorrupt);
            }

            if (version > SchemaVersion)
            {
                throw new IOException($"it was written by a newer version of the game (schema {version})");
            }

            Execute(opened, "PRAGMA journal_mode = WAL");
            Execute(opened, "PRAGMA synchronous = NORMAL");
            // The writer folds the log in itself, by size and at close, and empties it (see AfterCommit).
            Execute(opened, "PRAGMA wal_autocheckpoint = 0");
            var now = Stamp(timeProvider.GetUtcNow());
            using (var transaction = opened.BeginTransaction())
            {
                foreach (var sql in SchemaSql) Execute(opened, sql, transaction);
                if (version == 1)
                {
                    // Runs written before runs had a start time count from now, so they age out in due course.
                    Execute(opened, "ALTER TABLE runs ADD COLUMN started_at TEXT", transaction);
                    Execute(opened, "UPDATE runs SET started_at = $now WHERE started_at IS NULL", transaction, ("$now", now));
                }

                Execute(opened, $"PRAGMA user_version = {SchemaVersion}", transaction);
                Execute(opened, "INSERT INTO runs (started_at) VALUES ($now)", transaction, ("$now", now));
                transaction.Commit();
            }

            Volatile.Write(ref run, Convert.ToInt64(Scalar(opened, "SELECT max(run) FROM runs"), CultureInfo.InvariantCulture));
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    private bool MoveAside(string problem)
    {
        if (DamagedFile.MoveAside(FilePath, timeProvider, out var moveProblem) is { } target)
        {
            lock (gate) Add(LogLevel.Warning, $"Telemetry: {FilePath} could not be read ({problem}); moved it to {target} and started a fresh file.");
            return true;
        }

        lock (gate) Add(LogLevel.Error, $"Telemetry: cannot use {FilePath} ({problem}; then {moveProblem}); this run's telemetry is dropped.");
        return false;
    }

    /// <summary>The next batch to write (everything queued), or null when the writer is to stop.</summary>
    private TelemetryRow[]? NextBatch()
    {
        lock (gate)
        {
            while (true)
            {
                if (abandoned) return null;
                if (stopping)
                {
                    if (queue.Count == 0 || finalAttempt)
                    {
                        DropQueue(report: true);
                        return null;
                    }

                    finalAttempt = true;
                    return [.. queue];
                }

                if (queue.Count > 0 && !retrying) return [.. queue];
                if (!retrying) Monitor.Wait(gate);
                else if (!Monitor.Wait(gate, Settings.RetryDelay)) retrying = false;
            }
        }
    }

    /// <summary>Waits out the retry pause (cut short by a flush); false when the writer is to stop instead.</summary>
    private bool PauseBeforeRetry()
    {
        lock (gate)
        {
            retrying = true;
            while (retrying && !stopping && !abandoned)
            {
                if (!Monitor.Wait(gate, Settings.RetryDelay)) retrying = false;
            }

            retrying = false;
            return !stopping && !abandoned;
        }
    }

    private Exception? Write(TelemetryRow[] batch)
    {
        try
        {
            BeforeWrite?.Invoke();
            using var transaction = connection!.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            var runNumber = Run;
            foreach (var row in batch)
            {
                command.CommandText = row.Sql;
                command.Parameters.Clear();
                command.Parameters.AddWithValue("$run", runNumber);
                command.Parameters.AddWithValue("$real", row.RealTime);
                command.Parameters.AddWithValue("$game", row.GameTime);
                for (var i = 0; i < row.Values.Length; i++)
                {
                    command.Parameters.AddWithValue("$p" + i.ToString(CultureInfo.InvariantCulture), row.Values[i] ?? DBNull.Value);
                }

                command.ExecuteNonQuery();
            }

            transaction.Commit();
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    private void Settle(int count, Exception? error)
    {
        lock (gate)
        {
            if (abandoned) return;
            if (error is null)
            {
                queue.RemoveRange(0, count);
                committed += count;
                if (inTrouble)
                {
                    Add(LogLevel.Info, troubleDropped == 0
                        ? $"Telemetry: {FilePath} is written again; no rows were lost."
                        : $"Telemetry: {FilePath} is written again; {Rows(troubleDropped)} were dropped meanwhile.");
                    inTrouble = false;
                    troubleDropped = 0;
                }
            }
            else
            {
                StartTrouble(CannotWrite(error));
                retrying = true;
            }

            if (queue.Count == 0) idle.Set();
        }
    }

    private void AfterCommit()
    {
        try
        {
            var wal = new FileInfo(FilePath + "-wal");
            if (wal.Exists && wal.Length >= Settings.WalCheckpointBytes) Checkpoint();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A reader in the way; the next commit tries again.
        }

        if (lastPrune is not { } last || timeProvider.GetUtcNow() - last >= Settings.PruneInterval) TryPrune();
    }

    /// <summary>Copies the log into the file and empties it; a reader still on an older snapshot leaves it for later.</summary>
    private void Checkpoint() => Execute(connection!, "PRAGMA wal_checkpoint(TRUNCATE)");

    private void TryPrune()
    {
        var now = timeProvider.GetUtcNow();
        try
        {
            var cutoff = Stamp(now - Settings.MaxRowAge);
            var current = Run;
            long removed = 0;
            using (var transaction = connection!.BeginTransaction())
            {
                foreach (var table in EventTables)
                {
                    removed += Execute(connection, $"DELETE FROM {table} WHERE run IN (SELECT run FROM runs WHERE started_at < $cutoff AND run <> $run)",
                        transaction, ("$cutoff", cutoff), ("$run", current));
                }

                Execute(connection, "DELETE FROM runs WHERE started_at < $cutoff AND run <> $run", transaction, ("$cutoff", cutoff), ("$run", current));
                transaction.Commit();
            }

            lastPrune = now;
            if (removed > 0)
            {
                var days = Settings.MaxRowAge.TotalDays.ToString("0.##", CultureInfo.InvariantCulture);
                lock (gate) Add(LogLevel.Info, $"Telemetry: removed {Rows(removed)} of runs older than {days} days from {FilePath}.");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Tried again after the next commit.
        }
    }

    private void CloseConnection()
    {
        if (connection is null) return;
        try
        {
            Checkpoint();
        }
        catch (Exception e)
        {
            // The log stays beside the file and is folded in when it is next opened.
            lock (gate) Add(LogLevel.Warning, $"Telemetry: could not fold the write-ahead log into {FilePath} ({e.Message}).");
        }

        try
        {
            connection.Dispose();
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            // Closing gave up on a file that is gone or broken; nothing is left to lose.
        }

        connection = null;
    }

    private void DropQueue(bool report)
    {
        var count = queue.Count;
        queue.Clear();
        idle.Set();
        if (count == 0) return;
        dropped += count;
        if (!report) return;
        inTrouble = true;
        troubleDropped += count;
    }

    private void StartTrouble(string warning)
    {
        if (inTrouble) return;
        inTrouble = true;
        Add(LogLevel.Warning, warning);
    }

    private string CannotWrite(Exception e) =>
        $"Telemetry: cannot write {FilePath} ({e.Message}); up to {Settings.MaxQueuedRows} rows wait in memory and later ones are dropped until it can be written.";

    private void Add(LogLevel level, string message) => messages.Add((level, message));

    private static string Rows(long count) => count == 1 ? "1 row" : $"{count} rows";

    private static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);

    private static readonly string[] SchemaSql =
    [
        "CREATE TABLE IF NOT EXISTS runs (run INTEGER PRIMARY KEY AUTOINCREMENT, started_at TEXT)",
        "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS progression_events (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, status TEXT NOT NULL, progression TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS ad_revenue (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, label TEXT NOT NULL, network TEXT NOT NULL, amount REAL NOT NULL, currency TEXT NOT NULL, parameters TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS review_ratings (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, stars INTEGER NOT NULL, outcome TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS user_properties (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, run INTEGER NOT NULL, " +
        "real_time REAL NOT NULL, game_time REAL NOT NULL)",
    ];

    private static object? Scalar(SqliteConnection on, string sql)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static int Execute(SqliteConnection on, string sql, SqliteTransaction? transaction = null, params (string Name, object Value)[] parameters)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }
}
