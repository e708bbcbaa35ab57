using System.Globalization;
using Busway.Platform.Services;

namespace Busway.Desktop;

/// <summary>
/// The executable's switches. <see cref="Parse"/> never throws for bad input: it returns a one-line error message
/// that names the switch and the value (cut to <see cref="MaxShownValue"/> characters), and the caller exits with
/// <see cref="ExitCode.BadCommandLine"/>. --help is not bad input: it parses to <see cref="Help"/>, and the caller
/// prints <see cref="Usage"/> and exits with code 0.
/// </summary>
public sealed class CommandLine
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>How much of a bad value a message repeats; the rest is cut off with "…".</summary>
    public const int MaxShownValue = MessageText.MaxShown;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public bool FullScreen { get; private set; }

    /// <summary>Where prefs.db, telemetry.db, logs and screenshots live; null for the per-user data folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The device reports no network.</summary>
    public bool Offline { get; private set; }

    /// <summary>Where to fetch the remote configuration from (http, https, a file), over the settings file; null keeps that.</summary>
    public string? RemoteConfig { get; private set; }

    /// <summary>The scene to start in; null for the default start scene.</summary>
    public string? Scene { get; private set; }

    /// <summary>Run without a window: no drawing, no raylib at all.</summary>
    public bool Headless { get; private set; }

    /// <summary>"MODE:LEVEL[:BUS]" to play with the autopilot; its form is checked here, the game checks that it exists.</summary>
    public string? Autoplay { get; private set; }

    /// <summary>"MODE:LEVEL[:BUS]" to start straight in, driving it yourself; null starts in the menu.</summary>
    public string? Play { get; private set; }

    /// <summary>With a headless --play: press the objective screen's start and the engine start as soon as they show.</summary>
    public bool AutoStart { get; private set; }

    /// <summary>With a headless --play: seconds of game time to run the level for; null runs it until it ends.</summary>
    public double? RunSeconds { get; private set; }

    /// <summary>With --headless: at most this many seconds of game time per second; null runs as fast as it can.</summary>
    public double? Pace { get; private set; }

    /// <summary>A PNG to write after <see cref="ScreenshotAfter"/> seconds of real time, then exit.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Seconds of real time before <see cref="Screenshot"/> is taken; 2 by default.</summary>
    public double ScreenshotAfter { get; private set; } = 2;

    /// <summary>Seconds for which the render benchmarks draw; set by --bench-render or --bench-render-bare.</summary>
    public double BenchSeconds { get; private set; } = 10;

    /// <summary>Draw the demo town through the renderer and print frame times.</summary>
    public bool BenchRender { get; private set; }

    /// <summary>Draw the same triangles through plain raylib calls, one draw per object, unculled, and print frame times.</summary>
    public bool BenchRenderBare { get; private set; }

    /// <summary>Draw the renderer's own batches and meshes, culled alike, through plain raylib calls and print frame times.</summary>
    public bool BenchRenderFair { get; private set; }

    /// <summary>True for any of the three render benchmarks.</summary>
    public bool AnyRenderBench => BenchRender || BenchRenderBare || BenchRenderFair;

    /// <summary>Skip the 4x multisampling hint (faster on software rasterisers).</summary>
    public bool NoMsaa { get; private set; }

    /// <summary>A CSV to write each windowed frame's time and its split to; the median and p95 are printed at exit.</summary>
    public string? FrameStats { get; private set; }

    /// <summary>Frames per second to aim for; 0 draws as fast as possible (benchmarks).</summary>
    public int TargetFps { get; private set; } = 60;

    /// <summary>Debug lines on the console too, not only in the log file.</summary>
    public bool Verbose { get; private set; }

    /// <summary>--help or -h: print <see cref="Usage"/> and start nothing.</summary>
    public bool Help { get; private set; }

    public static string Usage => """
        Usage: Busway [switches]
          --width N, --height N     window size in pixels (default 1280 x 720)
          --fullscreen              start in full screen (F11 toggles)
          --data-dir DIR            where prefs.db, telemetry.db, logs and screenshots live
          --offline                 the device reports no network
          --remote-config URL|PATH  fetch the remote configuration from an http(s) address or a file
                                    (default: the settings file's, the bundled remote-config.json)
          --scene NAME              the scene to start in
          --headless                run without a window
          --play MODE:LEVEL[:BUS]   start straight in a level, such as career:1 or obstacle:2:3 (bus 3)
          --autoplay MODE:LEVEL[:BUS]  play a level with the autopilot (with --headless: print a JSON result)
          --auto-start              with --headless --play: press START and START ENGINE as soon as they show
          --run-seconds N           with --headless --play: run N seconds of game time, then print a JSON result
          --pace FACTOR             with --headless: at most FACTOR seconds of game time per second
          --screenshot FILE         write a PNG after --screenshot-after SECONDS (default 2), then exit
          --bench-render [SECONDS]  draw the demo town and print frame times (default 10 s)
          --bench-render-fair [SECONDS]  the renderer's batched, culled geometry through plain raylib calls
          --bench-render-bare [SECONDS]  the same triangles through plain raylib calls, one per object, unculled
          --no-msaa                 no multisampling
          --fps N                   frame rate to aim for (default 60, with vsync; 0: unlimited)
          --frame-stats FILE        write each frame's time and split (update, physics, draw, UI, present,
                                    other; ms) to a CSV, and print their median and p95 at exit
          --verbose                 show the log's debug lines on the console too (the log file always has them)
          --help                    print this and exit (-h too)
        Exit codes: 0 done (a headless run: completed or still running, and saved), 1 the level failed or stalled,
        2 bad command line, 3 the data folder is in use, 4 no display, 5 progress could not be saved.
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
                    throw new FormatException($"{Shown(a)} expects a value");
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
                    case "--remote-config": c.RemoteConfig = RemoteAddress(a, Value()); break;
                    case "--scene": c.Scene = NonEmpty(a, Value()); break;
                    case "--headless": c.Headless = true; break;
                    case "--autoplay": c.Autoplay = LevelSpec(a, Value()); break;
                    case "--play": c.Play = LevelSpec(a, Value()); break;
                    case "--auto-start": c.AutoStart = true; break;
                    case "--run-seconds": c.RunSeconds = Seconds(a, Value(), zeroAllowed: false); break;
                    case "--pace": c.Pace = Factor(a, Value()); break;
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
                    case "--bench-render-fair":
                        c.BenchRenderFair = true;
                        if (OptionalValue(args, i) is not null) c.BenchSeconds = Seconds(a, args[++i], zeroAllowed: false);
                        break;
                    case "--no-msaa": c.NoMsaa = true; break;
                    case "--verbose": c.Verbose = true; break;
                    case "--frame-stats": c.FrameStats = NonEmpty(a, Value()); break;
                    case "--fps": c.TargetFps = WholeNumber(a, Value(), 0, 1000, "frames per second"); break;
                    case "--help":
                    case "-h":
                        return new CommandLine { Help = true };
                    default:
                        error = $"Unknown switch '{Shown(a)}'; run with --help to see the switches.";
                        return null;
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }

        if ((c.BenchRender ? 1 : 0) + (c.BenchRenderBare ? 1 : 0) + (c.BenchRenderFair ? 1 : 0) > 1)
        {
            error = "--bench-render, --bench-render-fair and --bench-render-bare measure separately; give one of them.";
            return null;
        }

        if (c.Headless && (c.Screenshot is not null || c.AnyRenderBench))
        {
            error = "--headless opens no window, so it cannot take a screenshot or run a render benchmark.";
            return null;
        }

        if (c.FrameStats is not null && (c.Headless || c.AnyRenderBench))
        {
            error = "--frame-stats times the frames of a window; it cannot go with --headless or a render benchmark.";
            return null;
        }

        if (c.Play is not null && c.Autoplay is not null)
        {
            error = "--play and --autoplay both choose the level to start in; give one of them.";
            return null;
        }

        if (c.AutoStart && (c.Play is null || !c.Headless))
        {
            error = "--auto-start presses a level's start buttons; it needs --play MODE:LEVEL and --headless.";
            return null;
        }

        if (c.RunSeconds is { } run && (c.Play is null || !c.Headless))
        {
            error = $"--run-seconds {run.ToString(CultureInfo.InvariantCulture)} times a level run; it needs --play MODE:LEVEL and --headless.";
            return null;
        }

        if (c.Pace is { } pace && !c.Headless)
        {
            error = $"--pace {pace.ToString(CultureInfo.InvariantCulture)} slows a run without a window; it needs --headless.";
            return null;
        }

        if (screenshotTimed && c.Screenshot is null)
        {
            error = $"--screenshot-after {c.ScreenshotAfter.ToString(CultureInfo.InvariantCulture)} times a screenshot, but no --screenshot FILE was given.";
            return null;
        }

        return c;
    }

    /// <summary><paramref name="value"/> as a message may repeat it (see <see cref="MessageText.Shown"/>).</summary>
    public static string Shown(string value) => MessageText.Shown(value);

    // The form only; whether the mode has that level and the bus exists is the game's to say.
    private static string LevelSpec(string name, string value)
    {
        NonEmpty(name, value);
        var parts = value.Split(':');
        if (parts.Length is < 2 or > 3 || parts[0].Length == 0)
        {
            throw new FormatException($"{name} expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got '{Shown(value)}'");
        }

        if (!parts[0].All(char.IsAsciiLetter))
        {
            throw new FormatException($"{name}: the mode must be a name such as career (career:1), got '{Shown(value)}'");
        }

        if (!IsNumberFromOne(parts[1])) throw new FormatException($"{name}: the level must be a whole number from 1, got '{Shown(value)}'");
        if (parts.Length == 3 && !IsNumberFromOne(parts[2]))
        {
            throw new FormatException($"{name}: the bus must be a whole number from 1, got '{Shown(value)}'");
        }

        return value;
    }

    // Only the kind of address is checked here; whether it answers is found out when the game fetches.
    private static string RemoteAddress(string name, string value)
    {
        NonEmpty(name, value);
        if (Busway.Platform.Services.RemoteConfigAddress.Parse(value, Environment.CurrentDirectory, out _) is null)
        {
            throw new FormatException($"{name} expects an http or https address or a file, got '{Busway.Platform.Services.RemoteConfigAddress.ShownText(value)}'");
        }

        return value;
    }

    private static bool IsNumberFromOne(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1;

    private static double Factor(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !double.IsFinite(f) || f <= 0 || f > 1000)
        {
            throw new FormatException($"{name} expects a factor above 0, up to 1000, got '{Shown(value)}'");
        }

        return f;
    }

    private static string? OptionalValue(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;

    private static int Pixels(string name, string value) => WholeNumber(name, value, 64, 16384, "pixels");

    private static int WholeNumber(string name, string value, int min, int max, string unit)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            throw new FormatException($"{name} expects a whole number of {unit}, got '{Shown(value)}'");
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
            throw new FormatException($"{name} expects a number of seconds {range}, got '{Shown(value)}'");
        }

        return s;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{name} expects a value, got an empty one") : value;
}
