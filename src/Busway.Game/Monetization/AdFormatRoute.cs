namespace Busway.Game.Monetization;

/// <summary>
/// How the facade serves one ad format: the remote switch that turns it on, the switch that picks its network
/// (true: <see cref="AdmobManager"/>, false: <see cref="AdsManagerWrapper"/>), each network's calls, and the line
/// logged when the picked network's manager is not there.
/// </summary>
internal sealed class AdFormatRoute
{
    /// <summary>Logged when the first network's manager is missing, unless a show names its own line.</summary>
    public const string FirstNotFoundLine = "AdmobManager.Instance Not Found";

    public const string MediationNotFoundLine = "AdsManagerWrapper.Instance Not Found";

    public required AD_Placeholders Gate { get; init; }

    public required AD_Placeholders Selector { get; init; }

    /// <summary>Shows the format on the first network, for a placement name and the caller's action (both unused by banners).</summary>
    public required Action<AdmobManager, string, Action?> ShowOnFirst { get; init; }

    public required Action<AdsManagerWrapper, string, Action?> ShowOnMediation { get; init; }

    /// <summary>Logged when a show finds no first-network manager.</summary>
    public string FirstNotFound { get; init; } = FirstNotFoundLine;

    /// <summary>Logged once the switches let a show through, before it is handed on; null logs nothing.</summary>
    public string? ShowLine { get; init; }

    /// <summary>Takes a banner format off the screen; null for the full-screen formats, which close themselves.</summary>
    public Action<AdmobManager>? HideOnFirst { get; init; }

    public Action<AdsManagerWrapper>? HideOnMediation { get; init; }

    /// <summary>Whether the network has one ready to show now; asking may start a load. Null for the banner formats.</summary>
    public Func<AdmobManager, bool>? ReadyOnFirst { get; init; }

    public Func<AdsManagerWrapper, bool>? ReadyOnMediation { get; init; }
}
