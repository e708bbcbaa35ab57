using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Monetization;

/// <summary>
/// Drives the mediation ad network: interstitials, rewarded videos, the banner, the rectangle banner and app-open
/// ads. Besides its own ads it owns what the whole ad system shares: the app-open ad when the player comes back to
/// the window, the guard that keeps it away right after a full-screen ad, the no-ad notice and the periodic
/// network check with its no-internet panel. One per app, surviving scene loads; reached through <see cref="Tamlo_AdsManager"/>.
/// </summary>
public sealed class AdsManagerWrapper : ServiceBehaviour
{
    /// <summary>Seconds away from the window before coming back may bring an app-open ad.</summary>
    public const double ResumeAwaySeconds = 30;

    /// <summary>Seconds of real time the ad-shown guard holds after a full-screen ad starts.</summary>
    public const double AdShownGuardSeconds = 4;

    /// <summary>Seconds of game time between network checks.</summary>
    public const double NetworkCheckSeconds = 3;

    /// <summary>The mediation platform's name in the ad-impression event.</summary>
    public const string MediationPlatform = "Busway Mediation";

    public AdsType adType = AdsType.LiveAds;
    public string InterID = "";
    public string RewardedID = "";
    public string BannerID = "";
    public string RectBannerID = "";
    public string AppOpenID = "";
    public UiText? _log;
    public Action? RewardHandle;
    public bool isRewarded;
    public bool InitSucceded;
    public bool AdShown;
    public bool useNoInternetPopup = true;
    public SceneObject? BannerBar;
    public SceneObject? NoInternetPanel;
    public SceneObject? AdLoadingScreen;
    public int CappingTime;
    public bool isInterstitialShow = true;
    public bool InterstitialEventRegistered;
    public Action? InterstitialRewardAction;
    public string? InterstitialAdPlacement;
    public bool isRewardedEventRejistered;
    public string? rewardedAdPlacement;
    public double rwdLoadDelay = 1;
    public bool isBannerEventRejistered;
    public bool BannerShown;
    public bool isMRecEventRejistered;
    public bool isAppOpenEventRejistered;
    public bool bannerLoaded;

    /// <summary>Real time of the last app-open attempt on coming back; far in the past at the start of a run.</summary>
    public double Time1ForAds = double.NegativeInfinity;

    private AdNoticeInbox? inbox;
    private bool missingKeyLogged;
    private bool checkScheduled;
    private bool offlineDismissed;
    private bool heldForNoInternet;
    private bool interstitialLoading;
    private bool rewardedLoading;
    private bool rectWanted;
    private bool interstitialOnScreen;
    private bool rewardedOnScreen;
    private double cappingEndsAt;
    private double guardEndsAt;
    private double loadingScreenHideAt;
    private double focusLostAt = double.NaN;

    /// <summary>The network's SDK; scene data, set by the builder. It holds the SDK key, which never leaves it.</summary>
    public IAdNetworkSdk? Sdk { get; set; }

    public static AdsManagerWrapper? Instance => RunningHost.Find<AdsManagerWrapper>();

    private static RemoteConfigManager? Store => RemoteConfigManager.Instance;

    private static bool Switch(AD_Placeholders member) => Store?.GetRemoteConfigBoolValue(member) ?? false;

    public void InitializeMax()
    {
        if (InitSucceded || Switch(AD_Placeholders.HideAllAds)) return;
        if (Sdk is not { HasSdkKey: true })
        {
            if (!missingKeyLogged) Host.Log.Warning($"{Sdk?.Network ?? "Mediation network"}: no SDK key in the settings; this network shows no ads.");
            missingKeyLogged = true;
            return;
        }

        if (Sdk.IsInitialized) return;
        Log("InitCalled");
        Sdk.Initialize();
    }

    public void LoadInterstitial()
    {
        if (!LoadGate(AD_Placeholders.CanShowInterstitial, AD_Placeholders.AdmobInterstitial)) return;
        InterstitialEventRegistered = true;
        interstitialLoading = true;
        Sdk!.Load(InterID);
    }

    public bool IsInterstitialAvailable()
    {
        if (!InitSucceded || Sdk is null) return false;
        if (Sdk.IsReady(InterID)) return true;
        // A failed load is not retried by the network; asking is what brings the next one.
        if (!interstitialLoading) LoadInterstitial();
        return false;
    }

    public void ShowInterstitial(string adPlacement, Action? completeAction)
    {
        // Inside the capping window, or with one already up: no ad, and the action runs at once.
        if (!InitSucceded || !isInterstitialShow || Sdk is null || interstitialOnScreen)
        {
            SetTimeScaleToOne();
            completeAction?.Invoke();
            return;
        }

        if (!Sdk.IsReady(InterID))
        {
            SetTimeScaleToOne();
            completeAction?.Invoke();
            LoadInterstitial();
            Log("ad not availbe action calleds");
            return;
        }

        interstitialOnScreen = true;
        StartAdShownGuard();
        ShowLoadingScreen();
        InterstitialAdPlacement = adPlacement;
        InterstitialRewardAction = completeAction;
        Sdk.Show(InterID, adPlacement);
    }

