/*
 * Checks that ShowFPS writes a smoothed frame rate to its label, colours it red below twenty and
 * green above, and sets the device's target frame rate to 60. The tests fix the host's frame
 * interval and let the average settle before reading the label.
 */
using Busway.Game.SceneUtilities;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class ShowFPSTests : GameTest
{
    [Theory]
    [InlineData(60, "FPS: 60", false)]
    [InlineData(30, "FPS: 30", false)]
    [InlineData(21, "FPS: 21", false)]
    [InlineData(19, "FPS: 19", true)]
    [InlineData(15, "FPS: 15", true)]
    [InlineData(8, "FPS: 8", true)]
    public void A_steady_frame_rate_settles_on_its_label_red_below_twenty(int framesPerSecond, string text, bool red)
    {
        // A value other than 60, so the check after the first step shows that the component
        // changed it.
        Host.Device.TargetFrameRate = 25;
        Host.FrameInterval = 1.0 / framesPerSecond;
        var label = Add<UiText>("FPS label");
        var fps = Add<ShowFPS>("FPS", f => f.fpsText = label);

        Host.Step();
        Assert.Equal(60, Host.Device.TargetFrameRate);

        // Even at 8 frames per second this gives the average 160 frames to settle.
        Host.RunFor(20);
        Assert.Equal(text, label.Text);
        Assert.Equal(red ? new Rgba(255, 0, 0) : new Rgba(0, 255, 0), label.Color);
        Assert.Equal(1f / framesPerSecond, fps.deltaTime, 5);
    }

    [Fact]
    public void The_label_follows_real_time_through_a_pause_and_starts_high_while_the_average_fills()
    {
        var label = Add<UiText>("FPS label");
        Add<ShowFPS>("FPS", f => f.fpsText = label);

        Host.Step();
        // The smoothed frame time starts at 0, so the first frames read far above the real rate.
        Assert.Equal("FPS: 600", label.Text);

        Host.RunFor(10);
        Host.Time.TimeScale = 0;
        // The label still reads 60 with game time stopped, so the average cannot come from scaled
        // time.
        Host.RunFor(2);
        Assert.Equal("FPS: 60", label.Text);
    }
}
