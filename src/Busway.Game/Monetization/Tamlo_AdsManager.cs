using Busway.Game.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Monetization;

/// <summary>
/// Every ad request of the game: tests the network and applies the remote switches. Holds no state. No ad network
/// manager is built yet, so every request then ends without an ad: an interstitial's complete action runs at once,
/// and a rewarded video's reward action never runs.
/// </summary>
public static class Tamlo_AdsManager
{
    private static GameHost? Host => RunningHost.Host;

    private static RemoteConfigManager? Store => RemoteConfigManager.Instance;

    /// <summary>True when the device reports a reachable network.</summary>
    public static bool IsInternetAvailable() => Host?.Device.IsNetworkReachable ?? false;

    /// <summary>
    /// Shows an interstitial for the placement when every switch allows it and one is loaded. Without an ad,
    /// <paramref name="completeAction"/> runs before this returns, with the time scale set back to 1.
    /// </summary>
    public static void ShowInterstitial(AD_Placeholders sequenceID, string adPlacementName, Action? completeAction)
    {
        if (!IsInternetAvailable() || Store is not { } store
            || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            || !store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowInterstitial))
        {
            RunWithoutAd(completeAction);
            return;
        }

        if (!store.GetRemoteConfigBoolValue(sequenceID))
        {
            if (completeAction is null) return;
            RunWithoutAd(completeAction);
            Host?.Log.Info(sequenceID + "_no ad to Shopw by RC");
            var eventName = AnalyticsNames.CalledWithoutAd(adPlacementName);
            FirebaseAnalytics.Event(eventName, eventName, eventName);
            return;
        }

        if (!IsInterstitialLoaded())
        {
            SetTimeScaleToOne();
            Host?.Log.Info("Both Interstitial Not Available");
            completeAction?.Invoke();
        }
    }

    /// <summary>Whether the selected network has an interstitial ready. No ad network is connected yet, so none has.</summary>
    public static bool IsInterstitialLoaded() => false;

    /// <summary>Whether the selected network has a rewarded video ready. No ad network is connected yet, so none has.</summary>
    public static bool IsRewardedVideoAvailable() => false;

    /// <summary>
    /// Asks for a rewarded video. No ad network is connected yet, so none is shown and
    /// <paramref name="rewardedFuction"/> never runs; past the network check the player is told no video is
    /// ready (<see cref="NoAdNotice"/>) and past the switches the miss is logged. The placement
    /// (<paramref name="sequenceID"/>, <paramref name="adPlacementname"/>) goes to the network once there is one.
    /// </summary>
    public static void ShowRewardedVideo(AD_Placeholders sequenceID, string adPlacementname, Action rewardedFuction)
    {
        if (!IsInternetAvailable()) return;

        // Without a configuration no network is set up, so there is no video to come either.
        if (Store is not { } store)
        {
            NoAdNotice.Instance?.ShowNoAdText();
            return;
        }

        if (store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return;
        if (!store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRewarded))
        {
            NoAdNotice.Instance?.ShowNoAdText();
            return;
        }

        if (!IsRewardedVideoAvailable())
        {
            Host?.Log.Info("Both Rewarded Video Not Available");
            // A network asked for a video it has not got says so itself; with none connected the facade does.
            NoAdNotice.Instance?.ShowNoAdText();
        }
    }

    /// <summary>The remote switch for the rate-us prompt; false without a configuration store.</summary>
    public static bool CanShowRateUs() => Store?.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRateUs) ?? false;

    public static int GetRateUsStartLevelNbr() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.StartRateUsAtlevel) ?? 0;

    public static int GetRateUsCappingCount() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsLvlCapCount) ?? 0;

    private static void RunWithoutAd(Action? completeAction)
    {
        if (completeAction is null) return;
        SetTimeScaleToOne();
        completeAction();
    }

    private static void SetTimeScaleToOne()
    {
        if (Host is { } host) host.Time.TimeScale = 1;
    }
}
