using Busway.Game.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Monetization;

/// <summary>
/// Every ad request of the game: tests the network, applies the remote switches and hands the request to the one
/// network the format's selector picks (true: <see cref="AdmobManager"/>, false: <see cref="AdsManagerWrapper"/>),
/// never falling back to the other. Holds no state. An interstitial's complete action runs once, after the ad or at
/// once without one, with the time scale set back to 1; a rewarded video's action runs only when its reward is earned.
/// </summary>
public static class Tamlo_AdsManager
{
    private static GameHost? Host => RunningHost.Host;

    private static RemoteConfigManager? Store => RemoteConfigManager.Instance;

    private static AdmobManager? First => AdmobManager.Instance;

    private static AdsManagerWrapper? Mediation => AdsManagerWrapper.Instance;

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
            return;
        }

        if (store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobInterstitial))
        {
            if (First is { } first) first.ShowInterstitialAd(adPlacementName, completeAction);
            else Host?.Log.Info("AdmobManager.Instance Not Found");
        }
        else if (Mediation is { } mediation) mediation.ShowInterstitial(adPlacementName, completeAction);
        else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
    }

    /// <summary>Whether the selected network has an interstitial ready; asking may start a load.</summary>
    public static bool IsInterstitialLoaded()
    {
        if (!IsInternetAvailable() || Store is not { } store
            || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            || !store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowInterstitial)) return false;
        return store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobInterstitial)
            ? First?.IsAdmobInterstitialAvailable() ?? false
            : Mediation?.IsInterstitialAvailable() ?? false;
    }

    /// <summary>
    /// Whether the selected network has a rewarded video ready. When it has none it starts a load and shows the
    /// no-ad notice, so asking is visible to the player.
    /// </summary>
    public static bool IsRewardedVideoAvailable()
    {
        if (!IsInternetAvailable() || Store is not { } store || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return false;
        if (!store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRewarded))
        {
            ShowNoAdText();
            return false;
        }

        var useFirst = store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobRewardedVideo);
        if (useFirst && First is { } first) return first.IsAdmobRewardedVideoAvailable();
        if (!useFirst && Mediation is { } mediation) return mediation.IsRewardedVideoAvailable();

        // A network that is not there cannot say it has nothing, so the facade does.
        NoAdNotice.Instance?.ShowNoAdText();
        return false;
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="rewardedFuction"/> runs once, only when the network reports the
    /// reward earned. <paramref name="sequenceID"/> is not used.
    /// </summary>
    public static void ShowRewardedVideo(AD_Placeholders sequenceID, string adPlacementname, Action rewardedFuction)
    {
        _ = sequenceID;
        if (!IsInternetAvailable()) return;

        // Without a configuration no network is set up, so there is no video to come: the player is told so.
        if (Store is not { } store)
        {
            NoAdNotice.Instance?.ShowNoAdText();
            return;
        }

        if (store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return;
        if (!store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRewarded))
        {
            ShowNoAdText();
            return;
        }

        if (!IsRewardedVideoAvailable())
        {
            Host?.Log.Info("Both Rewarded Video Not Available");
            return;
        }

        if (store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobRewardedVideo))
        {
            if (First is { } first) first.ShowAdmobRewardedVideo(adPlacementname, rewardedFuction);
            else Host?.Log.Info("AdmobManager.Instance Not Found");
        }
        else if (Mediation is { } mediation) mediation.ShowRewardedVideo(adPlacementname, rewardedFuction);
        else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
    }

    public static void ShowBanner()
    {
        if (!IsInternetAvailable() || Store is not { } store || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            || !store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner)) return;
        if (store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobBanner))
        {
            if (First is { } first) first.RequestAndShowAdmobBanner();
            else Host?.Log.Info("AdmobManager.Instance banner Not Found");
        }
        else if (Mediation is { } mediation) mediation.ShowBannerView();
        else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
    }

    /// <summary>Hides the banner of the selected network; tests neither the network nor <c>HideAllAds</c>.</summary>
    public static void HideBanner()
    {
        if (Store is not { } store) return;
        if (!store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner)) Host?.Log.Info("No Banner Ads to Hide");
        if (store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobBanner))
        {
            if (First is { } first) first.HideAdmobBanner();
            else Host?.Log.Info("AdmobManager.Instance Not Found");
        }
        else if (Mediation is { } mediation) mediation.HideBanner();
        else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
    }

    /// <summary>Shows the 300 × 250 rectangle banner of the selected network.</summary>
    public static void ShowAdaptiveBanner()
    {
        if (!IsInternetAvailable() || Store is not { } store || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            || !store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowAdaptiveBanner)) return;
        Host?.Log.Info("calladptamlo");
        if (store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobAdaptiveBanner))
        {
            if (First is { } first) first.RequestAndShowAdaptiveBanner();
            else Host?.Log.Info("AdmobManager.Instance AdaptiveBanner Not Found");
        }
        else if (Mediation is { } mediation) mediation.ShowRectBanner();
        else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
    }

    public static void HideAdaptiveBanner()
    {
        if (Store is not { } store) return;
        if (!store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowAdaptiveBanner)) Host?.Log.Info("No Banner Ads to Hide");
        if (!store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobAdaptiveBanner))
        {
            if (Mediation is { } mediation) mediation.HideRectBanner();
            else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
        }
        else if (First is { } first) first.HideAdaptiveBanner();
        else Host?.Log.Info("AdmobManager.Instance Not Found");
    }

    public static void ShowAppOpen()
    {
        if (!IsInternetAvailable() || Store is not { } store || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            || !store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowAppOpen)) return;
        if (store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobAppOpen))
        {
            if (First is { } first) first.RequestAndShowOpenAppAd();
            else Host?.Log.Info("AdmobManager.Instance Not Found");
        }
        else if (Mediation is { } mediation) mediation.ShowAppOpen();
        else Host?.Log.Info("AdsManagerWrapper.Instance Not Found");
    }

    /// <summary>Whether the selected network has an app-open ad loaded, so a start-up ad can be shown at once.</summary>
    public static bool IsAppOpenReady()
    {
        if (Store is not { } store) return false;
        return store.GetRemoteConfigBoolValue(AD_Placeholders.AdmobAppOpen)
            ? First?.IsAppOpenAvailable() ?? false
            : Mediation?.IsAppOpenReady() ?? false;
    }

    public static bool CanShowAppOpenOnStart()
    {
        if (!IsInternetAvailable() || Store is not { } store || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            || !store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowAppOpen)) return false;
        return store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowAppOpenOnStart);
    }

    /// <summary>The remote switch for the rate-us prompt; false without a configuration store.</summary>
    public static bool CanShowRateUs() => Store?.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRateUs) ?? false;

    public static int GetRateUsStartLevelNbr() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.StartRateUsAtlevel) ?? 0;

    public static int GetRateUsCappingCount() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsLvlCapCount) ?? 0;

    /// <summary>Starts the mediation manager's periodic network check with its no-internet panel.</summary>
    public static void CheckNetworkConnection() => Mediation?.CheckNetworkConnection();

    // The mediation manager owns the notice; without it the stand-alone note still tells the player.
    private static void ShowNoAdText()
    {
        if (Mediation is { } mediation) mediation.ShowNoAdText();
        else NoAdNotice.Instance?.ShowNoAdText();
    }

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
