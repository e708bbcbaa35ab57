namespace Busway.Platform.Services.Ads;

/// <summary>
/// One report of an ad network, raised on the network's worker thread. <see cref="RevenueMicros"/> is set on
/// <see cref="AdNoticeKind.Paid"/>: the revenue in millionths of <see cref="Currency"/>.
/// </summary>
public sealed record AdNotice(AdNoticeKind Kind, string Network, AdFormat Format, string UnitId)
{
    public string? Error { get; init; }

    public long RevenueMicros { get; init; }

    public string Currency { get; init; } = "USD";

    /// <summary>The placement name passed with the show, when there was one.</summary>
    public string? Placement { get; init; }
}
