using System.Globalization;
using Busway.Game.Core;
using Busway.Platform.Input;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Monetization;

/// <summary>
/// Where the ad networks draw: the full-screen ad (interstitial, rewarded video with its countdown, app-open), the
/// banner strip and the 300 × 250 rectangle banner, each a house ad with an "Ad" badge. An interstitial can be closed
/// after a few seconds; a rewarded video's close button appears only once the reward is earned, and leaving earlier
/// forfeits it. The game waits while a full-screen ad is up; the ad runs on real time. One per app, on its own canvas.
/// </summary>
public sealed class HouseAdScreen : ServiceBehaviour, IAdSurface
{
    /// <summary>Seconds of real time before an interstitial can be closed.</summary>
    public const double InterstitialCloseAfter = 3;

    private readonly Dictionary<AdFormat, string> bannerOwners = [];
    private readonly List<UiDrawItem> drawn = [];
    private AdSession? current;
    private double shownAt;
    private bool audioWasPaused;

    public SceneObject? FullScreen { get; set; }

    public AdCard? FullScreenCard { get; set; }

    /// <summary>Top right: "Close in 3" on an interstitial, "Reward in 7 s" during a video, "Reward earned!" after it.</summary>
    public UiText? CountdownText { get; set; }

    public SceneObject? Countdown { get; set; }

    public UiButton? CloseButton { get; set; }

    /// <summary>A rewarded video's way out before the end, which pays nothing.</summary>
    public UiButton? LeaveButton { get; set; }

    public SceneObject? ProgressBar { get; set; }

    public UiImage? ProgressFill { get; set; }

    public UiText? SponsorText { get; set; }

    public SceneObject? Banner { get; set; }

    public AdCard? BannerCard { get; set; }

    public SceneObject? Rectangle { get; set; }

    public AdCard? RectangleCard { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdSession? Current => current;

    public bool IsShowingFullScreen => current is not null;

    public void ShowFullScreen(AdSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (current is null)
        {
            audioWasPaused = Host.Audio.Paused;
            Host.Audio.Paused = true;
            // The ad takes the keys first: Esc must not press the pause menu's buttons hidden under it.
            Host.Input.TakeKeys();
        }

        current = session;
        shownAt = Host.Time.RealTime;
        // The game waits under a full-screen ad, as a phone game does behind the ad's own screen.
        Host.Time.TimeScale = 0;
        FullScreenCard?.Fill(HouseAd.For(session.Creative));
        if (SponsorText is not null) SponsorText.Text = $"Sponsored · {session.Network}";
        var rewarded = session.Format == AdFormat.Rewarded;
        ProgressBar?.SetActive(rewarded);
        LeaveButton?.SceneObject.SetActive(rewarded);
        CloseButton?.SceneObject.SetActive(session.Format == AdFormat.AppOpen);
        Countdown?.SetActive(true);
        if (session.Format == AdFormat.AppOpen) SetCountdown("Welcome back!");
        Refresh();
        FullScreen?.SetActive(true);
    }

    public void CloseFullScreen(AdSession session)
    {
        if (current != session) return;
        current = null;
        FullScreen?.SetActive(false);
        Host.Input.GiveBackKeys();
        Host.Audio.Paused = audioWasPaused;
        Host.Time.TimeScale = PauseHold.ScaleAfterAd(Host);
    }

    public void ShowBanner(AdFormat format, string network, int creative, AdPosition position, Action onClick)
    {
        var (root, card) = format == AdFormat.Rectangle ? (Rectangle, RectangleCard) : (Banner, BannerCard);
        if (root is null) return;
        bannerOwners[format] = network;
        card?.Fill(HouseAd.For(creative));
        card?.Clicked(onClick);
        Place(root, format, position);
        root.SetActive(false);
    }

    public void HideBanner(AdFormat format, string network)
    {
        if (!bannerOwners.TryGetValue(format, out var owner) || owner != network) return;
        bannerOwners.Remove(format);
        (format == AdFormat.Rectangle ? Rectangle : Banner)?.SetActive(false);
    }

    /// <summary>The close button: ends the ad, with its reward only when earned already.</summary>
    public void CloseCurrent() => current?.Close();

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Start()
    {
        CloseButton?.OnClick.AddListener(CloseCurrent);
        LeaveButton?.OnClick.AddListener(CloseCurrent);
    }

    protected override void Update()
    {
        // Without a network, or with every ad switched off by a fetch that came in since, no banner shows; the ones
        // that were up come back with the network.
        if (current is null) return;
        if (current.Format == AdFormat.Rewarded && !current.RewardEarned && Host.Time.RealTime - shownAt >= current.RewardSeconds) current.EarnReward();
        Refresh();
        // Esc, or a gamepad's back button, closes the ad only where its close button is up.
        var input = Host.Input;
        var back = input.HeldBackPress(Key.Escape) || input.HeldBackPress(GamepadButton.Select);
        if (back && CloseButton is { } close && close.SceneObject.ActiveInHierarchy) close.Click();
    }

    // Last in the frame: whatever ran before (a reward paid while the video is still up), the game waits until the close;
    // the banners are placed after the game's panels have opened and closed for this frame.
    protected override void LateUpdate()
    {
        if (current is not null) Host.Time.TimeScale = 0;
        ShowBanners();
    }

    /// <summary>
    /// True when <paramref name="root"/>'s rectangle, where a banner sits, lies over something the game shows under the
    /// ads: a button, a read-out, a bar. See-through graphics do not count, nor what lies under a full-screen shade
    /// (a modal panel's backdrop puts the HUD behind it out of play). Reads this frame's draw list, collected once by
    /// <see cref="ShowBanners"/> for both banners.
    /// </summary>
    private bool WouldCoverGame(SceneObject? root)
    {
        if (root?.GetComponent<UiRect>() is not { } rect || GetComponent<Canvas>() is not { } own) return false;
        var area = rect.GetScreenRect();
        var covers = false;
        foreach (var item in drawn)
        {
            if (item.Canvas.SortOrder >= own.SortOrder || item.Color.A == 0) continue;
            if (item.Graphic is UiText { Text.Length: 0 }) continue;
            var screen = item.Canvas.ScreenBounds;
            if (item.Rect.Width >= screen.Width && item.Rect.Height >= screen.Height) covers = false;
            else if (area.Intersect(item.Rect) is { Width: > 0, Height: > 0 }) covers = true;
        }

        return covers;
    }

    // Without a network, or with every ad switched off by a fetch that came in since, no banner shows; the ones that
    // were up come back with the network. A banner that would lie over the game's own HUD waits until that is gone,
    // however late it finished loading.
    private void ShowBanners()
    {
        var online = Host.Device.IsNetworkReachable && !(RemoteConfigManager.Instance?.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds) ?? false);
        var banner = online && bannerOwners.ContainsKey(AdFormat.Banner);
        var rectangle = online && bannerOwners.ContainsKey(AdFormat.Rectangle);
        if (banner || rectangle) Host.Ui.CollectDrawList(drawn);
        Banner?.SetActive(banner && !WouldCoverGame(Banner));
        Rectangle?.SetActive(rectangle && !WouldCoverGame(Rectangle));
    }

