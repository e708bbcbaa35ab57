using System.Diagnostics;
using System.Numerics;
using Busway.Desktop.Input;
using Busway.Desktop.Rendering;
using Busway.Desktop.Screenshots;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Services;
using Busway.Platform.Time;
using Raylib_cs;

namespace Busway.Desktop;

/// <summary>
/// The desktop executable's host: the game's engine host plus a raylib window, its input, the world renderer,
/// screen overlays, screenshots and the data folder, held against a second copy of the game. <c>--headless</c> runs
/// the same start scene on a <see cref="HeadlessHost"/> and touches no raylib call at all. SIGTERM, SIGINT and
/// SIGHUP end either run as closing the window does: the last frame finishes and the host's shutdown saves.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const double HeadlessSeconds = 2;
    private readonly List<IScreenOverlay> overlays = [];
    private readonly CommandLine options;
    private FileLogSink? logSink;
    private DataFolderLock? folderLock;
    private readonly ShutdownSignals signals;
    private WorldRenderer? world;
    private RaylibInputSource? input;
    private FrameStats? frameStats;
    private DataFolder? dataFolder;
    private bool showStats;
    private string? keyScreenshotPath;
    private bool autoScreenshotDue;
    private bool autoScreenshotDone;
    private int exitCode;
    private bool focused = true;
    private int windowedWidth;
    private int windowedHeight;
    private int raylibCaptures;
    private readonly HashSet<string> drawFailures = [];
    private readonly IClock startClock;
    private readonly HashSet<string> scenesDrawn = new(StringComparer.Ordinal);
    private readonly FramePhaseOverlay phaseOverlay = new();

    /// <param name="options">The command line.</param>
    /// <param name="signals">Listening since the start of <c>Main</c>; from now on they ask this host to quit.</param>
    /// <param name="startClock">
    /// Seconds since the process started, made first thing in <c>Main</c>: the window's log is stamped with it and the
    /// first drawn frame is logged against it. A headless run keeps its log on the game's own clock.
    /// </param>
    public DesktopHost(CommandLine options, ShutdownSignals signals, IClock? startClock = null)
    {
        ArgumentNullException.ThrowIfNull(signals);
        this.options = options;
        this.signals = signals;
        this.startClock = startClock ?? new ProcessClock();
        Host = options.Headless ? new HeadlessHost() : new GameHost(new SystemClock(), this.startClock);
        signals.Forward(Host);
        Host.Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info });
    }

    /// <summary>The engine host: register the game's scenes on it before <see cref="Run"/>.</summary>
    public GameHost Host { get; }

    public CommandLine Options => options;

    /// <summary>The scene to start in when --scene is not given; by default the first scene registered.</summary>
    public string? DefaultScene { get; set; }

    /// <summary>The scene <c>--bench-render</c> draws when --scene is not given.</summary>
    public string? RenderBenchScene { get; set; }

    /// <summary>
    /// Flies the loaded scene's camera along a path (position and point looked at, by real time) for
    /// <c>--bench-render</c>; false when the scene has no camera that can. Null: no scene can.
    /// </summary>
    public Func<GameHost, Func<double, (Vector3 Position, Vector3 LookAt)>, bool>? FlyCamera { get; set; }

    /// <summary>The data folder once <see cref="Run"/> has opened it.</summary>
    public DataFolder? DataFolder => dataFolder;

    /// <summary>Set by a <see cref="Starting"/> handler that found the command line unusable: printed, and the run ends with <see cref="ExitCode.BadCommandLine"/>.</summary>
    public string? StartupError { get; set; }

    /// <summary>When set, a headless run calls this in place of the start-scene smoke run and returns its exit code.</summary>
    public Func<HeadlessHost, int>? HeadlessMain { get; set; }

    /// <summary>Raised when the data folder is open and before the start scene is chosen: install the game's scenes here.</summary>
    public event Action<DataFolder?>? Starting;

    /// <summary>Raised once the window and its graphics exist, before the first frame (start audio devices here).</summary>
    public event Action? WindowOpened;

    /// <summary>Raised before the window closes, after the last frame.</summary>
    public event Action? Closing;

    /// <summary>Draws <paramref name="overlay"/> over the world every frame, above the overlays added before it.</summary>
    public void AddOverlay(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        overlays.Add(overlay);
    }

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        // Before anything is written: a run that cannot show its window should leave no trace.
        if (!options.Headless && DisplayCheck.MissingDisplay() is { } why)
        {
            Console.Error.WriteLine(DisplayCheck.Message(why));
            return ExitCode.NoDisplay;
        }

        var opened = OpenDataFolder();
        if (opened != ExitCode.Done) return opened;
        if (options.Offline) Host.Device.IsNetworkReachable = false;
        Starting?.Invoke(dataFolder);
        if (StartupError is not null)
        {
            Console.Error.WriteLine(StartupError);
            return ExitCode.BadCommandLine;
        }

        var start = StartScene(out var error);
        if (start is null)
        {
            Console.Error.WriteLine(error);
            return ExitCode.BadCommandLine;
        }

        var code = options.Headless ? RunHeadless(start)
            : options.AnyRenderBench ? Bench.RenderBenchmark.Run(this, options)
            : RunWindow(start);
        if (signals.Received is { } signal) Host.Log.Info($"{ShutdownSignals.Name(signal)} received: saving and closing.");
        return code;
    }

    public void Dispose()
    {
        Host.Shutdown();
        frameStats?.Dispose();
        logSink?.Dispose();
        // Last, so no other copy opens the folder while this one still writes to it.
        folderLock?.Dispose();
    }

    /// <summary>
    /// Opens the window with the command line's size and flags; used by <see cref="Run"/> and the benchmarks.
    /// False, after saying so, when the window system did not start: no raylib call may follow then.
    /// </summary>
    internal bool OpenWindow(string title, bool unlimited = false)
    {
        var fps = unlimited ? 0 : options.TargetFps;
        var flags = ConfigFlags.ResizableWindow;
        if (fps > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(System.Environment.GetEnvironmentVariable("BUSWAY_RAYLIB_LOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // raylib only adds to its flags and multisampling cannot change once the window exists, so the choice is
        // made up front: a machine without a GPU renders on the CPU, where 4x multisampling triples the frame time.
        // The quality setting asks for it (High) and a GPU is there to pay for it.
        var msaa = !options.NoMsaa && Host.Services.Get<RenderQuality>().Multisampling && GraphicsInfo.LikelyHasGpu();
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        // Painted while the window system starts.
        var paints = TexturePaints.Start(Host.Services.Get<TextureRegistry>());
        Raylib.InitWindow(options.Width, options.Height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.Message("the window system could not be started"));
            return false;
        }

        var renderer = GraphicsInfo.Renderer();
        Host.Log.Debug($"Graphics: {renderer ?? "unknown renderer"}, {(msaa ? "4x multisampling asked for" : "no multisampling")}.");
        if (msaa && GraphicsInfo.IsSoftware(renderer))
        {
            Host.Log.Warning("Graphics: drawing on the CPU with multisampling; --no-msaa draws much faster.");
        }

        // Esc pauses the game; closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(fps);
        Raylib.SetWindowMinSize(320, 180);
        if (options.FullScreen) ToggleFullScreen();
        input = new RaylibInputSource(Host.Log);
        Host.InputSource = input;
        world = new WorldRenderer(Host, paints);
        Host.Render = _ => DrawFrame();
        UpdateScreen();
        WindowOpened?.Invoke();
        return true;
    }

    internal WorldRenderer World => world ?? throw new InvalidOperationException("The window is not open.");

    internal void CloseWindow()
    {
        Closing?.Invoke();
        world?.Dispose();
        world = null;
        Host.Render = null;
        Raylib.CloseWindow();
    }

    internal string? StartScene(out string? error)
    {
        error = null;
        var names = Host.Scenes.SceneNames;
        var wanted = options.Scene ?? DefaultScene ?? names.FirstOrDefault();
        if (wanted is null)
        {
            error = "No scene is registered to start in.";
            return null;
        }

        if (Host.Scenes.IsRegistered(wanted)) return wanted;
        error = $"--scene: no scene named '{wanted}'; choose one of: {string.Join(", ", names.Order(StringComparer.Ordinal))}.";
        return null;
    }

    /// <summary>Keeps the host's screen size current; called before every frame.</summary>
    internal void UpdateScreen()
    {
        Host.Screen.Width = Raylib.GetRenderWidth();
        Host.Screen.Height = Raylib.GetRenderHeight();
        Host.Screen.IsFullScreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>
    /// The one line that says the data folder cannot be had: the folder (cut as a message repeats a value), the
    /// whole reason, and, for the default one, how to choose another.
    /// </summary>
    public static string DataFolderProblem(bool named, DataFolderException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var reason = string.Create(e.Reason.Length, e.Reason, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
        return named
            ? $"--data-dir: the data folder {CommandLine.Shown(e.Path)} cannot be created: {reason}"
            : $"The data folder {CommandLine.Shown(e.Path)} in the home folder cannot be created: {reason}; name another with --data-dir (see --help).";
    }

    /// <summary>Resolves and locks the data folder, then opens its log and store; an exit code other than <see cref="ExitCode.Done"/> ends the run.</summary>
    private int OpenDataFolder()
    {
        // A headless run keeps everything in memory unless a folder is named.
        if (options.Headless && options.DataDir is null) return ExitCode.Done;
        try
        {
            dataFolder = Platform.Hosting.DataFolder.Resolve(options.DataDir);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(DataFolderProblem(options.DataDir is not null, e));
            return ExitCode.BadCommandLine;
        }

        // The lock comes before the log and the stores, so a refused copy leaves the other's files alone.
        folderLock = DataFolderLock.Take(dataFolder.Path, out var lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine(DataFolderLock.InUseMessage(dataFolder.Path));
            return ExitCode.DataFolderInUse;
        }

        logSink = dataFolder.Attach(Host);
        if (lockProblem is not null) Host.Log.Warning($"Data folder: {lockProblem}; another copy of the game would not be kept off it.");
        return ExitCode.Done;
    }

    private int RunHeadless(string start)
    {
        var headless = (HeadlessHost)Host;
        headless.RethrowExceptions = false;
        if (options.Pace is { } pace) PaceFrames(pace);
        if (HeadlessMain is not null) return HeadlessMain(headless);
        headless.Scenes.LoadNow(start);
        var end = headless.Time.RealTime + HeadlessSeconds - 1e-9;
        while (headless.Time.RealTime < end && !headless.QuitRequested) headless.Step();
        Console.WriteLine($"Headless: ran scene {start} for {headless.Time.RealTime:0.#} s of game time ({headless.Time.FrameCount} frames).");
        return ExitCode.Done;
    }

    /// <summary>
    /// --pace: the frame's drawing slot, where a window would wait for the screen, waits until the wall clock has
    /// caught up with the game's clock divided by <paramref name="factor"/>.
    /// </summary>
    private void PaceFrames(double factor)
    {
        var wall = Stopwatch.StartNew();
        var from = Host.Time.RealTime;
        Host.Render = host =>
        {
            var ahead = ((host.Time.RealTime - from) / factor) - wall.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        };
    }

    private int RunWindow(string start)
    {
        if (options.FrameStats is { } statsPath)
        {
            frameStats = FrameStats.Open(statsPath, Host, out var statsError);
            if (frameStats is null)
            {
                Console.Error.WriteLine(statsError);
                return ExitCode.BadCommandLine;
            }
        }

        if (!OpenWindow("Busway"))
        {
            frameStats?.Dispose();
            return ExitCode.NoDisplay;
        }

        Host.Scenes.LoadNow(start);
        Host.Log.Info($"Started in scene {start} at {Host.Screen.Width}x{Host.Screen.Height}.");
        var fps = options.TargetFps;
        while (!Raylib.WindowShouldClose() && !Host.QuitRequested)
        {
            frameStats?.BeginFrame();
            input?.ReadWindow();
            HandleHostKeys();
            UpdateScreen();
            if (Host.Device.TargetFrameRate != fps && options.TargetFps > 0)
            {
                fps = Host.Device.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, fps));
            }

            if (options.Screenshot is not null && Host.Time.RealTime >= options.ScreenshotAfter) autoScreenshotDue = true;
            Host.RunFrame();
            if (autoScreenshotDone) break;
        }

        if (frameStats is not null)
        {
            frameStats.Finish(Console.Out);
            frameStats.Dispose();
            frameStats = null;
        }

        CloseWindow();
        if (exitCode == ExitCode.Done && !ProgressSaved()) return ExitCode.NotSaved;
        return exitCode;
    }

    // The window is closed: what the player earned must be in the store's file before the run reports success.
    private bool ProgressSaved()
    {
        var store = Host.Preferences;
        if (AutoplayCommand.Saved(store)) return true;
        Console.Error.WriteLine($"Progress could not be saved to {store.FilePath ?? "the data folder"}: {store.LastSaveError ?? "the store lives in memory only"}.");
        return false;
    }

    private void HandleHostKeys()
    {
        if (Pressed(KeyboardKey.F11)) ToggleFullScreen();
        if (Pressed(KeyboardKey.F3)) ShowStats(!showStats);
        if (Pressed(KeyboardKey.F9))
        {
            Host.Device.IsNetworkReachable = !Host.Device.IsNetworkReachable;
            Host.Log.Info($"Simulated network {(Host.Device.IsNetworkReachable ? "on" : "off")}.");
        }

        if (Pressed(KeyboardKey.F12))
        {
            var folder = dataFolder?.ScreenshotsFolder ?? System.Environment.CurrentDirectory;
            keyScreenshotPath = ScreenshotWriter.NextPath(folder, DateTime.Now);
        }

        // raylib takes its own capture only when its polled state saw F12 go down, not for a tap inside one poll.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) RemoveRaylibCapture();

        var nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) Host.NotifyFocusLost();
        if (!focused && nowFocused) Host.NotifyFocusRegained();
        focused = nowFocused;
    }

    // Presses since the last frame, quick taps included.
    private bool Pressed(KeyboardKey key) => input?.WasPressed(key) ?? Raylib.IsKeyPressed(key);

    /// <summary>F3: the renderer's figures and the frame's phases; the phases are timed only while someone reads them.</summary>
    private void ShowStats(bool show)
    {
        showStats = show;
        Host.FrameTimings.Enabled = show || frameStats is not null;
    }

    private void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth > 0 ? windowedWidth : options.Width, windowedHeight > 0 ? windowedHeight : options.Height);
        }
    }

    private void DrawFrame()
    {
        var w = Host.Screen.Width;
        var h = Host.Screen.Height;
        frameStats?.UpdateDone();
        var phase = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        try
        {
            world!.Draw(w, h, Host.Time.UnscaledDeltaTime);
        }
        catch (Exception e) when (!Host.RethrowExceptions)
        {
            DrawingFailed("world", e);
        }

        frameStats?.AddDraw(phase, world!.DrawCalls, world.Triangles);
        phase = Stopwatch.GetTimestamp();
        foreach (var overlay in overlays)
        {
            try
            {
                overlay.Draw(Host, w, h);
            }
            catch (Exception e) when (!Host.RethrowExceptions)
            {
                DrawingFailed(overlay.GetType().Name, e);
            }
        }

        if (showStats) DrawStats();
        frameStats?.AddUi(phase);
        if (keyScreenshotPath is not null)
        {
            WriteScreenshot(keyScreenshotPath);
            keyScreenshotPath = null;
        }

        if (autoScreenshotDue && !autoScreenshotDone)
        {
            autoScreenshotDone = true;
            if (!WriteScreenshot(options.Screenshot!)) exitCode = 1;
        }

        phase = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        frameStats?.AddPresent(phase);
        if (!scenesDrawn.Contains(Host.Scenes.ActiveSceneName)) FirstDrawn();
    }

    /// <summary>Start-up, read from the log: the first frame on screen, then each scene's first.</summary>
    private void FirstDrawn()
    {
        var scene = Host.Scenes.ActiveSceneName;
        var at = startClock.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        Host.Log.Info(scenesDrawn.Count == 0 ? $"First frame drawn after {at} s." : $"First frame of {scene} drawn after {at} s.");
        scenesDrawn.Add(scene);
    }

    /// <summary>
    /// raylib's own F12 capture writes screenshotNNN.png (counting from 000 each run) into the working folder as it
    /// polls the key; the game keeps its screenshots in the data folder, so that stray copy, just written, goes.
    /// </summary>
    private void RemoveRaylibCapture()
    {
        var name = Path.Combine(System.Environment.CurrentDirectory, $"screenshot{raylibCaptures++:000}.png");
        try
        {
            if (File.Exists(name) && DateTime.Now - File.GetLastWriteTime(name) < TimeSpan.FromSeconds(5)) File.Delete(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"Could not remove raylib's copy {name}: {e.Message}");
        }
    }

    /// <summary>
    /// A drawing step failed: it is logged once per kind and the frame still ends, so one broken object or overlay
    /// costs its picture, not the game. The drawing state is reset in case the failure left it half set.
    /// </summary>
    private void DrawingFailed(string what, Exception e)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        if (drawFailures.Add($"{what}:{e.GetType().Name}:{e.Message}")) Host.Log.Error($"Drawing the {what} failed: {e}");
    }

    /// <summary>
    /// The renderer's figures along the bottom left, the frame's phases above them (the game's own F3 frame-rate label
    /// sits elsewhere).
    /// </summary>
    private void DrawStats()
    {
        var text = $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000:0.0} ms  {world!.DrawCalls} draws  {world.Triangles / 1000}k tris  {world.StaticBatchCount} batches";
        var y = Host.Screen.Height - 38;
        Raylib.DrawRectangle(8, y, Raylib.MeasureText(text, 20) + 16, 30, new Color(0, 0, 0, 150));
        Raylib.DrawText(text, 16, y + 5, 20, Color.White);
        phaseOverlay.Sample(Host);
        phaseOverlay.Draw(y - 6);
    }

    private bool WriteScreenshot(string path)
    {
        var written = ScreenshotWriter.Capture(path, out var error);
        if (written is null)
        {
            Host.Log.Error(error!);
            return false;
        }

        Host.Log.Info($"Screenshot written to {written}");
        return true;
    }
}
