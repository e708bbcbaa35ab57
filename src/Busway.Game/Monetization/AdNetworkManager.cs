using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

/// <summary>
/// What the two ad network managers share: the network's SDK and its notices drained on the main thread, the remote
/// switches, the interstitial's capping window, loading overlay and pending complete action, and time running
/// again as an ad gives control back. <see cref="AdmobManager"/> and <see cref="AdsManagerWrapper"/> add their
/// network's own rules on top.
/// </summary>
public abstract class AdNetworkManager : ServiceBehaviour
{
    /// <summary>Seconds of real time the loading overlay stays up as an interstitial starts.</summary>
    public const double LoadingScreenSeconds = 0.5;

    /// <summary>Full-screen overlay shown while an interstitial starts; scene data.</summary>
    public SceneObject? AdLoadingScreen;

    /// <summary>The capping window in seconds, read from the configuration when the network comes up.</summary>
    public int CappingTime;

    /// <summary>False while the capping window after an interstitial is open.</summary>
    public bool isInterstitialShow = true;

    /// <summary>The complete action of the interstitial on screen, run once when it closes or fails to show.</summary>
    public Action? InterstitialRewardAction;

    // Set in Awake by the manager itself, so notices that arrive before its first frame are kept.
    private protected AdNoticeInbox? inbox;

    private protected bool interstitialOnScreen;
    private protected bool rewardedOnScreen;

    private FullScreenAdGate? gate;
    private bool missingKeyLogged;
    private double cappingEndsAt;
    private double loadingScreenHideAt;

    /// <summary>The network's SDK; scene data, set by the builder. It holds the SDK key, which never leaves it.</summary>
    public IAdNetworkSdk? Sdk { get; set; }

    /// <summary>Notices taken from the network and not handled yet.</summary>
    public int PendingNotices => inbox?.Count ?? 0;

    /// <summary>The one full-screen ad at a time, shared by both networks' managers on this host.</summary>
    private protected FullScreenAdGate Gate => gate ??= Host.Services.GetOrAdd(() => new FullScreenAdGate());

    private protected static RemoteConfigManager? Store => RemoteConfigManager.Instance;

    // A missing store or entry reads as off.
    private protected static bool Switch(AD_Placeholders member) => Store?.GetRemoteConfigBoolValue(member) ?? false;

    // This frame's notices, then the real-time windows, which run on while the game is frozen.
    protected override void Update()
    {
        inbox?.Drain(Handle);
        var now = Host.Time.RealTime;
        if (!isInterstitialShow && now >= cappingEndsAt) isInterstitialShow = true;
        if (AdLoadingScreen is { ActiveSelf: true } && now >= loadingScreenHideAt) AdLoadingScreen.SetActive(false);
    }

    /// <summary>The SDK reported itself initialised.</summary>
    private protected abstract void OnInitialized();

    /// <summary>A paid impression of any format.</summary>
    private protected abstract void OnPaid(AdNotice notice);

    /// <summary>Any other notice, for the manager to route by its unit.</summary>
    private protected abstract void OnAdNotice(AdNotice notice);

    /// <summary>Says once per run that the settings gave the network no key, so it shows no ads.</summary>
    private protected void WarnNoSdkKey(string network)
    {
        if (!missingKeyLogged) Host.Log.Warning($"{network}: no SDK key in the settings; this network shows no ads.");
        missingKeyLogged = true;
    }

    /// <summary>The capping window in seconds, as the configuration gives it now.</summary>
    private protected static int ConfiguredCappingTime() => Store?.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime) ?? 0;

    /// <summary>An interstitial goes up: the overlay for its first moments, and its action kept for its end.</summary>
    private protected void InterstitialOpening(Action? completeAction)
    {
        interstitialOnScreen = true;
        ShowLoadingScreen();
        InterstitialRewardAction = completeAction;
    }

    /// <summary>
    /// The interstitial is over: closed by the player, which opens the capping window, or failed to show. Time runs
    /// again before anything else, as control goes back to the game.
    /// </summary>
    private protected void InterstitialEnded(bool closed)
    {
        interstitialOnScreen = false;
        Gate.Release(this, AdFormat.Interstitial);
        if (closed)
        {
            isInterstitialShow = false;
            cappingEndsAt = Host.Time.RealTime + CappingTime;
        }

        SetTimeScaleToOne();
    }

    /// <summary>Runs the interstitial's complete action once, forgetting it first so a nested request keeps its own.</summary>
    private protected void RunInterstitialAction()
    {
        var action = InterstitialRewardAction;
        InterstitialRewardAction = null;
        action?.Invoke();
    }

    // Control goes back to the game running, or to the pause menu it was paused under.
    private protected void SetTimeScaleToOne() => Host.Time.TimeScale = PauseHold.ScaleAfterAd(Host);

    // Either manager's notice: the SDK's start and paid impressions alike for both, the rest by unit.
    private void Handle(AdNotice notice)
    {
        if (notice.Kind == AdNoticeKind.Initialized) OnInitialized();
        else if (notice.Kind == AdNoticeKind.Paid) OnPaid(notice);
        else OnAdNotice(notice);
    }

    private void ShowLoadingScreen()
    {
        if (AdLoadingScreen is null) return;
        AdLoadingScreen.SetActive(true);
        loadingScreenHideAt = Host.Time.RealTime + LoadingScreenSeconds;
    }
}