    public void LoadRewardedAd()
    {
        if (!LoadGate(AD_Placeholders.CanShowRewarded, AD_Placeholders.AdmobRewardedVideo)) return;
        isRewardedEventRejistered = true;
        rewardedLoading = true;
        Sdk!.Load(RewardedID);
    }

    public bool IsRewardedVideoAvailable()
    {
        // A network that never came up (no key in the settings, say) has no video either, and the player is told so.
        if (!InitSucceded || Sdk is null)
        {
            ShowNoAdText();
            return false;
        }

        if (Sdk.IsReady(RewardedID)) return true;
        if (!rewardedLoading) LoadRewardedAd();
        ShowNoAdText();
        return false;
    }

    public void ShowRewardedVideo(string placement, Action reward)
    {
        if (!InitSucceded || Sdk is null || rewardedOnScreen) return;
        if (!IsRewardedVideoAvailable())
        {
            if (!rewardedLoading) LoadRewardedAd();
            return;
        }

        rewardedOnScreen = true;
        StartAdShownGuard();
        RewardHandle = reward;
        isRewarded = false;
        rewardedAdPlacement = placement;
        Sdk.Show(RewardedID, placement);
    }

    public void RqtBanner(AdPosition pos)
    {
        if (!InitSucceded || BannerShown || Sdk is null) return;
        isBannerEventRejistered = true;
        Log("LoadBanner");
        Sdk.Load(BannerID, pos);
    }

    public void ShowBannerView()
    {
        if (!bannerLoaded)
        {
            RqtBanner(AdPosition.TopCentre);
            return;
        }

        if (BannerShown || Sdk is null) return;
        Sdk.Show(BannerID);
        Log("Banner Show");
        BannerBar?.SetActive(true);
        BannerShown = true;
    }

    public void HideBanner()
    {
        if (!InitSucceded || !BannerShown || Sdk is null) return;
        Sdk.Hide(BannerID);
        BannerBar?.SetActive(false);
        BannerShown = false;
    }

    public void ShowRectBanner()
    {
        if (!InitSucceded || Sdk is null) return;
        Log("ShowMerc");
        rectWanted = true;
        Sdk.Show(RectBannerID);
    }

    public void HideRectBanner()
    {
        if (!InitSucceded || Sdk is null) return;
        Log("hudeMerc");
        rectWanted = false;
        Sdk.Hide(RectBannerID);
    }

    public void ShowAppOpen()
    {
        if (!InitSucceded || Sdk is null) return;
        Log("AppOpen Call");
        if (!Sdk.IsReady(AppOpenID))
        {
            LoadAppOpen();
            return;
        }

        StartAdShownGuard();
        Sdk.Show(AppOpenID);
        Log("AppOpen Show");
    }

    public bool IsAppOpenReady() => Sdk?.IsReady(AppOpenID) ?? false;

    /// <summary>Shows the no-ad notice for its few seconds of real time; asking again keeps it up longer.</summary>
    public void ShowNoAdText() => NoAdNotice.Instance?.ShowNoAdText();

    /// <summary>Starts the network check every few seconds of game time, when the configuration and the scene both want it.</summary>
    public void CheckNetworkConnection()
    {
        if (Store is null || !Switch(AD_Placeholders.UseNoInternetPopup) || !useNoInternetPopup || checkScheduled) return;
        checkScheduled = true;
        Repeat(NetworkCheckSeconds, NetworkCheckSeconds, RunNetworkCheck);
    }

    /// <summary>
    /// The no-internet panel's settings button. The desktop has no Wi-Fi settings to open, so it looks at the
    /// network again at once instead.
    /// </summary>
    public void OpenWifiSettings()
    {
        Host.Log.Info("Network settings cannot be opened from the game here; checking the network again.");
        RunNetworkCheck();
    }

    /// <summary>The no-internet panel's offline button: the panel stays away until the network has come back and gone again.</summary>
    public void DismissNoInternetPanel()
    {
        offlineDismissed = true;
        ShowNoInternetPanel(false);
    }

    /// <summary>Writes a line to the log and to <see cref="_log"/> when there is one.</summary>
    public new void Log(string text)
    {
        Host.Log.Info(text);
        if (_log is not null) _log.Text = text;
    }

