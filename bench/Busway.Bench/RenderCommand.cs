using System.Diagnostics;

namespace Busway.Bench;

/// <summary>
/// `render`: runs the desktop executable's render benchmarks on the demo town and the thousand boxes (or on
/// <c>scene</c> alone, as its builder leaves it): the engine's renderer, the fair baseline (the renderer's own
/// batched, culled geometry through plain raylib calls) and the naive one (one draw per object, unculled). The
/// engine and the fair baseline take turns for <c>rounds</c> rounds, each a fresh process, so a neighbour's load
/// falls on both alike; the medians of the rounds give the ratios. Needs a display, or xvfb-run to make one.
/// </summary>
public static class RenderCommand
{
    /// <summary>The scenes measured when none is named: the demo town and the thousand boxes.</summary>
    private static readonly string?[] DefaultScenes = [null, "Boxes"];

    public static int Run(string seconds, string? scene = null, int rounds = 3)
    {
        var root = FindRepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("render: run from inside the repository (Busway.sln not found above the working folder).");
            return 2;
        }

        var project = Path.Combine(root, "src", "Busway.Desktop");
        var built = false;
        foreach (var name in scene is null ? DefaultScenes : [scene])
        {
            var shown = name ?? "the demo town";
            var engine = new List<double>();
            var fair = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                var e = RunDesktop(project, "--bench-render", seconds, name, build: !built);
                built = true;
                var f = RunDesktop(project, "--bench-render-fair", seconds, name, build: false);
                if (e is null || f is null) return 1;
                Console.WriteLine($"{shown}, round {round + 1}: {e.Value.Line}");
                Console.WriteLine($"{shown}, round {round + 1}: {f.Value.Line}");
                engine.Add(e.Value.Median);
                fair.Add(f.Value.Median);
            }

            var bare = RunDesktop(project, "--bench-render-bare", seconds, name, build: false);
            if (bare is null) return 1;
            Console.WriteLine($"{shown}: {bare.Value.Line}");
            var engineMedian = Median(engine);
            var fairMedian = Median(fair);
            Console.WriteLine($"render {shown}: engine {engineMedian:0.00} ms, fair {fairMedian:0.00} ms, naive {bare.Value.Median:0.00} ms median per frame; " +
                $"engine/fair {engineMedian / fairMedian:0.00} (budget 1.10), engine/naive {engineMedian / bare.Value.Median:0.00}, " +
                $"{1000 / engineMedian:0} fps median through the engine (budget 60)");
        }

        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static (string Line, double Median)? RunDesktop(string project, string mode, string seconds, string? scene, bool build)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var useXvfb = string.IsNullOrEmpty(display);
        var start = new ProcessStartInfo(useXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (useXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }

        foreach (var a in new[] { "run", "-c", "Release", "--project", project }) start.ArgumentList.Add(a);
        if (!build) start.ArgumentList.Add("--no-build");
        foreach (var a in new[] { "--", "--data-dir", Path.Combine(Path.GetTempPath(), "busway-bench"), mode, seconds }) start.ArgumentList.Add(a);
        if (scene is not null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }

        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(mode[2..] + ":", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"render: {mode} failed (exit {p.ExitCode}):\n{output}");
                return null;
            }

            var at = line.IndexOf("median ", StringComparison.Ordinal) + 7;
            var median = double.Parse(line[at..line.IndexOf(" ms", at, StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            return (line, median);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"render: cannot start {start.FileName}: {e.Message}");
            return null;
        }
    }

    private static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Busway.sln"))) return dir.FullName;
        }

        return null;
    }
}
