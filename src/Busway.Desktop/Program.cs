using Busway.Desktop.Audio;
using Busway.Desktop.UI;
using Busway.Game;
using Busway.Game.Content.Demo;
using Busway.Game.Core;
using Busway.Game.Sound;

namespace Busway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First: from here a signal ends the run with its exit code rather than the process. One that comes before
        // the host exists is kept for it. Never disposed, so a signal while the process winds down is caught too.
        var signals = ShutdownSignals.Listen();
        signals.HoldUntilSignalled("start");
        // The log's clock counts from the process's own start, wherever it is made.
        var sinceStart = new ProcessClock();
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return ExitCode.BadCommandLine;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCode.Done;
        }

        using var desktop = new DesktopHost(options, signals, sinceStart);
        var host = desktop.Host;
        UiDemoScene.Register(host.Scenes);
        RenderDemoScene.Register(host.Scenes);
        BoxGridScene.Register(host.Scenes);
        desktop.RenderBenchScene = RenderDemoScene.Name;
        desktop.FlyCamera = RenderDemoScene.FlyCamera;
        desktop.Starting += folder =>
        {
            // Before the install, so the first scene's remote configuration finds where to fetch from.
            var settingsFile = Path.Combine(AppContext.BaseDirectory, RemoteConfigSetup.SettingsFileName);
            host.Services.TryRegister(RemoteConfigSetup.Load(settingsFile, options.RemoteConfig, host.Log.Warning));
            // A headless run is a measurement on a manual clock: no ad network, which would run on wall time.
            if (!options.Headless) AdNetworkSettingsFile.Register(host);
            var content = GameApp.Install(host, folder);
            // The sound manager's music and horn are synthesised while the window opens, not as the first scene is built.
            _ = host.Audio.Clips.PreloadInBackground(ClipNames.MusicMenu, ClipNames.MusicSelection, ClipNames.MusicGameplay, ClipNames.Horn);
            desktop.DefaultScene = GameApp.StartScene;
            if (options.Play is { } chosen)
            {
                var settings = new HeadlessLevelRun.Settings { AutoStart = options.AutoStart, RunSeconds = options.RunSeconds };
                if (options.Headless) desktop.HeadlessMain = headless => AutoplayCommand.Run(headless, content, chosen, "--play", settings);
                else desktop.DefaultScene = AutoplayCommand.Choose(host, content, chosen, out var problem) ?? Refuse(problem);
            }

            if (options.Autoplay is { } spec)
            {
                var settings = new HeadlessLevelRun.Settings { Autopilot = true };
                if (options.Headless) desktop.HeadlessMain = headless => AutoplayCommand.Run(headless, content, spec, "--autoplay", settings);
                else desktop.DefaultScene = AutoplayCommand.Prepare(host, content, spec, out var problem) ?? Refuse(problem);
            }

            string? Refuse(string? problem)
            {
                desktop.StartupError = problem;
                return null;
            }
        };

        RaylibAudioDevice? sound = null;
        desktop.WindowOpened += () =>
        {
            UiRenderer.Init(host);
            sound = RaylibAudioDevice.Open(host.Audio, host.Log);
        };
        desktop.Closing += () =>
        {
            sound?.Dispose();
            UiRenderer.Unload();
        };
        desktop.AddOverlay(new WorldLabelOverlay());
        desktop.AddOverlay(new UiOverlay());
        signals.HoldUntilSignalled("host");
        return desktop.Run();
    }
}
