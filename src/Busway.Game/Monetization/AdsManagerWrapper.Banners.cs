/*
 * Loads, shows and hides three ad formats, each under its own unit ID. A show request with nothing
 * ready starts a load, and the notice handlers carry on from there: the rectangle goes up on its
 * Loaded notice if still wanted, the strip is requested again through the facade, and an app-open
 * ad waits for another call. Only the app-open ad takes the full-screen gate. Requests made before
 * InitSucceded is set are dropped, not queued.
 */
using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

// The banner strip, the rectangle banner and the app-open ad.
public sealed partial class AdsManagerWrapper
{
    /// <summary>
    /// The latest request wins: a hide during the load clears this, so OnRectBanner does not show
    /// the rectangle when the load ends.
    /// </summary>
    private bool rectWanted;
    /// <summary>
    /// Set just before the Load call and cleared by Loaded or LoadFailed, so repeated show requests
    /// start no second load meanwhile.
    /// </summary>
    private bool rectLoading;

    public void RqtBanner(AdPosition pos)
    {
        if (!InitSucceded || BannerShown || Sdk is null) return;
        isBannerEventRejistered = true;
        Log("LoadBanner");
        Sdk.Load(BannerID, pos);
        Sdk.SetExtraParameter(BannerID, SimulatedAdNetwork.AdaptiveBannerParameter, "true");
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
        // A failed load is tried again when the banner is next asked for, as the full-screen formats are.
        if (!rectLoading && !Sdk.IsReady(RectBannerID)) LoadRectBanner();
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
        // The request is not remembered: the load started here shows nothing when it ends, so the
        // caller must ask again.
        if (!Sdk.IsReady(AppOpenID))
        {
            LoadAppOpen();
            return;
        }

        // Never over another full-screen ad, of either network; the loaded one waits for the next request.
        if (!Gate.TryTake(this, AdFormat.AppOpen)) return;
        StartAdShownGuard();
        Sdk.Show(AppOpenID);
        Log("AppOpen Show");
    }

    public bool IsAppOpenReady() => Sdk?.IsReady(AppOpenID) ?? false;

    private void OnBanner(AdNotice notice)
    {
        if (notice.Kind != AdNoticeKind.Loaded) return;
        bannerLoaded = true;
        Tamlo_AdsManager.ShowBanner();
        Log("bannerCallback");
    }

    private void LoadRectBanner()
    {
        // A refusal here leaves rectLoading false, so the next ShowRectBanner can try again.
        if (!LoadGate(AD_Placeholders.CanShowAdaptiveBanner, AD_Placeholders.AdmobAdaptiveBanner)) return;
        isMRecEventRejistered = true;
        rectLoading = true;
        Log("LoadMerc");
        Sdk!.Load(RectBannerID, AdPosition.BottomLeft);
    }

    private void OnRectBanner(AdNotice notice)
    {
        if (notice.Kind is AdNoticeKind.Loaded or AdNoticeKind.LoadFailed) rectLoading = false;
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
        // Both endings must release the gate ShowAppOpen took, or later full-screen ads would be
        // refused. A LoadFailed notice starts no retry; the next ShowAppOpen does.
        if (notice.Kind is not (AdNoticeKind.Closed or AdNoticeKind.FailedToShow)) return;
        Gate.Release(this, AdFormat.AppOpen);
        SetTimeScaleToOne();
        LoadAppOpen();
    }

}
