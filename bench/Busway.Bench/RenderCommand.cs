using System.Diagnostics;

namespace Busway.Bench;

/// <summary>
/// `render`: runs the desktop executable's two render benchmarks, the engine's renderer and plain raylib drawing
/// the same town (or <c>scene</c>, as its builder leaves it), and prints both lines and their ratio. Needs a display,
/// or xvfb-run to make one.
/// </summary>
public static class RenderCommand
{
    public static int Run(string seconds, string? scene = null)
    {
        var root = FindRepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("render: run from inside the repository (Busway.sln not found above the working folder).");
            return 2;
        }

        var project = Path.Combine(root, "src", "Busway.Desktop");
        var engine = RunDesktop(project, "--bench-render", seconds, scene, build: true);
        var bare = RunDesktop(project, "--bench-render-bare", seconds, scene, build: false);
        if (engine is null || bare is null) return 1;
        Console.WriteLine(engine.Value.Line);
        Console.WriteLine(bare.Value.Line);
        Console.WriteLine($"render: engine/bare median ratio {engine.Value.Median / bare.Value.Median:0.00} (budget 1.25), " +
            $"{1000 / engine.Value.Median:0} fps median through the engine (budget 60)");
        return 0;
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
