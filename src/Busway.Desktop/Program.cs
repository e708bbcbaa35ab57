using Busway.Desktop.Audio;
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
        host.Scenes.LoadNow("Empty");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Busway");
        Raylib.SetTargetFPS(60);
        using var sound = RaylibAudioDevice.Open(host.Audio, host.Log); // Audio: the sound card, or silence with one warning.
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            host.RunFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
