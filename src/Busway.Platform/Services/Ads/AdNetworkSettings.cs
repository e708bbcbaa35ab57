namespace Busway.Platform.Services.Ads;

/// <summary>
/// One ad network as the settings file describes it: its SDK key (a secret: never logged or shown), its unit
/// identifiers and how the simulated service behaves (fill rate, load latency, error rate, rewarded length).
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>The network's name in log lines and the attribution record.</summary>
    public required string Network { get; init; }

    public string SdkKey { get; init; } = "";

    public string InterstitialUnit { get; init; } = "";

    public string RewardedUnit { get; init; } = "";

    public string BannerUnit { get; init; } = "";

    public string RectangleUnit { get; init; } = "";

    public string AppOpenUnit { get; init; } = "";

    /// <summary>Share of loads that find an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Share of loads that fail with an internal error, 0 to 1, drawn before the fill.</summary>
    public double ErrorRate { get; init; } = 0.02;

    /// <summary>Typical seconds a load takes; each load takes between half and one and a half times this.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Seconds a rewarded video runs before its reward is earned.</summary>
    public double RewardSeconds { get; init; } = 10;

    /// <summary>The unit identifier configured for <paramref name="format"/>, "" when none.</summary>
    public string UnitFor(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialUnit,
        AdFormat.Rewarded => RewardedUnit,
        AdFormat.Banner => BannerUnit,
        AdFormat.Rectangle => RectangleUnit,
        AdFormat.AppOpen => AppOpenUnit,
        _ => "",
    };

    /// <summary>Never the key itself: records print their members, and this one is a secret.</summary>
    public override string ToString() =>
        $"{Network} (key {(SdkKey.Length > 0 ? "set" : "missing")}, fill {FillRate:0.##}, load {LoadSeconds:0.##} s)";
}
