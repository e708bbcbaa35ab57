using System.Text.Json;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Hosting;

namespace Busway.Desktop;

/// <summary>--headless --autoplay MODE:LEVEL: plays the level with the autopilot and prints the result as JSON.</summary>
public static class AutoplayCommand
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>--play: chooses the level for the gameplay scene and returns that scene, or null with what is wrong.</summary>
    public static string? Choose(GameContent content, string spec, out string? error)
    {
        var level = Autoplay.Find(content, spec, out error);
        if (level is null)
        {
            error = error?.Replace("--autoplay", "--play", StringComparison.Ordinal);
            return null;
        }

        Autoplay.Choose(level);
        return GamePlayScene.Name;
    }

    /// <summary>In a window: the level is chosen and the autopilot joins it; returns the scene to start in, or null after saying what is wrong.</summary>
    public static string? Prepare(GameHost host, GameContent content, string spec)
    {
        var level = Autoplay.Find(content, spec, out var error);
        if (level is null)
        {
            Console.Error.WriteLine(error);
            return null;
        }

        Autoplay.Attach(host, content, level);
        return GamePlayScene.Name;
    }

    /// <summary>Exit code 0 when the level was completed, 1 when it failed or stalled, 2 for a bad level name.</summary>
    public static int Run(HeadlessHost host, GameContent content, string spec)
    {
        var level = Autoplay.Find(content, spec, out var error);
        if (level is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var result = Autoplay.Play(host, content, level);
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return result.Outcome == "Completed" ? 0 : 1;
    }
}
