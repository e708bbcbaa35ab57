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
/// This file holds its start-up and notice routing; the full-screen formats, the banners and what it owns for the
/// whole ad system have a file each.
/// </summary>
public sealed partial class AdsManagerWrapper : AdNetworkManager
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
    public bool InterstitialEventRegistered;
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

    public static AdsManagerWrapper? Instance => RunningHost.Find<AdsManagerWrapper>();

    public void InitializeMax()
    {
        if (InitSucceded || Switch(AD_Placeholders.HideAllAds)) return;
        if (Sdk is not { HasSdkKey: true })
        {
            WarnNoSdkKey(Sdk?.Network ?? "Mediation network");
            return;
        }

        if (Sdk.IsInitialized) return;
        Log("InitCalled");
        Sdk.Initialize();
    }

    /// <summary>Writes a line to the log and to <see cref="_log"/> when there is one.</summary>
    public new void Log(string text)
    {
        Host.Log.Debug(text);
        if (_log is not null) _log.Text = text;
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Awake()
    {
        if (!IsRegistered)
        {
            Host.Log.Debug("AdsManagerWrapper: another one is already running; this duplicate destroys itself.");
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
        PayReward();
        base.Update();
        WatchGuardAndNetwork();
    }

    protected override void OnDestroy()
    {
        if (!IsRegistered) return;
        Host.FocusChanged -= OnFocusChanged;
        inbox?.Dispose();
    }

    private bool LoadGate(AD_Placeholders onSwitch, AD_Placeholders selector) =>
        InitSucceded && Sdk is not null && !(Store is not null && !Switch(onSwitch) && Switch(selector));

    private protected override void OnInitialized()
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
        CappingTime = ConfiguredCappingTime();
    }

    private protected override void OnAdNotice(AdNotice notice)
    {
        if (notice.UnitId == InterID) OnInterstitial(notice);
        else if (notice.UnitId == RewardedID) OnRewarded(notice);
        else if (notice.UnitId == BannerID) OnBanner(notice);
        else if (notice.UnitId == RectBannerID) OnRectBanner(notice);
        else if (notice.UnitId == AppOpenID) OnAppOpen(notice);
    }

    private protected override void OnPaid(AdNotice notice)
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
}
