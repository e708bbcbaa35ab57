using System.Globalization;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

/// <summary>Turns a paid notice into the attribution record's row: amount in currency units, unit and format as parameters.</summary>
public static class AdRevenueReport
{
    /// <summary>The first network's report: amount in single precision, as its ad value gives it, with the micros as payload.</summary>
    public static void First(AdNotice paid, string liveUnitId)
    {
        var amount = (float)(paid.RevenueMicros / 1_000_000f);
        AttributionAgent.LogAdRevenue(paid.Network, amount, paid.Currency, new Dictionary<string, string>
        {
            ["ad_unit"] = liveUnitId,
            ["ad_type"] = "AdValue",
            ["ecpm_payload"] = paid.RevenueMicros.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>The mediation network's report: revenue in currency units as a double.</summary>
    public static void Mediation(AdNotice paid)
    {
        AttributionAgent.LogAdRevenue(paid.Network, paid.RevenueMicros / 1_000_000d, paid.Currency, new Dictionary<string, string>
        {
            ["ad_unit"] = paid.UnitId,
            ["ad_type"] = FormatName(paid.Format),
        });
    }

    /// <summary>The format as the mediation network names it.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "BANNER",
        AdFormat.Rectangle => "MREC",
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APP_OPEN",
        _ => format.ToString(),
    };
}
