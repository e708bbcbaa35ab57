/*
 * Presses buttons by name in the menu and in play, and checks that the last press plays the click
 * clip exactly once and from the expected audio source. A test case is a string of steps separated
 * by spaces; the earlier steps only bring the last button on screen. The speaker's record is
 * cleared just before the final press, so clicks from the way there are not counted.
 */
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

public sealed class ButtonClicksTests : GamePlayRun
{
    /// <summary>The shown button called <paramref name="path"/> ("Name" or "Parent/Name").</summary>
    private UiButton Shown(string path)
    {
        // "Quality/Left" gives parent "Quality" and name "Left", while "Save" gives no parent and
        // matches on the name alone. Single throws when no shown button or more than one fits, so
        // a name shared by several shown buttons needs its parent.
        var parts = path.Split('/');
        var name = parts[^1];
        var parent = parts.Length > 1 ? parts[0] : null;
        return Host.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == name && Shown(b)
            && (parent is null || b.SceneObject.Transform.Parent?.SceneObject.Name == parent));
    }

    private List<AudioEvent> Clicks() => Speaker.OfKind(AudioEventKind.OneShot).FindAll(e => e.Clip?.Name == ClipNames.Click);

    /// <summary>Presses <paramref name="steps"/> in order and returns the clicks that the last press played.</summary>
    private List<AudioEvent> ClicksOfLastPress(string steps)
    {
        // "Pause Settings Save" presses Pause and Settings, clears the record, then presses Save.
        // Each button is looked up only when its turn comes, since the press before it may be what
        // shows it.
        var buttons = steps.Split(' ');
        foreach (var step in buttons[..^1]) Press(Shown(step));
        Speaker.Clear();
        Press(Shown(buttons[^1]));
        return Clicks();
    }

    [Theory]
    [InlineData("Settings")]
    [InlineData("Buses/Bus1")]
    [InlineData("CAREER/Level1")]
    [InlineData("OBSTACLE/Level2")]
    [InlineData("Settings Save")]
    [InlineData("Settings Quality/Left")]
    [InlineData("Settings Quality/Right")]
    [InlineData("Settings Arrow")]
    [InlineData("Settings Steering")]
    [InlineData("Settings Tilt")]
    public void A_menu_button_clicks_once_on_the_one_shot_source(string steps)
    {
        // No level is started here: the base constructor has already loaded the main menu.
        var clicks = ClicksOfLastPress(steps);

        var click = Assert.Single(clicks);
        Assert.Same(SoundManager.Instance!.onShotSource, click.Source);
    }

    [Theory]
    [InlineData("driving", "Camera")]
    [InlineData("driving", "Pause")]
    [InlineData("driving", "Pause Resume")]
    [InlineData("driving", "Pause Settings")]
    [InlineData("driving", "Pause Settings Save")]
    [InlineData("driving", "Pause Settings Quality/Left")]
    [InlineData("driving", "Pause Settings Steering")]
    [InlineData("fly-over", "SkipAnimation")]
    [InlineData("failed", "LevelButtons/SkipLevel")]
    public void A_gameplay_button_clicks_once_on_the_effects_source_that_plays_through_the_pause(string moment, string steps)
    {
        switch (moment)
        {
            case "driving":
                StartLevel(GameMode.Career, 0);
                PressStartAndEngine();
                break;
            case "fly-over":
                // The second career level opens on its fly-over with the skip button.
                StartLevel(GameMode.Career, 1);
                break;
            case "failed":
                StartLevel(GameMode.Career, 0);
                PressStartAndEngine();
                Level.FailedLevel(FailedType.ByTime);
                // The failure panel brings up its buttons in a later stage, so SkipLevel cannot be
                // pressed straight away.
                Host.RunFor(2.1);
                break;
        }

        var clicks = ClicksOfLastPress(steps);

        var click = Assert.Single(clicks);
        var effects = SoundManager.Instance!.onShotFxSource!;
        Assert.Same(effects, click.Source);
        // Pausing the game also pauses the host's audio, so a click on the pause menu is heard
        // only from a source that ignores that.
        Assert.True(effects.IgnoreListenerPause);
    }
}
