using System.Globalization;
using Busway.Platform.Hosting;

namespace Busway.Desktop.Tests;

public sealed class FramePhaseOverlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void The_table_lists_every_phase_in_run_order_and_shows_means_only_once_half_a_second_is_in()
    {
        var overlay = new FramePhaseOverlay();
        host.FrameTimings.Enabled = true;
        var names = overlay.Rows.Select(r => r.Name).ToArray();
        Assert.Equal(FrameTimings.Phases.Count, names.Length);
        Assert.Equal("fixed steps", names[(int)FramePhase.FixedSteps]);
        Assert.Equal("end of frame", names[^1]);

        var frames = (int)(FramePhaseOverlay.Window / host.FrameInterval) - 2;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            overlay.Sample(host);
        }

        Assert.All(overlay.Rows, r => Assert.Equal("-", r.Milliseconds));
        Assert.Null(overlay.Dearest);

        host.Step(5);
        overlay.Sample(host);
        var shown = overlay.Rows.Select(r => double.Parse(r.Milliseconds, CultureInfo.InvariantCulture)).ToArray();
        Assert.All(shown, ms => Assert.True(ms >= 0));
        Assert.Equal(shown.Max(), shown[(int)overlay.Dearest!.Value]);
    }

    public void Dispose() => host.Shutdown();
}
