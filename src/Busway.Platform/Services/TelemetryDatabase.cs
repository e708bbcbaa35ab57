using System.Globalization;
using System.Text;
using System.Text.Json;
using Busway.Platform.Hosting;
using Microsoft.Data.Sqlite;

namespace Busway.Platform.Services;

/// <summary>
/// The telemetry sink: one SQLite file (<c>telemetry.db</c>) with a table per stream — <c>analytics_events</c>
/// (name and parameters as a JSON object), <c>progression_events</c>, <c>ad_revenue</c> — plus the latest
/// <c>user_properties</c>; every row carries the run it came from and the real and game time of that run.
/// Rows are held in memory and committed in one transaction at the end of a frame once
/// <see cref="CommitInterval"/> seconds of real time have passed since the last commit (or when
/// <see cref="MaxPendingRows"/> are waiting), and at <see cref="Flush"/> / <see cref="Dispose"/> when the game
/// quits. The file is in WAL mode with normal syncing and no automatic checkpoints, so a commit is a short
/// append (well under a millisecond for a frame's rows); the log is folded into the file at <see cref="Dispose"/>. Telemetry is never worth
/// a crash: a file that cannot be used is logged once and rows are dropped. Use from the game thread.
/// </summary>
public sealed class TelemetryDatabase : IDisposable
{
    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int DropLimit = 10_000;

    private readonly List<PendingRow> pending = [];
    private readonly Log log;
    private SqliteConnection? connection;
    private GameHost? host;
    private double lastCommitRealTime;
    private bool failureLogged;
    private bool disposed;

    private TelemetryDatabase(Log log, SqliteConnection? connection, string? filePath, long run)
    {
        this.log = log;
        this.connection = connection;
        FilePath = filePath;
        Run = run;
    }

    /// <summary>The file rows are committed to; null when the sink could not be opened and drops every row.</summary>
    public string? FilePath { get; }

    /// <summary>This launch's run number (1 for the first launch on a file), stored on every row.</summary>
    public long Run { get; }

    /// <summary>Seconds of real time between commits at frame ends; applies from the next frame.</summary>
    public double CommitInterval { get; set; } = 2.0;

    /// <summary>Rows waiting beyond this count are committed at the next frame end regardless of the interval.</summary>
    public int MaxPendingRows { get; set; } = 256;

    /// <summary>Rows held in memory, not yet committed.</summary>
    public int PendingRows => pending.Count;

    /// <summary>Rows written to the file so far in this run.</summary>
    public long CommittedRows { get; private set; }

    /// <summary>Rows lost because the file could not be written.</summary>
    public long DroppedRows { get; private set; }

    /// <summary>
    /// Opens or creates the file at <paramref name="path"/> and starts a new run. Never throws for a bad file: a
    /// damaged one is moved aside (<c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c>, UTC from
    /// <paramref name="timeProvider"/>) with a warning and a fresh file starts; any other failure logs an error
    /// and gives a sink that drops its rows.
    /// </summary>
    public static TelemetryDatabase Open(string path, Log log, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        timeProvider ??= TimeProvider.System;
        var fullPath = Path.GetFullPath(path);
        string problem;
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return OpenFile(fullPath, log);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Telemetry: cannot use {fullPath} ({e.Message}); this run's telemetry is dropped.");
            return new TelemetryDatabase(log, null, null, 0);
        }

