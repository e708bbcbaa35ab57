using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Monetization;

/// <summary>
/// The gameplay scene with both simulated networks drawing their house ads: no banner lies over a HUD element in any
/// state, whether it loaded before the HUD came up or after, and a full-screen ad keeps the keys from the game under it.
/// </summary>
public sealed class BannerClearOfHudTests : GamePlayRun
{
    private static readonly Dictionary<HeadlessHost, HeldPump> Pumps = [];

    public BannerClearOfHudTests()
        : base(preferencesOnFile: false, beforeInstall: Networks)
    {
    }

    private HouseAdScreen Screen => Host.Services.Find<HouseAdScreen>()!;

    private HeldPump Pump => Pumps[Host];

    public override void Dispose()
    {
        Pumps.Remove(Host);
        base.Dispose();
    }

    [Theory]
    [InlineData("objective", false)]
    [InlineData("objective", true)]
    [InlineData("driving", false)]
    [InlineData("driving", true)]
    [InlineData("station filler", false)]
    [InlineData("station filler", true)]
    [InlineData("brake failure", true)]
    [InlineData("countdown", true)]
    [InlineData("pause", false)]
    [InlineData("pause", true)]
    [InlineData("result", true)]
    [InlineData("failure", false)]
    [InlineData("failure", true)]
    public void No_banner_lies_over_a_hud_element_whenever_it_loads(string state, bool loadedLate)
    {
        if (!loadedLate)
        {
            Pump.Held = false;
            Host.RunFor(2);
        }

        StartLevel(GameMode.Career, 5);
        if (state != "objective") PressStartAndEngine();
        Enter(state);
        Pump.Held = false;
        Host.RunFor(4);
        if (Screen.Current is not null)
        {
            Host.RunFor(3.5);
            Screen.CloseCurrent();
            Host.RunFor(4);
        }

        // The banner did arrive; it must not be drawn where the HUD is.
        Assert.NotNull(Screen.BannerCard!.Shown);
        foreach (var banner in new[] { Screen.Banner, Screen.Rectangle })
        {
            if (!Shown(banner)) continue;
            Assert.Empty(HudUnder(banner!));
        }

        // Where nothing is under it, it shows: the pause menu and the end boards keep their banner.
        if (state is "pause" or "result" or "failure") Assert.True(Shown(Screen.Banner), $"No banner on the {state} screen: {string.Join(", ", HudUnder(Screen.Banner!))}");
        if (state is "driving" or "station filler") Assert.False(Shown(Screen.Banner));
    }

    [Fact]
    public void Esc_under_the_pause_interstitial_leaves_the_level_paused_and_closes_the_ad_only_once_its_close_button_is_up()
    {
        Pump.Held = false;
        AdmobManager.Instance!.CappingTime = 0;
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        Host.RunFor(3);
        Tap(Key.Escape);
        Host.RunUntil(() => Screen.Current is { Format: AdFormat.Interstitial }, 5);
        Assert.True(Shown(UI.PauseMenu));

        // Before its countdown ends Esc, the gamepad's back and a click on RESUME under it do nothing.
        Tap(Key.Escape);
        TapPad(GamepadButton.Select);
        Tap(Key.Enter);
        Click(Host.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "Resume"));
        Assert.NotNull(Screen.Current);
        Assert.True(Shown(UI.PauseMenu));
        Assert.Equal(0, Host.Time.TimeScale);

        Host.RunFor(HouseAdScreen.InterstitialCloseAfter + 0.2);
        Assert.True(Shown(Screen.CloseButton));
        Tap(Key.Escape);
        Host.Step(3);

