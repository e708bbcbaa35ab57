using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

/// <summary>
/// Drives the first ad network: one ad per format, each with its own <see cref="AdViewState"/>, shown when the
/// facade asks; runs the callers' complete and reward actions, logs placement events and reports revenue. The
/// network's notices come in on its own thread and are handled here, on the main thread, in the frame after.
/// One per app, surviving scene loads; game code reaches it only through <see cref="Tamlo_AdsManager"/>.
/// </summary>
public sealed class AdmobManager : ServiceBehaviour
{
    /// <summary>Seconds of real time the loading overlay stays up as an interstitial starts.</summary>
    public const double LoadingScreenSeconds = 0.5;

    public AdType adType = AdType.LiveAds;
    public string admobOpenAppAdsId = "";
    public string admobBannerId = "";
    public string admobAdaptiveId = "";
    public string admobRewardedId = "";
    public string admobInterstitialId = "";

    // The network's ad objects: the unit each one was made for, null while none exists.
    public string? adaptiveBannerView;
    public string? admobInterstitialView;
    public string? admobBannerView;
    public string? admobRewardVideoView;
    public string? admobOpenAppView;

    public AdViewState admobBannerViewState;
    public AdViewState admobAdaptiveViewState;
    public AdViewState admobRewardedViewState;
    public AdViewState admobInterstitialViewState;
    public AdViewState admobOpenAppViewState;
    public bool isAdmobInitialized;
    public string admobBannerAdId = "";
    public AdPosition bannerPosition = AdPosition.BottomCentre;
    public SceneObject? simpleBanner;
    public string appOpenAdId = "";
    public AdPosition adaptiveBannerPosition = AdPosition.BottomLeft;
    public string admobAdaptiveBannerAdId = "";
    public string admobInterstitialAdId = "";
    public string rewardedVideoAdId = "";
    public SceneObject? AdLoadingScreen;
    public bool forcehideAdp = true;
    public Action? InterstitialRewardAction;
    public string? InterstitialAdplacement;
    public int CappingTime;
    public bool isInterstitialShow = true;
    public string? RewardedPlacemnetName;

    private AdNoticeInbox? inbox;
    private Action? pendingReward;
    private bool showAppOpenOnLoad;
    private bool interstitialOnScreen;
    private bool rewardedOnScreen;
    private bool missingKeyLogged;
    private double cappingEndsAt;
    private double loadingScreenHideAt;

    /// <summary>The network's SDK; scene data, set by the builder. Without one no ad is ever ready.</summary>
    public IAdNetworkSdk? Sdk { get; set; }

    public static AdmobManager? Instance => RunningHost.Find<AdmobManager>();

    /// <summary>The reward action of the video on screen, until it is earned or the video ends.</summary>
    public static Action? onRewardedVideoAdsCompleteAction
    {
        get => Instance?.pendingReward;
        set
        {
            if (Instance is { } manager) manager.pendingReward = value;
        }
    }

    /// <summary>Notices taken from the network and not handled yet.</summary>
    public int PendingNotices => inbox?.Count ?? 0;

    private static RemoteConfigManager? Store => RemoteConfigManager.Instance;

    private static bool Switch(AD_Placeholders member) => Store?.GetRemoteConfigBoolValue(member) ?? false;

    public bool IsInternetAvailable() => Host.Device.IsNetworkReachable;

    public void InitializeAds()
    {
        if (!IsInternetAvailable() || Switch(AD_Placeholders.HideAllAds) || isAdmobInitialized || Sdk is null) return;
        if (!Sdk.HasSdkKey)
        {
            if (!missingKeyLogged) Log.Warning($"{Sdk.Network}: no SDK key in the settings; this network shows no ads.");
            missingKeyLogged = true;
            return;
        }

        Sdk.Initialize();
    }

