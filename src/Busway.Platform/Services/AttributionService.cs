namespace Busway.Platform.Services;

/// <summary>
/// Stands in for the attribution SDK: ad revenue reports (label, network, amount, currency, text parameters)
/// written to the <see cref="TelemetryDatabase"/> once <see cref="Start"/> has run; earlier ones are dropped.
/// </summary>
public sealed class AttributionService(TelemetryDatabase? database)
{
    public bool IsStarted { get; private set; }

    public long LoggedReports { get; private set; }

    public long DroppedReports { get; private set; }

    public void Start() => IsStarted = true;

    /// <summary>Reports one paid impression; <paramref name="amount"/> is in <paramref name="currency"/> units.</summary>
    public void LogAdRevenue(string label, string network, double amount, string currency, IReadOnlyDictionary<string, string>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(label);
        ArgumentNullException.ThrowIfNull(network);
        ArgumentException.ThrowIfNullOrEmpty(currency);
        if (!IsStarted)
        {
            DroppedReports++;
            return;
        }

        LoggedReports++;
        var list = parameters?.Select(p => AnalyticsParameter.Of(p.Key, p.Value)).ToList() ?? [];
        database?.AddAdRevenue(label, network, amount, currency, list);
    }
}
