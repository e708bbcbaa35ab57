using System.Diagnostics;
using System.Globalization;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Desktop;

/// <summary>
/// <c>--frame-stats FILE</c>: each windowed frame's time and where it went, one CSV row per frame in milliseconds,
/// and the median and 95th percentile of every column printed when the window closes. The frame runs from one
/// loop turn to the next; update is the host's frame up to its drawing step (physics included), draw the world,
/// UI the overlays, present the buffer swap with the frame-rate cap's wait, and other whatever is left (input,
/// end-of-frame destruction, scene loads, screenshots); the world's draw calls and triangles follow. Then comes one
/// column per phase of the host's frame (<see cref="FramePhase"/>, in the order they run), named <c>phase_NAME_ms</c>,
/// from the host's <see cref="FrameTimings"/>, which this switches on.
/// </summary>
internal sealed class FrameStats : IDisposable
{
    /// <summary>The columns before the phases, as they have always been.</summary>
    public const string LoopHeader = "frame,frame_ms,update_ms,physics_ms,draw_ms,ui_ms,present_ms,other_ms,draw_calls,triangles";
    private static readonly string[] Columns = ["frame", "update", "physics", "draw", "ui", "present", "other"];
    private readonly StreamWriter writer;
    private readonly PhysicsWorld physics;
    private readonly FrameTimings timings;
    private readonly List<double>[] samples = new List<double>[Columns.Length];
    private readonly List<double>[] phaseSamples = new List<double>[FrameTimings.Phases.Count];
    private readonly double[] phaseMs = new double[FrameTimings.Phases.Count];
    private readonly char[] line = new char[640];
    private long frameStart;
    private long updateEnd;
    private long physicsStart;
    private double physicsMs;
    private double drawMs;
    private double uiMs;
    private double presentMs;
    private long frames;
    private int drawCalls;
    private int triangles;

    private FrameStats(StreamWriter writer, GameHost host)
    {
        this.writer = writer;
        physics = host.Physics;
        timings = host.FrameTimings;
        timings.Enabled = true;
        for (var i = 0; i < samples.Length; i++) samples[i] = new List<double>(1 << 14);
        for (var i = 0; i < phaseSamples.Length; i++) phaseSamples[i] = new List<double>(1 << 14);
        physics.StepBegun += OnStepBegun;
        physics.StepEnded += OnStepEnded;
        writer.WriteLine(Header);
    }

    /// <summary>The whole header: the loop's columns, then one per phase of the host's frame.</summary>
    public static string Header { get; } = LoopHeader + string.Concat(FrameTimings.Phases.Select(p => $",{PhaseColumn(p)}"));

    /// <summary>A phase's column: <c>phase_fixed_steps_ms</c> for <see cref="FramePhase.FixedSteps"/>.</summary>
    public static string PhaseColumn(FramePhase phase) => $"phase_{Words(phase, '_')}_ms";

