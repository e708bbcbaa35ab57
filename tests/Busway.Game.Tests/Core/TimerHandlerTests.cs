/*
 * Runs the level countdown on a stepped host and checks its text, colour, ticking sound and end
 * callback. The constructor wires the timer to a text under a hidden bar and to the sound
 * manager's loop source, then steps once before any countdown starts. Run times often end on half
 * a second, so that the checks fall between two ticks.
 */
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Core;

public sealed class TimerHandlerTests : GameTest
{
    private readonly TimerHandler timer;
    private readonly UiText text;
    private readonly AudioSource loop;

    public TimerHandlerTests()
    {
        var bar = Host.CreateObject("TimerBar");
        // Hidden at first, so the ActiveInHierarchy check shows that StartTimer brings the bar up.
        bar.SetActive(false);
        text = new SceneObject("Time", bar).AddComponent<UiText>();
        loop = Add<SoundManager>("SoundManager", s => s.onLoopFxSource = null).SceneObject.AddComponent<AudioSource>();
        // Assigned afterwards because the audio source sits on the manager's own object, which has
        // to exist first.
        SoundManager.Instance!.onLoopFxSource = loop;
        timer = Add<TimerHandler>("Timer", t =>
        {
            t.TimeTxt = text;
            t.tiktikTimer = Clip("tick");
        });
        Host.Step();
    }

    [Fact]
    public void A_countdown_shows_at_once_warns_in_its_last_fifteen_seconds_and_ends_once()
    {
        var ended = 0;
        timer.StartTimer(20, () => ended++);

        // The first second is taken off at once, so 20 shows as 00:19. Three ticks in the next 3.5
        // seconds bring it to 00:16.
        Assert.Equal("00:19", text.Text);
        Assert.True(text.SceneObject.ActiveInHierarchy);
        Host.RunFor(3.5);
        Assert.Equal("00:16", text.Text);
        Assert.Equal(Rgba.White, text.Color);

        Host.RunFor(1);
        Assert.Equal("00:15", text.Text);
        Assert.Equal(new Rgba(255, 0, 0), text.Color);
        Assert.True(loop.IsPlaying);
        Assert.Equal("tick", loop.Clip!.Name);

        Host.RunFor(15);
        Assert.Equal("00:00", text.Text);
        Assert.Equal(1, ended);
        Assert.False(loop.IsPlaying);
        // Running on past zero must not call the callback again or take the time below 00:00.
        Host.RunFor(5);
        Assert.Equal(1, ended);
        Assert.Equal("00:00", text.Text);
        Assert.Equal(0, timer.GetLevelTime());
    }

    [Fact]
    public void Starting_again_replaces_the_running_countdown()
    {
        timer.StartTimer(100);
        Host.RunFor(10.5);

        timer.StartTimer(60);
        Host.RunFor(2.5);

        // 60 shows as 00:59 at once and two ticks make it 00:57. A countdown left over from the
        // first start would disturb that.
        Assert.Equal("00:57", text.Text);
    }

    [Fact]
    public void A_paused_countdown_stands_still_and_goes_on_from_where_it_stood()
    {
        // 40.5 drops to 39.5 at once and nine ticks leave 30.5, which is shown as 00:30 without
        // the fraction.
        timer.StartTimer(40.5f);
        Host.RunFor(9.5);
        Assert.Equal("00:30", text.Text);

        timer.PauseTimer(true);
        Host.RunFor(10);
        Assert.Equal("00:30", text.Text);

        timer.PauseTimer(false);
        Host.RunFor(1);
        Assert.Equal("00:29", text.Text);
    }

    [Fact]
    public void The_countdown_stands_still_at_time_scale_zero()
    {
        timer.StartTimer(30);
        Host.Time.TimeScale = 0;
        Host.RunFor(5);

        // Only the second taken off at the start is gone, as no tick comes while scaled time
        // stands still.
        Assert.Equal("00:29", text.Text);
    }
}
