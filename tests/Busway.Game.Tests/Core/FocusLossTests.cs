/*
 * Plays the window losing and regaining focus at three moments of a level: in play, during the
 * race countdown and during the opening cut-scene. In play, the loss opens the pause menu, and
 * only its Resume button starts time again. The countdown and the cut-scene have no menu, so they
 * freeze and carry on by themselves when focus returns. The host is run on while the window is
 * away, to show that game time really stands still.
 */
using Busway.Game.Core;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Core;

/// <summary>The window losing focus, played on the real gameplay scene: play pauses, the countdown and the cut-scenes hold.</summary>
public sealed class FocusLossTests : GamePlayRun
{
    private UiButton PauseMenuButton(string name) => UI.PauseMenu!.GetComponentsInChildren<UiButton>().Single(b => b.SceneObject.Name == name);

    [Fact]
    public void A_level_in_play_pauses_with_its_menu_and_stays_paused_until_resume_is_pressed()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var time = Host.Time.Time;

        Host.NotifyFocusLost();
        Host.Step();
        Assert.True(Shown(UI.PauseMenu));
        Assert.Equal(0, Host.Time.TimeScale);
        Assert.True(Host.Audio.Paused);
        Assert.True(Controller.timerHandler!.TimerPaused);

        Host.RunFor(3);
        Host.NotifyFocusRegained();
        Host.RunFor(2);
        Assert.True(Shown(UI.PauseMenu), "coming back does not resume by itself");
        Assert.Equal(0, Host.Time.TimeScale);
        // Compared to three decimals: about five seconds of running the host, before and after
        // focus came back, must add nothing to game time.
        Assert.Equal(time, Host.Time.Time, 3);

        Press(PauseMenuButton("Resume"));
        Assert.False(Shown(UI.PauseMenu));
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.False(Host.Audio.Paused);
    }

    [Fact]
    public void A_race_countdown_holds_on_its_number_while_the_window_is_away_and_goes_on_when_it_is_back()
    {
        StartLevel(GameMode.Racing, 0);
        Press(UI.SkipLevelAni);
        Host.RunUntil(() => Shown(Controller.threeTxt), 2);

        Host.NotifyFocusLost();
        // Ten seconds would be ample for the countdown to finish, so a 3 still on screen shows
        // that it is held.
        Host.RunFor(10);
        Assert.True(Shown(Controller.threeTxt), "the countdown stands on its 3");
        Assert.False(Shown(UI.PauseMenu), "the countdown has no pause menu");
        Assert.True(Host.Audio.Paused);

        Host.NotifyFocusRegained();
        Host.RunUntil(() => Shown(Controller.goTxt), 4);
        Assert.False(Host.Audio.Paused);
        Host.RunUntil(() => Shown(UI.startObjectiveScreen), 3);
        Assert.Equal(1, Host.Time.TimeScale);
    }

    [Fact]
    public void A_start_cut_scene_holds_while_the_window_is_away_and_ends_on_its_time_after()
    {
        StartLevel(GameMode.Racing, 0);
        Assert.True(Shown(Controller.startCutScene));
        // One second plays before the loss and 2.5 after it with the scene still on, and it must
        // end within 2 more. The 20 seconds away don't count, so the scene lasts between 3.5 and
        // 5.5 seconds of play.
        Host.RunFor(1);

        Host.NotifyFocusLost();
        Host.RunFor(20);
        Assert.True(Shown(Controller.startCutScene), "the cut-scene is still on");
        Assert.False(Shown(Controller.threeTxt));
        Assert.Equal(0, Host.Time.TimeScale);

        Host.NotifyFocusRegained();
        Assert.Equal(1, Host.Time.TimeScale);
        Host.RunFor(2.5);
        Assert.True(Shown(Controller.startCutScene), "its remaining seconds still play");
        Host.RunUntil(() => Shown(Controller.threeTxt), 2);
    }
}