        try
        {
            var stamp = timeProvider.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{fullPath}.damaged-{stamp}";
            for (var n = 2; File.Exists(target); n++) target = $"{fullPath}.damaged-{stamp}-{n}";
            File.Move(fullPath, target);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(fullPath + suffix)) File.Move(fullPath + suffix, target + suffix);
            }

            log.Warning($"Telemetry: {fullPath} could not be read ({problem}); moved it to {target} and started a fresh file.");
            return OpenFile(fullPath, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Telemetry: cannot use {fullPath} ({problem}; then {e.Message}); this run's telemetry is dropped.");
            return new TelemetryDatabase(log, null, null, 0);
        }
    }

    /// <summary>
    /// Commits pending rows at frame ends of <paramref name="gameHost"/> (after LateUpdate and tweens), and takes
    /// the run's real and game time from its clock. Call once, before the first row.
    /// </summary>
    public void AttachTo(GameHost gameHost)
    {
        ArgumentNullException.ThrowIfNull(gameHost);
        if (host is not null) throw new InvalidOperationException("The telemetry sink is already attached to a host.");
        host = gameHost;
        lastCommitRealTime = host.Time.RealTime;
        host.AfterLateUpdate += OnFrameEnd;
    }

    /// <summary>Commits every pending row in one transaction now; returns false when the file could not be written.</summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (host is not null) lastCommitRealTime = host.Time.RealTime;
        if (pending.Count == 0) return true;
        if (connection is null)
        {
            DroppedRows += pending.Count;
            pending.Clear();
            return false;
        }

        try
        {
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            foreach (var row in pending)
            {
                command.CommandText = row.Sql;
                command.Parameters.Clear();
                command.Parameters.AddWithValue("$run", Run);
                command.Parameters.AddWithValue("$real", row.RealTime);
                command.Parameters.AddWithValue("$game", row.GameTime);
                for (var i = 0; i < row.Values.Length; i++)
                {
                    command.Parameters.AddWithValue("$p" + i.ToString(CultureInfo.InvariantCulture), row.Values[i] ?? DBNull.Value);
                }

                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (!failureLogged) log.Error($"Telemetry: writing {FilePath} failed ({e.Message}); rows are kept and retried.");
            failureLogged = true;
            if (pending.Count > DropLimit)
            {
                DroppedRows += pending.Count;
                log.Warning($"Telemetry: dropped {pending.Count} rows that could not be written.");
                pending.Clear();
            }

            return false;
        }

        CommittedRows += pending.Count;
        pending.Clear();
        return true;
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        if (host is not null) host.AfterLateUpdate -= OnFrameEnd;
        try
        {
            if (connection is not null) Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            // The log stays beside the file and is folded in when it is next opened.
            log.Warning($"Telemetry: could not fold the write-ahead log into {FilePath} ({e.Message}).");
        }

        connection?.Dispose();
        connection = null;
    }

    internal void AddAnalyticsEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Add("INSERT INTO analytics_events (run, real_time, game_time, name, parameters) VALUES ($run, $real, $game, $p0, $p1)",
            name, ParametersJson(parameters));

    internal void AddUserProperty(string name, string value) =>
        Add("INSERT INTO user_properties (name, value, run, real_time, game_time) VALUES ($p0, $p1, $run, $real, $game) " +
            "ON CONFLICT (name) DO UPDATE SET value = excluded.value, run = excluded.run, real_time = excluded.real_time, game_time = excluded.game_time",
            name, value);

    internal void AddProgression(ProgressionStatus status, string progression) =>
        Add("INSERT INTO progression_events (run, real_time, game_time, status, progression) VALUES ($run, $real, $game, $p0, $p1)",
            status.ToString(), progression);

    internal void AddAdRevenue(string label, string network, double amount, string currency, IReadOnlyList<AnalyticsParameter> parameters) =>
        Add("INSERT INTO ad_revenue (run, real_time, game_time, label, network, amount, currency, parameters) " +
            "VALUES ($run, $real, $game, $p0, $p1, $p2, $p3, $p4)",
            label, network, amount, currency, ParametersJson(parameters));

    private static TelemetryDatabase OpenFile(string path, Log log)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The sink holds its one connection for the run; a pooled one would outlive Dispose.
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version == 0 && Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) > 0)
            {
                throw new SqliteException("the file holds tables that are not telemetry", SqliteCorrupt);
            }

            if (version > SchemaVersion)
            {
                throw new IOException($"it was written by a newer version of the game (schema {version})");
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // Checkpoints copy the log into the file with a sync: done once at Dispose, never in a frame.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            using (var transaction = connection.BeginTransaction())
            {
                foreach (var sql in SchemaSql) Execute(connection, sql, transaction);
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
                Execute(connection, "INSERT INTO runs DEFAULT VALUES", transaction);
                transaction.Commit();
            }

            var run = Convert.ToInt64(Scalar(connection, "SELECT max(run) FROM runs"), CultureInfo.InvariantCulture);
            return new TelemetryDatabase(log, connection, path, run);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static readonly string[] SchemaSql =
    [
        "CREATE TABLE IF NOT EXISTS runs (run INTEGER PRIMARY KEY AUTOINCREMENT)",
        "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS progression_events (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, status TEXT NOT NULL, progression TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS ad_revenue (id INTEGER PRIMARY KEY, run INTEGER NOT NULL, real_time REAL NOT NULL, " +
        "game_time REAL NOT NULL, label TEXT NOT NULL, network TEXT NOT NULL, amount REAL NOT NULL, currency TEXT NOT NULL, parameters TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS user_properties (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, run INTEGER NOT NULL, " +
        "real_time REAL NOT NULL, game_time REAL NOT NULL)",
    ];

    private static string ParametersJson(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var p in parameters)
            {
                if (p.Number is { } number && double.IsFinite(number)) writer.WriteNumber(p.Name, number);
                else if (p.Number is { } odd) writer.WriteString(p.Name, odd.ToString(CultureInfo.InvariantCulture));
                else writer.WriteString(p.Name, p.Text ?? "");
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private void Add(string sql, params object?[] values)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        pending.Add(new PendingRow(sql, host?.Time.RealTime ?? 0, host?.Time.Time ?? 0, values));
    }

    private void OnFrameEnd()
    {
        if (pending.Count == 0 || host is null) return;
        if (pending.Count >= MaxPendingRows || host.Time.RealTime - lastCommitRealTime >= CommitInterval) Flush();
    }

    private readonly record struct PendingRow(string Sql, double RealTime, double GameTime, object?[] Values);
}
