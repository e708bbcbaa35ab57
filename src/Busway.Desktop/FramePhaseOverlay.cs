using System.Globalization;
using Busway.Platform.Hosting;
using Raylib_cs;

namespace Busway.Desktop;

/// <summary>
/// The F3 table of the host's frame phases: each phase's mean milliseconds over the last half second of real time,
/// in two columns in run order, the dearest phase in amber. The figures change twice a second so they can be read.
/// </summary>
internal sealed class FramePhaseOverlay
{
    /// <summary>Seconds of real time each shown mean covers.</summary>
    public const double Window = 0.5;

    private const int FontSize = 20;
    private const int RowHeight = 24;
    private const int ColumnWidth = 250;
    private const int Padding = 10;
    private static readonly string[] Names = [.. FrameTimings.Phases.Select(Label)];
    private readonly double[] sums = new double[FrameTimings.Phases.Count];
    private readonly double[] frame = new double[FrameTimings.Phases.Count];
    private readonly string[] values = [.. FrameTimings.Phases.Select(_ => "-")];
    private int frames;
    private double windowStart = double.NaN;
    private long lastTimed = -1;
    private int dearest = -1;

    /// <summary>The shown text of each phase's row, in run order: its name and its mean in ms.</summary>
    public IEnumerable<(string Name, string Milliseconds)> Rows => Names.Zip(values);

    /// <summary>The phase whose mean is the largest shown; null before the first half second.</summary>
    public FramePhase? Dearest => dearest < 0 ? null : FrameTimings.Phases[dearest];

    /// <summary>Takes in the host's last timed frame (once per frame), and every half second makes the means shown.</summary>
    public void Sample(GameHost host)
    {
        var timings = host.FrameTimings;
        var now = host.Time.RealTime;
        if (double.IsNaN(windowStart)) windowStart = now;
        if (timings.FramesTimed != lastTimed && timings.FramesTimed > 0)
        {
            lastTimed = timings.FramesTimed;
            timings.CopyMilliseconds(frame);
            for (var i = 0; i < sums.Length; i++) sums[i] += frame[i];
            frames++;
        }

        if (now - windowStart < Window || frames == 0) return;
        dearest = 0;
        for (var i = 0; i < sums.Length; i++)
        {
            values[i] = (sums[i] / frames).ToString("0.000", CultureInfo.InvariantCulture);
            if (sums[i] > sums[dearest]) dearest = i;
        }

        Array.Clear(sums);

        frames = 0;
        windowStart = now;
    }

    /// <summary>Draws the table with its bottom edge at <paramref name="bottom"/>, from the left edge.</summary>
    public void Draw(int bottom)
    {
        var rows = (Names.Length + 1) / 2;
        var height = ((rows + 1) * RowHeight) + (2 * Padding);
        var top = bottom - height;
        Raylib.DrawRectangle(8, top, (2 * ColumnWidth) + (2 * Padding), height, new Color(0, 0, 0, 170));
        Raylib.DrawText("frame phases, ms (mean of 0.5 s)", 8 + Padding, top + Padding, FontSize, new Color(200, 210, 220, 255));
        for (var i = 0; i < Names.Length; i++)
        {
            var x = 8 + Padding + (i / rows * ColumnWidth);
            var y = top + Padding + ((1 + (i % rows)) * RowHeight);
            var color = i == dearest ? new Color(255, 179, 0, 255) : Color.White;
            Raylib.DrawText(Names[i], x, y, FontSize, color);
            var value = values[i];
            Raylib.DrawText(value, x + ColumnWidth - 20 - Raylib.MeasureText(value, FontSize), y, FontSize, color);
        }
    }

    // "FixedSteps" reads "fixed steps".
    private static string Label(FramePhase phase) => FrameStats.Words(phase, ' ');
}