        Assert.Null(Screen.Current);
        Assert.True(Shown(UI.PauseMenu), "The Esc that closed the ad pressed RESUME under it.");
        Assert.Equal(0, Host.Time.TimeScale);
        // With the ad gone, Esc is the pause menu's again.
        Tap(Key.Escape);
        Assert.False(Shown(UI.PauseMenu));
        Assert.Equal(1, Host.Time.TimeScale);
    }

    [Fact]
    public void A_rewarded_video_ignores_esc_until_the_reward_is_earned()
    {
        Pump.Held = false;
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var paid = 0;
        Host.RunUntil(() => Tamlo_AdsManager.IsRewardedVideoAvailable(), 5);
        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        Host.RunUntil(() => Screen.Current is { Format: AdFormat.Rewarded }, 5);

        Tap(Key.Escape);
        Assert.NotNull(Screen.Current);
        Host.RunUntil(() => Shown(Screen.CloseButton), 15);
        TapPad(GamepadButton.Select);
        Host.Step(3);

        Assert.Null(Screen.Current);
        Assert.Equal(1, paid);
        Assert.False(Shown(UI.PauseMenu));
    }

    private void Enter(string state)
    {
        var hud = Host.FindObjectsOfType<UiRect>(includeInactive: true);
        SceneObject Named(string name) => hud.First(r => r.SceneObject.Name == name).SceneObject;
        switch (state)
        {
            case "station filler":
                // The station's bar and percentage, as the fuel station puts them up.
                Controller.fuelHandler!.fillStationFillerobj!.SetActive(true);
                break;
            case "brake failure":
                Named("BrakeFailure").SetActive(true);
                break;
            case "countdown":
                Named("Three").SetActive(true);
                break;
            case "pause":
                Controller.Pause();
                break;
            case "result":
                Level.CompleteLevel();
                break;
            case "failure":
                Level.FailedLevel(FailedType.ByTime);
                break;
        }

        Host.Step(2);
    }

    // Every graphic of the game's own canvases drawn under the banner and above the last full-screen shade (what lies
    // under a modal's shade is out of play), but see-through ones.
    private List<string> HudUnder(SceneObject banner)
    {
        var area = banner.GetComponent<UiRect>()!.GetScreenRect();
        var items = new List<UiDrawItem>();
        Host.Ui.CollectDrawList(items);
        var under = new List<string>();
        foreach (var i in items.Where(i => i.Canvas.SortOrder < UiSortOrder.Ads - 10 && i.Color.A > 0 && i.Graphic is not UiText { Text.Length: 0 }))
        {
            if (i.Rect.Width >= i.Canvas.ScreenBounds.Width && i.Rect.Height >= i.Canvas.ScreenBounds.Height) under.Clear();
            else if (area.Intersect(i.Rect) is { Width: > 0, Height: > 0 }) under.Add($"{i.Graphic.SceneObject.Name} at {i.Rect}");
        }

        return under;
    }

    private void Tap(Key key)
    {
        Host.Input.AddPress(key);
        Host.Step();
    }

    private void TapPad(GamepadButton button)
    {
        Host.Input.SetGamepadButton(button, true);
        Host.Step();
        Host.Input.SetGamepadButton(button, false);
        Host.Step();
    }

    private void Click(UiButton button)
    {
        var at = button.Rect.GetScreenRect().Center;
        Host.Input.PointerPosition = at;
        Host.Input.AddPress(PointerButton.Left);
        Host.Step();
    }

    private static void Networks(HeadlessHost host)
    {
        var worker = new ManualAdWorker(() => host.Time.RealTime);
        Pumps[host] = host.CreateObject("AdWorkerPump").AddComponent<HeldPump>(p => p.Worker = worker);
        SimulatedAdNetwork Network(string name) => new(new AdNetworkSettings
        {
            Network = name,
            SdkKey = "test-key-0123456789abcdef",
            InterstitialUnit = name + "-inter",
            RewardedUnit = name + "-rewarded",
            BannerUnit = name + "-banner",
            RectangleUnit = name + "-rect",
            AppOpenUnit = name + "-open",
            FillRate = 1,
            ErrorRate = 0,
            LoadSeconds = 0.5,
            RewardSeconds = 5,
        }, worker, () => host.Device.IsNetworkReachable, seed: 7);
        host.Services.TryRegister(new AdNetworkServices { Primary = Network("Primary"), Mediation = Network("Mediation") });
    }

    /// <summary>Runs the networks' worker, or holds every load back while <see cref="Held"/> (a slow network).</summary>
    private sealed class HeldPump : Behaviour
    {
        public ManualAdWorker? Worker { get; set; }

        public bool Held { get; set; } = true;

        protected override void Awake() => SceneObject.DontDestroyOnLoad();

        protected override void Update()
        {
            if (!Held) Worker?.RunDue();
        }
    }
}
