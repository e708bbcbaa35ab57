using Busway.Game.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Monetization;

/// <summary>
/// Every ad request of the game: tests the network, applies the remote switches and hands the request to the one
/// network the format's selector picks (true: <see cref="AdmobManager"/>, false: <see cref="AdsManagerWrapper"/>),
/// never falling back to the other. Holds no state. An interstitial's complete action runs once, after the ad or at
/// once without one, with the time scale set back to 1; a rewarded video's action runs only when its reward is earned.
/// Each format is one route below; the public methods are its entries.
/// </summary>
public static class Tamlo_AdsManager
{
    private static readonly AdFormatRoute Interstitial = new()
    {
        Gate = AD_Placeholders.CanShowInterstitial,
        Selector = AD_Placeholders.AdmobInterstitial,
        ShowOnFirst = (first, placement, then) => first.ShowInterstitialAd(placement, then),
        ShowOnMediation = (mediation, placement, then) => mediation.ShowInterstitial(placement, then),
        ReadyOnFirst = first => first.IsAdmobInterstitialAvailable(),
        ReadyOnMediation = mediation => mediation.IsInterstitialAvailable(),
    };

    private static readonly AdFormatRoute Rewarded = new()
    {
        Gate = AD_Placeholders.CanShowRewarded,
        Selector = AD_Placeholders.AdmobRewardedVideo,
        ShowOnFirst = (first, placement, reward) => first.ShowAdmobRewardedVideo(placement, reward!),
        ShowOnMediation = (mediation, placement, reward) => mediation.ShowRewardedVideo(placement, reward!),
        ReadyOnFirst = first => first.IsAdmobRewardedVideoAvailable(),
        ReadyOnMediation = mediation => mediation.IsRewardedVideoAvailable(),
    };

    private static readonly AdFormatRoute Banner = new()
    {
        Gate = AD_Placeholders.CanShowBanner,
        Selector = AD_Placeholders.AdmobBanner,
        ShowOnFirst = (first, _, _) => first.RequestAndShowAdmobBanner(),
        ShowOnMediation = (mediation, _, _) => mediation.ShowBannerView(),
        FirstNotFound = "AdmobManager.Instance banner Not Found",
        HideOnFirst = first => first.HideAdmobBanner(),
        HideOnMediation = mediation => mediation.HideBanner(),
    };

    private static readonly AdFormatRoute Rectangle = new()
    {
        Gate = AD_Placeholders.CanShowAdaptiveBanner,
        Selector = AD_Placeholders.AdmobAdaptiveBanner,
        ShowOnFirst = (first, _, _) => first.RequestAndShowAdaptiveBanner(),
        ShowOnMediation = (mediation, _, _) => mediation.ShowRectBanner(),
        FirstNotFound = "AdmobManager.Instance AdaptiveBanner Not Found",
        ShowLine = "calladptamlo",
        HideOnFirst = first => first.HideAdaptiveBanner(),
        HideOnMediation = mediation => mediation.HideRectBanner(),
    };

    private static readonly AdFormatRoute AppOpen = new()
    {
        Gate = AD_Placeholders.CanShowAppOpen,
        Selector = AD_Placeholders.AdmobAppOpen,
        ShowOnFirst = (first, _, _) => first.RequestAndShowOpenAppAd(),
        ShowOnMediation = (mediation, _, _) => mediation.ShowAppOpen(),
        ReadyOnFirst = first => first.IsAppOpenAvailable(),
        ReadyOnMediation = mediation => mediation.IsAppOpenReady(),
    };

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
    public static void ShowInterstitial(AD_Placeholders sequenceID, string adPlacementName, Action? completeAction) =>
        ShowInterstitial(new AdPlacement(sequenceID, adPlacementName), completeAction);

    /// <summary>
    /// Shows an interstitial for a row of <see cref="AdPlacements"/>; its placeholder is the placement's own switch.
    /// </summary>
    public static void ShowInterstitial(AdPlacement placement, Action? completeAction)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (!IsOn(Interstitial, out var store))
        {
            RunWithoutAd(completeAction);
            return;
        }

        if (!store.GetRemoteConfigBoolValue(placement.Placeholder))
        {
            if (completeAction is null) return;
            RunWithoutAd(completeAction);
            Host?.Log.Debug(placement.Placeholder + "_no ad to Shopw by RC");
            var eventName = AnalyticsNames.CalledWithoutAd(placement.Name);
            FirebaseAnalytics.Event(eventName, eventName, eventName);
            return;
        }

        if (!IsInterstitialLoaded())
        {
            SetTimeScaleToOne();
            Host?.Log.Debug("Both Interstitial Not Available");
            completeAction?.Invoke();
            return;
        }

