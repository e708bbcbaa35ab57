using System.Globalization;
using Busway.Platform.Hosting;

namespace Busway.Desktop.Tests;

public sealed class FrameStatsTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();

    [Fact]
    public void Each_row_keeps_the_loop_columns_and_adds_the_time_of_every_phase_of_the_hosts_frame()
    {
        var path = temp.File("stats/frames.csv");
        var output = new StringWriter();
        using (var stats = FrameStats.Open(path, host, out var error))
        {
            Assert.Null(error);
            Assert.True(host.FrameTimings.Enabled);
            for (var i = 0; i < 4; i++)
            {
                stats!.BeginFrame();
                host.Step();
            }

            stats!.Finish(output);
        }

        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        Assert.Equal("frame,frame_ms,update_ms,physics_ms,draw_ms,ui_ms,present_ms,other_ms,draw_calls,triangles".Split(','), header[..10]);
        Assert.Equal(FrameTimings.Phases.Select(FrameStats.PhaseColumn), header[10..]);
        Assert.Contains("phase_fixed_steps_ms", header);
        Assert.Contains("phase_stall_watchdog_ms", header);
        Assert.Equal(5, lines.Length);
        foreach (var line in lines[1..])
        {
            var cells = line.Split(',');
            Assert.Equal(header.Length, cells.Length);
            var frameMs = double.Parse(cells[1], CultureInfo.InvariantCulture);
            var phases = cells[10..].Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            Assert.All(phases, ms => Assert.True(ms >= 0));
            // The host's phases lie inside the loop turn, each rounded to a microsecond.
            Assert.True(phases.Sum() <= frameMs + (0.0005 * (phases.Length + 1)), line);
        }

        var summary = output.ToString();
        Assert.Contains("frame-stats: 4 frames", summary);
        Assert.Contains("frame-stats phases: input median", summary);
        Assert.Contains("end_of_frame median", summary);
    }

    public void Dispose()
    {
        host.Shutdown();
        temp.Dispose();
    }
}
