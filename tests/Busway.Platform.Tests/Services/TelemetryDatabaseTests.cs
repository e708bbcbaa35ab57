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

    [Fact]
    public void Each_launch_is_a_new_run_and_values_are_stored_as_given()
    {
        const string awkward = "it's \"quoted\"'); DELETE FROM analytics_events; --";
        for (var launch = 0; launch < 2; launch++)
        {
            using var telemetry = TelemetryServices.Open(host, temp.Root);
            telemetry.Analytics.SetAnalyticsCollectionEnabled(true);
            telemetry.Analytics.LogEvent("ad_impression", [AnalyticsParameter.Of("ad_unit_name", awkward), AnalyticsParameter.Of("value", 0.5)]);
        }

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

        using (var database = TelemetryDatabase.Open(DbPath, host.Log, new FixedTimeProvider(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero))))
        {
            Assert.True(database.Flush());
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

        Assert.False(database.Flush());
        Assert.Equal(1, database.DroppedRows);
        Assert.True(captured.Contains("Telemetry: cannot use", LogLevel.Error));
    }
}
