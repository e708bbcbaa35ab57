using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Monetization;

/// <summary>
/// The attribution service object created at start-up: the first one registers with its host as <see cref="Instance"/>,
/// survives scene loads and starts its service; ad revenue goes through <see cref="LogAdRevenue"/>, which does
/// nothing while no instance exists.
/// </summary>
public sealed class AttributionAgent : ServiceBehaviour
{
    /// <summary>Label of every ad revenue report.</summary>
    public const string AdRevenueLabel = "af_ad_revenue";

    /// <summary>The service this object drives; scene data, set by the builder.</summary>
    public AttributionService? Service { get; set; }

    /// <summary>The running host's registered agent, or null.</summary>
    private static AttributionAgent? Instance => RunningHost.Find<AttributionAgent>();

    /// <summary>Reports the revenue of one paid ad impression, in <paramref name="currency"/> units.</summary>
    public static void LogAdRevenue(string network, double amount, string currency, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var instance = Instance;
        if (instance?.Service is null) return;
        try
        {
            instance.Service.LogAdRevenue(AdRevenueLabel, network, amount, currency, parameters);
        }
        catch (ArgumentException)
        {
            instance.Log.Warning("Failed to report ad revenue");
        }
    }

    // It shares the analytics object, so a second one stays unregistered and idle as that object's facade does.
    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndIgnoreDuplicate;

    protected override void Awake()
    {
        if (IsRegistered) Service?.Start();
    }
}