    public void RequestAndShowAdmobBanner()
    {
        if (!IsInternetAvailable() || Sdk is null) return;
        switch (admobBannerViewState)
        {
            case AdViewState.Idle:
                // A view whose load failed or whose content closed is loaded again, or the banner would never return.
                admobBannerView = admobBannerId;
                Log.Info("LoadBannerAdmob");
                admobBannerViewState = AdViewState.IsLoading;
                Sdk.Load(admobBannerId, bannerPosition);
                break;
            case AdViewState.IsLoaded:
                Log.Info("ShowBannerAdmob");
                admobBannerViewState = AdViewState.IsShowing;
                Sdk.Show(admobBannerId);
                simpleBanner?.SetActive(true);
                break;
        }
    }

    public void HideAdmobBanner()
    {
        simpleBanner?.SetActive(false);
        if (admobBannerViewState == AdViewState.Idle) return;
        admobBannerViewState = AdViewState.IsLoaded;
        if (admobBannerView is not null) Sdk?.Hide(admobBannerView);
    }

    public void RequestAndShowAdaptiveBanner()
    {
        if (!IsInternetAvailable() || Sdk is null) return;
        if (admobAdaptiveViewState == AdViewState.Idle) LoadAdaptiveBanner();
        else if (admobAdaptiveViewState == AdViewState.IsLoaded)
        {
            admobAdaptiveViewState = AdViewState.IsShowing;
            Sdk.Show(admobAdaptiveId);
        }
    }

    public void HideAdaptiveBanner()
    {
        forcehideAdp = true;
        if (adaptiveBannerView is null || admobAdaptiveViewState == AdViewState.Idle) return;
        admobAdaptiveViewState = AdViewState.IsLoaded;
        Sdk?.Hide(adaptiveBannerView);
    }

    public void RequestAndShowOpenAppAd()
    {
        if (!IsInternetAvailable() || !isAdmobInitialized || Sdk is null) return;
        if (admobOpenAppViewState == AdViewState.Idle) LoadAppOpen(showOnLoad: true);
        else if (admobOpenAppViewState == AdViewState.IsLoaded && admobOpenAppView is not null)
        {
            admobOpenAppViewState = AdViewState.IsShowing;
            Sdk.Show(admobOpenAppView);
        }
    }

    public bool IsAppOpenAvailable() => admobOpenAppView is not null && admobOpenAppViewState == AdViewState.IsLoaded;

    public void RequestAdmobInterstitial()
    {
        if (!IsInternetAvailable() || Sdk is null || admobInterstitialViewState != AdViewState.Idle
            || !(Switch(AD_Placeholders.CanShowInterstitial) || Switch(AD_Placeholders.AdmobInterstitial))) return;
        admobInterstitialViewState = AdViewState.IsLoading;
        if (admobInterstitialView is not null) Sdk.Destroy(admobInterstitialView);
        admobInterstitialView = admobInterstitialId;
        Sdk.Load(admobInterstitialId);
    }

    public bool IsAdmobInterstitialAvailable()
    {
        if (admobInterstitialViewState == AdViewState.IsLoaded && Sdk is not null && Sdk.IsReady(admobInterstitialId)) return true;
        // Loaded by our count but not by the network's: start again rather than wait for a notice that never comes.
        if (admobInterstitialViewState == AdViewState.IsLoaded) admobInterstitialViewState = AdViewState.Idle;
        RequestAdmobInterstitial();
        return false;
    }

    public void ShowInterstitialAd(string adplacement, Action? interCompleteAction)
    {
        // One interstitial at a time: while one is up, a second request gets no ad and its action runs at once.
        if (admobInterstitialView is not null && admobInterstitialViewState == AdViewState.IsLoaded && isInterstitialShow && Sdk is not null && !interstitialOnScreen)
        {
            interstitialOnScreen = true;
            AdsManagerWrapper.Instance?.StartAdShownGuard();
            ShowLoadingScreen();
            InterstitialAdplacement = adplacement;
            InterstitialRewardAction = interCompleteAction;
            admobInterstitialViewState = AdViewState.IsShowing;
            Sdk.Show(admobInterstitialView, adplacement);
            return;
        }

        // Time runs again before the caller's action, which may well stop it again.
        SetTimeScaleToOne();
        interCompleteAction?.Invoke();
        if (admobInterstitialViewState != AdViewState.Idle) return;
        Log.Info("Inter  no availabe Action Call;eds");
        RequestAdmobInterstitial();
    }

