using Busway.Game.Core;
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Monetization;

public sealed class AnalyticsNamesTests
{
    [Theory]
    [InlineData(GameMode.Career, 4, "career_lvl_started_5", "Career_Level_5", "career_lvl_com_5", "Career_Level_5", "career_lvl_fail_5", "Career_Level_5")]
    [InlineData(GameMode.Obstacle, 0, "obstacle_lvl_started_1", "Obstacle_Level_1", "obstacle_lvl_com_1", "Obstacle_Level_1", "obstacle_lvl_fail_1", "obstacle_Level_1")]
    [InlineData(GameMode.Parking, 9, "parking_lvl_started_10", "Parking_Level_10", "parking_lvl_com_10", "Parking_Level_10", "parking_lvl_fail_10", "parking_Level_10")]
    [InlineData(GameMode.Racing, 1, "racing_lvl_started_2", "Racing_Level_2", "racing_lvl_com_2", "Racing_Level_2", "racing_lvl_fail_2", "Racing_Level_2")]
    [InlineData(GameMode.OpenWorld, 3, "openworld_mode_started_", "OpenWorldMode_Started", null, null, null, null)]
    [InlineData(GameMode.Free, 0, null, null, null, null, null, null)]
    public void Level_names_join_their_prefix_and_the_level_number_from_one(GameMode mode, int index,
        string? started, string? startedProgression, string? complete, string? completeProgression, string? fail, string? failProgression)
    {
        Assert.Equal(started, AnalyticsNames.LevelStartedEvent(mode, index));
        Assert.Equal(startedProgression, AnalyticsNames.LevelStartedProgression(mode, index));
        Assert.Equal(complete, AnalyticsNames.LevelCompleteEvent(mode, index));
        Assert.Equal(completeProgression, AnalyticsNames.LevelCompleteProgression(mode, index));
        Assert.Equal(fail, AnalyticsNames.LevelFailEvent(mode, index));
        Assert.Equal(failProgression, AnalyticsNames.LevelFailProgression(mode, index));
    }
}
