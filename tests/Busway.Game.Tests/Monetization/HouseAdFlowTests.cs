/*
 * Plays whole ad flows through the public ad calls and checks the house-ad screen, the time scale,
 * the callbacks and the recorded revenue. Start builds the notice, the configuration store and
 * both simulated networks, then runs four seconds so that the first ads are loaded before a test
 * acts. The networks do their work on a manual worker that WorkerPump runs once per frame, so
 * nothing loads or counts down unless the test steps the host. With the default switches
 * interstitials come from Primary and rewarded videos from Mediation, which is why some tests
 * change only one network.
 */
using Busway.Game.Monetization;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests.Monetization;

/// <summary>
/// The two simulated networks on their worker (here run from the manual clock), the house-ad screen and the
/// managers together, as the player meets them: what is on screen, which buttons there are, what is paid and recorded.
/// </summary>
public sealed class HouseAdFlowTests : GameTest
{
    private readonly ManualAdWorker worker;
    private readonly TempFolder folder = new();
    private TelemetryServices? telemetry;
    private SimulatedAdNetwork? primaryNetwork;
    private SimulatedAdNetwork? mediationNetwork;

    public HouseAdFlowTests()
    {
        // The worker takes its time from the host's real time, which goes on while an ad holds the
        // time scale at zero; on scaled time a countdown would stand still.
        worker = new ManualAdWorker(() => Host.Time.RealTime);
        Add<WorkerPump>("WorkerPump", p => p.Worker = worker);
    }

    private HouseAdScreen Screen => Host.Services.Find<HouseAdScreen>()!;

