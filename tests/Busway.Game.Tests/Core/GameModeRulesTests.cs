/*
 * Pins the table of mode rules to the save keys, log names, adverts, titles and unlock order that
 * the rest of the game relies on. The constructor builds a controller with a separate level list
 * for each mode in the table, so a rule that reads the wrong list is caught. The theories then
 * take a mode's row with GameModeRules.For and compare it with literal values, where null means
 * that the mode has no such feature. The remaining tests cover order, lookup by file name, the row
 * in effect during a mission, and the mode without a row.
 */
using Busway.Game.Art;
using Busway.Game.Core;
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Core;

/// <summary>The mode table against the keys, log lines, names and adverts each mode is known by.</summary>
public sealed class GameModeRulesTests : GameTest
{
    private readonly GamePlayController controller;

    public GameModeRulesTests()
    {
        // Builds level handlers named by prefix and index, so count 2 with "Obstacle" gives
        // Obstacle0 and Obstacle1.
        LevelHandler[] Levels(string name, int count) =>
            [.. Enumerable.Range(0, count).Select(i => Add<LevelHandler>($"{name}{i}"))];

        controller = Add<GamePlayController>("Controller", c =>
        {
            c.careerLevels = Levels("Career", 1);
            c.obstacleLevels = Levels("Obstacle", 2);
            c.parkingLevels = Levels("Parking", 3);
            c.racingLevels = Levels("Racing", 4);
            c.openWorldRoutes = Levels("Route", 5);
        });
        // The controller only holds the lists here, and is switched off because there is no
        // gameplay scene around it to run.
        controller.Enabled = false;
    }

    /// <summary>
    /// The key strings are written out because saved games are read back by them: changing one in
    /// the table would lose the progress stored under it. Open world has no counter, log prefix or
    /// stars, hence its nulls.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, nameof(GamePlayController.careerLevels), "CareerLevel", "Career_", SaveData.CareerStars, true, true)]
    [InlineData(GameMode.Obstacle, nameof(GamePlayController.obstacleLevels), "ObstacleLevel", "ObstacleLevel", SaveData.ObstacleStars, true, true)]
    [InlineData(GameMode.Parking, nameof(GamePlayController.parkingLevels), "ParkingLevel", "ParkingLevel", SaveData.ParkingStars, true, true)]
    [InlineData(GameMode.Racing, nameof(GamePlayController.racingLevels), "RacingLevel", "RacingLevel", null, false, false)]
    [InlineData(GameMode.OpenWorld, nameof(GamePlayController.openWorldRoutes), null, null, null, true, true)]
    public void Each_mode_has_its_levels_progress_key_star_prefix_music_and_map(GameMode mode, string levelsField,
        string? counterKey, string? logPrefix, string? starPrefix, bool startsMusic, bool showsNavigation)
    {
        var rules = GameModeRules.For(mode);

        Assert.NotNull(rules);
        Assert.Equal(mode, rules.Mode);
        // The list is read by name through reflection, since attribute data can hold a name but
        // not a lambda. GetProperty finds properties only, so the level lists have to stay
        // properties.
        var list = typeof(GamePlayController).GetProperty(levelsField)!;
        Assert.Same(list.GetValue(controller), rules.Levels(controller));
        Assert.Equal(logPrefix, rules.Progress?.LogPrefix);
        if (rules.Progress is { } counter)
        {
            // Checks both directions against the raw key: 7 is written by the counter and read
            // from the key, then 3 is written to the key and read by the counter. Two different
            // values keep the second check from passing on what the first one left.
            counter.Set(7);
            Assert.Equal(7, SaveData.GetInt(counterKey!));
            SaveData.SetInt(counterKey!, 3);
            Assert.Equal(3, counter.Get());
        }

        Assert.Equal(starPrefix, rules.StarPrefix);
        // The prefix is asked for twice, as SaveData must give the same answer as the table.
        Assert.Equal(starPrefix, SaveData.StarPrefix(mode));
        Assert.Equal(startsMusic, rules.StartsMusic);
        Assert.Equal(showsNavigation, rules.ShowsNavigation);
    }

