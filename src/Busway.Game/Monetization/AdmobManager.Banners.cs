using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

// The banner strip, the rectangle banner and the app-open ad: each a view with its own state, loaded and shown on request.
public sealed partial class AdmobManager
{
    private bool showAppOpenOnLoad;

    public void RequestAndShowAdmobBanner()
    {
        if (!IsInternetAvailable() || Sdk is null) return;
        switch (admobBannerViewState)
        {
            case AdViewState.Idle:
                // A view whose load failed or whose content closed is loaded again, or the banner would never return.
                admobBannerView = admobBannerId;
                Log.Debug("LoadBannerAdmob");
                admobBannerViewState = AdViewState.IsLoading;
                Sdk.LoadBanner(admobBannerId, BannerSize(Sdk), bannerPosition);
                break;
            case AdViewState.IsLoaded:
                Log.Debug("ShowBannerAdmob");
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
        // Never over another full-screen ad, of either network; a loaded one waits for the next request.
        if (!Gate.IsFree) return;
        if (admobOpenAppViewState == AdViewState.Idle) LoadAppOpen(showOnLoad: true);
        else if (admobOpenAppViewState == AdViewState.IsLoaded && admobOpenAppView is not null) ShowAppOpenView(admobOpenAppView);
    }

    public bool IsAppOpenAvailable() => admobOpenAppView is not null && admobOpenAppViewState == AdViewState.IsLoaded;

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
        Sdk.LoadBanner(admobAdaptiveId, AdSize.MediumRectangle, adaptiveBannerPosition);
    }

    // The strip spans the safe area (the whole screen when the network knows none), in whole density-independent
    // units: 1000 pixels at a scale of 3 is 333, never rounded up past the edge.
    private static AdSize BannerSize(IAdNetworkSdk sdk)
    {
        var pixels = sdk.SafeAreaWidth > 0 ? sdk.SafeAreaWidth : sdk.ScreenWidth;
        return sdk.AnchoredAdaptiveBannerSize((int)(pixels / sdk.ScaleFactor));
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

    private void ShowAppOpenView(string unit)
    {
        if (Sdk is null || !Gate.TryTake(this, AdFormat.AppOpen)) return;
        admobOpenAppViewState = AdViewState.IsShowing;
        Sdk.Show(unit);
    }

    private void OnAppOpen(AdNotice notice)
    {
        switch (notice.Kind)
        {
            case AdNoticeKind.Loaded when showAppOpenOnLoad && Gate.IsFree:
                ShowAppOpenView(notice.UnitId);
                break;
            case AdNoticeKind.Loaded:
                // Asked for while another full-screen ad came up meanwhile: it stays loaded for the next request.
                admobOpenAppViewState = AdViewState.IsLoaded;
                break;
            case AdNoticeKind.LoadFailed:
            case AdNoticeKind.FailedToShow:
                Gate.Release(this, AdFormat.AppOpen);
                admobOpenAppViewState = AdViewState.Idle;
                SetTimeScaleToOne();
                break;
            case AdNoticeKind.Opened:
                admobOpenAppViewState = AdViewState.IsShowing;
                break;
            case AdNoticeKind.Closed:
                Gate.Release(this, AdFormat.AppOpen);
                admobOpenAppViewState = AdViewState.Idle;
                SetTimeScaleToOne();
                Schedule(2, LoadAppOpenOnly);
                break;
        }
    }
}
