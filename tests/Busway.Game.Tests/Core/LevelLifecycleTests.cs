/*
 * Drives a LevelHandler and its GamePlayController through tasks, time limits, coins, failure,
 * restart and the race countdown, moving time with the host's RunFor instead of waiting. The
 * constructor builds the panels, three tasks and both components, and xUnit runs it afresh for
 * each test. A test sets the level's options first, since StartGameplay reads them, then calls
 * UpdateTask once for each finished task. Outcomes are read from the flags on the level and the
 * controller and from which objects are switched on.
 */
using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Core;

/// <summary>A level of three tasks on a bare controller, with just the UI the lifecycle touches.</summary>
public sealed class LevelLifecycleTests : GameTest
{
    private readonly GamePlayController controller;
    private readonly LevelHandler level;
    private readonly SceneObject[] tasks;
    private readonly GameplayUI ui;

    public LevelLifecycleTests()
    {
        // Panels start switched off, so one found on later was switched on by the code under test.
        SceneObject Panel(string name)
        {
            var obj = Host.CreateObject(name);
            obj.SetActive(false);
            return obj;
        }

        ui = new GameplayUI
        {
            startObjectiveScreen = Panel("Objective"),
            hud = Panel("Hud"),
            lvlCompletePanel = Panel("Complete"),
            TotalCoinsObject = Panel("TotalCoins"),
            collectCoinObject = Panel("CollectedCoins"),
        };
        ui.starterMainObectiveText = new SceneObject("Text", ui.startObjectiveScreen).AddComponent<UiText>();
        ui.objScreenStartBtn = new SceneObject("Start", ui.startObjectiveScreen).AddComponent<UiButton>();
        new SceneObject("Amount", ui.collectCoinObject).AddComponent<UiText>();
        for (var i = 0; i < 2; i++) new SceneObject($"Part{i}", ui.lvlCompletePanel);

        tasks = [.. Enumerable.Range(1, 3).Select(i => Panel($"Task{i}"))];
        level = Add<LevelHandler>("Level", l =>
        {
            // Holds the same objects as the tasks field, which lets tests read the running task
            // from ActiveSelf. Descriptions count from 1: tasks[1] is "Task 2".
            l.LevelTasks = [.. tasks.Select((t, i) => new CareerLevelTaskData { taskObject = t, taskDescription = $"Task {i + 1}" })];
            l.lvlComDelayAfterTasks = 1.5f;
        });
        controller = Add<GamePlayController>("Controller", c =>
        {
            c.gameplayUI = ui;
            c.currentLevelHandler = level;
            c.careerLevels = [level];
            c.timerHandler = Host.CreateObject("Timer").AddComponent<TimerHandler>();
        });
        controller.Enabled = false;
        // Level and controller refer to each other, so this link waits until both exist, and it
        // must be in place before the first Step.
        level.gamePlayController = controller;
        Host.Step();
    }

    [Fact]
    public void Three_tasks_come_on_in_turn_and_the_result_follows_the_delay_after_the_last()
    {
        level.StartGameplay();
        Assert.Equal([true, false, false], tasks.Select(t => t.ActiveSelf));

        // One call ends the running task and brings on the next: its object goes on, the former
        // goes off, and the objective screen opens with its description.
        level.UpdateTask();
        Assert.Equal([false, true, false], tasks.Select(t => t.ActiveSelf));
        Assert.Equal("Task 2", ui.starterMainObectiveText!.Text);
        Assert.True(ui.startObjectiveScreen!.ActiveSelf);
        ui.objScreenStartBtn!.Click();
        Assert.False(ui.startObjectiveScreen.ActiveSelf);
        Assert.True(ui.hud!.ActiveSelf);

        level.UpdateTask();
        Assert.Equal([false, false, true], tasks.Select(t => t.ActiveSelf));

        level.UpdateTask();
        Assert.True(level.completed);
        // completed is set at once, but levelCom waits for lvlComDelayAfterTasks, 1.5 s. The
        // checks fall on either side of it, at 1.4 s and 1.6 s.
        Host.RunFor(1.4);
        Assert.False(controller.levelCom);
        Host.RunFor(0.2);
        Assert.True(controller.levelCom);
        Assert.True(ui.lvlCompletePanel!.ActiveSelf);
    }