    public void RequestRewardedVideo()
    {
        if (!IsInternetAvailable() || Sdk is null || admobRewardedViewState != AdViewState.Idle
            || !(Switch(AD_Placeholders.CanShowRewarded) || Switch(AD_Placeholders.AdmobRewardedVideo))) return;
        admobRewardedViewState = AdViewState.IsLoading;
        if (admobRewardVideoView is not null) Sdk.Destroy(admobRewardVideoView);
        admobRewardVideoView = admobRewardedId;
        Sdk.Load(admobRewardedId);
    }

    public bool IsAdmobRewardedVideoAvailable()
    {
        if (admobRewardedViewState == AdViewState.IsLoaded && Sdk is not null && Sdk.IsReady(admobRewardedId)) return true;
        if (admobRewardedViewState == AdViewState.IsLoaded) admobRewardedViewState = AdViewState.Idle;
        if (AdsManagerWrapper.Instance is { } wrapper) wrapper.ShowNoAdText();
        else NoAdNotice.Instance?.ShowNoAdText();
        RequestRewardedVideo();
        return false;
    }

    public void ShowAdmobRewardedVideo(string adPlacementname, Action rewardAction)
    {
        if (!IsAdmobRewardedVideoAvailable())
        {
            Schedule(0.3, RequestRewardedVideo);
            return;
        }

        // A video already up keeps its reward action; a second request while it plays pays nothing.
        if (admobRewardVideoView is null || Sdk is null || rewardedOnScreen) return;
        rewardedOnScreen = true;
        AdsManagerWrapper.Instance?.StartAdShownGuard();
        pendingReward = rewardAction;
        RewardedPlacemnetName = adPlacementname;
        Sdk.Show(admobRewardVideoView, adPlacementname);
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Awake()
    {
        if (IsRegistered && Sdk is not null) inbox = new AdNoticeInbox(Sdk);
    }

    protected override void Start()
    {
        if (Host.Services.Find<AdmobManager>() != this) return;
        var live = adType == AdType.LiveAds;
        admobBannerId = live ? admobBannerAdId : SimulatedAdNetwork.TestUnit(AdFormat.Banner);
        admobAdaptiveId = live ? admobAdaptiveBannerAdId : SimulatedAdNetwork.TestUnit(AdFormat.Rectangle);
        admobInterstitialId = live ? admobInterstitialAdId : SimulatedAdNetwork.TestUnit(AdFormat.Interstitial);
        admobRewardedId = live ? rewardedVideoAdId : SimulatedAdNetwork.TestUnit(AdFormat.Rewarded);
        admobOpenAppAdsId = live ? appOpenAdId : SimulatedAdNetwork.TestUnit(AdFormat.AppOpen);
        InitializeAds();
    }

    protected override void Update()
    {
        inbox?.Drain(Handle);
        if (!isInterstitialShow && Host.Time.RealTime >= cappingEndsAt) isInterstitialShow = true;
        if (AdLoadingScreen is { ActiveSelf: true } && Host.Time.RealTime >= loadingScreenHideAt) AdLoadingScreen.SetActive(false);
    }

    protected override void OnDestroy()
    {
        inbox?.Dispose();
    }

    private void Handle(AdNotice notice)
    {
        if (notice.Kind == AdNoticeKind.Initialized)
        {
            OnInitialized();
            return;
        }

        if (notice.Kind == AdNoticeKind.Paid)
        {
            AdRevenueReport.First(notice, LiveUnit(notice));
            return;
        }

        if (notice.UnitId == admobInterstitialView && notice.Format == AdFormat.Interstitial) OnInterstitial(notice);
        else if (notice.UnitId == admobRewardVideoView && notice.Format == AdFormat.Rewarded) OnRewarded(notice);
        else if (notice.UnitId == admobOpenAppView && notice.Format == AdFormat.AppOpen) OnAppOpen(notice);
        else if (notice.UnitId == adaptiveBannerView && notice.Format == AdFormat.Rectangle) OnAdaptiveBanner(notice);
        else if (notice.UnitId == admobBannerView) OnBanner(notice);
    }

    private void OnInitialized()
    {
        isAdmobInitialized = true;
        // The banner comes up at once only where it is switched on at all.
        if (Store is not null && Switch(AD_Placeholders.AdmobBanner) && Switch(AD_Placeholders.CanShowBanner)) RequestAndShowAdmobBanner();
        LoadAdaptiveBanner();
        RequestAdmobInterstitial();
        LoadAppOpen(showOnLoad: false);
        RequestRewardedVideo();
        CappingTime = Store?.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime) ?? 0;
    }

