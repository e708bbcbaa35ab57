/*
 * Checks what telemetry really reaches disk: each test drives a headless host, sends events
 * through the static analytics calls, then reads the SQLite file back over a separate connection.
 * The constructor runs Launch, which builds the host, log sink, preferences and telemetry services
 * over one temporary folder. A test then usually calls StartAnalytics, runs the host until
 * isInitialized turns true, sends its events and flushes the database before ReadEvents. Calling
 * Launch again inside a test replaces all of that except the folder, which is how a restart of the
 * game is played out.
 */
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests.Monetization;

public sealed class FirebaseAnalyticsTests : IDisposable
{
    /// <summary>
    /// Made once per test and kept across launches, so a second Launch finds the preferences and
    /// telemetry the first one wrote.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly List<IDisposable> toClose = [];
    private HeadlessHost host = null!;
    private TelemetryServices telemetry = null!;
    private CaptureLogSink captured = null!;

    public FirebaseAnalyticsTests() => Launch();

    /// <summary>
    /// Services close first, then the SQLite pools are cleared, because a pooled connection keeps
    /// its file open and an open file can stop the folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var item in toClose) item.Dispose();
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }

    [Fact]
    public void Events_before_the_dependency_check_completes_are_dropped_and_later_ones_are_written()
    {
        StartAnalytics();
        FirebaseAnalytics.Event(AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted);
        // The first event went out before any frame had run. One frame later the check is still
        // pending, so the second event has to be dropped too.
        host.Step();
        FirebaseAnalytics.Event("too_early", "too_early", "too_early");

        host.RunUntil(() => FirebaseAnalytics.isInitialized, 2);
        var started = AnalyticsNames.CareerLevels.Started(4);
        FirebaseAnalytics.Event(started, started, started);
        telemetry.Database.Flush();

        Assert.True(captured.Contains("Firebase Initialized", LogLevel.Debug));
        // Exactly one row is expected, so neither early event was queued and written later. In the
        // $$ raw string only doubled braces interpolate: a name x gives {"x":"x"}.
        Assert.Equal([(started, $$"""{"{{started}}":"{{started}}"}""")], ReadEvents());
    }

    [Fact]
    public void A_run_started_offline_drops_every_event_even_after_the_network_returns()
    {
        // The network must be off before the object is created, since the case is about a run that
        // starts offline. Two seconds online afterwards do not set initialization going again.
        host.Device.IsNetworkReachable = false;
        StartAnalytics();
        host.RunFor(1);
        host.Device.IsNetworkReachable = true;
        host.RunFor(2);

        FirebaseAnalytics.Event(AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted);
        telemetry.Database.Flush();

        Assert.False(FirebaseAnalytics.isInitialized);
        Assert.Empty(ReadEvents());
        // Neither the success line nor the error line may appear, which tells this case apart from
        // a dependency check that ran and failed.
        Assert.DoesNotContain(captured.Messages, m => m.Contains("Firebase", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_dependency_check_names_its_status_and_keeps_every_event_out()
    {
        // Set before StartAnalytics, so the check that the new object runs already finds this
        // result.
        telemetry.Analytics.DependencyCheckResult = DependencyStatus.UnavailableMissing;
        StartAnalytics();
        host.RunFor(2);

        FirebaseAnalytics.Event(AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted);
        telemetry.Database.Flush();

        Assert.True(captured.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", LogLevel.Error));
        Assert.False(FirebaseAnalytics.isInitialized);
        Assert.Empty(ReadEvents());
    }

    [Fact]
    public void Without_an_analytics_object_every_event_does_nothing()
    {
        FirebaseAnalytics.Event(AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted);
        FirebaseAnalytics.SetUserProperty("tier", "gold");
        telemetry.Database.Flush();

        Assert.Empty(ReadEvents());
        // The count stays at zero because the calls stop short of the service; an event that it
        // had received and dropped would differ from this case.
        Assert.Equal(0, telemetry.Analytics.DroppedEvents);
    }

    [Fact]
    public void An_event_the_service_refuses_logs_a_line_and_the_caller_carries_on()
    {
        StartAnalytics();
        host.RunUntil(() => FirebaseAnalytics.isInitialized, 2);

        // The spaces and the semicolon make this name unacceptable. The valid event after it shows
        // that the refusal neither throws nor blocks later logging.
        FirebaseAnalytics.Event("has spaces; DROP TABLE analytics_events", "p", "v");
        FirebaseAnalytics.Event("player_sltd_2", "player_sltd_2", "player_sltd_2");
        telemetry.Database.Flush();

        Assert.True(captured.Contains("Failed to log event"));
        Assert.Equal(["player_sltd_2"], ReadEvents().Select(e => e.Name));
    }

    [Fact]
    public void Messaging_is_set_up_on_the_first_run_of_an_installation_only()
    {
        StartAnalytics();
        host.RunUntil(() => FirebaseAnalytics.isInitialized, 2);
        // The first run subscribes two handlers and stores 1 under the preference key. The
        // relaunch reads that key from the same file, so its new service ends with no subscribers.
        Assert.Equal(2, telemetry.Analytics.MessagingSubscriberCount);
        Assert.Equal(1, SaveData.GetInt(SaveKeys.FirebaseNotifications));

        Launch();
        StartAnalytics();
        host.RunUntil(() => FirebaseAnalytics.isInitialized, 2);

        Assert.Equal(0, telemetry.Analytics.MessagingSubscriberCount);
    }

    [Fact]
    public void A_second_object_is_neither_registered_nor_destroyed()
    {
        var first = StartAnalytics();
        var second = StartAnalytics();
        host.Step(2);

        Assert.Same(first, FirebaseAnalytics.Instance);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.False(second.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Rows_wait_in_memory_and_are_committed_at_a_frame_end_once_the_interval_has_passed()
    {
        StartAnalytics();
        host.RunUntil(() => FirebaseAnalytics.isInitialized, 2);
        // Empties the queue first, so that the pending count below is that of the one event sent
        // next.
        telemetry.Database.Flush();
        FirebaseAnalytics.Event(AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted, AnalyticsNames.GameplayStarted);
        host.Step();

        Assert.Equal(1, telemetry.Database.PendingRows);
        Assert.Empty(ReadEvents());

        host.RunFor(telemetry.Database.CommitInterval);

        Assert.Equal(0, telemetry.Database.PendingRows);
        // A pending count of zero only shows that the rows have left the queue. The writer has to
        // finish before another connection can see them.
        Assert.True(telemetry.Database.WaitForWriter());
        Assert.Single(ReadEvents());
    }

    [Fact]
    public void Progression_and_ad_revenue_go_to_their_own_tables_with_the_run_number()
    {
        var services = host.CreateObject("Telemetry");
        services.AddComponent<GameAnalyticsAgent>(a => a.Service = telemetry.GameAnalytics);
        services.AddComponent<AttributionAgent>(a => a.Service = telemetry.Attribution);

        var careerStarted = AnalyticsNames.CareerLevels.Progression(4);
        var obstacleFailed = AnalyticsNames.ObstacleLevels.FailProgression(0);
        GameAnalyticsAgent.NewProgressionEvent(ProgressionStatus.Start, careerStarted);
        GameAnalyticsAgent.NewProgressionEvent(ProgressionStatus.Fail, obstacleFailed);
        AttributionAgent.LogAdRevenue("mediation", 0.0125, "USD", new Dictionary<string, string> { ["ad_unit"] = "u1", ["ad_type"] = "INTER" });
        // Disposing gets the waiting rows onto disk before they are read. The same object is still
        // in toClose and is disposed again when the test ends, so Dispose must bear a second call.
        telemetry.Dispose();

        using var connection = OpenTelemetry();
        Assert.Equal(
            [(1L, "Start", careerStarted), (1L, "Fail", obstacleFailed)],
            Query(connection, "SELECT run, status, progression FROM progression_events ORDER BY id",
                r => (r.GetInt64(0), r.GetString(1), r.GetString(2))));
        // The label is not among the arguments passed above; the agent supplies it. The dictionary
        // is stored as JSON with its keys in the order given.
        Assert.Equal(
            [("af_ad_revenue", "mediation", 0.0125, "USD", """{"ad_unit":"u1","ad_type":"INTER"}""")],
            Query(connection, "SELECT label, network, amount, currency, parameters FROM ad_revenue",
                r => (r.GetString(0), r.GetString(1), r.GetDouble(2), r.GetString(3), r.GetString(4))));
    }

    private FirebaseAnalytics StartAnalytics()
    {
        var obj = host.CreateObject("FirebaseAnalytics");
        // Each call creates another object, which is how the test of a second object gets its two.
        return obj.AddComponent<FirebaseAnalytics>(f => f.Service = telemetry.Analytics);
    }

    /// <summary>A fresh process on the same installation: a new host with its own services, the same prefs and telemetry files.</summary>
    private void Launch()
    {
        // The previous launch has to let go of the files before they are opened again. On the
        // first launch the list is empty and nothing happens.
        foreach (var item in toClose) item.Dispose();
        toClose.Clear();

        host = new HeadlessHost();
        captured = new CaptureLogSink();
        host.Log.AddSink(captured);
        var prefs = PreferenceStore.Open(temp.File("prefs.db"), host.Log);
        // SaveData is static, so this points every later read, the tests' own included, at the
        // current launch's store.
        SaveData.Init(prefs);
        telemetry = TelemetryServices.Open(host, temp.Root);
        // Disposal follows list order: telemetry closes before the preferences.
        toClose.Add(telemetry);
        toClose.Add(prefs);
    }

    private SqliteConnection OpenTelemetry()
    {
        // Read-only, so a check cannot create or alter the file, and unpooled, so the handle goes
        // when the connection is disposed. It sees only committed rows, hence the flush before
        // reading.
        var connection = new SqliteConnection($"Data Source={temp.File(TelemetryServices.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        return connection;
    }

    private List<(string Name, string Parameters)> ReadEvents()
    {
        using var connection = OpenTelemetry();
        return Query(connection, "SELECT name, parameters FROM analytics_events ORDER BY id", r => (r.GetString(0), r.GetString(1)));
    }

    /// <summary>
    /// The delegate runs once per row while the reader stands on it, so it must copy the values out
    /// and not keep the reader.
    /// </summary>
    private static List<T> Query<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> read)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }
}