    /// <summary>
    /// The last two values say whether the objective screen and the route panel should show. Career
    /// opens the screen, Racing neither, and OpenWorld the panel. While a mission runs in OpenWorld
    /// its kind decides instead, so a Career mission opens the screen and a Racing one neither.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, false, OpenWorldMissionType.Default, true, false)]
    [InlineData(GameMode.Racing, false, OpenWorldMissionType.Default, false, false)]
    [InlineData(GameMode.OpenWorld, false, OpenWorldMissionType.Default, false, true)]
    [InlineData(GameMode.OpenWorld, true, OpenWorldMissionType.Career, true, false)]
    [InlineData(GameMode.OpenWorld, true, OpenWorldMissionType.Racing, false, false)]
    public void The_next_task_is_shown_as_the_rules_in_effect_say_the_running_missions_while_one_runs(
        GameMode mode, bool mission, OpenWorldMissionType kind, bool objectiveScreen, bool routePanel)
    {
        // The constructor leaves this panel unset; these cases need it to tell the two displays
        // apart.
        ui.routeObjectivePanel = Host.CreateObject("RoutePanel");
        ui.routeObjectivePanel.SetActive(false);
        SaveData.CurrentGameMode = mode;
        SaveData.AnyMissionInProgess = mission;
        controller.currentMissionType = kind;
        level.StartGameplay();

        level.UpdateTask();

        Assert.Equal([false, true, false], tasks.Select(t => t.ActiveSelf));
        Assert.Equal((objectiveScreen, routePanel), (ui.startObjectiveScreen!.ActiveSelf, ui.routeObjectivePanel.ActiveSelf));
    }

    [Fact]
    public void A_late_time_out_after_the_last_task_loses_to_the_completion()
    {
        // The limit is 3 s and the timer is handed one second less, 2 s. Running for 2 s therefore
        // covers both the 1.5 s completion delay and the timer's whole time, and the completion
        // must win.
        level.isTimeBased = true;
        level.minutes = 0;
        level.seconds = 3;
        level.StartGameplay();
        level.UpdateTask();
        level.UpdateTask();
        level.UpdateTask();

        Host.RunFor(2);

        Assert.True(controller.levelCom);
        Assert.False(controller.levelfailed);
    }

    [Fact]
    public void Starting_a_level_again_begins_a_fresh_run_from_its_first_task()
    {
        level.isTimeBased = true;
        level.isHurdleBased = true;
        // One hit stays below a target of 5, so the failure comes from the FailedLevel call and
        // not from the hurdles.
        level.targetHurdleAmount = 5;
        level.StartGameplay();
        level.UpdateTask();
        level.HurdleHitUpdate();
        level.eventToPerformAfterAnyTask = () => { };
        level.FailedLevel(FailedType.ByTime);
        // currentTaskIndex is already 2 while the second task, tasks[1], is on. The 300 s come
        // from the handler's default minutes and seconds, which this test does not set.
        Assert.Equal((2, 1, true, 300f), (level.currentTaskIndex, level.hurdleHitted, level.failed, level.TotalLvltime));

        // StartLevel clears the run's counters, flags, level time and task event, and shows the
        // first task. The level time stays 0 until StartGameplay.
        level.StartLevel(controller);

        Assert.Same(controller, level.gamePlayController);
        Assert.Equal((0, 0, false, false, 0f), (level.currentTaskIndex, level.hurdleHitted, level.failed, level.completed, level.TotalLvltime));
        Assert.Null(level.eventToPerformAfterAnyTask);
        Assert.Equal("Task 1", ui.starterMainObectiveText!.Text);
        Assert.True(tasks[0].ActiveSelf);

        // Play begins again, and the level can fail once more (the controller is reset as the open world does).
        level.StartGameplay();
        controller.levelfailed = false;
        level.FailedLevel(FailedType.ByHurdle);
        Assert.True(level.failed);
        Assert.True(controller.levelfailed);
    }

