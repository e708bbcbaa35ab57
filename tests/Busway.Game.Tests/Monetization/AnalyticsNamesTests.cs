/*
 * Pins the event names the game logs, both the numbered ones and the fixed ones, to their literal
 * text.
 */
using Busway.Game.Monetization;

namespace Busway.Game.Tests.Monetization;

public sealed class AnalyticsNamesTests
{
    /// <summary>
    /// The index counts from zero and the logged number from one, so index 9 gives 10.
    /// </summary>
    [Theory]
    [InlineData("career_lvl_com_", 4, "career_lvl_com_5")]
    [InlineData("Parking_Level_", 9, "Parking_Level_10")]
    [InlineData("racing_lvl_fail_", 0, "racing_lvl_fail_1")]
    public void Numbered_names_join_their_prefix_and_the_level_number_from_one(string prefix, int index, string expected) =>
        Assert.Equal(expected, AnalyticsNames.Numbered(prefix, index));

    [Fact]
    public void Fixed_names_stand_as_they_are_logged()
    {
        // The expected texts are written out, so a changed constant fails here instead of quietly
        // starting a new event.
        Assert.Equal("gameplay_started", AnalyticsNames.GameplayStarted);
        Assert.Equal("gameplay_ended_home", AnalyticsNames.GameplayEndedHome);
        Assert.Equal("openworld_mode_started_", AnalyticsNames.OpenWorldModeStarted);
        Assert.Equal("OpenWorldMode_Started", AnalyticsNames.OpenWorldModeStartedProgression);
        Assert.Equal("openworld_mission_com_", AnalyticsNames.OpenWorldMissionCompleted);
        Assert.Equal("openworld_route_com_", AnalyticsNames.OpenWorldRouteCompleted);
        // The prefix keeps its closing underscore, which makes the double one.
        Assert.Equal("pause_gameplay__called_without_ad", AnalyticsNames.CalledWithoutAd("pause_gameplay_"));
    }
}