    /// <summary>The 30-second rule for the app-open ad on coming back: true, and the clock starts again, once 30 s have passed.</summary>
    public bool isDelayCompleteForAds()
    {
        var complete = Host.Time.RealTime - Time1ForAds > ResumeAwaySeconds;
        if (complete) setTime1ForAds();
        return complete;
    }

    public void setTime1ForAds() => Time1ForAds = Host.Time.RealTime;

    /// <summary>A full-screen ad starts: coming back to the window within the next few seconds brings no app-open ad.</summary>
    public void StartAdShownGuard()
    {
        AdShown = true;
        guardEndsAt = Host.Time.RealTime + AdShownGuardSeconds;
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Awake()
    {
        if (!IsRegistered)
        {
            Host.Log.Info("AdsManagerWrapper: another one is already running; this duplicate destroys itself.");
            return;
        }

        if (Sdk is not null) inbox = new AdNoticeInbox(Sdk);
        Host.FocusChanged += OnFocusChanged;
    }

    protected override void Start()
    {
        if (Host.Services.Find<AdsManagerWrapper>() == this) InitializeMax();
    }

    protected override void Update()
    {
        // Before this frame's notices: a reward reported now is paid in the next frame, never inside its notice.
        if (isRewarded)
        {
            isRewarded = false;
            if (RewardHandle is { } reward)
            {
                RewardHandle = null;
                reward();
                Log("Reward handle ran");
            }
        }

        inbox?.Drain(Handle);
        var now = Host.Time.RealTime;
        if (heldForNoInternet && Host.Device.IsNetworkReachable) RunNetworkCheck();
        if (!isInterstitialShow && now >= cappingEndsAt) isInterstitialShow = true;
        if (AdShown && now >= guardEndsAt) AdShown = false;
        if (AdLoadingScreen is { ActiveSelf: true } && now >= loadingScreenHideAt) AdLoadingScreen.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Host.Services.Find<AdsManagerWrapper>() != this) return;
        Host.FocusChanged -= OnFocusChanged;
        inbox?.Dispose();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            focusLostAt = Host.Time.RealTime;
            return;
        }

        var away = Host.Time.RealTime - focusLostAt;
        focusLostAt = double.NaN;
        if (AdShown)
        {
            // The player is back from the full-screen ad itself, not from elsewhere.
            AdShown = false;
            return;
        }

