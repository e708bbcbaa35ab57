using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

// The interstitial and the rewarded video: loaded ahead, shown once, their caller's action run on the right notice.
public sealed partial class AdmobManager
{
    private Action? pendingReward;

    /// <summary>The reward action of the video on screen, until it is earned or the video ends.</summary>
    public static Action? onRewardedVideoAdsCompleteAction
    {
        get => Instance?.pendingReward;
        set
        {
            if (Instance is { } manager) manager.pendingReward = value;
        }
    }

    public void RequestAdmobInterstitial() =>
        LoadFromIdle(ref admobInterstitialViewState, ref admobInterstitialView, admobInterstitialId, AD_Placeholders.CanShowInterstitial, AD_Placeholders.AdmobInterstitial);

    public bool IsAdmobInterstitialAvailable()
    {
        if (IsReadyOrIdle(ref admobInterstitialViewState, admobInterstitialId)) return true;
        RequestAdmobInterstitial();
        return false;
    }

    public void ShowInterstitialAd(string adplacement, Action? interCompleteAction)
    {
        // One full-screen ad at a time, of either network: while one is up, a request gets no ad and its action runs at once.
        if (admobInterstitialView is not null && admobInterstitialViewState == AdViewState.IsLoaded && isInterstitialShow && Sdk is not null && !interstitialOnScreen
            && Gate.TryTake(this, AdFormat.Interstitial))
        {
            AdsManagerWrapper.Instance?.StartAdShownGuard();
            InterstitialOpening(interCompleteAction);
            InterstitialAdplacement = adplacement;
            admobInterstitialViewState = AdViewState.IsShowing;
            Sdk.Show(admobInterstitialView, adplacement);
            return;
        }

        // Time runs again before the caller's action, which may well stop it again.
        SetTimeScaleToOne();
        interCompleteAction?.Invoke();
        if (admobInterstitialViewState != AdViewState.Idle) return;
        Log.Debug("Inter  no availabe Action Call;eds");
        RequestAdmobInterstitial();
    }

    public void RequestRewardedVideo() =>
        LoadFromIdle(ref admobRewardedViewState, ref admobRewardVideoView, admobRewardedId, AD_Placeholders.CanShowRewarded, AD_Placeholders.AdmobRewardedVideo);

    public bool IsAdmobRewardedVideoAvailable()
    {
        if (IsReadyOrIdle(ref admobRewardedViewState, admobRewardedId)) return true;
        Host.Services.Find<NoAdNotice>()?.ShowNoAdText();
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

        // A full-screen ad already up, of either network, keeps the screen; a request meanwhile pays nothing.
        if (admobRewardVideoView is null || Sdk is null || rewardedOnScreen || !Gate.TryTake(this, AdFormat.Rewarded)) return;
        rewardedOnScreen = true;
        AdsManagerWrapper.Instance?.StartAdShownGuard();
        pendingReward = rewardAction;
        RewardedPlacemnetName = adPlacementname;
        Sdk.Show(admobRewardVideoView, adPlacementname);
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
                InterstitialEnded(closed: true);
                admobInterstitialViewState = AdViewState.Idle;
                RequestAdmobInterstitial();
                RunInterstitialAction();
                AdLoadingScreen?.SetActive(false);
                break;
            case AdNoticeKind.FailedToShow:
                InterstitialEnded(closed: false);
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
                Log.Debug("Rewarded ad failed to load an ad with error : " + notice.Error);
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
                Gate.Release(this, AdFormat.Rewarded);
                admobRewardedViewState = AdViewState.Idle;
                RequestRewardedVideo();
                break;
            case AdNoticeKind.FailedToShow:
                SetTimeScaleToOne();
                admobRewardedViewState = AdViewState.Idle;
                pendingReward = null;
                rewardedOnScreen = false;
                Gate.Release(this, AdFormat.Rewarded);
                break;
        }
    }

    // A full-screen format loads from Idle only, online, while it is switched on or picked for this network; the
    // ad object it held is dropped first.
    private void LoadFromIdle(ref AdViewState state, ref string? view, string unit, AD_Placeholders onSwitch, AD_Placeholders selector)
    {
        if (!IsInternetAvailable() || Sdk is null || state != AdViewState.Idle || !(Switch(onSwitch) || Switch(selector))) return;
        state = AdViewState.IsLoading;
        if (view is not null) Sdk.Destroy(view);
        view = unit;
        Sdk.Load(unit);
    }

    // Loaded by our count but not by the network's: back to Idle so the next load starts, rather than wait for a
    // notice that never comes.
    private bool IsReadyOrIdle(ref AdViewState state, string unit)
    {
        if (state == AdViewState.IsLoaded && Sdk is not null && Sdk.IsReady(unit)) return true;
        if (state == AdViewState.IsLoaded) state = AdViewState.Idle;
        return false;
    }
}
