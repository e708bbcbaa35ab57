/*
 * Checks what the controller does when a level ends: the star count, the number and time labels,
 * the saved progress and reward, the rule that the first ending wins, and the rate prompt. The
 * constructor links one level, a timer and a speed watch to the controller, and tests set those
 * inputs and SaveData's current mode before calling an operation. Results are read back from the
 * stars row, the labels, the log and the preference store. SaveData is static and works on the
 * store given to Init, so a test that swaps the store has to call Init again.
 */
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Scene;
using Busway.Platform.Storage;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Core;

/// <summary>The result operations on a bare controller: a level, its timer and speed watch, and a stars row.</summary>
public sealed class LevelResultsTests : GameTest
{
    private readonly GamePlayController controller;
    private readonly LevelHandler level;
    private readonly TimerHandler timer;
    private readonly SpeedHandler speed;
    private readonly SceneObject stars;

    public LevelResultsTests()
    {
        timer = Add<TimerHandler>("Timer");
        speed = Add<SpeedHandler>("Speed");
        level = Add<LevelHandler>("Level");
        stars = Host.CreateObject("Stars");
        for (var i = 0; i < 3; i++)
        {
            var star = new SceneObject($"Star{i + 1}", stars);
            star.SetActive(false);
        }

        controller = Add<GamePlayController>("Controller", c =>
        {
            c.timerHandler = timer;
            c.speedHandler = speed;
            c.currentLevelHandler = level;
            // The same level fills three places, since the tests need the length of the list and
            // not different levels.
            c.careerLevels = [level, level, level];
            c.gameplayUI = new GameplayUI { starsObj = stars };
        });
        controller.Enabled = false;
        level.gamePlayController = controller;
    }

    /// <summary>
    /// Counts the star objects switched on. They begin switched off, so this is the number awarded.
    /// </summary>
    private int StarsShown => stars.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    /// <summary>
    /// Career with 150 of 300 s left and high speed gives 3 stars, and with 100 s left and no high
    /// speed it gives 1. With a limit of 0 the time star is given, so Career reaches 2 without high
    /// speed. In Parking hurdle hits take the place of speed: two hits with 200 s left give 2.
    /// Racing shows stars but stores none.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, 300f, 150f, true, 0, 3, true)]
    [InlineData(GameMode.Career, 300f, 100f, false, 0, 1, true)]
    [InlineData(GameMode.Career, 0f, 0f, false, 0, 2, true)]
    [InlineData(GameMode.Parking, 300f, 100f, false, 0, 2, true)]
    [InlineData(GameMode.Parking, 300f, 200f, false, 2, 2, true)]
    [InlineData(GameMode.Racing, 300f, 100f, false, 0, 2, false)]
    [InlineData(GameMode.Obstacle, 300f, 179.9f, true, 0, 3, true)]
    [InlineData(GameMode.Obstacle, 300f, 180f, true, 0, 2, true)]
    public void Stars_come_from_the_time_used_and_the_modes_second_condition(
        GameMode mode, float limit, float left, bool highSpeed, int hurdles, int expected, bool stored)
    {
        SaveData.CurrentGameMode = mode;
        // The level index goes into the star key unchanged, so the record is looked up under 3
        // below.
        SaveData.CurrentLevelToPlay = 3;
        level.TotalLvltime = limit;
        level.hurdleHitted = hurdles;
        timer.LevelTime = left;
        speed.isHighSpeedGiven = highSpeed;

        controller.DecideStarsCount();

        Assert.Equal(expected, StarsShown);
        // The log text is matched letter for letter, so its spelling here has to follow the
        // game's.
        Assert.Contains("satrCount" + expected, Logged.Messages);
        var prefix = SaveData.StarPrefix(mode);
        Assert.Equal(stored, prefix is not null);
        if (prefix is not null)
        {
            var key = SaveData.StarKey(prefix, 3);
            Assert.Equal(expected, SaveData.GetInt(key));
            Assert.True(Host.Preferences.HasKey(key));
        }

        // No other mode's record is touched, and a mode without records writes none.
        foreach (var other in new[] { SaveData.CareerStars, SaveData.ParkingStars, SaveData.ObstacleStars }.Where(p => p != prefix))
        {
            Assert.False(Host.Preferences.HasKey(SaveData.StarKey(other, 3)));
        }
    }

