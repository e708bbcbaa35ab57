using System.Globalization;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Platform.Hosting;

namespace Busway.Game.Core;

/// <summary>Plays one level headless with the autopilot and reports how it ended.</summary>
public static class Autoplay
{
    /// <summary>How an autoplayed level ended.</summary>
    public sealed record Result(string Mode, int Level, string Name, string Outcome, double Seconds, double TimeLimit, int Coins, int Stars);

    /// <summary>
    /// Reads "MODE:LEVEL" (a mode name and a level number from 1, such as "Career:2"). Returns null and a message
    /// naming what is wrong when the text is not that or names no shipped level.
    /// </summary>
    public static LevelData? Find(GameContent content, string spec, out string? error)
    {
        error = null;
        var parts = spec.Split(':');
        if (parts.Length != 2 || !Enum.TryParse<GameMode>(parts[0], ignoreCase: true, out var mode)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            error = $"--autoplay expects MODE:LEVEL such as Career:1, got '{spec}'.";
            return null;
        }

        var level = content.Levels.ForMode(mode).FirstOrDefault(l => l.Number == number);
        if (level is null)
        {
            var numbers = string.Join(", ", content.Levels.ForMode(mode).Select(l => l.Number));
            error = $"--autoplay: there is no {mode} level {number}; {mode} has levels {(numbers.Length > 0 ? numbers : "none")}.";
        }

        return level;
    }

    /// <summary>Chooses <paramref name="level"/> and bus <paramref name="bus"/> for the next gameplay scene, as the menus do.</summary>
    public static void Choose(LevelData level, int bus = 0)
    {
        SaveData.CurrentGameMode = level.Mode;
        SaveData.CurrentLevelToPlay = level.Index;
        SaveData.CurrentPlayerToPlay = bus;
    }

    /// <summary>
    /// Chooses <paramref name="level"/> for the next gameplay scene and puts the autopilot in it when it loads.
    /// The caller loads the scene; returns a handle whose pilot is set once it has.
    /// </summary>
    public static Attachment Attach(GameHost host, GameContent content, LevelData level, int bus = 0)
    {
        Choose(level, bus);
        var route = LevelRoute.Plan(content.Graph, level);
        var attachment = new Attachment();
        void OnLoaded(string scene)
        {
            if (scene != GamePlayScene.Name || host.FindObjectOfType<GamePlayController>() is not { } controller) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            attachment.Pilot = controller.SceneObject.AddComponent<LevelAutopilot>(p =>
            {
                p.Controller = controller;
                p.RoutePoints = route.Points;
                p.RouteStops = route.StopPointIndices;
            });
        }

        host.Scenes.SceneLoaded += OnLoaded;
        return attachment;
    }

    /// <summary>Loads the gameplay scene on the level, lets the autopilot play it and returns the ending.</summary>
    public static Result Play(HeadlessHost host, GameContent content, LevelData level, int bus = 0)
    {
        var attachment = Attach(host, content, level, bus);
        host.Scenes.LoadNow(GamePlayScene.Name);
        var pilot = attachment.Pilot ?? throw new InvalidOperationException("The gameplay scene has no controller.");
        var controller = pilot.Controller!;
        var started = host.Time.Time;
        var limit = level.IsTimeBased ? level.TimeLimit : 600;
        // A level that is still running well past its limit has stalled; the caller sees "Playing".
        while (pilot.Outcome == "Playing" && host.Time.Time - started < limit + 60) host.RunFor(0.5);
        var seconds = host.Time.Time - started;
        var stars = controller.gameplayUI.starsObj?.Transform.Children.Count(c => c.SceneObject.ActiveSelf) ?? 0;
        return new Result(level.Mode.ToString(), level.Number, level.Name, pilot.Outcome, Math.Round(seconds, 1), limit, SaveData.Coins, stars);
    }

    /// <summary>The autopilot of an attached level, once its scene has loaded.</summary>
    public sealed class Attachment
    {
        public LevelAutopilot? Pilot { get; internal set; }
    }
}
