/*
 * Runs levels without a player through HeadlessLevelRun and checks how a run ends: by failure, by
 * completion, at its RunSeconds, by stalling or by a request to quit. The Run helper turns a spec
 * into a choice with Autoplay.Find and hands it over with the settings under test. The assertions
 * then look at the returned result, at the scene and save data the run leaves behind, and at the
 * log and telemetry it wrote.
 */
using System.Globalization;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Services;

namespace Busway.Game.Tests.Core;

public sealed class HeadlessLevelRunTests : InstalledGameTest
{
    [Fact]
    public void Auto_start_presses_both_start_buttons_and_a_bus_left_standing_fails_by_time()
    {
        // 900 s is far beyond the level's 210 s, so the failure ends this run and not the cap.
        var result = Run("career:1", new HeadlessLevelRun.Settings { AutoStart = true, RunSeconds = 900 });

        Assert.Equal((HeadlessLevelRun.Failed, FailedType.ByTime), (result.Outcome, result.Reason));
        // Level and bus count from 1 in the result, and a spec without a bus reports bus 1.
        Assert.Equal((GamePlayScene.Name, GameMode.Career, 1, 1), (result.Scene, result.Mode, result.Level, result.Bus));
        // Career 1 gives 210 s; the run ends once the failure board shows, 2 s after the failure.
        Assert.InRange(result.LevelSeconds, 200, 220);
        Assert.InRange(result.Seconds, result.LevelSeconds + 2, result.LevelSeconds + 3);
        Assert.False(result.Stalled || result.Interrupted);
        Assert.Contains("career_lvl_fail_1", Events());
    }

    [Fact]
    public void Without_auto_start_the_level_waits_on_its_objective_screen_until_the_run_seconds_are_up()
    {
        var result = Run("career:1", new HeadlessLevelRun.Settings { RunSeconds = 30 });

        Assert.Equal(HeadlessLevelRun.Running, result.Outcome);
        Assert.Null(result.Reason);
        // Time moves in steps, so the run may end slightly past the 30 s asked for.
        Assert.InRange(result.Seconds, 30, 30.1);
        Assert.False(result.Stalled);
        var ui = Host.FindObjectOfType<GamePlayController>()!.gameplayUI;
        Assert.True(ui.startObjectiveScreen!.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_nobody_starts_stalls_once_its_time_limit_and_the_margin_are_past()
    {
        // With neither RunSeconds nor a way to start the level, the stall check is what ends this
        // run.
        var result = Run("career:1", new HeadlessLevelRun.Settings());

        // Stalled is a flag beside the outcome: the level itself neither completed nor failed, so
        // the outcome stays Running.
        Assert.Equal(HeadlessLevelRun.Running, result.Outcome);
        Assert.True(result.Stalled);
        Assert.InRange(result.Seconds, 210 + HeadlessLevelRun.StallMargin, 210 + HeadlessLevelRun.StallMargin + 0.1);
    }

    [Fact]
    public void An_autoplayed_run_ends_once_the_reward_is_paid_and_reports_the_store_as_it_stands()
    {
        var result = Run("career:1:2", new HeadlessLevelRun.Settings { Autopilot = true });

        Assert.Equal(HeadlessLevelRun.Completed, result.Outcome);
        Assert.Equal(2, result.Bus);
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        // Bus 2 of the spec is entry 1 of the names, which count from 0. Just the start of the
        // object's name is compared.
        Assert.StartsWith(BusTemplates.Names[1], controller.Player!.Name, StringComparison.Ordinal);
        // The total on screen, the saved coins and the reported coins must agree, which holds once
        // the reward has been paid and the label has finished counting up.
        var shownTotal = controller.gameplayUI.totalCoinsTxt!.Text;
        Assert.Equal(SaveData.Coins.ToString(CultureInfo.InvariantCulture), shownTotal);
        Assert.Equal(SaveData.Coins, result.Coins);
        Assert.True(result.Coins >= Content.Levels.ForMode(GameMode.Career)[0].CoinsReward, $"{result.Coins} coins do not include the reward.");
        // Star records count levels from 0, so Career level 1 is stored under index 0.
        Assert.Equal(SaveData.GetInt(SaveData.StarKey(SaveData.CareerStars, 0)), result.Stars);
        Assert.InRange(result.Stars, 1, 3);
        Assert.Contains(Logged.Entries, e => e.Message == $"Headless run: reward paid; {shownTotal} coins in total.");
        // The run stops after the ending's analytics, as a player's run logs them.
        Assert.Contains(AnalyticsNames.CareerLevels.Complete(0), Events());
    }

    [Fact]
    public void A_level_started_from_the_command_line_logs_its_start_events_as_one_started_from_the_menu()
    {
        // AutoStart is off, so the start events have to be logged without the start buttons being
        // pressed in the level.
        Run("career:2", new HeadlessLevelRun.Settings { RunSeconds = 5 });

        Assert.Contains("career_lvl_started_2", Events());
        Assert.Contains("Start:Career_Level_2", Progressions());
        Assert.Contains(Logged.Entries, e => e.Message == "Firebase Initialized");
    }

    [Fact]
    public void A_request_to_quit_ends_the_run_where_it_stands()
    {
        // Subscribed before the run, so the request arrives as the level scene loads, before any
        // level time has passed. That is why exactly 0.0 seconds are expected below.
        Host.Scenes.SceneLoaded += scene =>
        {
            if (scene == GamePlayScene.Name) Host.RequestQuit();
        };

        var result = Run("career:1", new HeadlessLevelRun.Settings { Autopilot = true });

        Assert.True(result.Interrupted);
        Assert.False(result.Stalled);
        Assert.Equal((HeadlessLevelRun.Running, GamePlayScene.Name, 0.0), (result.Outcome, result.Scene, result.Seconds));
    }

    [Fact]
    public void Offline_the_level_starts_at_once_without_waiting_for_analytics()
    {
        // Must be set before the run, since the wait under test comes before the level starts.
        Host.Device.IsNetworkReachable = false;

        var result = Run("career:1", new HeadlessLevelRun.Settings { RunSeconds = 1 });

        Assert.Equal(GamePlayScene.Name, result.Scene);
        // Real time covers the menu and the level together. Taking off the 1 s of play leaves the
        // time spent in the menu: a total of 1.15 s would mean 0.15 s, within the 0.2 s allowed.
        Assert.True(Host.Time.RealTime < 1 + 0.2, $"The menu held the level for {Host.Time.RealTime - 1:0.00} s.");
        Assert.DoesNotContain(Logged.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics", StringComparison.Ordinal));
    }

    private HeadlessLevelRun.Result Run(string spec, HeadlessLevelRun.Settings settings)
    {
        var choice = Autoplay.Find(Content, spec, out var error);
        // A spec that names no level fails here with Find's own message, not later inside the run.
        Assert.True(choice is not null, error);
        return HeadlessLevelRun.Run(Host, Content, choice, settings);
    }

    /// <summary>
    /// Read from the telemetry under DataRoot, not from the result, so call it after Run.
    /// </summary>
    private List<string> Events() => TelemetryRows.Events(Content, DataRoot);

    private List<string> Progressions() => TelemetryRows.Progressions(Content, DataRoot);
}
