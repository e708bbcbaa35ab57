using System.Globalization;
using System.Text;
using System.Text.Json;
using Busway.Platform.Hosting;

namespace Busway.Platform.Services;

/// <summary>
/// The telemetry sink: one SQLite file (<c>telemetry.db</c>) with a table per stream — <c>analytics_events</c>
/// (name and parameters as a JSON object), <c>progression_events</c>, <c>ad_revenue</c>, <c>review_ratings</c> — plus the latest
/// <c>user_properties</c>; every row carries the run it came from and the real and game time of that run, and
/// <c>runs</c> holds when each run started. Rows are held in memory and handed to the file's writer thread at
/// the end of a frame once <see cref="CommitInterval"/> seconds of real time have passed since the last hand-over
/// (or when <see cref="MaxPendingRows"/> are waiting), and at <see cref="Flush"/> / <see cref="Dispose"/> when the
/// game quits. The writer commits each hand-over in one transaction, so a slow or locked file never costs a frame:
/// while it cannot be written, rows wait in a bounded queue and later ones are dropped and counted, with one
/// warning when that starts and one line with the count when it ends. Rows of runs older than
/// <see cref="TelemetrySettings.MaxRowAge"/> are pruned and the write-ahead log is folded in as it grows. Telemetry
/// is never worth a crash: a file that cannot be used is logged once and rows are dropped. Use from the game
/// thread; the writer's log lines are written there too, at frame ends, flushes and close.
/// </summary>
public sealed class TelemetryDatabase : IDisposable
{
    private readonly List<TelemetryRow> pending = [];
    private readonly List<(LogLevel Level, string Message)> messages = [];
    private readonly Log log;
    private readonly TelemetryWriter writer;
    private GameHost? host;
    private double lastCommitRealTime;
    private bool disposed;

    private TelemetryDatabase(Log log, TelemetryWriter writer)
    {
        this.log = log;
        this.writer = writer;
    }

    /// <summary>The file rows are written to.</summary>
    public string FilePath => writer.FilePath;

    /// <summary>This launch's run number (1 for the first launch on a file), stored on every row; 0 until the writer has opened the file, and when it could not.</summary>
    public long Run => writer.Run;

    public TelemetrySettings Settings => writer.Settings;

    /// <summary>Seconds of real time between hand-overs at frame ends; applies from the next frame.</summary>
    public double CommitInterval { get; set; } = 2.0;

    /// <summary>Rows waiting beyond this count are handed over at the next frame end regardless of the interval.</summary>
    public int MaxPendingRows { get; set; } = 256;

    /// <summary>Rows held on the game thread, not yet handed to the writer.</summary>
    public int PendingRows => pending.Count;

    /// <summary>Rows handed to the writer and not yet written (waiting, or kept for a retry).</summary>
    public int QueuedRows => writer.QueuedRows;

    /// <summary>Rows written to the file so far in this run.</summary>
    public long CommittedRows => writer.CommittedRows;

    /// <summary>Rows lost because the file could not be written in time.</summary>
    public long DroppedRows => writer.DroppedRows;

    /// <summary>Runs on the writer thread before each transaction; tests throw from it to make a write fail.</summary>
    internal Action? BeforeWrite
    {
        get => writer.BeforeWrite;
        set => writer.BeforeWrite = value;
    }

    /// <summary>
    /// Starts the sink for the file at <paramref name="path"/> and returns at once: its writer thread opens or
    /// creates the file and starts a new run. Never throws for a bad file: a damaged one is moved aside
    /// (<c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c>, UTC from <paramref name="timeProvider"/>) with a warning and a
    /// fresh file starts; a locked one is tried again; any other failure logs an error and gives a sink that drops
    /// its rows. <paramref name="timeProvider"/> also stamps the run's start and tells the age of old runs.
    /// </summary>
    public static TelemetryDatabase Open(string path, Log log, TimeProvider? timeProvider = null, TelemetrySettings? settings = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        settings ??= TelemetrySettings.Default;
        settings.Validate();
        var writer = new TelemetryWriter(Path.GetFullPath(path), timeProvider ?? TimeProvider.System, settings);
        writer.Start();
        return new TelemetryDatabase(log, writer);
    }

    /// <summary>
    /// Hands pending rows over in the <see cref="FramePhase.Telemetry"/> phase of <paramref name="gameHost"/> (after LateUpdate and tweens), writes
    /// the writer's log lines there, and takes the run's real and game time from its clock. Call once, before the first row.
    /// </summary>
    public void AttachTo(GameHost gameHost)
    {
        ArgumentNullException.ThrowIfNull(gameHost);
        if (host is not null) throw new InvalidOperationException("The telemetry sink is already attached to a host.");
        host = gameHost;
        lastCommitRealTime = host.Time.RealTime;
        host.TelemetryPhase = OnFrameEnd;
    }

    /// <summary>
    /// Hands every pending row to the writer and waits, at most <see cref="TelemetrySettings.DrainTimeout"/>, until it
    /// has written them; false when some could not be written (dropped, or still waiting when the time ran out).
    /// </summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var droppedBefore = writer.DroppedRows;
        HandOver();
        return WaitUntil(droppedBefore);
    }

    /// <summary>
    /// Waits, at most <see cref="TelemetrySettings.DrainTimeout"/>, until the writer has written what was handed to it
    /// (rows still pending on the game thread stay there); false when some could not be written.
    /// </summary>
    public bool WaitForWriter()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return WaitUntil(writer.DroppedRows);
    }

    /// <summary>Hands what is pending to the writer, lets it finish within <see cref="TelemetrySettings.DrainTimeout"/> and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The delegate compares equal to the one attached: a sink attached after this one keeps the phase.
        if (host is not null && host.TelemetryPhase == (Action)OnFrameEnd) host.TelemetryPhase = null;
        HandOver();
        writer.Close(Settings.DrainTimeout);
        WriteMessages();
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

    internal void AddReviewRating(int stars, string outcome) =>
        Add("INSERT INTO review_ratings (run, real_time, game_time, stars, outcome) VALUES ($run, $real, $game, $p0, $p1)", stars, outcome);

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

    private void Add(string sql, params object?[] values)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        pending.Add(new TelemetryRow(sql, host?.Time.RealTime ?? 0, host?.Time.Time ?? 0, values));
    }

    private void HandOver()
    {
        if (host is not null) lastCommitRealTime = host.Time.RealTime;
        if (pending.Count == 0) return;
        writer.Post(pending);
        pending.Clear();
    }

    private bool WaitUntil(long droppedBefore)
    {
        var written = writer.WaitIdle(Settings.DrainTimeout) && !writer.IsUnusable && writer.DroppedRows == droppedBefore;
        WriteMessages();
        return written;
    }

    private void WriteMessages()
    {
        writer.TakeMessages(messages);
        foreach (var (level, message) in messages) log.Write(level, message);
        messages.Clear();
    }

    private void OnFrameEnd()
    {
        WriteMessages();
        if (pending.Count == 0 || host is null) return;
        if (pending.Count >= MaxPendingRows || host.Time.RealTime - lastCommitRealTime >= CommitInterval) HandOver();
    }
}
