using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

/// <summary>
/// Drives the first ad network: one ad per format, each with its own <see cref="AdViewState"/>, shown when the
/// facade asks; runs the callers' complete and reward actions, logs placement events and reports revenue. The
/// network's notices come in on its own thread and are handled here, on the main thread, in the frame after.
/// One per app, surviving scene loads; game code reaches it only through <see cref="Tamlo_AdsManager"/>. This file
/// holds its start-up and notice routing; the banners and the full-screen formats have a file each.
/// </summary>
public sealed partial class AdmobManager : AdNetworkManager
{
    public AdType adType = AdType.LiveAds;
    /// <summary>
    /// The five identifiers from here to admobInterstitialId are the ones handed to the network.
    /// Start overwrites them with either the live fields further down or the network's test units,
    /// so a value set here before Start is lost.
    /// </summary>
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
    public bool forcehideAdp = true;
    public string? InterstitialAdplacement;
    public string? RewardedPlacemnetName;

    public static AdmobManager? Instance => RunningHost.Find<AdmobManager>();

    public bool IsInternetAvailable() => Host.Device.IsNetworkReachable;

    public void InitializeAds()
    {
        if (!IsInternetAvailable() || Switch(AD_Placeholders.HideAllAds) || isAdmobInitialized || Sdk is null) return;
        if (!Sdk.HasSdkKey)
        {
            WarnNoSdkKey(Sdk.Network);
            return;
        }

        Sdk.Initialize();
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Awake()
    {
        if (IsRegistered && Sdk is not null) inbox = new AdNoticeInbox(Sdk);
    }

    protected override void Start()
    {
        // A duplicate that still reaches Start must not initialize the network a second time.
        if (Host.Services.Find<AdmobManager>() != this) return;
        var live = adType == AdType.LiveAds;
        admobBannerId = live ? admobBannerAdId : SimulatedAdNetwork.TestUnit(AdFormat.Banner);
        admobAdaptiveId = live ? admobAdaptiveBannerAdId : SimulatedAdNetwork.TestUnit(AdFormat.Rectangle);
        admobInterstitialId = live ? admobInterstitialAdId : SimulatedAdNetwork.TestUnit(AdFormat.Interstitial);
        admobRewardedId = live ? rewardedVideoAdId : SimulatedAdNetwork.TestUnit(AdFormat.Rewarded);
        admobOpenAppAdsId = live ? appOpenAdId : SimulatedAdNetwork.TestUnit(AdFormat.AppOpen);
        InitializeAds();
    }

    protected override void OnDestroy()
    {
        inbox?.Dispose();
    }

    private protected override void OnInitialized()
    {
        isAdmobInitialized = true;
        // The banner comes up at once only where it is switched on at all.
        if (Store is not null && Switch(AD_Placeholders.AdmobBanner) && Switch(AD_Placeholders.CanShowBanner)) RequestAndShowAdmobBanner();
        LoadAdaptiveBanner();
        RequestAdmobInterstitial();
        LoadAppOpen(showOnLoad: false);
        RequestRewardedVideo();
        CappingTime = ConfiguredCappingTime();
    }

    private protected override void OnPaid(AdNotice notice) => AdRevenueReport.First(notice, LiveUnit(notice));

    // A notice belongs to the ad object its unit and format were made for; the banner's are matched by unit alone.
    private protected override void OnAdNotice(AdNotice notice)
    {
        if (notice.UnitId == admobInterstitialView && notice.Format == AdFormat.Interstitial) OnInterstitial(notice);
        else if (notice.UnitId == admobRewardVideoView && notice.Format == AdFormat.Rewarded) OnRewarded(notice);
        else if (notice.UnitId == admobOpenAppView && notice.Format == AdFormat.AppOpen) OnAppOpen(notice);
        else if (notice.UnitId == adaptiveBannerView && notice.Format == AdFormat.Rectangle) OnAdaptiveBanner(notice);
        else if (notice.UnitId == admobBannerView) OnBanner(notice);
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
}