    /// <summary>Opens <paramref name="path"/> for writing; null, with <paramref name="error"/> set, when it cannot be made.</summary>
    public static FrameStats? Open(string path, GameHost host, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            return new FrameStats(new StreamWriter(full, append: false), host);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--frame-stats: cannot write {CommandLine.Shown(path)}: {CommandLine.Shown(e.Message)}";
            return null;
        }
    }

    /// <summary>Called at the top of every loop turn: closes the frame before (if any) and starts the next.</summary>
    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (frameStart != 0) EndFrame(now);
        frameStart = now;
        updateEnd = 0;
        physicsMs = drawMs = uiMs = presentMs = 0;
        drawCalls = triangles = 0;
    }

    /// <summary>The host's frame has reached its drawing step.</summary>
    public void UpdateDone() => updateEnd = Stopwatch.GetTimestamp();

    /// <summary>The world took from <paramref name="since"/> until now, with <paramref name="calls"/> draw calls of <paramref name="tris"/> triangles.</summary>
    public void AddDraw(long since, int calls, int tris)
    {
        drawMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        drawCalls += calls;
        triangles += tris;
    }

    public void AddUi(long since) => uiMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    public void AddPresent(long since) => presentMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    /// <summary>Closes the last frame, flushes the file and prints the summary.</summary>
    public void Finish(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (frameStart != 0) EndFrame(Stopwatch.GetTimestamp());
        frameStart = 0;
        writer.Flush();
        output.WriteLine(Summary());
        output.WriteLine(PhaseSummary());
    }

    /// <summary>"frame-stats: N frames; frame median … ms, p95 … ms; update …" over every frame written.</summary>
    public string Summary()
    {
        var parts = new List<string>();
        for (var i = 0; i < Columns.Length; i++)
        {
            var (median, p95) = Percentiles(samples[i]);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Columns[i]} median {median:0.00} ms, p95 {p95:0.00} ms"));
        }

        var (frameMedian, _) = Percentiles(samples[0]);
        var fps = frameMedian > 0 ? 1000 / frameMedian : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frame-stats: {frames} frames, {fps:0.0} fps at the median frame; ") + string.Join("; ", parts);
    }

    /// <summary>"frame-stats phases: input median … ms, p95 … ms; start …" over every frame written.</summary>
    public string PhaseSummary()
    {
        var parts = new List<string>();
        foreach (var phase in FrameTimings.Phases)
        {
            var (median, p95) = Percentiles(phaseSamples[(int)phase]);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Words(phase, '_')} median {median:0.000} ms, p95 {p95:0.000} ms"));
        }

        return "frame-stats phases: " + string.Join("; ", parts);
    }

    public void Dispose()
    {
        physics.StepBegun -= OnStepBegun;
        physics.StepEnded -= OnStepEnded;
        writer.Dispose();
    }

    /// <summary>Median and 95th percentile (nearest rank) of <paramref name="values"/>; zeros when there are none.</summary>
    internal static (double Median, double P95) Percentiles(List<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (sorted[(sorted.Length - 1) / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)]);
    }

    /// <summary>A phase's name in lower-case words joined by <paramref name="separator"/>: "FixedSteps" reads "fixed_steps".</summary>
    internal static string Words(FramePhase phase, char separator)
    {
        var name = phase.ToString();
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0) text.Append(separator);
            text.Append(char.ToLowerInvariant(name[i]));
        }

        return text.ToString();
    }

    private void OnStepBegun() => physicsStart = Stopwatch.GetTimestamp();

    private void OnStepEnded() => physicsMs += Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

    private void EndFrame(long now)
    {
        var frame = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
        var update = updateEnd != 0 ? Stopwatch.GetElapsedTime(frameStart, updateEnd).TotalMilliseconds : frame - drawMs - uiMs - presentMs;
        var other = Math.Max(0, frame - update - drawMs - uiMs - presentMs);
        Span<double> row = [frame, update, physicsMs, drawMs, uiMs, presentMs, other];
        var at = 0;
        frames++;
        frames.TryFormat(line.AsSpan(at), out var n, default, CultureInfo.InvariantCulture);
        at += n;
        for (var i = 0; i < row.Length; i++)
        {
            samples[i].Add(row[i]);
            line[at++] = ',';
            row[i].TryFormat(line.AsSpan(at), out n, "0.000", CultureInfo.InvariantCulture);
            at += n;
        }

        foreach (var count in (ReadOnlySpan<int>)[drawCalls, triangles])
        {
            line[at++] = ',';
            count.TryFormat(line.AsSpan(at), out n, default, CultureInfo.InvariantCulture);
            at += n;
        }

        // The host's frame has ended by now, so its timings are this loop turn's.
        timings.CopyMilliseconds(phaseMs);
        for (var i = 0; i < phaseMs.Length; i++)
        {
            phaseSamples[i].Add(phaseMs[i]);
            line[at++] = ',';
            phaseMs[i].TryFormat(line.AsSpan(at), out n, "0.000", CultureInfo.InvariantCulture);
            at += n;
        }

        line[at++] = '\n';
        writer.Write(line, 0, at);
    }
}
