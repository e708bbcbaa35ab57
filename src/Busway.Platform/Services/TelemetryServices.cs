using Busway.Platform.Hosting;

namespace Busway.Platform.Services;

/// <summary>
/// The telemetry stand-ins of one host over one <c>telemetry.db</c>: analytics (with messaging), game analytics
/// (progression), attribution (ad revenue) and app reviews (ratings). Dispose at quit to write what is pending.
/// </summary>
public sealed class TelemetryServices : IDisposable
{
    public const string FileName = "telemetry.db";

    private TelemetryServices(TelemetryDatabase database, AnalyticsService analytics)
    {
        Database = database;
        Analytics = analytics;
        GameAnalytics = new GameAnalyticsService(database);
        Attribution = new AttributionService(database);
        Reviews = new ReviewService(database);
    }

    public TelemetryDatabase Database { get; }

    public AnalyticsService Analytics { get; }

    public GameAnalyticsService GameAnalytics { get; }

    public AttributionService Attribution { get; }

    public ReviewService Reviews { get; }

    /// <summary>
    /// Opens <c>telemetry.db</c> in <paramref name="dataFolder"/> and attaches its hand-overs to <paramref name="host"/>'s
    /// frame ends; <paramref name="settings"/> (<see cref="TelemetrySettings.Default"/> when null) say how old rows may
    /// grow and how long closing may wait.
    /// </summary>
    public static TelemetryServices Open(GameHost host, string dataFolder, TimeProvider? timeProvider = null, TelemetrySettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var database = TelemetryDatabase.Open(Path.Combine(dataFolder, FileName), host.Log, timeProvider, settings);
        database.AttachTo(host);
        return new TelemetryServices(database, new AnalyticsService(host, database));
    }

    public void Dispose() => Database.Dispose();
}
