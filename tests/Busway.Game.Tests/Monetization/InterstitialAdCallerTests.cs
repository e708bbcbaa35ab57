/*
 * Checks which remote switch an interstitial button obeys, when its completion actions run, and
 * when the start-up app-open ad appears. The button tests store a switch, add an
 * InterstitialAdCaller and read the outcome from a counter and the log. The start-up test plays
 * two runs on one host, carrying the launch count over in the preferences and counting sessions on
 * scripted networks.
 */
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Monetization;

public sealed class InterstitialAdCallerTests : GameTest
{
    /// <summary>
    /// Pairs a button placement with the remote switch that governs it. The names on the two sides
    /// often differ, so a new placement needs its own row here.
    /// </summary>
    public static TheoryData<InterstitialAdPlacement, AD_Placeholders> Table => new()
    {
        { InterstitialAdPlacement.mode_sltn_inter, AD_Placeholders.modeSelectionInter },
        { InterstitialAdPlacement.setting_save_inter, AD_Placeholders.MenuSettingSaveBtnInter },
        { InterstitialAdPlacement.exit_no_inter, AD_Placeholders.ExitNoBtnInter },
        { InterstitialAdPlacement.lvl_sltn_inter, AD_Placeholders.levelSelectionInter },
        { InterstitialAdPlacement.mode_bck_inter, AD_Placeholders.ModeBckBtnInter },
        { InterstitialAdPlacement.lvlsltn_bck_Inter, AD_Placeholders.LevelSltnBckBtnInter },
        { InterstitialAdPlacement.player_nxt_inter, AD_Placeholders.PlayerSelectionLoadingAfterInter },
        { InterstitialAdPlacement.player_bck_inter, AD_Placeholders.PlayerSltnBackBtnInter },
        { InterstitialAdPlacement.daily_bck_inter, AD_Placeholders.DailyBackBtnInter },
        { InterstitialAdPlacement.store_bck_inter, AD_Placeholders.StoreBackBtnInter },
        { InterstitialAdPlacement.pause_btn_inter, AD_Placeholders.PauseBtnInter },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_button_asks_under_its_placements_own_switch_and_its_name_and_its_actions_run_once(InterstitialAdPlacement placement, AD_Placeholders member)
    {
        // The switch is turned off so that no ad is shown and the actions run at once, inside the
        // call. No network has to be built for this.
        AdTest.Store(Host, [(member, false)]);
        var caller = Add<InterstitialAdCaller>("Button", c => c.adPlacement = placement);
        var runs = 0;
        caller.AdCompleteAction.AddPersistentListener(() => runs++);
        Host.Step();

        caller.ShowInterStitialAd();

        Assert.Equal(1, runs);
        // The line starts with the switch's name, for example PauseBtnInter, so finding it proves
        // that the button consulted its own switch and not a neighbour's.
        Assert.Contains(member + "_no ad to Shopw by RC", Logged.Messages);
    }

    [Fact]
    public void A_value_outside_the_table_asks_for_nothing_and_warns()
    {
        // C# allows a cast to an undeclared enum value, as a badly edited scene could hold.
        var caller = Add<InterstitialAdCaller>("Button", c => c.adPlacement = (InterstitialAdPlacement)99);
        var runs = 0;
        caller.AdCompleteAction.AddPersistentListener(() => runs++);
        Host.Step();

        caller.ShowInterStitialAd();

        // Unlike a switched-off placement, an unknown one does not run the completion actions.
        Assert.Equal(0, runs);
        Assert.Contains("Unknown ad placement", Logged.Messages);
    }

    [Fact]
    public void The_start_up_app_open_ad_is_for_returning_players_only_and_once_per_run()
    {
        var primary = new ScriptedAdNetwork("Primary") { AutoLoad = true };
        AdTest.Store(Host, []);
        Host.Scenes.Register("MainMenu", _ => { });
        Host.Scenes.LoadNow("MainMenu");
        // A stored count of 0 makes this a first-time player. The run raises it to 1, and that
        // value marks the player as returning in the second half.
        Host.Preferences.SetInt(AppOpenOnStart.LaunchesKey, 0);
        AdTest.Build(Host, primary, new ScriptedAdNetwork("Mediation") { AutoLoad = true });
        // One second beyond the wait gives the ad its full chance to appear, so zero sessions
        // means it was withheld and not merely late.
        Host.RunFor(AppOpenOnStart.WaitSeconds + 1);
        Assert.Equal(0, primary.Sessions);
        Assert.Equal(1, Host.Preferences.GetInt(AppOpenOnStart.LaunchesKey));

        // The next run of the same player.
        foreach (var obj in Host.Roots.ToList()) Host.Destroy(obj);
        Host.Step();
        // The host is kept for its preferences, so the first run's ad services have to be removed
        // before Build sets up new ones.
        Host.Services.Unregister(Host.Services.Get<Platform.Services.Ads.AdNetworkServices>());
        var again = new ScriptedAdNetwork("Primary") { AutoLoad = true };
        AdTest.Store(Host, []);
        AdTest.Build(Host, again, new ScriptedAdNetwork("Mediation") { AutoLoad = true });
        Host.RunFor(AppOpenOnStart.WaitSeconds + 1);

        // The new network starts its count from zero, so exactly one session belongs to this run.
        Assert.Equal(1, again.Sessions);
        Assert.Equal(Platform.Services.Ads.AdFormat.AppOpen, again.LastSession!.Format);
    }
}
