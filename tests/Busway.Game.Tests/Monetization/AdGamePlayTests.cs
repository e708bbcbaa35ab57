/*
 * Plays real levels on an installed game and checks what the game does around its ads: after a
 * result, on skipping a failed level, on pausing and on an empty tank. The constructor has the
 * scripted networks registered before the install, and the tests then get them back from the
 * host's services to open, earn and close ads by hand. Most tests start a level and its engine,
 * bring about the moment that asks for an ad, end the ad and look at time, panels and saved
 * progress.
 */
using Busway.Game.Tests.Content.Scenes;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Monetization;

/// <summary>The game's own callers (results, failure, skip, pause) through the real facade and managers, with networks that always fill.</summary>
public sealed class AdGamePlayTests : GamePlayRun
{
    public AdGamePlayTests()
        : base(preferencesOnFile: false, beforeInstall: Networks)
    {
    }

    /// <summary>
    /// The cast holds because Networks registers scripted networks for this host before the game is
    /// installed.
    /// </summary>
    private ScriptedAdNetwork Primary => (ScriptedAdNetwork)Host.Services.Get<AdNetworkServices>().Primary!;

    private ScriptedAdNetwork Mediation => (ScriptedAdNetwork)Host.Services.Get<AdNetworkServices>().Mediation!;

    [Fact]
    public void A_completed_level_shows_an_interstitial_after_its_result_and_the_result_stays_when_it_closes()
    {
        // The player closes each ad at once (the stops bring their own), and none is held back by the capping window.
        Primary.AutoClose = true;
        StartLevel(GameMode.Career, 0);
        AdmobManager.Instance!.CappingTime = 0;
        PressStartAndEngine();
        CompleteEveryTask();
        Host.RunUntil(() => Controller.ResultDone, 15);

        // The stops add placements of their own, so only the last one is compared.
        Assert.Equal("career_lvl_com_inter_", Primary.Placements[^1]);
        Assert.Null(Mediation.Open);
        Host.Step(2);
        Assert.True(Shown(UI.lvlCompletePanel));
        Assert.Equal(1, Host.Time.TimeScale);
        // The placement already ends in an underscore and the suffix begins with one, hence the
        // two in a row.
        Assert.Contains("career_lvl_com_inter__shown", Events());
    }

    /// <summary>
    /// Both cases open and close the same video; only Earn differs. Watched, the saved career level
    /// goes from 0 to 1 and the main menu loads. Closed early, the level stays 0 and the failure
    /// panel is still up. The impression is logged either way, the shown event only for the watched
    /// video.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Skip_on_the_failure_panel_plays_a_rewarded_video_that_skips_the_level_only_when_watched_to_the_end(bool watched, int careerLevel)
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        Level.FailedLevel(FailedType.ByTime);
        Host.RunFor(2.1);
        // An interstitial brought up by the failure is closed first, so the skip button is pressed
        // with no other ad on the screen.
        if (Primary.Open is not null) Primary.Close();
        Host.Step();
        var skip = Host.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "SkipLevel");

        Press(skip);
        Assert.Equal(AdFormat.Rewarded, Mediation.Open?.Format);
        if (watched) Mediation.Earn();
        Mediation.Close();
        Host.RunFor(2);

        Assert.Equal(careerLevel, SaveData.CareerLevel);
        Assert.Equal(watched, Events().Contains("skip_Lvl_called_shown"));
        Assert.Contains("ad_impression", Events());
        if (watched) Assert.Equal(MainMenuScene.Name, Host.Scenes.ActiveSceneName);
        else Assert.True(Shown(UI.LevelFailed));
    }

    [Fact]
    public void Pausing_shows_the_pause_interstitial_and_the_rectangle_banner_and_the_game_stays_stopped_after_the_ad()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        Host.RunFor(1);

        Controller.Pause();
        Host.Step(2);
        Assert.Equal(AdFormat.Interstitial, Primary.Open?.Format);
        // The rectangle has its own network selector, so the expected network is read from the
        // configuration and need not be the one that showed the interstitial.
        var rectangle = RemoteConfigManager.Instance!.GetRemoteConfigBoolValue(AD_Placeholders.AdmobAdaptiveBanner) ? Primary : Mediation;
        Assert.Contains(rectangle.UnitId(AdFormat.Rectangle), rectangle.Visible);
        Primary.Close();
        Host.Step(3);

        // Closing the ad must give back the stopped time of the pause, not a running game; only
        // Resume sets it to 1 and takes the rectangle away.
        Assert.Equal(0, Host.Time.TimeScale);
        Assert.True(Shown(UI.PauseMenu));
        Controller.Resume();
        Host.Step(2);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.DoesNotContain(rectangle.UnitId(AdFormat.Rectangle), rectangle.Visible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_empty_tank_video_refills_only_when_watched_to_the_end(bool watched)
    {
        StartLevel(GameMode.Career, 5);
        PressStartAndEngine();
        var rcc = Controller.currentPlayerRcc!;
        var fuel = Controller.fuelHandler!;
        // The engine is stopped and the tank emptied directly, which spares the test from driving
        // until the fuel runs out.
        rcc.KillEngine();
        rcc.FuelPercent = 0;
        Host.RunFor(0.6);
        Assert.True(Shown(fuel.fuelFillingPanel));

        Press(fuel.videoBtn);
        Assert.Equal(AdFormat.Rewarded, Mediation.Open?.Format);
        if (watched) Mediation.Earn();
        Mediation.Close();
        Host.RunFor(1);

        // Fuel and panel go together: a watched video fills the tank and hides the panel, a video
        // closed early leaves the tank at 0 and the panel up. Time runs again in both cases.
        Assert.Equal(watched, rcc.FuelPercent > 0);
        Assert.Equal(!watched, Shown(fuel.fuelFillingPanel));
        Assert.Equal(1, Host.Time.TimeScale);
    }

    /// <summary>
    /// Static because it is handed to the base constructor, where no instance member can be used
    /// yet. AutoLoad has both networks fill their requests without the test completing each load.
    /// </summary>
    private static void Networks(HeadlessHost host) => host.Services.TryRegister(new AdNetworkServices
    {
        Primary = new ScriptedAdNetwork("Primary") { AutoLoad = true },
        Mediation = new ScriptedAdNetwork("Mediation") { AutoLoad = true },
    });
}