    [Fact]
    public void A_speed_restricted_level_never_gives_the_speed_star()
    {
        SaveData.CurrentGameMode = GameMode.Career;
        level.TotalLvltime = 300;
        timer.LevelTime = 200;
        // With 200 of 300 s left the time star is earned. The restriction cancels the speed star
        // although high speed was given, leaving 2.
        level.isSpeedRestricted = true;
        speed.isHighSpeedGiven = true;

        controller.DecideStarsCount();

        Assert.Equal(2, StarsShown);
    }

    /// <summary>
    /// The start is the target divided by 4 without remainder: 120 gives 30, 200 gives 50 and 3
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(120, 2f, 30)]
    [InlineData(200, 2f, 50)]
    [InlineData(3, 1f, 0)]
    public void Counting_up_starts_at_a_quarter_and_lands_on_the_target(int target, float seconds, int start)
    {
        var text = Host.CreateObject("Text").AddComponent<UiText>();

        timer.StartRoutine(controller.CountUp(text, target, seconds));
        Host.Step();
        var first = int.Parse(text.Text!);
        Host.RunFor(seconds * 0.5);
        var middle = int.Parse(text.Text!);
        // Half the duration and then 0.6 of it make 1.1 in total, so the count has ended by the
        // last check.
        Host.RunFor(seconds * 0.6);

        // The first step may already have moved the count on, so a tenth of the target plus one is
        // allowed: 30 to 43 for a target of 120.
        Assert.InRange(first, start, start + (target / 10) + 1);
        Assert.InRange(middle, first, target);
        Assert.Equal(target.ToString(), text.Text);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 shows 00:59. There is no hours part, so 3600 s
    /// shows 60:00.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    public void Times_show_as_minutes_and_seconds(float seconds, string shown)
    {
        var text = Host.CreateObject("Text").AddComponent<UiText>();

        GamePlayController.ShowTimeTxt(text, seconds);

        Assert.Equal(shown, text.Text);
    }

    /// <summary>
    /// With 20 levels a counter at 5 rises to 6, and one at 20 stays at 20. OpenWorld has no
    /// counter, so Career's must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, 5, 6, 20)]
    [InlineData(GameMode.Career, 20, 20, 20)]
    [InlineData(GameMode.OpenWorld, 0, 0, 20)]
    public void Completion_raises_the_modes_counter_up_to_its_number_of_levels(GameMode mode, int before, int after, int levels)
    {
        SaveData.CurrentGameMode = mode;
        SaveData.CareerLevel = before;
        controller.careerLevels = [.. Enumerable.Repeat(level, levels)];

        controller.UpdateLevel();

        Assert.Equal(after, SaveData.CareerLevel);
    }

    /// <summary>
    /// The reward is paid in all four rows. OpenWorld moves its route on when no mission is in
    /// progress, and during a mission it leaves the route alone.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, false, 1, 0, true)]
    [InlineData(GameMode.Racing, false, 1, 0, false)]
    [InlineData(GameMode.OpenWorld, false, 0, 1, false)]
    [InlineData(GameMode.OpenWorld, true, 0, 0, false)]
    public void A_completion_writes_its_progress_stars_route_and_reward_in_one_commit(GameMode mode, bool mission, int progressRise, int routeRise, bool stars)
    {
        using var temp = new TempFolder();
        // Used here for its count of commits.
        var files = new FailingStoreFileSystem();
        Host.UsePreferences(PreferenceStore.Open(temp.File("prefs.db"), Host.Log, files: files));
        // SaveData has to be pointed at the new store before the values below are written, or they
        // would land in the previous one.
        SaveData.Init(Host.Preferences);
        SaveData.Coins = 100;
        SaveData.OpenWorldRoute = 2;
        SaveData.CurrentGameMode = mode;
        SaveData.AnyMissionInProgess = mission;
        controller.racingLevels = [level, level];
        // Four routes leave room for route 2 to rise to 3, just as two racing levels let that
        // counter go from 0 to 1.
        controller.openWorldRoutes = [level, level, level, level];
        level.coinsReward = 300;
        // Taken after the setup, so the writes above are not counted.
        var commits = files.Commits;

        controller.CompleteAfterRateUsCheck();

        // Exactly one commit means that progress, stars, route and reward reach the disk together,
        // with no state in between where some are saved and others are not.
        Assert.Equal(commits + 1, files.Commits);
        // Opens the file again, so the values below come from what was written to disk: 100 coins
        // and the 300 reward make 400.
        Host.UsePreferences(PreferenceStore.Open(temp.File("prefs.db"), Host.Log));
        SaveData.Init(Host.Preferences);
        Assert.Equal(400, SaveData.Coins);
        Assert.Equal(2 + routeRise, SaveData.OpenWorldRoute);
        Assert.Equal(progressRise, mode == GameMode.Racing ? SaveData.RacingLevel : SaveData.CareerLevel);
        Assert.Equal(stars, SaveData.GetStars(SaveData.CareerStars, 0) > 0);
        // Moves the host off the database file before the temporary folder is disposed at the end
        // of the method.
        Host.UsePreferences(PreferenceStore.CreateInMemory(Host.Log));
    }

    [Fact]
    public void A_level_ends_once_whichever_ending_comes_first()
    {
        SaveData.CurrentGameMode = GameMode.Career;
        controller.Complete();
        // A failure can come through the controller or through the level, and after a completion
        // neither way may change the result.
        controller.Failed(FailedType.ByTime);
        level.FailedLevel(FailedType.ByTime);

        Assert.True(controller.levelCom);
        Assert.False(controller.levelfailed);
    }

    [Fact]
    public void A_level_that_finished_its_tasks_can_no_longer_fail_and_a_failed_one_cannot_complete()
    {
        // Set by hand to the state that finishing the last task leaves, before the delayed
        // completion reaches the controller.
        level.completed = true;
        level.FailedLevel(FailedType.ByTime);
        Assert.False(controller.levelfailed);

        // Clears the block so that the level can fail once. The second failure and the completion
        // after it must then have no effect.
        level.completed = false;
        level.FailedLevel(FailedType.ByHurdle);
        level.FailedLevel(FailedType.ByTime);
        level.CompleteLevel();

        Assert.True(controller.levelfailed);
        Assert.False(controller.levelCom);
    }

    /// <summary>
    /// Sets up a remote configuration that allows the rate prompt from level 1 and spaces prompts
    /// by the given number of completions. Callers step the host once afterwards, before they
    /// complete a level.
    /// </summary>
    private void RateUsConfig(int capping) =>
        Add<RemoteConfigManager>("RemoteConfig", m => m.remoteConfigVariables.AddRange(
        [
            new RemoteConfigVariable { placeholderName = AD_Placeholders.CanShowRateUs, boolValue = true },
            new RemoteConfigVariable { placeholderName = AD_Placeholders.StartRateUsAtlevel, variableType = RemoteConfigVariableType.IntegerType, integerValue = 1 },
            new RemoteConfigVariable { placeholderName = AD_Placeholders.RateUsLvlCapCount, variableType = RemoteConfigVariableType.IntegerType, integerValue = capping },
        ]));

    [Fact]
    public void Without_a_rate_prompt_in_the_scene_the_countdown_still_runs_and_the_result_shows()
    {
        RateUsConfig(3);
        Host.Step();
        SaveData.CurrentGameMode = GameMode.Career;
        // A count of 2 means the prompt is not due yet, and this completion lowers it to 1. No
        // RateUsManager is set, so completion must manage without one.
        SaveData.RateUsCount = 2;

        controller.Complete();

        Assert.Equal(1, SaveData.RateUsCount);
        Assert.True(controller.levelCom);
    }

    [Fact]
    public void The_rate_prompt_comes_at_the_first_qualifying_completion_and_then_every_third()
    {
        RateUsConfig(3);
        var panel = Host.CreateObject("ReviewPanel");
        panel.SetActive(false);
        controller.rateUsManager = Add<RateUsManager>("RateUs", r => r.localReviewPanel = panel);
        Host.Step();
        SaveData.CurrentGameMode = GameMode.Career;

        var shown = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            // Undoes the previous round: a panel left open would count as shown again, and a level
            // already marked complete would ignore the next completion.
            panel.SetActive(false);
            controller.levelCom = false;
            controller.Complete();
            shown.Add(panel.ActiveSelf);
        }

        Assert.Equal([true, false, false, true], shown);
        // The first prompt leaves the count at 2, and the next two completions lower it to 1 and
        // 0. At 0 the fourth prompts again and leaves 2.
        Assert.Equal(2, SaveData.RateUsCount);
    }
}
