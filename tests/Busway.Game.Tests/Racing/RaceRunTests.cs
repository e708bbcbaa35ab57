/*
 * Plays races on the installed levels from start to finish and checks how they end: lost to an
 * opponent, won under autopilot, and the same on a repeat. Run turns a spec such as racing:1 into
 * a level and hands it to HeadlessLevelRun, after which the tests read the finished scene through
 * Host. The grid test loads the scene itself instead, so it sees the race before anyone moves.
 */
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Racing;

namespace Busway.Game.Tests.Racing;

/// <summary>Whole races played headless on the shipped levels, as the command line plays them.</summary>
public sealed class RaceRunTests : InstalledGameTest
{
    /// <summary>
    /// Reads the level folder, so a new racing level is covered without a change here. Theory data
    /// has to be static, which is why it builds its own loader instead of using the test's Content.
    /// </summary>
    public static TheoryData<int> RacingLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels.Where(l => l.Mode == GameMode.Racing)) data.Add(level.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(RacingLevels))]
    public void A_player_who_never_drives_loses_the_race_once_when_the_first_opponent_finishes(int level)
    {
        // AutoStart sets the race going but nothing drives the player's bus, so an opponent has to
        // finish first.
        var result = Run($"racing:{level}", new HeadlessLevelRun.Settings { AutoStart = true });

        Assert.Equal((HeadlessLevelRun.Failed, FailedType.ByRace), (result.Outcome, result.Reason));
        // Ending inside the limit separates a lost race from a timeout.
        Assert.True(result.LevelSeconds < result.TimeLimit, $"the opponents took {result.LevelSeconds} s of {result.TimeLimit} s");
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        var race = controller.currentRaceInitializer!;
        Assert.Equal(race.aiCount, controller.activeAIbuses.Count);
        Assert.Contains(race.AiRuningBuses, b => !b.isMoving);
        // Every opponent that finishes reports; the level fails once.
        Host.RunFor(30);
        Assert.Single(TelemetryRows.Events(Content, DataRoot), e => e == $"racing_lvl_fail_{level}");
    }

    [Fact]
    public void Opponents_finishing_after_the_player_change_nothing()
    {
        var result = Run("racing:1", new HeadlessLevelRun.Settings { Autopilot = true });
        Assert.Equal(HeadlessLevelRun.Completed, result.Outcome);
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        // Single also requires that this level has exactly one opponent.
        var opponent = controller.currentRaceInitializer!.AiRuningBuses.Single();
        // Each gate counted the player's bus once, and only the player's: the opponent drove through them too.
        var gates = controller.currentLevelHandler!.LevelTasks.Select(t => t.taskObject!.GetComponentInChildren<RacingCheckPointHandler>(includeInactive: true)!).ToList();
        Assert.All(gates, g => Assert.True(g.Triggered));
        Assert.Equal("2 / 3", controller.checkPointCountText!.Text);
        Assert.Equal(2, controller.currentRaceInitializer.passedcheckPoints);

        Host.RunUntil(() => !opponent.isMoving, 120);
        // Two more seconds leave room for a late finish report to disturb the result before it is
        // checked.
        Host.RunFor(2);

        Assert.True(controller.levelCom);
        Assert.False(controller.levelfailed);
        // Standing at the last index shows that the opponent finished its route and was not merely
        // halted by the player's win.
        Assert.Equal(opponent.waypoints.Count - 1, opponent.currentWaypointIndex);
    }

    [Fact]
    public void A_race_started_twice_ends_the_same_way_at_the_same_time()
    {
        // Both runs share one Host, so anything left over from the first would show in the second.
        // Each standing is taken right after its run, before the next one replaces the scene, and
        // the seconds must match exactly.
        var first = Standing(Run("racing:2", new HeadlessLevelRun.Settings { AutoStart = true }));
        var second = Standing(Run("racing:2", new HeadlessLevelRun.Settings { AutoStart = true }));

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_grid_holds_the_player_first_then_the_opponents_each_with_a_place_label_and_the_counter_at_nought()
    {
        // The level has to be chosen before the scene loads. One frame later the grid is set, with
        // no opponent moving.
        Autoplay.Choose(Autoplay.Find(Content, "racing:3", out _)!.Level);
        Host.Scenes.LoadNow(GamePlayScene.Name);
        Host.Step();
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        var tracker = controller.racingProgress!;

        Assert.Equal(4, tracker.trackedBuses.Count);
        Assert.Same(controller.Player, tracker.trackedBuses[0]);
        Assert.Equal(4, tracker.trackedTexts.Count);
        Assert.All(tracker.trackedTexts, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Equal(["1st", "2nd", "3rd", "4th"], tracker.trackedTexts.Select(t => t.Text));
        Assert.Equal("0 / 4", controller.checkPointCountText!.Text);
        Assert.Equal(3, controller.currentRaceInitializer!.AiRuningBuses.Count);
        Assert.All(controller.currentRaceInitializer.AiRuningBuses, b => Assert.False(b.isMoving));
        Assert.Same(controller.startCutScene, controller.currentLevelHandler!.levelStartAnimation);
    }

    // The ending, its time, and the places on the labels, player first.
    private (string Outcome, double Seconds, string Places) Standing(HeadlessLevelRun.Result result) =>
        (result.Outcome, result.LevelSeconds, string.Join(" ", Host.FindObjectOfType<GamePlayController>()!.racingProgress!.trackedTexts.Select(t => t.Text)));

    private HeadlessLevelRun.Result Run(string spec, HeadlessLevelRun.Settings settings)
    {
        var choice = Autoplay.Find(Content, spec, out var error);
        // An unknown spec fails here with the finder's own message.
        Assert.True(choice is not null, error);
        return HeadlessLevelRun.Run(Host, Content, choice, settings);
    }
}