    public override void Dispose()
    {
        // The host goes first, while the telemetry it may still use is open; then the database
        // closes, its pools are cleared and the folder can be deleted.
        base.Dispose();
        telemetry?.Dispose();
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    [Fact]
    public void A_rewarded_video_counts_down_shows_its_close_button_only_once_earned_and_pays_once_after_the_close()
    {
        Start();
        var paid = 0;

        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        Host.Step();

        Assert.True(Screen.FullScreen!.ActiveSelf);
        Assert.Equal("Reward in 10 s", Screen.CountdownText!.Text);
        Assert.False(Screen.CloseButton!.SceneObject.ActiveSelf);
        Assert.True(Screen.LeaveButton!.SceneObject.ActiveSelf);
        Assert.Equal("Sponsored · Mediation", Screen.SponsorText!.Text);

        // Stops short of the ten-second reward time set in Network; the further second below
        // crosses it.
        Host.RunFor(9.5);
        Assert.False(Screen.CloseButton.SceneObject.ActiveSelf);
        Assert.Equal(0, paid);

        Host.RunFor(1);
        Assert.True(Screen.CloseButton.SceneObject.ActiveSelf);
        Assert.False(Screen.LeaveButton.SceneObject.ActiveSelf);
        Assert.Equal("Reward earned!", Screen.CountdownText.Text);
        Host.Step(3);
        // The reward is paid within three frames of being earned, while the video is still up and
        // time is stopped. The later checks show that neither the close nor the seconds after it
        // pay again.
        Assert.Equal(1, paid);
        Assert.Equal(0, Host.Time.TimeScale);
        Assert.True(Screen.CloseButton.Click());
        Host.Step(3);

        Assert.Equal(1, paid);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.False(Screen.FullScreen.ActiveSelf);
        Host.RunFor(3);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Leaving_a_rewarded_video_early_forfeits_the_reward_and_a_new_video_loads()
    {
        Start();
        var paid = 0;
        // Time is stopped before the video is asked for, yet runs at 1 afterwards: the end of an
        // ad sets the scale to 1 and does not put back the earlier value.
        Host.Time.TimeScale = 0;

        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        // Four of the ten seconds pass before leaving. The twelve after it cover the one-second
        // load of a new video and would also expose a late payment.
        Host.RunFor(4);
        Assert.True(Screen.LeaveButton!.Click());
        Host.RunFor(12);

        Assert.Equal(0, paid);
        Assert.False(Screen.FullScreen!.ActiveSelf);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.True(Tamlo_AdsManager.IsRewardedVideoAvailable());
    }

    [Fact]
    public void An_interstitial_holds_the_game_can_be_closed_after_its_countdown_then_completes_once_and_its_revenue_is_recorded()
    {
        Start(withTelemetry: true);
        var completed = 0;

        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => completed++);
        Host.Step();
        Assert.True(Screen.FullScreen!.ActiveSelf);
        Assert.Equal("Close in 3", Screen.CountdownText!.Text);
        Assert.False(Screen.CloseButton!.SceneObject.ActiveSelf);
        Assert.Equal("Sponsored · Primary", Screen.SponsorText!.Text);

        Host.RunFor(3.1);
        // The end of the countdown alone does not complete the request; only the close does.
        Assert.Equal(0, completed);
        Assert.Equal(0, Host.Time.TimeScale);
        Assert.True(Screen.CloseButton.Click());
        Host.Step(2);

        Assert.Equal(1, completed);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.False(Screen.FullScreen.ActiveSelf);
        telemetry!.Database.Flush();
        // The filter keeps to the interstitial's unit, so revenue from another unit, such as a
        // banner, cannot upset the single-row check.
        var row = Assert.Single(Rows("SELECT label || '|' || network || '|' || currency || '|' || parameters FROM ad_revenue WHERE parameters LIKE '%p-inter%'"));
        Assert.StartsWith("af_ad_revenue|Primary|USD|", row);
        Assert.Contains("\"ad_unit\":\"p-inter\"", row);
        Assert.Contains("\"ecpm_payload\":", row);
        // Rows reads text only, so the amount is cast in SQL. It is parsed with the invariant
        // culture because SQLite writes a decimal point whatever the machine's locale.
        var amount = double.Parse(Assert.Single(Rows("SELECT CAST(amount AS TEXT) FROM ad_revenue WHERE parameters LIKE '%p-inter%'")), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(amount, 0.004, 0.015);
    }

    [Fact]
    public void The_banner_strip_and_the_rectangle_banner_are_house_ads_the_rectangle_waits_to_be_asked_and_neither_shows_offline_or_with_ads_hidden()
    {
        Start();
        Assert.True(Screen.Banner!.ActiveSelf);
        Assert.False(Screen.Rectangle!.ActiveSelf);
        Assert.Contains(Screen.BannerCard!.Shown, HouseAd.All);

        var holder = Host.CreateObject("PausePanel");
        // This component asks for the rectangle while its object is active; switching the object
        // off at the end of the test takes the rectangle down again.
        holder.AddComponent<AdaptiveBannerCaller>();
        Host.Step(2);
        Assert.True(Screen.Rectangle.ActiveSelf);
        Assert.NotNull(Screen.RectangleCard!.Shown);

        Host.Device.IsNetworkReachable = false;
        Host.Step();
        Assert.False(Screen.Banner.ActiveSelf);
        Assert.False(Screen.Rectangle.ActiveSelf);
        // Both banners must come back within one frame, without anyone asking for them again.
        Host.Device.IsNetworkReachable = true;
        Host.Step();
        Assert.True(Screen.Banner.ActiveSelf);
        Assert.True(Screen.Rectangle.ActiveSelf);

        // A fetch that switches every ad off takes the banners down at once.
        var hideAll = RemoteConfigManager.Instance!.remoteConfigVariables.Find(v => v.placeholderName == AD_Placeholders.HideAllAds)!;
        hideAll.boolValue = true;
        Host.Step();
        Assert.False(Screen.Banner.ActiveSelf);
        // Ads are allowed again before the last check, so that the missing rectangle there is due
        // to its holder and not to this switch.
        hideAll.boolValue = false;
        Host.Step();

        holder.SetActive(false);
        Host.Step();
        Assert.False(Screen.Rectangle.ActiveSelf);
    }

    [Fact]
    public void With_no_fill_a_rewarded_request_shows_the_no_ad_notice_and_pays_nothing()
    {
        // Only Mediation is left without fill, as the rewarded request goes there; Primary still
        // fills.
        Start(mediationFill: 0);
        var paid = 0;

        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        Host.Step();

        Assert.True(Host.Services.Find<NoAdNotice>()!.NoAdText!.ActiveSelf);
        Assert.False(Screen.FullScreen!.ActiveSelf);
        Host.RunFor(NoAdNotice.ShownSeconds + 0.1);
        Assert.False(Host.Services.Find<NoAdNotice>()!.NoAdText!.ActiveSelf);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_network_without_a_key_never_starts_says_so_once_and_its_video_button_shows_the_no_ad_notice()
    {
        // Start is not used here, since it would give both networks a key. The text is switched
        // off first so that finding it active later proves the request showed it.
        var notice = Add<NoAdNotice>("NoAdNotice", n => n.NoAdText = Host.CreateObject("NoAdText"));
        notice.NoAdText!.SetActive(false);
        AdTest.Store(Host, []);
        // Reachability is fixed at true, so the missing key is the only thing that can keep this
        // network from starting.
        var keyless = new SimulatedAdNetwork(new AdNetworkSettings { Network = "Mediation", RewardedUnit = "m-rewarded" }, worker, () => true, 1);
        AdTest.Build(Host, null, keyless);
        Host.RunFor(4);
        var paid = 0;

        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        Host.Step();

        Assert.False(keyless.IsInitialized);
        Assert.True(notice.NoAdText.ActiveSelf);
        Assert.Equal(0, paid);
        // Four seconds of frames and a video request must together leave a single message, so the
        // refusal is not logged again on each attempt.
        Assert.Single(Logged.Messages, m => m.Contains("no SDK key", StringComparison.Ordinal));
    }

    [Fact]
    public void The_no_internet_panel_comes_within_a_check_of_losing_the_network_can_be_set_aside_and_goes_when_it_returns()
    {
        Start();
        // Starts the repeated check; the waits below are counted in its periods, with a tenth of a
        // second added to get past the first.
        Tamlo_AdsManager.CheckNetworkConnection();
        var panel = AdsManagerWrapper.Instance!.NoInternetPanel!;

        Host.Device.IsNetworkReachable = false;
        Host.RunFor(AdsManagerWrapper.NetworkCheckSeconds + 0.1);
        Assert.True(panel.ActiveSelf);
        // The panel covers the road: the game holds still under it.
        Assert.Equal(0, Host.Time.TimeScale);

        // Setting the panel aside lasts for the rest of this outage: two more check periods do not
        // bring it back.
        AdsManagerWrapper.Instance.DismissNoInternetPanel();
        Assert.Equal(1, Host.Time.TimeScale);
        Host.RunFor(AdsManagerWrapper.NetworkCheckSeconds * 2);
        Assert.False(panel.ActiveSelf);

        Host.Device.IsNetworkReachable = true;
        // One check has to see the network back before the next loss counts as a new outage and
        // may raise the panel again.
        Host.RunFor(AdsManagerWrapper.NetworkCheckSeconds);
        Host.Device.IsNetworkReachable = false;
        Host.RunFor(AdsManagerWrapper.NetworkCheckSeconds);
        Assert.True(panel.ActiveSelf);

        Host.Device.IsNetworkReachable = true;
        Host.RunFor(AdsManagerWrapper.NetworkCheckSeconds);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, Host.Time.TimeScale);
    }

    [Fact]
    public void Offline_no_ad_of_any_kind_shows_and_interstitials_still_complete()
    {
        Start();
        Host.Device.IsNetworkReachable = false;
        var completed = 0;
        var paid = 0;

        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => completed++);
        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        Tamlo_AdsManager.ShowAppOpen();
        Tamlo_AdsManager.ShowAdaptiveBanner();
        Host.RunFor(3);

        // The interstitial completes without being shown so that the game can go on, while the
        // video pays nothing.
        Assert.Equal((1, 0), (completed, paid));
        Assert.False(Screen.FullScreen!.ActiveSelf);
        Assert.False(Screen.Rectangle!.ActiveSelf);
        // Being offline is not treated as having no ad to offer, so the notice stays away as well.
        Assert.False(Host.Services.Find<NoAdNotice>()!.NoAdText!.ActiveSelf);
    }

    public static TheoryData<double, bool, bool> ResumeCases() => new()
    {
        // seconds away, a full-screen ad was started just before leaving, app-open ad on coming back
        { 40, false, true },
        { 10, false, false },
        { 40, true, false },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void Coming_back_after_30_s_away_brings_an_app_open_ad_but_not_right_after_a_full_screen_ad(double away, bool afterAd, bool expected)
    {
        Start();
        // Starts the guard directly, as if a full-screen ad had just been shown, without leaving
        // one on screen.
        if (afterAd) AdsManagerWrapper.Instance!.StartAdShownGuard();

        Host.NotifyFocusLost();
        if (afterAd) Host.RunFor(2);
        else Host.RunFor(away);
        // In the 40-second case 2 seconds pass as frames and 38 as a clock jump. The absence is
        // long enough for an ad, but the guard has not yet run out, so none comes.
        if (afterAd) Host.Clock.Advance(away - 2);
        Host.NotifyFocusRegained();
        Host.Step(2);

        Assert.Equal(expected, Screen.Current is { Format: AdFormat.AppOpen });
    }

    [Fact]
    public void A_second_return_within_30_s_of_one_that_brought_an_app_open_ad_brings_none()
    {
        Start();
        Host.NotifyFocusLost();
        Host.RunFor(31);
        Host.NotifyFocusRegained();
        Host.Step(2);
        Assert.True(Screen.CloseButton!.Click());
        Host.Step(2);
        Host.RunFor(3);

        Host.NotifyFocusLost();
        // The second absence is 10 seconds and ends about 13 seconds after the first return, so it
        // falls inside the 30 seconds however they are counted. The three seconds before it leave
        // time for another ad to load, so a missing ad is not just an unloaded one.
        Host.Clock.Advance(10);
        Host.NotifyFocusRegained();
        Host.Step(2);

        Assert.Null(Screen.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_strip_of_either_network_is_made_across_the_window_at_its_adaptive_height(bool first)
    {
        (Host.Screen.Width, Host.Screen.Height) = (1000, 600);
        // The window size is set before Start because the banner is made during it. The switch
        // picks the network, true for Primary, and a 1000 × 600 window must give a strip 1000 wide
        // and 90 high.
        Start(switches: [(AD_Placeholders.AdmobBanner, first)]);

        var (network, unit) = first ? (primaryNetwork!, "p-banner") : (mediationNetwork!, "m-banner");
        Assert.Equal(new AdSize(1000, 90), network.BannerSize(unit));
        Assert.True(Screen.Banner!.ActiveSelf);
    }

    private void Start(double mediationFill = 1, bool withTelemetry = false, (AD_Placeholders, bool)[]? switches = null)
    {
        if (withTelemetry)
        {
            // Telemetry opens before the networks exist, so the agent is in place when the first
            // banner or other ad reports revenue.
            telemetry = TelemetryServices.Open(Host, folder.Root);
            telemetry.Attribution.Start();
            Add<AttributionAgent>("Attribution", a => a.Service = telemetry.Attribution);
        }

        var notice = Add<NoAdNotice>("NoAdNotice", n => n.NoAdText = Host.CreateObject("NoAdText"));
        notice.NoAdText!.SetActive(false);
        AdTest.Store(Host, switches ?? []);
        primaryNetwork = Network("Primary", "p", 1);
        mediationNetwork = Network("Mediation", "m", mediationFill);
        AdTest.Build(Host, primaryNetwork, mediationNetwork);
        // Long enough for both networks to start and finish their one-second loads; tests rely on
        // ads being ready when this returns.
        Host.RunFor(4);
    }

    /// <summary>
    /// A fill of 1 with no errors makes every load succeed and a fill of 0 makes none succeed; the
    /// fixed seed keeps whatever else is random the same from run to run.
    /// </summary>
    private SimulatedAdNetwork Network(string name, string prefix, double fill) => new(new AdNetworkSettings
    {
        Network = name,
        SdkKey = "test-key-0123456789abcdef",
        InterstitialUnit = prefix + "-inter",
        RewardedUnit = prefix + "-rewarded",
        BannerUnit = prefix + "-banner",
        RectangleUnit = prefix + "-rect",
        AppOpenUnit = prefix + "-open",
        FillRate = fill,
        ErrorRate = 0,
        LoadSeconds = 1,
        RewardSeconds = 10,
    }, worker, () => Host.Device.IsNetworkReachable, seed: 5);

    /// <summary>
    /// Returns the first column as text, so a query that needs several columns joins them with ||.
    /// Flush the telemetry first, or rows still waiting in memory are missed.
    /// </summary>
    private List<string> Rows(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.Root, TelemetryServices.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }

    private sealed class WorkerPump : Behaviour
    {
        public ManualAdWorker? Worker { get; set; }

        protected override void Update() => Worker?.RunDue();
    }
}
