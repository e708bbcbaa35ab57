using Busway.Game.Content.Scenes;
using Busway.Game.Core;

namespace Busway.Game.Tests.Core;

public sealed class AutoplayTests : GameTest
{
    private readonly GameContent content;

    public AutoplayTests() => content = GameApp.Install(Host, null);

    public static TheoryData<string> ShippedLevels() => ["Career:1", "Career:2", "Career:3", "Obstacle:1", "Obstacle:2", "Obstacle:3"];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_can_be_completed_within_its_time_limit(string spec)
    {
        var level = Autoplay.Find(content, spec, out var error);
        Assert.Null(error);

        var result = Autoplay.Play(Host, content, level!);

        Assert.Equal("Completed", result.Outcome);
        Assert.True(result.Seconds < result.TimeLimit, $"{spec} took {result.Seconds} s of its {result.TimeLimit} s.");
        Assert.InRange(result.Stars, 1, 3);
    }

    [Theory]
    [InlineData("Career", "--autoplay expects MODE:LEVEL such as Career:1, got 'Career'.")]
    [InlineData("Flying:1", "--autoplay expects MODE:LEVEL such as Career:1, got 'Flying:1'.")]
    [InlineData("Career:9", "--autoplay: there is no Career level 9; Career has levels 1, 2, 3.")]
    [InlineData("Parking:1", "--autoplay: there is no Parking level 1; Parking has levels none.")]
    public void A_bad_level_name_says_what_is_wrong(string spec, string message)
    {
        Assert.Null(Autoplay.Find(content, spec, out var error));
        Assert.Equal(message, error);
    }
}