    private void Refresh()
    {
        if (current is null) return;
        var elapsed = Host.Time.RealTime - shownAt;
        switch (current.Format)
        {
            case AdFormat.Interstitial:
                var wait = Math.Ceiling(InterstitialCloseAfter - elapsed);
                var canClose = wait <= 0;
                CloseButton?.SceneObject.SetActive(canClose);
                Countdown?.SetActive(!canClose);
                SetCountdown($"Close in {wait.ToString(CultureInfo.InvariantCulture)}");
                break;
            case AdFormat.Rewarded:
                var left = Math.Max(0, Math.Ceiling(current.RewardSeconds - elapsed));
                if (ProgressFill is not null) ProgressFill.FillAmount = (float)Math.Clamp(elapsed / current.RewardSeconds, 0, 1);
                CloseButton?.SceneObject.SetActive(current.RewardEarned);
                LeaveButton?.SceneObject.SetActive(!current.RewardEarned);
                SetCountdown(current.RewardEarned ? "Reward earned!" : $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s");
                break;
        }

        // A video moves: its art breathes while it plays.
        if (FullScreenCard?.ArtRoot is { } art && art.GetComponent<UiRect>() is { } rect)
        {
            var scale = current.Format == AdFormat.Rewarded && !current.RewardEarned ? 1f + (0.04f * (float)Math.Sin(elapsed * 3)) : 1f;
            rect.SceneObject.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
    }

    private void SetCountdown(string text)
    {
        if (CountdownText is not null && CountdownText.Text != text) CountdownText.Text = text;
    }

    private static void Place(SceneObject root, AdFormat format, AdPosition position)
    {
        if (root.GetComponent<UiRect>() is not { } rect) return;
        var size = format == AdFormat.Rectangle ? AdCard.RectangleSize : AdCard.BannerSize;
        var (anchor, offset) = position switch
        {
            AdPosition.TopCentre => (UiAnchor.Top, new System.Numerics.Vector2(0, 8)),
            AdPosition.TopLeft => (UiAnchor.TopLeft, new System.Numerics.Vector2(20, 150)),
            AdPosition.BottomLeft => (UiAnchor.BottomLeft, new System.Numerics.Vector2(20, -20)),
            _ => (UiAnchor.Bottom, new System.Numerics.Vector2(0, -8)),
        };
        rect.Place(anchor, offset, size);
    }
}

/// <summary>The parts of one drawn house ad: art (a mode's sprite or a bus made of panels), headline, line and tint.</summary>
public sealed class AdCard
{
    public static readonly System.Numerics.Vector2 BannerSize = new(900, 110);
    public static readonly System.Numerics.Vector2 RectangleSize = new(450, 375);

    private Action? onClick;

    public UiPanel? Back { get; init; }

    /// <summary>The panel holding the art, which a playing video animates.</summary>
    public SceneObject? ArtRoot { get; init; }

    public UiImage? ModeArt { get; init; }

    public SceneObject? BusArt { get; init; }

    public UiPanel? BusBody { get; init; }

    public UiText? Headline { get; init; }

    public UiText? Line { get; init; }

    public UiPanel? Action { get; init; }

    public UiButton? Button { get; init; }

    public HouseAd? Shown { get; private set; }

    public void Fill(HouseAd ad)
    {
        Shown = ad;
        if (Headline is not null) Headline.Text = ad.Headline;
        if (Line is not null) Line.Text = ad.Line;
        if (Action is not null) Action.Color = ad.Tint;
        if (ModeArt is not null)
        {
            ModeArt.SceneObject.SetActive(ad.Sprite is not null);
            ModeArt.Sprite = ad.Sprite;
        }

        BusArt?.SetActive(ad.BusColor is not null);
        if (BusBody is not null && ad.BusColor is { } body) BusBody.Color = body;
    }

    /// <summary>What a tap on the card does: the network hears of the click.</summary>
    public void Clicked(Action action)
    {
        if (Button is null) return;
        if (onClick is null) Button.OnClick.AddListener(() => onClick?.Invoke());
        onClick = action;
    }
}
