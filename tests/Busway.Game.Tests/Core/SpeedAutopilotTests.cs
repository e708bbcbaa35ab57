/*
 * Plays each speed-restricted level of the shipped content with the autopilot and expects it to be
 * completed, taking an empty objCooldownTimers as the sign that no warning was raised.
 */
using Busway.Game.Bus;
using Busway.Game.Content.Scenes;
using Busway.Game.Content;
using Busway.Game.Core;

namespace Busway.Game.Tests.Core;

/// <summary>The autopilot in the shipped speed-restricted levels: completed without ever drawing the warning.</summary>
public sealed class SpeedAutopilotTests : GameTest
{
    private readonly GameContent content;

    public SpeedAutopilotTests() => content = GameApp.Install(Host, null);

    public static TheoryData<string> RestrictedLevels()
    {
        var data = new TheoryData<string>();
        // Loads the levels on its own because this static member cannot use the instance's
        // content. Each entry has the form mode:number, which Autoplay.Find turns back into a
        // level.
        foreach (var level in new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels.Where(l => l.IsSpeedRestricted)) data.Add($"{level.Mode}:{level.Number}");
        return data;
    }

    [Theory]
    [MemberData(nameof(RestrictedLevels))]
    public void A_restricted_level_is_driven_under_60_so_the_warning_never_shows(string spec)
    {
        var choice = Autoplay.Find(content, spec, out var error);
        Assert.Null(error);

        var result = Autoplay.Play(Host, content, choice!);

        Assert.Equal("Completed", result.Outcome);
        var speed = Host.FindObjectOfType<SpeedHandler>()!;
        // Without an active restriction the empty timer list below would prove nothing.
        Assert.True(speed.isSpeedRestricted);
        Assert.Empty(speed.objCooldownTimers);
    }
}
