using System.Globalization;

namespace Busway.Desktop;

/// <summary>
/// The executable's switches. <see cref="Parse"/> never throws for bad input: it returns an error message that
/// names the switch and the value, and the caller exits with code 2. --help is not bad input: it parses to
/// <see cref="Help"/>, and the caller prints <see cref="Usage"/> and exits with code 0.
/// </summary>
public sealed class CommandLine
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public bool FullScreen { get; private set; }

    /// <summary>Where prefs.db, telemetry.db, logs and screenshots live; null for the per-user data folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The device reports no network.</summary>
    public bool Offline { get; private set; }

    /// <summary>The scene to start in; null for the default start scene.</summary>
    public string? Scene { get; private set; }

    /// <summary>Run without a window: no drawing, no raylib at all.</summary>
    public bool Headless { get; private set; }

    /// <summary>"MODE:LEVEL" to play with the autopilot, headless; stored for the game to act on.</summary>
    public string? Autoplay { get; private set; }

    /// <summary>MODE:LEVEL to start straight in, driving it yourself; null starts in the menu.</summary>
    public string? Play { get; private set; }

    /// <summary>A PNG to write after <see cref="ScreenshotAfter"/> seconds of real time, then exit.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Seconds of real time before <see cref="Screenshot"/> is taken; 2 by default.</summary>
    public double ScreenshotAfter { get; private set; } = 2;

    /// <summary>Seconds for which the render benchmarks draw; set by --bench-render or --bench-render-bare.</summary>
    public double BenchSeconds { get; private set; } = 10;

    /// <summary>Draw the demo town through the renderer and print frame times.</summary>
    public bool BenchRender { get; private set; }

    /// <summary>Draw the same geometry through plain raylib calls and print frame times.</summary>
    public bool BenchRenderBare { get; private set; }

    /// <summary>Skip the 4x multisampling hint (faster on software rasterisers).</summary>
    public bool NoMsaa { get; private set; }

    /// <summary>Frames per second to aim for; 0 draws as fast as possible (benchmarks).</summary>
    public int TargetFps { get; private set; } = 60;

    /// <summary>--help or -h: print <see cref="Usage"/> and start nothing.</summary>
    public bool Help { get; private set; }

    public static string Usage => """
        Usage: Busway [switches]
          --width N, --height N     window size in pixels (default 1280 x 720)
          --fullscreen              start in full screen (F11 toggles)
          --data-dir DIR            where prefs.db, telemetry.db, logs and screenshots live
          --offline                 the device reports no network
          --scene NAME              the scene to start in
          --headless                run without a window
          --play MODE:LEVEL         start straight in a level, such as career:1 or obstacle:2
          --autoplay MODE:LEVEL     play a level with the autopilot (with --headless: print a JSON result)
          --screenshot FILE         write a PNG after --screenshot-after SECONDS (default 2), then exit
          --bench-render [SECONDS]  draw the demo town and print frame times (default 10 s)
          --bench-render-bare [SECONDS]  the same geometry through plain raylib calls
          --no-msaa                 no multisampling
          --fps N                   frame rate to aim for (0: unlimited)
        """;

    /// <summary>Reads <paramref name="args"/>; on bad input returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        var screenshotTimed = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{a} expects a value");
                }

                return args[++i];
            }

            try
            {
                switch (a)
                {
                    case "--width": c.Width = Pixels(a, Value()); break;
                    case "--height": c.Height = Pixels(a, Value()); break;
                    case "--fullscreen": c.FullScreen = true; break;
                    case "--data-dir": c.DataDir = NonEmpty(a, Value()); break;
                    case "--offline": c.Offline = true; break;
                    case "--scene": c.Scene = NonEmpty(a, Value()); break;
                    case "--headless": c.Headless = true; break;
                    case "--autoplay": c.Autoplay = NonEmpty(a, Value()); break;
                    case "--play": c.Play = NonEmpty(a, Value()); break;
                    case "--screenshot": c.Screenshot = NonEmpty(a, Value()); break;
                    case "--screenshot-after":
                        c.ScreenshotAfter = Seconds(a, Value(), zeroAllowed: true);
                        screenshotTimed = true;
                        break;
                    case "--bench-render":
                        c.BenchRender = true;
                        if (OptionalValue(args, i) is not null) c.BenchSeconds = Seconds(a, args[++i], zeroAllowed: false);
                        break;
                    case "--bench-render-bare":
                        c.BenchRenderBare = true;
                        if (OptionalValue(args, i) is not null) c.BenchSeconds = Seconds(a, args[++i], zeroAllowed: false);
                        break;
                    case "--no-msaa": c.NoMsaa = true; break;
                    case "--fps": c.TargetFps = WholeNumber(a, Value(), 0, 1000, "frames per second"); break;
                    case "--help":
                    case "-h":
                        return new CommandLine { Help = true };
                    default:
                        error = $"Unknown switch '{a}'.\n{Usage}";
                        return null;
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }

        if (c.BenchRender && c.BenchRenderBare)
        {
            error = "--bench-render and --bench-render-bare measure separately; give one of them.";
            return null;
        }

        if (c.Headless && (c.Screenshot is not null || c.BenchRender || c.BenchRenderBare))
        {
            error = "--headless opens no window, so it cannot take a screenshot or run a render benchmark.";
            return null;
        }

        if (c.Play is not null && c.Autoplay is not null)
        {
            error = "--play and --autoplay both choose the level to start in; give one of them.";
            return null;
        }

        if (screenshotTimed && c.Screenshot is null)
        {
            error = $"--screenshot-after {c.ScreenshotAfter.ToString(CultureInfo.InvariantCulture)} times a screenshot, but no --screenshot FILE was given.";
            return null;
        }

        return c;
    }

    private static string? OptionalValue(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;

    private static int Pixels(string name, string value) => WholeNumber(name, value, 64, 16384, "pixels");

    private static int WholeNumber(string name, string value, int min, int max, string unit)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            throw new FormatException($"{name} expects a whole number of {unit}, got '{value}'");
        }

        if (n < min || n > max) throw new FormatException($"{name} expects {min} to {max} {unit}, got {n}");
        return n;
    }

    // A screenshot may be taken on the first frame; a benchmark of no time draws no frame to measure.
    private static double Seconds(string name, string value, bool zeroAllowed)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > 86400
            || (s == 0 && !zeroAllowed))
        {
            var range = zeroAllowed ? "from 0 to 86400" : "above 0, up to 86400";
            throw new FormatException($"{name} expects a number of seconds {range}, got '{value}'");
        }

        return s;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{name} expects a value, got an empty one") : value;
}
