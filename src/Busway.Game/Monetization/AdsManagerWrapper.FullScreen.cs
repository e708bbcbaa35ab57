using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

// Interstitials and rewarded videos: preloaded while switched on, shown once, the caller's action run on the right
// notice; the reward is paid in the frame after its notice.
public sealed partial class AdsManagerWrapper
{
    private bool interstitialLoading;
    private bool rewardedLoading;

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
        // Inside the capping window, or with a full-screen ad of either network up: no ad, and the action runs at once.
        if (!InitSucceded || !isInterstitialShow || Sdk is null || interstitialOnScreen || !Gate.IsFree)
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

        Gate.TryTake(this, AdFormat.Interstitial);
        StartAdShownGuard();
        InterstitialOpening(completeAction);
        InterstitialAdPlacement = adPlacement;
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
        if (!InitSucceded || Sdk is null || rewardedOnScreen || !Gate.IsFree) return;
        if (!IsRewardedVideoAvailable())
        {
            if (!rewardedLoading) LoadRewardedAd();
            return;
        }

        rewardedOnScreen = true;
        Gate.TryTake(this, AdFormat.Rewarded);
        StartAdShownGuard();
        RewardHandle = reward;
        isRewarded = false;
        rewardedAdPlacement = placement;
        Sdk.Show(RewardedID, placement);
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
                InterstitialEnded(closed: true);
                RunInterstitialAction();
                LoadInterstitial();
                break;
            case AdNoticeKind.FailedToShow:
                InterstitialEnded(closed: false);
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
                Gate.Release(this, AdFormat.Rewarded);
                if (!isRewarded) RewardHandle = null;
                if (!rewardedLoading && !Sdk!.IsReady(RewardedID)) LoadRewardedAd();
                break;
            case AdNoticeKind.FailedToShow:
                SetTimeScaleToOne();
                rewardedOnScreen = false;
                Gate.Release(this, AdFormat.Rewarded);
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

    private void PayReward()
    {
        if (!isRewarded) return;
        isRewarded = false;
        if (RewardHandle is not { } reward) return;
        RewardHandle = null;
        reward();
        Log("Reward handle ran");
    }
}
