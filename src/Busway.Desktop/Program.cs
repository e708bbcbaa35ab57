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

        using var desktop = new DesktopHost(options);
        // Game scenes: register them on desktop.Host.Scenes here (the first one registered is the start scene).
        // Audio device: hook desktop.WindowOpened / desktop.Closing here.
        // UI canvas, fader and ad overlays: desktop.AddOverlay(...) here, bottom first.
        return desktop.Run();
    }
}
