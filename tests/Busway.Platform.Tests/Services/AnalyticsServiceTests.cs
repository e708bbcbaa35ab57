/*
 * Checks AnalyticsService on a headless host with no database behind it. One test steps frames
 * until the dependency check answers, the other compares the logged and dropped counters around
 * enabling collection.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Platform.Tests.Services;

public sealed class AnalyticsServiceTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(0.0, 1, 1)]
    [InlineData(0.5, 30, 31)]
    public void The_dependency_check_answers_at_a_later_frame_end_never_in_the_frame_that_asked(double seconds, int minFrames, int maxFrames)
    {
        var analytics = new AnalyticsService(host, database: null) { DependencyCheckSeconds = seconds, DependencyCheckResult = DependencyStatus.UnavailableOther };
        DependencyStatus? answer = null;
        var frames = 0;
        host.Step();

        // An answer given inside this call would leave frames at 0, below the least allowed count
        // of 1.
        analytics.CheckAndFixDependencies(s => answer = s);
        // The cap of 120 frames ends the loop when no answer comes; answer is then still null and
        // the first assertion fails.
        while (answer is null && frames < 120)
        {
            host.Step();
            frames++;
        }

        Assert.Equal(DependencyStatus.UnavailableOther, answer);
        // Frames of 1/60 s add up to 0.5 s only up to rounding, so the answer may come one frame later.
        Assert.InRange(frames, minFrames, maxFrames);
    }

    [Fact]
    public void Events_are_counted_as_dropped_until_collection_is_enabled_and_bad_names_are_refused()
    {
        var analytics = new AnalyticsService(host, database: null);

        analytics.LogEvent("gameplay_started", "gameplay_started", "gameplay_started");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("gameplay_started", "gameplay_started", "gameplay_started");

        Assert.Equal((1L, 1L), (analytics.DroppedEvents, analytics.LoggedEvents));
        Assert.Throws<ArgumentException>(() => analytics.LogEvent("9lives", "p", "v"));
        // A value of 101 characters is refused with an exception, and refused events do not raise
        // the logged count, which stays at 1.
        Assert.Throws<ArgumentException>(() => analytics.LogEvent("ok", "p", new string('x', 101)));
        Assert.Equal(1L, analytics.LoggedEvents);
    }
}
