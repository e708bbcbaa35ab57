/*
 * Checks the path from a MODE:LEVEL[:BUS] text to a finished level. Autoplay.Find turns the text
 * into a choice, or into null with an error message, and Autoplay.Play drives a found choice on
 * the test host to a result. The shipped levels go through both steps, while the name tests stop
 * at Find and compare its answer or its exact message.
 */
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;

namespace Busway.Game.Tests.Core;

public sealed class AutoplayTests : GameTest
{
    private readonly GameContent content;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the content is installed again before
    /// each level is played.
    /// </summary>
    public AutoplayTests() => content = GameApp.Install(Host, null);

    /// <summary>"Mode:N" for every level file shipped with the game, so a new level is played without being listed here.</summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Member data is read without a test instance, so the levels come from a loader built here
        // and not from the content field. The format is the one Find parses, with the bus left
        // out.
        foreach (var level in new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels.OrderBy(l => l.Mode).ThenBy(l => l.Number)) data.Add($"{level.Mode}:{level.Number}");
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_can_be_completed_within_its_time_limit(string spec)
    {
        var choice = Autoplay.Find(content, spec, out var error);
        Assert.Null(error);

        // A null error goes with a choice that is not null, which is what the null-forgiving
        // operator relies on.
        var result = Autoplay.Play(Host, content, choice!);

        Assert.Equal("Completed", result.Outcome);
        Assert.True(result.LevelSeconds < result.TimeLimit, $"{spec} took {result.LevelSeconds} s of its {result.TimeLimit} s.");
        // Races keep no star records.
        if (GameModeRules.For(choice!.Level.Mode)?.StarPrefix is not null) Assert.InRange(result.Stars, 1, 3);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma-separated names, so "5:1" and "Career,
    /// Racing:1" need a refusal of their own. The last rows quote the shipped content: a new bus,
    /// Career level or Parking level changes the expected text.
    /// </summary>
    [Theory]
    [InlineData("Career", "--autoplay expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got 'Career'.")]
    [InlineData("career:1:2:3", "--autoplay expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got 'career:1:2:3'.")]
    [InlineData("Flying:1", "--autoplay: there is no mode named 'Flying'; the modes are career, openworld, parking, racing, free, obstacle.")]
    [InlineData("5:1", "--autoplay: the mode must be a name such as career (career:1), got '5:1'.")]
    [InlineData("Career, Racing:1", "--autoplay: the mode must be a name such as career (career:1), got 'Career, Racing:1'.")]
    [InlineData("career:0", "--autoplay: the level must be a whole number from 1, got 'career:0'.")]
    [InlineData("career:1:0", "--autoplay: the bus must be a whole number from 1, got 'career:1:0'.")]
    [InlineData("career:1:4", "--autoplay: there is no bus 4; the buses are 1 to 3 (City Bus, Coach, School Bus).")]
    [InlineData("Career:99", "--autoplay: there is no Career level 99; Career has levels 1, 2, 3, 4, 5, 6, 7, 8, 9.")]
    [InlineData("Parking:9", "--autoplay: there is no Parking level 9; Parking has levels 1, 2, 3, 4.")]
    public void A_bad_level_name_says_what_is_wrong(string spec, string message)
    {
        Assert.Null(Autoplay.Find(content, spec, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The bus counts from 1 in the text and from 0 in the choice: "OBSTACLE:2:3" gives bus 2, and
    /// leaving it out gives 0, the same as ":1". The level number stays as typed.
    /// </summary>
    [Theory]
    [InlineData("career:1", GameMode.Career, 1, 0)]
    [InlineData("OBSTACLE:2:3", GameMode.Obstacle, 2, 2)]
    [InlineData("Career:3:1", GameMode.Career, 3, 0)]
    public void A_level_name_chooses_the_mode_in_any_case_the_level_and_the_bus(string spec, GameMode mode, int number, int bus)
    {
        var choice = Autoplay.Find(content, spec, out var error);

        Assert.Null(error);
        Assert.NotNull(choice);
        Assert.Equal((mode, number, bus), (choice.Level.Mode, choice.Level.Number, choice.Bus));
    }

    [Fact]
    public void A_huge_bad_name_is_cut_short_in_the_message()
    {
        var name = new string('x', 100_000);

        // The last argument replaces "--autoplay" at the head of the message.
        Assert.Null(Autoplay.Find(content, name + ":1", out var error, "--play"));

        // The quoted name is 60 characters long: 59 of the name and the ellipsis.
        Assert.Equal($"--play: there is no mode named '{new string('x', 59)}…'; the modes are career, openworld, parking, racing, free, obstacle.", error);
    }
}
