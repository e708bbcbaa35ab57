/*
 * Exercises the ad manager's static calls when no ad can be shown: offline, switched off by
 * configuration, hidden, not loaded, or with no configuration store at all. An interstitial's
 * complete action must still run exactly once in these cases, while a reward must not pay. Tests
 * that need switches put a store in the scene through WithRemoteConfig before calling the manager,
 * then read the outcome from counters, the log or the no-video note. The last test leaves the
 * manager out and times the note itself.
 */
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Monetization;

public sealed class Tamlo_AdsManagerTests : GameTest
{
    /// <summary>
    /// Fills the store while the component is being set up, then steps one frame before the caller
    /// reaches the manager. A switch that isn't listed has no entry in the store.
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
        WithRemoteConfig((AD_Placeholders.CanShowInterstitial, true), (AD_Placeholders.PauseBtnInter, true));
        Host.Device.IsNetworkReachable = false;
        // Time starts stopped, as in a paused game, so the scale of 1 checked below can only come
        // from the call.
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

        // The call without an action goes first because the log must still be empty here; the
        // second call writes to it.
        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.PauseBtnInter, "pause_gameplay_", null);
        Assert.Empty(Logged.Messages);

        var runs = 0;
        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.PauseBtnInter, "pause_gameplay_", () => runs++);
        Assert.Equal(1, runs);
        Assert.Contains("PauseBtnInter_no ad to Shopw by RC", Logged.Messages);
    }

    /// <summary>
    /// With ads hidden the call ends without the line. With them allowed and both switches on, it
    /// gets as far as finding no loaded ad and logs that.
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
        // A further second of frames would expose an action that runs twice or a reward that pays
        // late.
        Host.RunFor(1);

        Assert.Equal(1, runs);
        Assert.Equal(0, paid);
        Assert.False(Tamlo_AdsManager.CanShowRateUs());
        Assert.False(Tamlo_AdsManager.IsRewardedVideoAvailable());
    }

    /// <summary>
    /// In row order: nothing loaded, rewarded ads switched off, no store, ads hidden, offline.
    /// Without a store the last two switches go unused.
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
        notice.NoAdText!.SetActive(false);
        Host.Step();
        Host.Device.IsNetworkReachable = online;
        var paid = 0;

        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++);

        Assert.Equal(noted, notice.NoAdText.ActiveSelf);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void The_no_video_note_stays_until_its_time_after_the_last_ask_on_real_time()
    {
        var notice = Add<NoAdNotice>("Notice", n => n.NoAdText = Host.CreateObject("NoAdText"));
        Host.Step();
        Host.Time.TimeScale = 0;

        notice.ShowNoAdText();
        Host.RunFor(1);
        notice.ShowNoAdText();
        // The asks come at 0 s and 1 s. This check falls at ShownSeconds + 0.8, past the first
        // ask's time but before the second's; the next falls at ShownSeconds + 1.1, past both.
        Host.RunFor(NoAdNotice.ShownSeconds - 0.2);
        Assert.True(notice.NoAdText!.ActiveSelf);

        Host.RunFor(0.3);
        Assert.False(notice.NoAdText.ActiveSelf);
    }
}
