using Busway.Desktop.Audio;
using Busway.Desktop.UI;
using Busway.Game;
using Busway.Game.Content.Demo;

namespace Busway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        using var desktop = new DesktopHost(options);
        var host = desktop.Host;
        UiDemoScene.Register(host.Scenes);
        RenderDemoScene.Register(host.Scenes);
        desktop.RenderBenchScene = RenderDemoScene.Name;
        desktop.FlyCamera = RenderDemoScene.FlyCamera;
        desktop.Starting += folder =>
        {
            var content = GameApp.Install(host, folder);
            desktop.DefaultScene = GameApp.StartScene;
            if (options.Play is { } chosen)
            {
                desktop.DefaultScene = AutoplayCommand.Choose(content, chosen, out var problem);
                desktop.StartupError = problem;
            }

            if (options.Autoplay is not { } spec) return;
            if (options.Headless)
            {
                desktop.HeadlessMain = headless => AutoplayCommand.Run(headless, content, spec);
            }
            else if (AutoplayCommand.Prepare(host, content, spec) is { } scene)
            {
                desktop.DefaultScene = scene;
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
        desktop.AddOverlay(new UiOverlay());
        return desktop.Run();
    }
}
