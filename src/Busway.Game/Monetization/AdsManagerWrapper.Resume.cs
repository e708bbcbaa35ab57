namespace Busway.Game.Monetization;

// What the whole ad system shares: the app-open ad on coming back to the window and the guard that keeps it away
// right after a full-screen ad, the no-ad notice, and the periodic network check with its no-internet panel.
public sealed partial class AdsManagerWrapper
{
    private bool checkScheduled;
    private bool offlineDismissed;
    private bool heldForNoInternet;
    private double guardEndsAt;
    private double focusLostAt = double.NaN;

    /// <summary>Shows the no-ad notice for its few seconds of real time; asking again keeps it up longer.</summary>
    public void ShowNoAdText() => Host.Services.Find<NoAdNotice>()?.ShowNoAdText();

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

        // Back to a full-screen ad still up (the player left in the middle of it): that ad keeps the screen, and the
        // 30-second rule is not spent on it.
        if (!(away >= ResumeAwaySeconds) || !Gate.IsFree || !isDelayCompleteForAds()) return;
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

    // In real time: the guard runs out, and a panel that holds the game watches for the network's return.
    private void WatchGuardAndNetwork()
    {
        if (heldForNoInternet && Host.Device.IsNetworkReachable) RunNetworkCheck();
        if (AdShown && Host.Time.RealTime >= guardEndsAt) AdShown = false;
    }
}