        if (!(away >= ResumeAwaySeconds) || !isDelayCompleteForAds()) return;
        Log("............ShowAppOpen (canShowAppOpenOnResume) called");
        Tamlo_AdsManager.ShowAppOpen();
    }

    private void RunNetworkCheck()
    {
        var reachable = Host.Device.IsNetworkReachable;
        if (reachable) offlineDismissed = false;
        ShowNoInternetPanel(!reachable && !offlineDismissed);
        if (Store is { isInitialized: false } store) store.InitializeAfterInternet();
        InitializeMax();
        AdmobManager.Instance?.InitializeAds();
    }

    // The panel covers the screen, so the game holds still under it rather than drive on unseen; while it holds
    // the game, game time stands still, so Update watches for the network's return instead of the periodic check.
    private void ShowNoInternetPanel(bool show)
    {
        if (NoInternetPanel is null || NoInternetPanel.ActiveSelf == show) return;
        NoInternetPanel.SetActive(show);
        if (show && Host.Time.TimeScale > 0)
        {
            heldForNoInternet = true;
            Host.Time.TimeScale = 0;
        }
        else if (!show && heldForNoInternet)
        {
            heldForNoInternet = false;
            if (Host.Time.TimeScale == 0) Host.Time.TimeScale = 1;
        }
    }

    private bool LoadGate(AD_Placeholders onSwitch, AD_Placeholders selector) =>
        InitSucceded && Sdk is not null && !(Store is not null && !Switch(onSwitch) && Switch(selector));

    private void Handle(AdNotice notice)
    {
        if (notice.Kind == AdNoticeKind.Initialized)
        {
            OnInitialized();
            return;
        }

        if (notice.Kind == AdNoticeKind.Paid)
        {
            ReportRevenue(notice);
            return;
        }

        if (notice.UnitId == InterID) OnInterstitial(notice);
        else if (notice.UnitId == RewardedID) OnRewarded(notice);
        else if (notice.UnitId == BannerID) OnBanner(notice);
        else if (notice.UnitId == RectBannerID) OnRectBanner(notice);
        else if (notice.UnitId == AppOpenID) OnAppOpen(notice);
    }

    private void OnInitialized()
    {
        InitSucceded = true;
        Log("InitSuccess");
        if (adType == AdsType.TestAds)
        {
            InterID = SimulatedAdNetwork.TestUnit(AdFormat.Interstitial);
            RewardedID = SimulatedAdNetwork.TestUnit(AdFormat.Rewarded);
            BannerID = SimulatedAdNetwork.TestUnit(AdFormat.Banner);
            RectBannerID = SimulatedAdNetwork.TestUnit(AdFormat.Rectangle);
            AppOpenID = SimulatedAdNetwork.TestUnit(AdFormat.AppOpen);
        }

        if (Store is not null && !Switch(AD_Placeholders.AdmobBanner)) RqtBanner(AdPosition.TopCentre);
        LoadInterstitial();
        LoadRewardedAd();
        LoadAppOpen();
        LoadRectBanner();
        CappingTime = Store?.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime) ?? 0;
    }

    private void OnInterstitial(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded:
            case AdNoticeKind.LoadFailed:
                interstitialLoading = false;
                break;
            case AdNoticeKind.Opened:
                AdPlacementEvents.LogShown(ref InterstitialAdPlacement);
                break;
            case AdNoticeKind.Closed:
                interstitialOnScreen = false;
                isInterstitialShow = false;
                cappingEndsAt = Host.Time.RealTime + CappingTime;
                SetTimeScaleToOne();
                RunInterstitialAction();
                LoadInterstitial();
                break;
            case AdNoticeKind.FailedToShow:
                interstitialOnScreen = false;
                SetTimeScaleToOne();
                LoadInterstitial();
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
            case AdNoticeKind.LoadFailed:
                rewardedLoading = false;
                break;
            case AdNoticeKind.RewardEarned:
                SetTimeScaleToOne();
                isRewarded = true;
                AdPlacementEvents.LogShown(ref rewardedAdPlacement);
                StartRoutine(ReloadRewardedLater());
                break;
            case AdNoticeKind.Closed:
                // Closed before its reward, the video pays nothing, even should a late reward notice follow.
                SetTimeScaleToOne();
                rewardedOnScreen = false;
                if (!isRewarded) RewardHandle = null;
                if (!rewardedLoading && !Sdk!.IsReady(RewardedID)) LoadRewardedAd();
                break;
            case AdNoticeKind.FailedToShow:
                SetTimeScaleToOne();
                rewardedOnScreen = false;
                RewardHandle = null;
                LoadRewardedAd();
                break;
        }
    }

    private IEnumerator<object?> ReloadRewardedLater()
    {
        yield return Platform.Time.Wait.Real(rwdLoadDelay);
        LoadRewardedAd();
    }

    private void OnBanner(AdNotice notice)
    {
        if (notice.Kind != AdNoticeKind.Loaded) return;
        bannerLoaded = true;
        Tamlo_AdsManager.ShowBanner();
        Log("bannerCallback");
    }

    private void LoadRectBanner()
    {
        if (!LoadGate(AD_Placeholders.CanShowAdaptiveBanner, AD_Placeholders.AdmobAdaptiveBanner)) return;
        isMRecEventRejistered = true;
        Log("LoadMerc");
        Sdk!.Load(RectBannerID, AdPosition.BottomLeft);
    }

    private void OnRectBanner(AdNotice notice)
    {
        // Asked for before it had loaded: it goes up as soon as it has.
        if (notice.Kind == AdNoticeKind.Loaded && rectWanted) Sdk?.Show(RectBannerID);
    }

    private void LoadAppOpen()
    {
        if (!LoadGate(AD_Placeholders.CanShowAppOpen, AD_Placeholders.AdmobAppOpen)) return;
        isAppOpenEventRejistered = true;
        Log("AppOpen load");
        Sdk!.Load(AppOpenID);
    }

    private void OnAppOpen(AdNotice notice)
    {
        if (notice.Kind is not (AdNoticeKind.Closed or AdNoticeKind.FailedToShow)) return;
        SetTimeScaleToOne();
        LoadAppOpen();
    }

    private void ReportRevenue(AdNotice notice)
    {
        if (FirebaseAnalytics.isInitialized)
        {
            FirebaseAnalytics.Event(AnalyticsNames.AdImpression,
            [
                AnalyticsParameter.Of("ad_platform", MediationPlatform),
                AnalyticsParameter.Of("ad_source", notice.Network),
                AnalyticsParameter.Of("ad_unit_name", notice.UnitId),
                AnalyticsParameter.Of("ad_format", AdRevenueReport.FormatName(notice.Format)),
                AnalyticsParameter.Of("value", notice.RevenueMicros / 1_000_000d),
                AnalyticsParameter.Of("currency", notice.Currency),
            ]);
        }

        AdRevenueReport.Mediation(notice);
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
        loadingScreenHideAt = Host.Time.RealTime + AdmobManager.LoadingScreenSeconds;
    }

    // Control goes back to the game running, or to the pause menu it was paused under.
    private void SetTimeScaleToOne() => Host.Time.TimeScale = PauseHold.ScaleAfterAd(Host);
}
