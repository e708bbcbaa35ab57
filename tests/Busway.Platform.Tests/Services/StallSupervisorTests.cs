/*
 * Checks that StallSupervisor reports a loop that stops advancing, once per stall, and notes its
 * recovery. Beat marks a frame and Check looks at how long ago the last one was. Most tests move a
 * ManualClock through Watch and call both by hand; the last one lets a HeadlessHost supply the
 * beats and checks that the supervisor stops with its host.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Time;

namespace Busway.Platform.Tests.Services;

public sealed class StallSupervisorTests
{
    private readonly ManualClock clock = new();
    private readonly Log log = new();
    private readonly CaptureLogSink logged = new();
    private readonly StallSupervisor supervisor;

    public StallSupervisorTests()
    {
        log.AddSink(logged);
        supervisor = new StallSupervisor(log, clock);
    }

    private int StallLines => logged.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("has not advanced", StringComparison.Ordinal));

    /// <summary>Moves the clock in half-second looks, as the watchdog thread would, with or without frames in between.</summary>
    private void Watch(double seconds, bool frames)
    {
        // A watch of 4.5 s makes nine looks, with t from 0 to 4.0. The small margin keeps a
        // rounding error in seconds from adding another.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.5)
        {
            clock.Advance(0.5);
            // The beat comes before the check, so a running loop is seen with a fresh frame at
            // each look.
            if (frames) supervisor.Beat();
            supervisor.Check();
        }
    }

    [Fact]
    public void A_loop_that_keeps_advancing_is_never_reported()
    {
        Watch(60, frames: true);

        Assert.Equal(0, StallLines);
        Assert.False(supervisor.IsStalled);
    }

    [Fact]
    public void Five_seconds_without_a_frame_is_reported_once_and_the_recovery_is_noted()
    {
        Watch(4.5, frames: false);
        Assert.Equal(0, StallLines);

        // Brings the silence from 4.5 s to exactly 5.0 s, the point at which the report is due.
        Watch(0.5, frames: false);
        Assert.Equal(1, StallLines);
        Assert.True(supervisor.IsStalled);
        Assert.Contains("5.0 s", logged.Messages.Single(m => m.Contains("has not advanced", StringComparison.Ordinal)));

        Watch(20, frames: false);
        Assert.Equal(1, StallLines);

        // The beat alone ends the stall and logs the recovery, without another Check. The silence
        // was 4.5 + 0.5 + 20 = 25 s.
        supervisor.Beat();
        Assert.False(supervisor.IsStalled);
        Assert.True(logged.Contains("running again after 25.0 s", LogLevel.Info));

        // A later stall is a new one.
        Watch(10, frames: true);
        Watch(6, frames: false);
        Assert.Equal(2, StallLines);
        Assert.Equal(2, supervisor.StallsReported);
    }

    [Fact]
    public void A_host_supervisor_beats_at_every_frame_end_and_stops_with_the_host()
    {
        var host = new HeadlessHost();
        var captured = new CaptureLogSink();
        host.Log.AddSink(captured);
        var hosted = StallSupervisor.Create(host);
        // A second Create for the same host returns the supervisor it already has.
        Assert.Same(hosted, StallSupervisor.Create(host));

        host.RunFor(30);
        Assert.False(hosted.Check());

        // Moves the host's clock without running a frame, which is what a hung loop looks like;
        // the Step below then supplies the beat that ends it.
        host.Clock.Advance(5);
        Assert.True(hosted.Check());
        Assert.True(captured.Contains("has not advanced for 5.0 s", LogLevel.Error));
        host.Step();
        Assert.False(hosted.IsStalled);

        hosted.Start();
        Assert.True(hosted.IsRunning);
        host.Shutdown();
        Assert.False(hosted.IsRunning);
        // Once the host has shut down, starting again has no effect.
        hosted.Start();
        Assert.False(hosted.IsRunning);
    }
}
