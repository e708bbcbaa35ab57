using System.Globalization;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Game.Core;

/// <summary>Chooses a level by its command-line name and plays it with the autopilot.</summary>
public static class Autoplay
{
    /// <summary>
    /// Reads "MODE:LEVEL[:BUS]": a mode by name (any case, never a number), a level number from 1 and optionally a
    /// bus number from 1, such as "career:2" or "Obstacle:1:3". Returns null and a message naming what is wrong,
    /// led by <paramref name="switchName"/>, when the text is not that or names no shipped level or bus.
    /// </summary>
    public static LevelChoice? Find(GameContent content, string spec, out string? error, string switchName = "--autoplay")
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(spec);
        error = null;
        var parts = spec.Split(':');
        if (parts.Length is < 2 or > 3 || parts[0].Length == 0)
        {
            error = $"{switchName} expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got '{MessageText.Shown(spec)}'.";
            return null;
        }

        // Enum parsing would take "5" for Obstacle; a mode is always named.
        if (!parts[0].All(char.IsAsciiLetter))
        {
            error = $"{switchName}: the mode must be a name such as career (career:1), got '{MessageText.Shown(spec)}'.";
            return null;
        }

        if (!Enum.TryParse<GameMode>(parts[0], ignoreCase: true, out var mode))
        {
            var modes = string.Join(", ", Enum.GetValues<GameMode>().Select(m => m.ToString().ToLowerInvariant()));
            error = $"{switchName}: there is no mode named '{MessageText.Shown(parts[0])}'; the modes are {modes}.";
            return null;
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            error = $"{switchName}: the level must be a whole number from 1, got '{MessageText.Shown(spec)}'.";
            return null;
        }

        var bus = 1;
        if (parts.Length == 3 && (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out bus) || bus < 1))
        {
            error = $"{switchName}: the bus must be a whole number from 1, got '{MessageText.Shown(spec)}'.";
            return null;
        }

        var level = content.Levels.ForMode(mode).FirstOrDefault(l => l.Number == number);
        if (level is null)
        {
            var numbers = string.Join(", ", content.Levels.ForMode(mode).Select(l => l.Number));
            error = $"{switchName}: there is no {mode} level {number}; {mode} has levels {(numbers.Length > 0 ? numbers : "none")}.";
            return null;
        }

        var buses = BusTemplates.Names;
        if (bus > buses.Count)
        {
            error = $"{switchName}: there is no bus {bus}; the buses are 1 to {buses.Count} ({string.Join(", ", buses)}).";
            return null;
        }

        return new LevelChoice(level, bus - 1);
    }

    /// <summary>Chooses <paramref name="level"/> and bus <paramref name="bus"/> for the next gameplay scene, as the menus do.</summary>
    public static void Choose(LevelData level, int bus = 0)
    {
        ArgumentNullException.ThrowIfNull(level);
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
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        Choose(level, bus);
        var route = LevelRoute.Plan(content.Graph, level);
        var attachment = new Attachment();
        void OnLoaded(string scene)
        {
            if (scene != GamePlayScene.Name || host.Services.Find<GamePlayController>() is not { } controller) return;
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

    /// <summary>Starts the level from the main menu as the command line does, lets the autopilot play it and returns the ending.</summary>
    public static HeadlessLevelRun.Result Play(HeadlessHost host, GameContent content, LevelChoice choice) =>
        HeadlessLevelRun.Run(host, content, choice, new HeadlessLevelRun.Settings { Autopilot = true });


    /// <summary>The autopilot of an attached level, once its scene has loaded.</summary>
    public sealed class Attachment
    {
        public LevelAutopilot? Pilot { get; internal set; }
    }
}