    /// <summary>
    /// Indices count from 0 and logged names from 1, so index 4 gives career_lvl_started_5 and
    /// index 9 gives parking_lvl_started_10. Within a row, the complete and fail adverts share a
    /// placeholder and differ only in the placement name.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Career, 4, "career_lvl_started_5", "Career_Level_5", "career_lvl_com_5", "career_lvl_fail_5", "Career_Level_5",
        AD_Placeholders.CareerComInter, "career_lvl_com_inter_", AD_Placeholders.CareerComInter, "career_lvl_fail_inter_")]
    [InlineData(GameMode.Obstacle, 0, "obstacle_lvl_started_1", "Obstacle_Level_1", "obstacle_lvl_com_1", "obstacle_lvl_fail_1", "obstacle_Level_1",
        AD_Placeholders.ObstacleComInter, "obstacle_lvl_com_inter_", AD_Placeholders.ObstacleComInter, "obstacle_lvl_fail_inter_")]
    [InlineData(GameMode.Parking, 9, "parking_lvl_started_10", "Parking_Level_10", "parking_lvl_com_10", "parking_lvl_fail_10", "parking_Level_10",
        AD_Placeholders.ObstacleComInter, "parking_lvl_com_inter_", AD_Placeholders.ObstacleComInter, "parking_lvl_fail_inter_")]
    [InlineData(GameMode.Racing, 1, "racing_lvl_started_2", "Racing_Level_2", "racing_lvl_com_2", "racing_lvl_fail_2", "Racing_Level_2",
        AD_Placeholders.ObstacleComInter, "racing_lvl_com_inter_", AD_Placeholders.ObstacleComInter, "racing_lvl_fail_inter_")]
    [InlineData(GameMode.OpenWorld, 3, null, null, null, null, null,
        AD_Placeholders.OpenWorldMissionCom, "mission_com_inter_", AD_Placeholders.OpenWorldMissionCom, "mission_fail_inter_")]
    public void Each_mode_logs_its_level_names_and_shows_its_result_adverts(GameMode mode, int index,
        string? started, string? progression, string? complete, string? fail, string? failProgression,
        AD_Placeholders completeAd, string completePlacement, AD_Placeholders failAd, string failPlacement)
    {
        var rules = GameModeRules.For(mode)!;

        // A mode without analytics gives null for all five names, which is how the open world row
        // passes while still having adverts.
        Assert.Equal(started, rules.Analytics?.Started(index));
        Assert.Equal(progression, rules.Analytics?.Progression(index));
        Assert.Equal(complete, rules.Analytics?.Complete(index));
        Assert.Equal(fail, rules.Analytics?.Fail(index));
        // The comparison is case-sensitive, and the fail progression has its own spelling:
        // obstacle_Level_1 here against Obstacle_Level_1 for the start.
        Assert.Equal(failProgression, rules.Analytics?.FailProgression(index));
        // A new placement is built for the comparison, so this relies on AdPlacement comparing by
        // value.
        Assert.Equal(new AdPlacement(completeAd, completePlacement), rules.CompleteAd);
        Assert.Equal(new AdPlacement(failAd, failPlacement), rules.FailAd);
    }

    [Theory]
    [InlineData(GameMode.Career, "Career", "CAREER", UiSprites.ModeCareer, null)]
    [InlineData(GameMode.Obstacle, "Obstacle", "OBSTACLE", UiSprites.ModeObstacle, GameMode.Career)]
    [InlineData(GameMode.Parking, "Parking", "PARKING", UiSprites.ModeParking, GameMode.Obstacle)]
    [InlineData(GameMode.Racing, "Racing", "RACING", UiSprites.ModeRacing, GameMode.Parking)]
    [InlineData(GameMode.OpenWorld, "OpenWorld", "OPEN WORLD", UiSprites.ModeOpenWorld, GameMode.Racing)]
    public void Each_mode_is_named_pictured_and_opened_after_the_mode_before_it(GameMode mode, string name, string title, string icon, GameMode? after)
    {
        var rules = GameModeRules.For(mode)!;

        Assert.Equal((name, title, icon), (rules.Name, rules.Title, rules.Icon));
        // A lower-case file name must find the very same row object. The lookup goes by name and
        // not by title, so open world is found as "openworld", without a space.
        Assert.Same(rules, GameModeRules.FromFileName(name.ToLowerInvariant()));
        // Career comes first and has no unlock rule, so both sides are null; each later mode names
        // the one before it in the table.
        Assert.Equal(after, rules.Unlock?.After);
        // Every threshold opens its mode at once until the mode screen sets its own.
        Assert.Equal(after is null ? null : 0, rules.Unlock?.Levels);
    }

    [Fact]
    public void The_table_lists_the_modes_in_menu_order_and_knows_no_other_name()
    {
        Assert.Equal([GameMode.Career, GameMode.Obstacle, GameMode.Parking, GameMode.Racing, GameMode.OpenWorld], GameModeRules.All.Select(r => r.Mode));
        // Unknown names give null instead of an exception, and so does a null name, so callers can
        // test the result.
        Assert.Null(GameModeRules.FromFileName("free"));
        Assert.Null(GameModeRules.FromFileName("level"));
        Assert.Null(GameModeRules.FromFileName(null));
    }

    /// <summary>
    /// The mission type counts only while a mission runs: open world with Racing stays OpenWorld
    /// when none is running and becomes Racing when one is. A running mission of type Default falls
    /// back to the mode's own row.
    /// </summary>
    [Theory]
    [InlineData(GameMode.OpenWorld, false, OpenWorldMissionType.Racing, GameMode.OpenWorld)]
    [InlineData(GameMode.OpenWorld, true, OpenWorldMissionType.Racing, GameMode.Racing)]
    [InlineData(GameMode.OpenWorld, true, OpenWorldMissionType.Parking, GameMode.Parking)]
    [InlineData(GameMode.OpenWorld, true, OpenWorldMissionType.Default, GameMode.OpenWorld)]
    [InlineData(GameMode.Career, false, OpenWorldMissionType.Default, GameMode.Career)]
    public void A_running_mission_plays_by_its_kinds_row_and_otherwise_the_mode_plays_by_its_own(
        GameMode mode, bool missionRunning, OpenWorldMissionType mission, GameMode expected)
    {
        Assert.Equal(expected, GameModeRules.InEffect(mode, missionRunning, mission)?.Mode);
    }

    [Fact]
    public void Free_has_no_rules_and_so_no_counter_stars_names_or_adverts()
    {
        // Free is a valid mode without a row, so code that asks for its rules has to accept null.
        Assert.Null(GameModeRules.For(GameMode.Free));
        Assert.Null(SaveData.StarPrefix(GameMode.Free));
    }
}
