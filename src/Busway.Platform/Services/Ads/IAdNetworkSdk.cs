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

    /// <summary>Whether the unit holds an ad that can be shown now.</summary>
    bool IsReady(string unitId);

    /// <summary>Shows the unit: a full-screen ad is opened (or fails to show); a banner is put on screen once loaded.</summary>
    void Show(string unitId, string? placement = null);

    /// <summary>Takes a banner off the screen; it stays loaded.</summary>
    void Hide(string unitId);

    /// <summary>Drops whatever the unit holds; a load in flight is forgotten.</summary>
    void Destroy(string unitId);
}
