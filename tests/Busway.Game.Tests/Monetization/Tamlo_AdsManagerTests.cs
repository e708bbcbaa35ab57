/*
 * Checks what the static ad calls do when there is no ad to show: an interstitial's follow-up
 * action still runs, a reward is not paid, and the request ends on a known log line. No ad network
 * manager is created here, so requests fall through to those endings. The tests set switches
 * through WithRemoteConfig, or leave the configuration store out, then make a request and compare
 * run counters, Logged.Messages and the NoAdNotice text with what they expect.
 */
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Monetization;

public sealed class Tamlo_AdsManagerTests : GameTest
{
    /// <summary>
    /// Builds the configuration store from the given switches. The step after it gives the new
    /// store a frame before a test makes its first request, so call this before touching
    /// Tamlo_AdsManager.
    /// </summary>
    private RemoteConfigManager WithRemoteConfig(params (AD_Placeholders Member, bool Value)[] switches)
    {
        var config = Add<RemoteConfigManager>("RemoteConfig", m =>
        {
            foreach (var (member, value) in switches)
            {
                m.remoteConfigVariables.Add(new RemoteConfigVariable { placeholderName = member, boolValue = value });
            }
        });
        Host.Step();
        return config;
    }

    [Fact]
    public void Offline_an_interstitial_action_runs_at_once_with_time_running_and_nothing_logged()
    {
        // Both switches are on, so the missing network decides the path. The empty log tells this
        // ending apart from the switched-off one, which writes a line.
        WithRemoteConfig((AD_Placeholders.CanShowInterstitial, true), (AD_Placeholders.PauseBtnInter, true));
        Host.Device.IsNetworkReachable = false;
        // Time starts stopped, as in a paused game, so the 1 asserted below can come only from the
        // call.
        Host.Time.TimeScale = 0;
        var runs = 0;

        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.PauseBtnInter, "pause_gameplay_", () => runs++);