        Show(Interstitial, store, placement.Name, completeAction);
    }

    /// <summary>Whether the selected network has an interstitial ready; asking may start a load.</summary>
    public static bool IsInterstitialLoaded() => IsOn(Interstitial, out var store) && (IsReady(Interstitial, store) ?? false);

    /// <summary>
    /// Whether the selected network has a rewarded video ready. When it has none it starts a load and shows the
    /// no-ad notice, so asking is visible to the player.
    /// </summary>
    public static bool IsRewardedVideoAvailable()
    {
        if (!IsInternetAvailable() || Store is not { } store || store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return false;
        if (!store.GetRemoteConfigBoolValue(Rewarded.Gate))
        {
            ShowNoAdText();
            return false;
        }

        if (IsReady(Rewarded, store) is { } ready) return ready;

        // A network that is not there cannot say it has nothing, so the facade does.
        RunningHost.Find<NoAdNotice>()?.ShowNoAdText();
        return false;
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="rewardedFuction"/> runs once, only when the network reports the
    /// reward earned. <paramref name="sequenceID"/> names the placement's row with the name; a rewarded video has
    /// no switch of its own, so it does not gate the video.
    /// </summary>
    public static void ShowRewardedVideo(AD_Placeholders sequenceID, string adPlacementname, Action rewardedFuction) =>
        ShowRewardedVideo(new AdPlacement(sequenceID, adPlacementname), rewardedFuction);

    /// <summary>Shows a rewarded video for a row of <see cref="AdPlacements"/>.</summary>
    public static void ShowRewardedVideo(AdPlacement placement, Action rewardedFuction)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (!IsInternetAvailable()) return;

        // Without a configuration no network is set up, so there is no video to come: the player is told so.
        if (Store is not { } store)
        {
            RunningHost.Find<NoAdNotice>()?.ShowNoAdText();
            return;
        }

        if (store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)) return;
        if (!store.GetRemoteConfigBoolValue(Rewarded.Gate))
        {
            ShowNoAdText();
            return;
        }

        if (!IsRewardedVideoAvailable())
        {
            Host?.Log.Debug("Both Rewarded Video Not Available");
            return;
        }

        Show(Rewarded, store, placement.Name, rewardedFuction);
    }

    public static void ShowBanner() => Show(Banner);

    /// <summary>Hides the banner of the selected network; tests neither the network nor <c>HideAllAds</c>.</summary>
    public static void HideBanner() => Hide(Banner);

    /// <summary>Shows the 300 × 250 rectangle banner of the selected network.</summary>
    public static void ShowAdaptiveBanner() => Show(Rectangle);

    public static void HideAdaptiveBanner() => Hide(Rectangle);

    public static void ShowAppOpen() => Show(AppOpen);

    /// <summary>Whether the selected network has an app-open ad loaded, so a start-up ad can be shown at once.</summary>
    public static bool IsAppOpenReady() => Store is { } store && (IsReady(AppOpen, store) ?? false);

    public static bool CanShowAppOpenOnStart() =>
        IsOn(AppOpen, out var store) && store.GetRemoteConfigBoolValue(AD_Placeholders.CanShowAppOpenOnStart);

    /// <summary>The remote switch for the rate-us prompt; false without a configuration store.</summary>
    public static bool CanShowRateUs() => Store?.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRateUs) ?? false;

    public static int GetRateUsStartLevelNbr() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.StartRateUsAtlevel) ?? 0;

    public static int GetRateUsCappingCount() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsLvlCapCount) ?? 0;

    /// <summary>Starts the mediation manager's periodic network check with its no-internet panel.</summary>
    public static void CheckNetworkConnection() => Mediation?.CheckNetworkConnection();

    // Online, with a configuration, ads not hidden and the format switched on.
    private static bool IsOn(AdFormatRoute route, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RemoteConfigManager? store)
    {
        store = Store;
        return IsInternetAvailable() && store is not null && !store.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds)
            && store.GetRemoteConfigBoolValue(route.Gate);
    }

    // A banner or app-open show: nothing at all unless the format is on.
    private static void Show(AdFormatRoute route)
    {
        if (!IsOn(route, out var store)) return;
        if (route.ShowLine is { } line) Host?.Log.Debug(line);
        Show(route, store, "", null);
    }

    // Hiding tests neither the network nor HideAllAds, so a banner put up earlier can always come down.
    private static void Hide(AdFormatRoute route)
    {
        if (Store is not { } store) return;
        if (!store.GetRemoteConfigBoolValue(route.Gate)) Host?.Log.Debug("No Banner Ads to Hide");
        if (store.GetRemoteConfigBoolValue(route.Selector))
        {
            if (First is { } first) route.HideOnFirst!(first);
            else Host?.Log.Debug(AdFormatRoute.FirstNotFoundLine);
        }
        else if (Mediation is { } mediation) route.HideOnMediation!(mediation);
        else Host?.Log.Debug(AdFormatRoute.MediationNotFoundLine);
    }

    // Hands the request to the one network the selector picks; there is no fallback to the other.
    private static void Show(AdFormatRoute route, RemoteConfigManager store, string placement, Action? then)
    {
        if (store.GetRemoteConfigBoolValue(route.Selector))
        {
            if (First is { } first) route.ShowOnFirst(first, placement, then);
            else Host?.Log.Debug(route.FirstNotFound);
        }
        else if (Mediation is { } mediation) route.ShowOnMediation(mediation, placement, then);
        else Host?.Log.Debug(AdFormatRoute.MediationNotFoundLine);
    }

    // The picked network's answer, or null when its manager is not there.
    private static bool? IsReady(AdFormatRoute route, RemoteConfigManager store) =>
        store.GetRemoteConfigBoolValue(route.Selector)
            ? First is { } first ? route.ReadyOnFirst!(first) : null
            : Mediation is { } mediation ? route.ReadyOnMediation!(mediation) : null;

    // The mediation manager owns the notice; without it the stand-alone note still tells the player.
    private static void ShowNoAdText()
    {
        if (Mediation is { } mediation) mediation.ShowNoAdText();
        else RunningHost.Find<NoAdNotice>()?.ShowNoAdText();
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
