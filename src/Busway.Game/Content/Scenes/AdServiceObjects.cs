/*
 * Builds the objects that show and manage ads, and keeps the banner off the driving HUD.
 * `EnsureAds` runs first: it builds the ad screen, hands it to the simulated networks, builds the
 * no-internet panel, and then creates the two managers that hold these pieces, wiring the panel's
 * buttons last. The menu and gameplay scenes add their own parts through `ForMenu` and
 * `ForGameplay`. The private builders only lay out UI and return the handles that the screen and
 * managers keep. At run time the small behaviours at the end talk to the ad system through the
 * static `Tamlo_AdsManager` facade.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The ad system's surviving objects: the two network managers with the networks the host was handed
/// (<see cref="AdNetworkServices"/>), the screen the house ads are drawn on, the loading overlay, the no-internet
/// panel and the start-up app-open ad. Without networks registered on the host none of it is built, and the
/// facade finds no manager.
/// </summary>
public static class AdServiceObjects
{
    private static readonly Rgba Backdrop = new(10, 16, 26);
    /// <summary>
    /// Marks the secondary choices: leaving a video without the reward, and playing offline.
    /// </summary>
    private static readonly Rgba Grey = new(96, 110, 122);

    /// <summary>Builds what is missing; call it first thing in every scene that may show ads.</summary>
    public static void EnsureAds(GameHost host)
    {
        // A live `AdmobManager` stands for the whole set, so repeated calls from later scenes stop
        // here and build no second canvas or manager.
        if (host.Services.Find<AdNetworkServices>() is not { } networks || AdmobManager.Instance is not null) return;
        ServiceObjects.EnsureRemoteConfig(host);
        // The screen comes before the managers because they take its loading overlay, and before
        // the loop below, which gives it to the networks.
        var screen = BuildScreen(host, out var loading);
        // Either network may be null even when the service is registered. The type test in the
        // loop skips a null as well as any network that is not simulated, since only simulated
        // ones draw on this screen.
        foreach (var sdk in (IAdNetworkSdk?[])[networks.Primary, networks.Mediation])
        {
            if (sdk is not SimulatedAdNetwork simulated) continue;
            simulated.Surface = screen;
            simulated.Screen = host.Screen;
        }

        // The panel must exist before the wrapper that holds it, while its buttons call methods on
        // that wrapper. So they come back as out values and get their listeners only after the
        // wrapper is made.
        var panel = BuildNoInternetPanel(host, out var retry, out var offline);
        var obj = host.CreateObject("AdManagers");
        var primary = networks.Primary;
        // Both managers sit on one object and share one loading overlay. They are created even if
        // their network is null; each unit id then falls back to an empty string, as it does when
        // the network has no id for that format.
        obj.AddComponent<AdmobManager>(m =>
        {
            m.Sdk = primary;
            m.admobBannerAdId = primary?.UnitId(AdFormat.Banner) ?? "";
            m.admobAdaptiveBannerAdId = primary?.UnitId(AdFormat.Rectangle) ?? "";
            m.admobInterstitialAdId = primary?.UnitId(AdFormat.Interstitial) ?? "";
            m.rewardedVideoAdId = primary?.UnitId(AdFormat.Rewarded) ?? "";
            m.appOpenAdId = primary?.UnitId(AdFormat.AppOpen) ?? "";
            m.bannerPosition = AdPosition.BottomCentre;
            m.AdLoadingScreen = loading;
        });
        var mediation = networks.Mediation;
        var wrapper = obj.AddComponent<AdsManagerWrapper>(m =>
        {
            m.Sdk = mediation;
            m.InterID = mediation?.UnitId(AdFormat.Interstitial) ?? "";
            m.RewardedID = mediation?.UnitId(AdFormat.Rewarded) ?? "";
            m.BannerID = mediation?.UnitId(AdFormat.Banner) ?? "";
            m.RectBannerID = mediation?.UnitId(AdFormat.Rectangle) ?? "";
            m.AppOpenID = mediation?.UnitId(AdFormat.AppOpen) ?? "";
            m.NoInternetPanel = panel;
            m.AdLoadingScreen = loading;
        });
        retry.OnClick.AddPersistentListener(wrapper.OpenWifiSettings);
        offline.OnClick.AddPersistentListener(wrapper.DismissNoInternetPanel);
        host.CreateObject("AppOpenOnStart").AddComponent<AppOpenOnStart>(a => a.MenuScene = MainMenuScene.Name);
    }

    /// <summary>The menu's part: the periodic network check starts as the menu does.</summary>
    public static void ForMenu(GameHost host) => host.CreateObject("NetworkCheckStarter").AddComponent<NetworkCheckStarter>();

    /// <summary>
    /// The gameplay scene's part: the pause menu carries the rectangle banner, and the banner strip makes way for
    /// the driving controls while the HUD is up (it is back on the pause, result and failure screens).
    /// </summary>
    public static void ForGameplay(GameplayUI ui)
    {
        // A missing pause menu or HUD is skipped. With a HUD but no pause menu, the banner stays
        // hidden for as long as the HUD is enabled.
        ui.PauseMenu?.AddComponent<AdaptiveBannerCaller>();
        ui.PauseMenu?.AddComponent<PauseHold>();
        ui.hud?.AddComponent<BannerClearOfHud>(b => b.PauseMenu = ui.PauseMenu);
    }

    /// <summary>
    /// Each part is switched off on its own while the canvas stays active, so the `HouseAdScreen`
    /// on the canvas is not disabled along with the parts it controls. Offsets run from the anchor
    /// with y growing downward: (0, -8) at the bottom lifts the banner by 8, and (30, 30) at the
    /// top left moves a badge inward.
    /// </summary>
    private static HouseAdScreen BuildScreen(GameHost host, out SceneObject loading)
    {
        var canvas = UiFactory.Canvas(host, "AdCanvas", UiSortOrder.Ads).SceneObject;

        // Banner strip and rectangle first, so a full-screen ad covers them.
        var banner = UiFactory.Node(canvas, "Banner", UiAnchor.Bottom, new(0, -8), AdCard.BannerSize).SceneObject;
        var bannerCard = BannerCard(banner);
        banner.SetActive(false);
        var rectangle = UiFactory.Node(canvas, "RectangleBanner", UiAnchor.BottomLeft, new(20, -20), AdCard.RectangleSize).SceneObject;
        var rectangleCard = RectangleCard(rectangle);
        rectangle.SetActive(false);

        var full = UiFactory.FullPanel(canvas, "FullScreenAd", Backdrop);
        var fullObj = full.SceneObject;
        Badge(fullObj, UiAnchor.TopLeft, new(30, 30), new(110, 60), 40);
        var sponsor = UiFactory.Text(fullObj, "Sponsor", UiAnchor.TopLeft, new(160, 30), new(700, 60), "", 30, new Rgba(200, 210, 220), UiHorizontalAlignment.Left);
        var card = FullCard(fullObj);

        var countdown = UiFactory.Panel(fullObj, "Countdown", UiAnchor.TopRight, new(-30, 30), new(330, 80), GameplayHud.HudBack, 40);
        countdown.OutlineWidth = 3;
        countdown.OutlineColor = GameplayHud.Accent;
        var countdownText = UiFactory.Label(countdown.SceneObject, "Text", "", 36);
        var close = UiFactory.Button(fullObj, "Close", UiAnchor.TopRight, new(-30, 130), new(110, 110), "X", GameplayHud.Red, 56, 55);
        var leave = UiFactory.Button(fullObj, "Leave", UiAnchor.BottomLeft, new(30, -30), new(420, 70), "Leave video - no reward", Grey, 28, 35);

        var bar = UiFactory.Panel(fullObj, "Progress", UiAnchor.Bottom, new(0, -130), new(1100, 26), new Rgba(255, 255, 255, 60), 13);
        var fill = UiFactory.Image(bar.SceneObject, "Fill", UiAnchor.Left, Vector2.Zero, new(1100, 26), null, GameplayHud.Accent);
        // The fill covers the whole bar, so progress is given by `FillAmount` as a share of the
        // bar's width, starting from empty.
        fill.Rect.Stretch();
        fill.FillAmount = 0;

        // Added after the banners and the full-screen ad, so it covers them. It goes to the
        // managers through the out parameter and is not given to the `HouseAdScreen`.
        var overlay = UiFactory.FullPanel(canvas, "AdLoadingScreen", new Rgba(0, 0, 0, 200));
        UiFactory.Label(overlay.SceneObject, "Text", "Loading ad...", 52);
        loading = overlay.SceneObject;
        loading.SetActive(false);
        fullObj.SetActive(false);

        return canvas.AddComponent<HouseAdScreen>(s =>
        {
            s.FullScreen = fullObj;
            s.FullScreenCard = card;
            s.Countdown = countdown.SceneObject;
            s.CountdownText = countdownText;
            s.CloseButton = close;
            s.LeaveButton = leave;
            s.ProgressBar = bar.SceneObject;
            s.ProgressFill = fill;
            s.SponsorText = sponsor;
            s.Banner = banner;
            s.BannerCard = bannerCard;
            s.Rectangle = rectangle;
            s.RectangleCard = rectangleCard;
        });
    }

    /// <summary>
    /// The only card that sets `ArtRoot` and the only one without a `Button`. The art takes x 40 to
    /// 560 of the 1280 width; the text column is 640 wide and ends 40 from the right, so it starts
    /// at 600 and leaves a gap of 40.
    /// </summary>
    private static AdCard FullCard(SceneObject parent)
    {
        var back = UiFactory.Panel(parent, "Card", UiAnchor.Centre, new(0, -10), new(1280, 660), GameplayHud.CardBack, 40);
        back.OutlineWidth = 6;
        back.OutlineColor = GameplayHud.Accent;
        var obj = back.SceneObject;
        var art = UiFactory.Panel(obj, "ArtBack", UiAnchor.Left, new(40, 0), new(520, 560), new Rgba(226, 236, 244), 30);
        // Created without a sprite, and centred on the same spot as the bus, so the two pictures
        // share one place on the card.
        var mode = UiFactory.Image(art.SceneObject, "ModeArt", UiAnchor.Centre, Vector2.Zero, new(400, 400), null);
        mode.PreserveAspect = true;
        var (busArt, busBody) = Bus(art.SceneObject, 1.1f);
        var headline = UiFactory.Text(obj, "Headline", UiAnchor.TopRight, new(-40, 90), new(640, 110), "", 72, GameplayHud.Dark, UiHorizontalAlignment.Left);
        headline.Bold = true;
        var line = UiFactory.Text(obj, "Line", UiAnchor.TopRight, new(-40, 220), new(640, 200), "", 40, GameplayHud.Dark, UiHorizontalAlignment.Left);
        line.Wrap = true;
        var action = UiFactory.Panel(obj, "Action", UiAnchor.BottomRight, new(-40, -60), new(640, 110), GameplayHud.Green, 55);
        UiFactory.Label(action.SceneObject, "Label", "PLAY NOW IN BUSWAY", 44);
        return new AdCard { Back = back, ArtRoot = art.SceneObject, ModeArt = mode, BusArt = busArt, BusBody = busBody, Headline = headline, Line = line, Action = action };
    }

    /// <summary>
    /// Lays out the strip from left to right: badge to x 68, art from 78 to 168, text from 190. The
    /// bus at scale 0.22 is 88 wide, which just fits its 90 wide node.
    /// </summary>
    private static AdCard BannerCard(SceneObject root)
    {
        var back = UiFactory.FullPanel(root, "Back", GameplayHud.CardBack);
        back.CornerRadius = 16;
        back.OutlineWidth = 4;
        back.OutlineColor = GameplayHud.Accent;
        var obj = back.SceneObject;
        Badge(obj, UiAnchor.TopLeft, new(8, 8), new(60, 34), 24);
        var mode = UiFactory.Image(obj, "ModeArt", UiAnchor.Left, new(78, 0), new(90, 90), null);
        mode.PreserveAspect = true;
        var artNode = UiFactory.Node(obj, "BusArtBack", UiAnchor.Left, new(78, 0), new(90, 90)).SceneObject;
        var (busArt, busBody) = Bus(artNode, 0.22f);
        var headline = UiFactory.Text(obj, "Headline", UiAnchor.TopLeft, new(190, 10), new(480, 50), "", 36, GameplayHud.Dark, UiHorizontalAlignment.Left);
        headline.Bold = true;
        var line = UiFactory.Text(obj, "Line", UiAnchor.BottomLeft, new(190, -10), new(500, 40), "", 24, GameplayHud.Dark, UiHorizontalAlignment.Left);
        var action = UiFactory.Panel(obj, "Action", UiAnchor.Right, new(-14, 0), new(180, 70), GameplayHud.Green, 35);
        UiFactory.Label(action.SceneObject, "Label", "PLAY", 34);
        // The button sits on the back panel, so the whole card takes the click; the "PLAY" panel
        // is only a picture of a button.
        var button = obj.AddComponent<UiButton>();
        return new AdCard { Back = back, ModeArt = mode, BusArt = busArt, BusBody = busBody, Headline = headline, Line = line, Action = action, Button = button };
    }

    /// <summary>
    /// Stacks the same pieces downward: art from y 20 to 190, headline from 195, line from 245 to
    /// 305. The bus at scale 0.55 measures 220 × 132, inside its 300 × 170 node.
    /// </summary>
    private static AdCard RectangleCard(SceneObject root)
    {
        var back = UiFactory.FullPanel(root, "Back", GameplayHud.CardBack);
        back.CornerRadius = 24;
        back.OutlineWidth = 4;
        back.OutlineColor = GameplayHud.Accent;
        var obj = back.SceneObject;
        Badge(obj, UiAnchor.TopLeft, new(12, 12), new(70, 40), 28);
        var mode = UiFactory.Image(obj, "ModeArt", UiAnchor.Top, new(0, 20), new(170, 170), null);
        mode.PreserveAspect = true;
        var artNode = UiFactory.Node(obj, "BusArtBack", UiAnchor.Top, new(0, 20), new(300, 170)).SceneObject;
        var (busArt, busBody) = Bus(artNode, 0.55f);
        var headline = UiFactory.Text(obj, "Headline", UiAnchor.Top, new(0, 195), new(420, 50), "", 38, GameplayHud.Dark);
        headline.Bold = true;
        var line = UiFactory.Text(obj, "Line", UiAnchor.Top, new(0, 245), new(420, 60), "", 24, GameplayHud.Dark);
        line.Wrap = true;
        var action = UiFactory.Panel(obj, "Action", UiAnchor.Bottom, new(0, -14), new(260, 56), GameplayHud.Green, 28);
        UiFactory.Label(action.SceneObject, "Label", "PLAY", 30);
        var button = obj.AddComponent<UiButton>();
        return new AdCard { Back = back, ModeArt = mode, BusArt = busArt, BusBody = busBody, Headline = headline, Line = line, Action = action, Button = button };
    }

    private static void Badge(SceneObject parent, UiAnchor anchor, Vector2 position, Vector2 size, float fontSize)
    {
        // A radius of half the height rounds the ends fully: a 60 high badge gets 30.
        var badge = UiFactory.Panel(parent, "AdBadge", anchor, position, size, GameplayHud.Accent, size.Y / 2);
        // Left out of hit tests, so a click on the badge can reach the card beneath it. The bus
        // parts do the same.
        badge.RaycastTarget = false;
        UiFactory.Label(badge.SceneObject, "Text", "Ad", fontSize, GameplayHud.Dark);
    }

    // A side view of a bus from panels: body, window band, door and two wheels, scaled from a 400 × 240 drawing.
    private static (SceneObject Root, UiPanel Body) Bus(SceneObject parent, float scale)
    {
        // Sizes, offsets and corner radii must all go through the scale, or the drawing loses its
        // proportions on the smaller cards.
        Vector2 S(float x, float y) => new(x * scale, y * scale);
        var root = UiFactory.Node(parent, "BusArt", UiAnchor.Centre, Vector2.Zero, S(400, 240)).SceneObject;
        var body = UiFactory.Panel(root, "Body", UiAnchor.Centre, S(0, -10), S(400, 170), GameplayHud.Red, 28 * scale);
        body.RaycastTarget = false;
        for (var i = 0; i < 4; i++)
        {
            // The windows start at x 20, 98, 176 and 254, so the last ends at 320. The door takes
            // 328 to 378 of the 400 wide body; a wider window or step would run into it.
            var window = UiFactory.Panel(body.SceneObject, "Window", UiAnchor.TopLeft, S(20 + (i * 78), 22), S(66, 62), new Rgba(178, 224, 250), 10 * scale);
            window.RaycastTarget = false;
        }

        var door = UiFactory.Panel(body.SceneObject, "Door", UiAnchor.TopRight, S(-22, 22), S(50, 130), new Rgba(60, 70, 80), 8 * scale);
        door.RaycastTarget = false;
        var stripe = UiFactory.Panel(body.SceneObject, "Stripe", UiAnchor.BottomLeft, S(0, -30), S(330, 16), Rgba.White);
        stripe.RaycastTarget = false;
        // The wheels hang from the root, not the body, and are added after it, so they overlap its
        // lower edge: the body ends at y 195 of 240 and the wheels start at 166.
        foreach (var x in (float[])[-120, 120])
        {
            var wheel = UiFactory.Image(root, "Wheel", UiAnchor.Bottom, S(x, 0), S(74, 74), UiSprites.Circle, new Rgba(33, 33, 33));
            wheel.RaycastTarget = false;
        }

        return (root, body);
    }

    /// <summary>
    /// Returns the dimmed panel, not its canvas, so showing or hiding it leaves the canvas active.
    /// It starts hidden, and its buttons do nothing until `EnsureAds` adds their listeners.
    /// </summary>
    private static SceneObject BuildNoInternetPanel(GameHost host, out UiButton retry, out UiButton offline)
    {
        // Over the game and its notices, under the ads: an ad that ends shows the panel still standing.
        var canvas = UiFactory.Canvas(host, "NoInternetCanvas", UiSortOrder.Ads - 10).SceneObject;
        // `EnsureAds` does not build the panel again while a manager lives, so it has to outlast
        // the scene it was made in.
        canvas.DontDestroyOnLoad();
        var dim = UiFactory.FullPanel(canvas, "NoInternetPanel", GameplayHud.ModalDim);
        var card = UiFactory.Panel(dim.SceneObject, "Card", UiAnchor.Centre, Vector2.Zero, new(960, 520), GameplayHud.CardBack, 36);
        card.OutlineWidth = 6;
        card.OutlineColor = GameplayHud.Red;
        var c = card.SceneObject;
        var icon = UiFactory.Panel(c, "Icon", UiAnchor.Top, new(0, 36), new(120, 120), GameplayHud.Red, 60);
        UiFactory.Label(icon.SceneObject, "Text", "!", 84);
        var title = UiFactory.Text(c, "Title", UiAnchor.Top, new(0, 170), new(880, 80), "NO INTERNET", 64, GameplayHud.Dark);
        title.Bold = true;
        var text = UiFactory.Text(c, "Text", UiAnchor.Top, new(0, 250), new(840, 110),
            "Check your connection. Rewards and online features come back with the network.", 34, GameplayHud.Dark);
        text.Wrap = true;
        // With centres at -220 and 220 and a width of 380, the two buttons leave a gap of 60
        // between them.
        retry = UiFactory.Button(c, "TryAgain", UiAnchor.Bottom, new(-220, -40), new(380, 100), "TRY AGAIN", GameplayHud.Blue, 40);
        offline = UiFactory.Button(c, "PlayOffline", UiAnchor.Bottom, new(220, -40), new(380, 100), "PLAY OFFLINE", Grey, 40);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}

/// <summary>
/// Keeps the banner strip off the screen while its object (the driving HUD) is up and not paused: the HUD stays
/// drawn under the pause menu, so the menu's coming and going is watched here. A banner that finishes loading in
/// between is held back by the ad screen itself wherever it would lie over the HUD.
/// </summary>
public sealed class BannerClearOfHud : Behaviour
{
    /// <summary>
    /// The last state sent to the facade: true after a hide, false after a show or before any call.
    /// </summary>
    private bool cleared;

    /// <summary>The pause menu; while it is up the banner may show again.</summary>
    public SceneObject? PauseMenu { get; set; }

    protected override void OnEnable() => Clear(!Paused);

    /// <summary>
    /// Checked on every update because nothing here reports the pause menu opening. Driving hides
    /// the banner once, pausing shows it once, and resuming hides it again.
    /// </summary>
    protected override void Update() => Clear(!Paused);

    /// <summary>
    /// Gives the banner back when the HUD goes away. If the game was paused at that moment the
    /// banner is already released, and no second call is made.
    /// </summary>
    protected override void OnDisable() => Clear(false);

    /// <summary>
    /// A null pause menu counts as not paused, and so does a menu whose parent is inactive.
    /// </summary>
    private bool Paused => PauseMenu is { ActiveInHierarchy: true };

    private void Clear(bool clear)
    {
        // Lets only changes through; without it `Update` would call the facade every frame.
        if (clear == cleared) return;
        cleared = clear;
        if (clear) Tamlo_AdsManager.HideBanner();
        else Tamlo_AdsManager.ShowBanner();
    }
}

/// <summary>Starts the ad system's periodic network check as the menu starts.</summary>
public sealed class NetworkCheckStarter : Behaviour
{
    protected override void Start() => Tamlo_AdsManager.CheckNetworkConnection();
}
