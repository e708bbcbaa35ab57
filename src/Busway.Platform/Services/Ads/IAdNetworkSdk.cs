namespace Busway.Platform.Services.Ads;

/// <summary>
/// What the game's ad managers use of an ad network's SDK. Operations are called on the main thread; notices
/// arrive on <see cref="Notice"/> from the network's own thread, so a manager moves them to the main thread first.
/// </summary>
public interface IAdNetworkSdk
{
    /// <summary>The network's name as the attribution record and the log lines carry it.</summary>
    string Network { get; }

    /// <summary>Whether the settings gave this network an SDK key; without one it never initialises.</summary>
    bool HasSdkKey { get; }

    bool IsInitialized { get; }

    event Action<AdNotice>? Notice;

    /// <summary>The unit identifier configured for <paramref name="format"/>, or "" when there is none.</summary>
    string UnitId(AdFormat format);

    /// <summary>Starts the SDK; <see cref="AdNoticeKind.Initialized"/> follows. Does nothing without a key or once started.</summary>
    void Initialize();

    /// <summary>Starts loading the unit, dropping whatever it held; <see cref="AdNoticeKind.Loaded"/> or <see cref="AdNoticeKind.LoadFailed"/> follows.</summary>
    void Load(string unitId, AdPosition position = AdPosition.BottomCentre);

    /// <summary>Starts loading a banner unit at <paramref name="size"/>, dropping whatever it held; notices as for <see cref="Load"/>.</summary>
    void LoadBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>Sets a named extra parameter of a banner unit, which its next creative follows (e.g. "adaptive_banner" = "true").</summary>
    void SetExtraParameter(string unitId, string name, string value);

    /// <summary>Window pixels per density-independent unit.</summary>
    float ScaleFactor { get; }

    /// <summary>The width in pixels of the screen's safe area (clear of notches and rounded corners), 0 when unknown.</summary>
    int SafeAreaWidth { get; }

    /// <summary>The full screen width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>The anchored adaptive banner size for the current orientation at <paramref name="width"/> density-independent units.</summary>
    AdSize AnchoredAdaptiveBannerSize(int width);

    /// <summary>Whether the unit holds an ad that can be shown now.</summary>
    bool IsReady(string unitId);

    /// <summary>Shows the unit: a full-screen ad is opened (or fails to show); a banner is put on screen once loaded.</summary>
    void Show(string unitId, string? placement = null);

    /// <summary>Takes a banner off the screen; it stays loaded.</summary>
    void Hide(string unitId);

    /// <summary>Drops whatever the unit holds; a load in flight is forgotten.</summary>
    void Destroy(string unitId);
}