    private void OnBanner(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded:
                admobBannerViewState = AdViewState.IsShowing;
                Sdk?.Show(notice.UnitId);
                simpleBanner?.SetActive(true);
                break;
            case AdNoticeKind.LoadFailed:
            case AdNoticeKind.Closed:
                admobBannerViewState = AdViewState.Idle;
                simpleBanner?.SetActive(false);
                break;
            case AdNoticeKind.Opened:
                admobBannerViewState = AdViewState.IsShowing;
                break;
        }
    }

    private void LoadAdaptiveBanner()
    {
        if (Sdk is null || !(Switch(AD_Placeholders.CanShowAdaptiveBanner) || Switch(AD_Placeholders.AdmobAdaptiveBanner))) return;
        admobAdaptiveViewState = AdViewState.IsLoading;
        // An existing view is loaded again: left as it was it would stay "loading" for good.
        adaptiveBannerView = admobAdaptiveId;
        Sdk.Load(admobAdaptiveId, adaptiveBannerPosition);
    }

    private void OnAdaptiveBanner(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded:
                admobAdaptiveViewState = AdViewState.IsShowing;
                if (forcehideAdp)
                {
                    Sdk?.Hide(notice.UnitId);
                    admobAdaptiveViewState = AdViewState.IsLoaded;
                    forcehideAdp = false;
                }
                else Sdk?.Show(notice.UnitId);

                break;
            case AdNoticeKind.LoadFailed:
            case AdNoticeKind.Closed:
                admobAdaptiveViewState = AdViewState.Idle;
                break;
            case AdNoticeKind.Opened:
            case AdNoticeKind.Clicked:
                // A tap opens the advertiser's page over the game; the banner strip makes way.
                admobAdaptiveViewState = AdViewState.IsShowing;
                if (admobBannerViewState == AdViewState.IsShowing) HideAdmobBanner();
                break;
        }
    }

    private void LoadAppOpen(bool showOnLoad)
    {
        if (Sdk is null || !(Switch(AD_Placeholders.CanShowAppOpen) || Switch(AD_Placeholders.AdmobAppOpen))) return;
        if (admobOpenAppView is not null) Sdk.Destroy(admobOpenAppView);
        admobOpenAppViewState = AdViewState.IsLoading;
        showAppOpenOnLoad = showOnLoad;
        admobOpenAppView = admobOpenAppAdsId;
        Sdk.Load(admobOpenAppAdsId);
    }

    private void LoadAppOpenOnly() => LoadAppOpen(showOnLoad: false);

    private void OnAppOpen(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded when showAppOpenOnLoad:
                admobOpenAppViewState = AdViewState.IsShowing;
                Sdk?.Show(notice.UnitId);
                break;
            case AdNoticeKind.Loaded:
                admobOpenAppViewState = AdViewState.IsLoaded;
                break;
            case AdNoticeKind.LoadFailed:
            case AdNoticeKind.FailedToShow:
                admobOpenAppViewState = AdViewState.Idle;
                SetTimeScaleToOne();
                break;
            case AdNoticeKind.Opened:
                admobOpenAppViewState = AdViewState.IsShowing;
                break;
            case AdNoticeKind.Closed:
                admobOpenAppViewState = AdViewState.Idle;
                SetTimeScaleToOne();
                Schedule(2, LoadAppOpenOnly);
                break;
        }
    }

    private void OnInterstitial(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded:
                admobInterstitialViewState = AdViewState.IsLoaded;
                break;
            case AdNoticeKind.LoadFailed:
                admobInterstitialViewState = AdViewState.Idle;
                AdLoadingScreen?.SetActive(false);
                break;
            case AdNoticeKind.Opened:
                admobInterstitialViewState = AdViewState.IsShowing;
                AdPlacementEvents.LogShown(ref InterstitialAdplacement);
                break;
            case AdNoticeKind.Closed:
                interstitialOnScreen = false;
                isInterstitialShow = false;
                cappingEndsAt = Host.Time.RealTime + CappingTime;
                SetTimeScaleToOne();
                admobInterstitialViewState = AdViewState.Idle;
                RequestAdmobInterstitial();
                RunInterstitialAction();
                AdLoadingScreen?.SetActive(false);
                break;
            case AdNoticeKind.FailedToShow:
                interstitialOnScreen = false;
                SetTimeScaleToOne();
                admobInterstitialViewState = AdViewState.Idle;
                AdLoadingScreen?.SetActive(false);
                RunInterstitialAction();
                break;
        }
    }

    private void OnRewarded(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded:
                admobRewardedViewState = AdViewState.IsLoaded;
                break;
            case AdNoticeKind.LoadFailed:
                Log.Info("Rewarded ad failed to load an ad with error : " + notice.Error);
                admobRewardedViewState = AdViewState.Idle;
                break;
            case AdNoticeKind.RewardEarned:
                SetTimeScaleToOne();
                var reward = pendingReward;
                pendingReward = null;
                reward?.Invoke();
                break;
            case AdNoticeKind.Opened:
                admobRewardedViewState = AdViewState.IsShowing;
                AdPlacementEvents.LogShown(ref RewardedPlacemnetName);
                break;
            case AdNoticeKind.Closed:
                // Closed before the reward: it is forfeit. Time runs again as control goes back to the game.
                SetTimeScaleToOne();
                pendingReward = null;
                rewardedOnScreen = false;
                admobRewardedViewState = AdViewState.Idle;
                RequestRewardedVideo();
                break;
            case AdNoticeKind.FailedToShow:
                SetTimeScaleToOne();
                admobRewardedViewState = AdViewState.Idle;
                pendingReward = null;
                rewardedOnScreen = false;
                break;
        }
    }

    private void RunInterstitialAction()
    {
        var action = InterstitialRewardAction;
        InterstitialRewardAction = null;
        action?.Invoke();
    }

    private void ShowLoadingScreen()
    {
        if (AdLoadingScreen is null) return;
        AdLoadingScreen.SetActive(true);
        loadingScreenHideAt = Host.Time.RealTime + LoadingScreenSeconds;
    }

    // The live identifier of the format, as the revenue report names it.
    private string LiveUnit(AdNotice notice) => notice.Format switch
    {
        AdFormat.Banner => admobBannerAdId,
        AdFormat.Rectangle => admobAdaptiveBannerAdId,
        AdFormat.Interstitial => admobInterstitialAdId,
        AdFormat.Rewarded => rewardedVideoAdId,
        AdFormat.AppOpen => appOpenAdId,
        _ => notice.UnitId,
    };

    // Control goes back to the game running, or to the pause menu it was paused under.
    private void SetTimeScaleToOne() => Host.Time.TimeScale = PauseHold.ScaleAfterAd(Host);
}
