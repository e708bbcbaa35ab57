using Busway.Desktop.Audio;
using Busway.Desktop.UI;
using Busway.Platform.Hosting;
using Busway.Platform.Time;
using Raylib_cs;

namespace Busway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--headless"))
        {
            var headless = new HeadlessHost();
            headless.Scenes.Register("Empty", _ => { });
            headless.Scenes.LoadNow("Empty");
            headless.RunFor(1);
            return 0;
        }

        var host = new GameHost(new SystemClock());
        host.Scenes.Register("Empty", _ => { });
        UiDemoScene.Register(host.Scenes); // UI: the "UiDemo" scene
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Busway");
        Raylib.SetTargetFPS(60);
        UiRenderer.Init(host); // UI: sprites and fonts
        UiPointerFeed.Sample(host); // UI: window size before the first scene is laid out
        using var sound = RaylibAudioDevice.Open(host.Audio, host.Log); // Audio: the sound card, or silence with one warning.
        host.Scenes.LoadNow(SceneSwitch(args) ?? "Empty"); // UI: --scene NAME picks the first scene
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            UiPointerFeed.Sample(host); // UI: mouse and window size into the host before the frame
            host.RunFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            UiRenderer.Draw(host); // UI: canvases above the world
            Raylib.EndDrawing();
        }

        UiRenderer.Unload(); // UI
        Raylib.CloseWindow();
        return 0;
    }

    // UI: the value after --scene, if given.
    private static string? SceneSwitch(string[] args)
    {
        var i = Array.IndexOf(args, "--scene");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