    /// <summary>
    /// 2 minutes 30 seconds is 2 × 60 + 30 = 150, and the timer is handed one second less, 149.
    /// </summary>
    [Theory]
    [InlineData(2, 30, 150)]
    [InlineData(0, 5, 5)]
    public void The_time_limit_is_minutes_and_seconds(int minutes, int seconds, float total)
    {
        level.isTimeBased = true;
        level.minutes = minutes;
        level.seconds = seconds;

        level.StartGameplay();

        Assert.Equal(total, level.TotalLvltime);
        Assert.Equal(total - 1, controller.timerHandler!.LevelTime);
    }

    [Fact]
    public void A_level_without_a_time_limit_keeps_no_level_time()
    {
        level.StartGameplay();

        Assert.Equal(0, level.TotalLvltime);
    }

    [Fact]
    public void A_coin_level_completes_at_its_target_and_each_coin_pays_fifty()
    {
        level.isCoinsCollection = true;
        level.targetCoins = 3;
        level.LevelTasks = [];
        level.StartGameplay();
        // Two seconds outlast the 1.5 s delay, and both flags are then cleared, so a completion
        // set off by the empty task list cannot pass for the one the coins bring.
        Host.RunFor(2);
        controller.levelCom = false;
        level.completed = false;

        controller.UpdateCollectedCoins();
        controller.UpdateCollectedCoins();
        Assert.Equal("2 / 3", ui.collectCoinObject!.GetComponentInChildren<UiText>()!.Text);
        Assert.False(controller.levelCom);

        controller.UpdateCollectedCoins();
        // Three coins at 50 make 150. The third reaches the target, and levelCom is set at once,
        // with no delay to run through.
        Assert.Equal(150, SaveData.Coins);
        Assert.True(controller.levelCom);
    }

    [Fact]
    public void A_coin_level_shows_its_target_on_the_counter_before_the_first_coin()
    {
        level.isCoinsCollection = true;
        level.targetCoins = 5;

        // The counter was switched off in the constructor, so StartGameplay itself must show it
        // and write the text.
        level.StartGameplay();

        Assert.True(ui.collectCoinObject!.ActiveSelf);
        Assert.Equal("0 / 5", ui.collectCoinObject.GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void The_race_countdown_runs_on_real_time_even_while_paused()
    {
        controller.threeTxt = Host.CreateObject("3");
        controller.twoObj = Host.CreateObject("2");
        controller.oneTxt = Host.CreateObject("1");
        controller.goTxt = Host.CreateObject("GO");
        foreach (var o in new[] { controller.threeTxt, controller.twoObj, controller.oneTxt, controller.goTxt }) o.SetActive(false);
        // A scale of 0 stops game time, so the countdown can move on only by real time, which
        // RunFor still advances.
        Host.Time.TimeScale = 0;

        // The routine runs up to its first wait as it starts, so the three shows before any time
        // passes. The later checks fall at 1.3, 2.5, 3.7 and 4.5 s.
        level.StartRoutine(level.StartCounter());
        Assert.True(controller.threeTxt.ActiveSelf);
        Host.RunFor(1.3);
        Assert.True(controller.twoObj.ActiveSelf);
        Assert.False(controller.threeTxt.ActiveSelf);
        Host.RunFor(1.2);
        Assert.True(controller.oneTxt.ActiveSelf);
        Host.RunFor(1.2);
        Assert.True(controller.goTxt.ActiveSelf);
        Host.RunFor(0.8);

        Assert.False(controller.goTxt.ActiveSelf);
        // When GO disappears, the countdown hands over to the objective screen.
        Assert.True(ui.startObjectiveScreen!.ActiveSelf);
    }
}
