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
                Sdk.Load(admobBannerId, bannerPosition);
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
        if (admobOpenAppViewState == AdViewState.Idle) LoadAppOpen(showOnLoad: true);
        else if (admobOpenAppViewState == AdViewState.IsLoaded && admobOpenAppView is not null)
        {
            admobOpenAppViewState = AdViewState.IsShowing;
            Sdk.Show(admobOpenAppView);
        }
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
}
