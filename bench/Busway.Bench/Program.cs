using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Busway.Bench.Audio;
using Busway.Bench.Engine;
using Busway.Bench.Physics;

namespace Busway.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Busway.Bench -- frame` prints a quick figure;
/// `-- render [SECONDS] [SCENE|all] [ROUNDS]` compares the renderer with plain raylib drawing the same batched, culled geometry
/// and with naive raylib drawing, on the demo town and the thousand boxes (or a named scene, such as GamePlay);
/// `-- level MODE:N [RUNS]` plays a shipped level headless with the autopilot, cold and warm;
/// `-- stops` times the gameplay frame with ten people walking at a stop and twenty seated in the bus;
/// `-- clips [folder]` times the clip synthesis (and writes WAVE files); `-- bdn [BenchmarkDotNet switches]` runs the full BenchmarkDotNet suite.
/// </summary>
public static class Program
{
    /// <summary>Seconds of calls before timing starts; tiered compilation settles within about a second.</summary>
    public const double WarmUpSeconds = 2;

    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        switch (what)
        {
            case "bdn":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
                return 0;
            case "frame":
                FrameLoop();
                return 0;
            case "render":
                return RenderCommand.Run(args.Length > 1 ? args[1] : "10", args.Length > 2 && args[2] != "all" ? args[2] : null,
                    args.Length > 3 && int.TryParse(args[3], out var rounds) && rounds > 0 ? rounds : 3);
            case "crowd":
                Crowd();
                return 0;
            case "stops":
                StopsBenchmark.Run();
                return 0;
            case "physics":
                PhysicsStep();
                return 0;
            case "opponent":
                OpponentStep();
                return 0;
            case "drive":
                Drive();
                return 0;
            case "autopilot":
                Autopilot();
                return 0;
            case "level":
                return LevelBenchmark.Run(args.Length > 1 ? args[1] : "career:1", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3);
            case "clips":
                ClipSynthesis.Run(args.Length > 1 ? args[1] : null);
                Mix();
                return 0;
            case "all":
                FrameLoop();
                Crowd();
                StopsBenchmark.Run();
                PhysicsStep();
                OpponentStep();
                Drive();
                Autopilot();
                LevelBenchmark.Run("career:1");
                LevelBenchmark.Run("obstacle:3");
                LevelBenchmark.Run("racing:3");
                ClipSynthesis.Run(null);
                Mix();
                return 0;
            default:
                Console.Error.WriteLine($"Unknown benchmark \"{what}\"; choose one of: frame, crowd, stops, physics, opponent, drive, autopilot, level MODE:N [RUNS], clips [WAV-FOLDER], render [SECONDS] [SCENE|all] [ROUNDS], all, bdn.");
                return 2;
        }
    }

    private static void FrameLoop()
    {
        var bench = new FrameLoopBenchmark();
        bench.Setup();
        var perFrame = Measure(bench.Frame, warmup: 2000, frames: 20000);
        Console.WriteLine(
            $"frame loop: {FrameLoopBenchmark.Behaviours} behaviours updating, {FrameLoopBenchmark.Routines} routines waiting: " +
            $"median {perFrame.Median * 1000:0.0000} ms, p95 {perFrame.P95 * 1000:0.0000} ms per frame (budget 0.2 ms)");
    }

    private static void Crowd()
    {
        var bench = new CrowdBenchmark();
        bench.Setup();
        var perFrame = Measure(bench.Frame, warmup: 2000, frames: 20000);
        Console.WriteLine(
            $"crowd: {CrowdBenchmark.Agents} walking agents, {CrowdBenchmark.AnimatorCount} animators, a follow camera: " +
            $"median {perFrame.Median * 1000:0.0000} ms, p95 {perFrame.P95 * 1000:0.0000} ms per frame");
    }

    private static void Mix()
    {
        var bench = new MixBenchmark();
        bench.Setup();
        var perBuffer = Measure(bench.Mix, warmup: 200, frames: 2000);
        Console.WriteLine(
            $"mixer: {MixBenchmark.Voices} voices into {MixBenchmark.Frames} frames at {MixBenchmark.SampleRate} Hz: " +
            $"median {perBuffer.Median * 1000:0.000} ms, p95 {perBuffer.P95 * 1000:0.000} ms per buffer (one every {1000.0 * MixBenchmark.Frames / MixBenchmark.SampleRate:0} ms)");
    }

    private static void PhysicsStep()
    {
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        var perStep = Measure(bench.Step, warmup: 600, frames: 3000);
        Console.WriteLine(
            $"physics step: {PhysicsStepBenchmark.Vehicles} buses driving, {PhysicsStepBenchmark.StaticBoxes} static boxes: " +
            $"median {perStep.Median * 1000:0.000} ms, p95 {perStep.P95 * 1000:0.000} ms per step (budget 1 ms)");
    }

    private static void OpponentStep()
    {
        var bench = new OpponentStepBenchmark();
        bench.Setup();
        var perStep = Measure(bench.Step, warmup: 600, frames: 3000);
        Console.WriteLine(
            $"opponent step: one race opponent's driver and wheels on its chassis, round a circle at {bench.Driver.currentSpeed:0} km/h: " +
            $"median {perStep.Median * 1000:0.000} ms, p95 {perStep.P95 * 1000:0.000} ms per step");
    }

    private static void Drive()
    {
        DriveBenchmark.Run(); // warm-up
        var runs = new double[5];
        for (var i = 0; i < runs.Length; i++) runs[i] = DriveBenchmark.Run();
        Array.Sort(runs);
        var median = runs[runs.Length / 2];
        Console.WriteLine(
            $"drive: {DriveBenchmark.SimulatedSeconds:0} s of one bus driving headless in median {median:0.000} s: " +
            $"{DriveBenchmark.SimulatedSeconds / median:0}x real time (budget 300x)");
    }

    private static void Autopilot()
    {
        AutopilotBenchmark.Run(); // warm-up
        var runs = new (double Simulated, double Wall)[5];
        for (var i = 0; i < runs.Length; i++) runs[i] = AutopilotBenchmark.Run();
        var median = runs.OrderBy(r => r.Wall).ElementAt(runs.Length / 2);
        Console.WriteLine(
            $"autopilot: a bus driven round a 200 m square of town corners in {median.Simulated:0.0} s of game time, " +
            $"median {median.Wall:0.000} s: {median.Simulated / median.Wall:0}x real time (budget 300x)");
    }

    /// <summary>
    /// Times each call and returns the median and 95th percentile in seconds. The warm-up runs at least
    /// <paramref name="warmup"/> calls and at least <see cref="WarmUpSeconds"/>, so the JIT has moved the hot code to
    /// its optimised tier: a count alone left some loops half-tiered, and the median then jumped between runs.
    /// </summary>
    public static (double Median, double P95) Measure(Action body, int warmup, int frames)
    {
        var warmStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < WarmUpSeconds; i++) body();
        var samples = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            body();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        Array.Sort(samples);
        return (samples[frames / 2], samples[(int)(frames * 0.95)]);
    }
}
