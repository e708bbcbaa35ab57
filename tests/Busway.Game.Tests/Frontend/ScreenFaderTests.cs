/*
 * Tests the full-screen fade image: its opacity over time, when its callbacks run and whether it
 * is switched off afterwards. The constructor gets the fader from ServiceObjects and steps once so
 * that it has settled. The tests with a time scale of zero separate the phases that run on real
 * time from those that stand still with the game.
 */
using Busway.Game.Content.Scenes;
using Busway.Game.Frontend;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Frontend;

public sealed class ScreenFaderTests : GameTest
{
    private readonly ScreenFader fader;

    public ScreenFaderTests()
    {
        fader = ServiceObjects.EnsureFader(Host);
        Host.Step();
    }

    private UiImage Image => fader._image!;

    [Fact]
    public void The_fader_starts_clear_and_switched_off()
    {
        Assert.False(Image.Enabled);
    }

    [Fact]
    public void Fade_out_with_stay_holds_opaque_on_real_time_then_clears_and_switches_off()
    {
        fader.FadeOutWithStay(1, 0.1f, null, true);
        Assert.True(Image.Enabled);
        Assert.Equal(1, Image.Alpha);

        Host.RunFor(0.05);
        Assert.Equal(1, Image.Alpha);
        // At 0.65 seconds the 0.1-second stay is over and the one-second fade is about half done.
        // The next 0.6 seconds pass its end at 1.1.
        Host.RunFor(0.6);
        Assert.InRange(Image.Alpha, 0.01f, 0.99f);
        Host.RunFor(0.6);
        Assert.False(Image.Enabled);
    }

    [Fact]
    public void Fade_out_with_stay_at_time_scale_zero_holds_its_stay_but_does_not_clear()
    {
        Host.Time.TimeScale = 0;
        fader.FadeOutWithStay(1, 0.1f, null, true);

        Host.RunFor(2);

        // The 0.1-second stay runs out on real time, but the clearing follows game time, so after
        // two seconds the screen is still opaque.
        Assert.True(Image.Enabled);
        Assert.Equal(1, Image.Alpha);
    }

    [Fact]
    public void Fade_in_out_runs_its_action_behind_the_opaque_screen_and_clears_after()
    {
        // -1 stands for "not run yet", as the clock does not go below zero.
        var actionAt = -1.0;
        var endedAt = -1.0;
        fader.FadeInOut(1, 0.2f, () => actionAt = Host.Time.Time, () => endedAt = Host.Time.Time);

        // The one-second fade splits into half a second in and half a second out around the
        // 0.2-second stay. At 0.55 the screen is opaque, the action comes at about 0.7 and the end
        // at about 1.2.
        Host.RunFor(0.55);
        Assert.True(Image.Enabled);
        Assert.Equal(1, Image.Alpha, 3);
        Assert.Equal(-1, actionAt);

        Host.RunFor(0.7);
        Assert.InRange(actionAt, 0.69, 0.74);
        Assert.InRange(endedAt, 1.19, 1.24);
        Assert.False(Image.Enabled);
    }

    [Fact]
    public void Fade_in_out_at_time_scale_zero_waits_at_the_fade_in()
    {
        var ran = false;
        Host.Time.TimeScale = 0;
        fader.FadeInOut(0.5f, 0, () => ran = true, null);

        Host.RunFor(2);

        // With game time running, the action would be due after 0.25 seconds. It stays undone
        // because the fade in needs game time.
        Assert.False(ran);
    }

    [Fact]
    public void A_fade_to_opaque_that_keeps_its_image_leaves_the_screen_covered()
    {
        // The last argument keeps the image enabled at the end, so the screen stays covered until
        // something else clears it.
        fader.DoFade(0, 1, 0.3f, null, false);

        Host.RunFor(0.5);

        Assert.True(Image.Enabled);
        Assert.Equal(1, Image.Alpha);
    }

    [Fact]
    public void A_second_fader_removes_its_own_canvas_and_the_first_stays()
    {
        var canvas = Host.CreateObject("LaterCanvas");
        // The second fader gets a canvas of its own, so the test can tell that the whole canvas is
        // removed and not just the fader on it.
        var second = new Platform.Scene.SceneObject("Fader", canvas);
        second.AddComponent<UiImage>();
        second.AddComponent<ScreenFader>();
        Host.Step();

        Assert.True(canvas.IsDestroyed);
        Assert.Same(fader, ScreenFader.Instance);
    }
}
