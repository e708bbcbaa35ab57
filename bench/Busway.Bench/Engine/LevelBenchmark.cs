using System.Diagnostics;
using System.Globalization;
using Busway.Game;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Hosting;

namespace Busway.Bench.Engine;

/// <summary>
/// A shipped level in the real gameplay scene, headless as `--headless --autoplay` runs it, the autopilot driving.
/// Installing the game and loading the scenes are left out: the clock starts once "GamePlay" has loaded.
/// </summary>
public static class LevelBenchmark
{
    /// <summary>Seconds of timed level running after the cold run and before the warm ones, so tiered compilation is done.</summary>
    public const double WarmUpSeconds = 3;

    /// <summary>Plays <paramref name="spec"/> (MODE:N[:BUS]) cold, warms up on it, then plays it <paramref name="warmRuns"/> times warm and prints the figures.</summary>
    public static int Run(string spec, int warmRuns = 3)
    {
        var cold = Play(spec);
        if (cold is null) return 2;
        var warming = 0.0;
        for (var i = 0; i < 2 || warming < WarmUpSeconds; i++) warming += Play(spec)!.Wall;
        var warm = new Sample[Math.Max(1, warmRuns)];
        for (var i = 0; i < warm.Length; i++) warm[i] = Play(spec)!;
        var median = warm.OrderBy(s => s.Factor).ElementAt(warm.Length / 2);
        var r = median.Result;
        var same = warm.All(s => s.Result == r) && cold.Result == r ? "" : " (RESULTS DIFFER BETWEEN RUNS)";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {spec}: {r.Outcome} after {r.Seconds:0.0} s of game time, {r.Coins} coins, {r.Stars} stars{same}; " +
            $"{median.Simulated:0.0} s simulated in {median.Frames.Length} frames: " +
            $"cold {cold.Factor:0}x real time ({cold.Wall:0.000} s), warm {median.Factor:0}x ({median.Wall:0.000} s, median of {warm.Length}); " +
            $"warm frame median {Percentile(median.Frames, 0.5) * 1000:0.000} ms, p95 {Percentile(median.Frames, 0.95) * 1000:0.000} ms, " +
            $"{median.Allocated / Math.Max(1, median.Frames.Length)} bytes allocated a frame " +
            $"(budget 300x cold, 1000x warm)"));
        return 0;
    }

    /// <summary>One level on a fresh host, as the command line plays it without a data folder; null when the spec names none.</summary>
    private static Sample? Play(string spec)
    {
        var host = new HeadlessHost { RethrowExceptions = false };
        try
        {
            var content = GameApp.Install(host, null);
            var choice = Autoplay.Find(content, spec, out var error, "level");
            if (choice is null)
            {
                Console.Error.WriteLine(error);
                return null;
            }

            var frames = new List<double>(1 << 16);
            long loadedAt = 0;
            long allocatedAtLoad = 0;
            long lastFrame = 0;
            var simulatedAtLoad = 0.0;
            host.Scenes.SceneLoaded += scene =>
            {
                if (scene != GamePlayScene.Name || loadedAt != 0) return;
                loadedAt = Stopwatch.GetTimestamp();
                allocatedAtLoad = GC.GetAllocatedBytesForCurrentThread();
                simulatedAtLoad = host.Time.RealTime;
            };
            // The drawing slot comes once a frame: the time between two is one whole frame.
            host.Render = _ =>
            {
                if (loadedAt == 0) return;
                var now = Stopwatch.GetTimestamp();
                if (lastFrame != 0) frames.Add(Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds);
                lastFrame = now;
            };
            var result = HeadlessLevelRun.Run(host, content, choice, new HeadlessLevelRun.Settings { Autopilot = true });
            var wall = loadedAt == 0 ? 0 : Stopwatch.GetElapsedTime(loadedAt).TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtLoad;
            return new Sample(result, host.Time.RealTime - simulatedAtLoad, wall, [.. frames], allocated);
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static double Percentile(double[] samples, double p)
    {
        if (samples.Length == 0) return 0;
        var sorted = samples.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    private sealed record Sample(HeadlessLevelRun.Result Result, double Simulated, double Wall, double[] Frames, long Allocated)
    {
        public double Factor => Wall > 0 ? Simulated / Wall : 0;
    }
}