        Assert.Equal(1, runs);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.Empty(Logged.Messages);
    }

    [Fact]
    public void A_placement_switched_off_runs_the_action_and_says_so_but_without_an_action_does_nothing()
    {
        WithRemoteConfig((AD_Placeholders.CanShowInterstitial, true), (AD_Placeholders.PauseBtnInter, false));

        // The call without an action goes first, while the log is still empty; after the second
        // call this check could no longer be made.
        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.PauseBtnInter, "pause_gameplay_", null);
        Assert.Empty(Logged.Messages);

        var runs = 0;
        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.PauseBtnInter, "pause_gameplay_", () => runs++);
        Assert.Equal(1, runs);
        // The line is the placement's enum name followed by fixed text, and it has to match letter
        // for letter, spelling included.
        Assert.Contains("PauseBtnInter_no ad to Shopw by RC", Logged.Messages);
    }

    /// <summary>
    /// Both rows complete the action, but by different paths. With ads hidden the request ends
    /// before it looks for a loaded ad, so the line about both networks is absent; with ads allowed
    /// it looks, finds none and logs it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_no_ad_loaded_or_ads_hidden_the_complete_action_still_runs_once(bool hideAll, bool expectNotAvailableLine)
    {
        WithRemoteConfig((AD_Placeholders.HideAllAds, hideAll), (AD_Placeholders.CanShowInterstitial, true), (AD_Placeholders.CareerComInter, true));
        var runs = 0;

        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => runs++);

        Assert.Equal(1, runs);
        Assert.Equal(expectNotAvailableLine, Logged.Messages.Contains("Both Interstitial Not Available"));
    }

    [Fact]
    public void Without_a_configuration_store_interstitials_complete_rewards_never_pay_and_rate_us_is_off()
    {
        var runs = 0;
        var paid = 0;

        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => runs++);
        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);
        // A second of running gives a late reward the chance to show up before the counter is
        // read.
        Host.RunFor(1);

        Assert.Equal(1, runs);
        Assert.Equal(0, paid);
        Assert.False(Tamlo_AdsManager.CanShowRateUs());
        Assert.False(Tamlo_AdsManager.IsRewardedVideoAvailable());
    }

    /// <summary>
    /// A rewarded switch that is off still brings up the note, as does a missing store. In the row
    /// without a store the last two switches have no effect, because nothing is built to hold them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, true)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, false, false, true)]
    [InlineData(true, true, true, true, false)]
    [InlineData(false, true, true, false, false)]
    public void A_rewarded_video_asked_for_with_none_ready_shows_the_no_video_note_unless_offline_or_ads_are_hidden(
        bool online, bool withStore, bool canShowRewarded, bool hideAll, bool noted)
    {
        if (withStore) WithRemoteConfig((AD_Placeholders.CanShowRewarded, canShowRewarded), (AD_Placeholders.HideAllAds, hideAll));
        var notice = Add<NoAdNotice>("Notice", n => n.NoAdText = Host.CreateObject("NoAdText"));
        // The note is hidden before the request, so an active text at the end means that the
        // request showed it.
        notice.NoAdText!.SetActive(false);
        Host.Step();
        Host.Device.IsNetworkReachable = online;
        var paid = 0;

        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);

        Assert.Equal(noted, notice.NoAdText.ActiveSelf);
        Assert.Equal(0, paid);
    }

    /// <summary>
    /// With a format switched off, a show request logs nothing, while a hide request logs that
    /// there is nothing to hide and still goes on to the picked manager. HideBanner with false,
    /// false therefore expects two lines, and their order counts.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> MissingManagerCases => new()
    {
        // request, first network picked, format switched on, the lines logged in order
        { "ShowBanner", true, true, ["AdmobManager.Instance banner Not Found"] },
        { "ShowBanner", false, true, ["AdsManagerWrapper.Instance Not Found"] },
        { "ShowBanner", true, false, [] },
        { "HideBanner", true, true, ["AdmobManager.Instance Not Found"] },
        { "HideBanner", false, false, ["No Banner Ads to Hide", "AdsManagerWrapper.Instance Not Found"] },
        { "ShowAdaptiveBanner", true, true, ["calladptamlo", "AdmobManager.Instance AdaptiveBanner Not Found"] },
        { "ShowAdaptiveBanner", false, true, ["calladptamlo", "AdsManagerWrapper.Instance Not Found"] },
        { "ShowAdaptiveBanner", false, false, [] },
        { "HideAdaptiveBanner", true, false, ["No Banner Ads to Hide", "AdmobManager.Instance Not Found"] },
        { "HideAdaptiveBanner", false, true, ["AdsManagerWrapper.Instance Not Found"] },
        { "ShowAppOpen", true, true, ["AdmobManager.Instance Not Found"] },
        { "ShowAppOpen", false, true, ["AdsManagerWrapper.Instance Not Found"] },
        { "ShowAppOpen", true, false, [] },
        { "ShowInterstitial", true, true, ["Both Interstitial Not Available"] },
        { "ShowInterstitial", false, true, ["Both Interstitial Not Available"] },
        { "ShowRewardedVideo", true, true, ["Both Rewarded Video Not Available"] },
        { "ShowRewardedVideo", false, true, ["Both Rewarded Video Not Available"] },
    };

    [Theory]
    [MemberData(nameof(MissingManagerCases))]
    public void With_the_picked_networks_manager_missing_a_request_ends_on_its_own_line_and_never_reaches_the_other(
        string request, bool first, bool on, string[] lines)
    {
        // Pairs a request with the switch that picks its network and the switch that turns its
        // format on. Rewarded video takes the default arm here and in the switch below, so a new
        // request name needs an arm in both.
        var (selector, gate) = request switch
        {
            "ShowBanner" or "HideBanner" => (AD_Placeholders.AdmobBanner, AD_Placeholders.CanShowBanner),
            "ShowAdaptiveBanner" or "HideAdaptiveBanner" => (AD_Placeholders.AdmobAdaptiveBanner, AD_Placeholders.CanShowAdaptiveBanner),
            "ShowAppOpen" => (AD_Placeholders.AdmobAppOpen, AD_Placeholders.CanShowAppOpen),
            "ShowInterstitial" => (AD_Placeholders.AdmobInterstitial, AD_Placeholders.CanShowInterstitial),
            _ => (AD_Placeholders.AdmobRewardedVideo, AD_Placeholders.CanShowRewarded),
        };
        // CareerComInter is on as well, because an interstitial whose placement is off ends
        // earlier, on a different line.
        WithRemoteConfig((AD_Placeholders.HideAllAds, false), (selector, first), (gate, on), (AD_Placeholders.CareerComInter, true));
        var runs = 0;

        switch (request)
        {
            case "ShowBanner": Tamlo_AdsManager.ShowBanner(); break;
            case "HideBanner": Tamlo_AdsManager.HideBanner(); break;
            case "ShowAdaptiveBanner": Tamlo_AdsManager.ShowAdaptiveBanner(); break;
            case "HideAdaptiveBanner": Tamlo_AdsManager.HideAdaptiveBanner(); break;
            case "ShowAppOpen": Tamlo_AdsManager.ShowAppOpen(); break;
            case "ShowInterstitial": Tamlo_AdsManager.ShowInterstitial(AdPlacements.CareerCompleted, () => runs++); break;
            default: Tamlo_AdsManager.ShowRewardedVideo(AdPlacements.SkipLevelVideo, () => runs++); break;
        }

        // The whole log is compared, so a line from the other network's manager would fail the row
        // too.
        Assert.Equal(lines, Logged.Messages);
        Assert.Equal(request == "ShowInterstitial" ? 1 : 0, runs);
    }

    [Fact]
    public void The_no_video_note_stays_until_its_time_after_the_last_ask_on_real_time()
    {
        var notice = Add<NoAdNotice>("Notice", n => n.NoAdText = Host.CreateObject("NoAdText"));
        Host.Step();
        // With scaled time stopped, the note can go away only by counting real time.
        Host.Time.TimeScale = 0;

        notice.ShowNoAdText();
        Host.RunFor(1);
        notice.ShowNoAdText();
        // The second ask came at 1 s, so this stops at ShownSeconds + 0.8: past the end of the
        // first ask and 0.2 s short of the second's. The 0.3 s below then carries it 0.1 s beyond.
        Host.RunFor(NoAdNotice.ShownSeconds - 0.2);
        Assert.True(notice.NoAdText!.ActiveSelf);

        Host.RunFor(0.3);
        Assert.False(notice.NoAdText.ActiveSelf);
    }
}
