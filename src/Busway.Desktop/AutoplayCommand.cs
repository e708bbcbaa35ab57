using System.Text.Json;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Storage;

namespace Busway.Desktop;

/// <summary>
/// --play and --autoplay: a level chosen on the command line, started from the main menu once the services are up.
/// Without a window the run prints one line of JSON (<see cref="Report"/>) and its exit code says how it ended.
/// </summary>
public static class AutoplayCommand
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>--play in a window: arranges the level and returns the scene to start in, or null with what is wrong.</summary>
    public static string? Choose(GameHost host, GameContent content, string spec, out string? error)
    {
        var choice = Autoplay.Find(content, spec, out error, "--play");
        return choice is null ? null : LevelLaunch.Arrange(host, choice);
    }

    /// <summary>--autoplay in a window: as <see cref="Choose"/>, and the autopilot joins the level when it loads.</summary>
    public static string? Prepare(GameHost host, GameContent content, string spec, out string? error)
    {
        var choice = Autoplay.Find(content, spec, out error);
        if (choice is null) return null;
        Autoplay.Attach(host, content, choice.Level, choice.Bus);
        return LevelLaunch.Arrange(host, choice);
    }

    /// <summary>
    /// A headless run of <paramref name="spec"/> given to <paramref name="switchName"/>: prints its JSON line and
    /// returns the exit code (see <see cref="ExitFor"/>), or prints what is wrong with the spec and returns
    /// <see cref="ExitCode.BadCommandLine"/>.
    /// </summary>
    public static int Run(HeadlessHost host, GameContent content, string spec, string switchName, HeadlessLevelRun.Settings settings)
    {
        var choice = Autoplay.Find(content, spec, out var error, switchName);
        if (choice is null)
        {
            Console.Error.WriteLine(error);
            return ExitCode.BadCommandLine;
        }

        var result = HeadlessLevelRun.Run(host, content, choice, settings);
        var saved = Saved(host.Preferences);
        result = HeadlessLevelRun.AfterFinalSave(host, result, saved);
        Console.WriteLine(JsonSerializer.Serialize(Report.Of(result, saved), Json));
        return ExitFor(result, saved);
    }

    /// <summary>
    /// <see cref="ExitCode.NotSaved"/> when the run's progress is not durable, whatever the level did; otherwise
    /// <see cref="ExitCode.LevelFailed"/> for a failed or stalled level and <see cref="ExitCode.Done"/> for a completed
    /// one, one still running at the end of its --run-seconds, or one cut short by a signal.
    /// </summary>
    public static int ExitFor(HeadlessLevelRun.Result result, bool saved)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!saved) return ExitCode.NotSaved;
        if (result.Outcome == HeadlessLevelRun.Failed || result.Stalled) return ExitCode.LevelFailed;
        return ExitCode.Done;
    }

    /// <summary>Commits what the run changed; true only when it is now in the store's file.</summary>
    public static bool Saved(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The run is over, so this is the store's last chance: it waits out a lock for a moment. A save that
        // answers true with nothing pending can still leave an earlier failure standing, hence the error check.
        return store.SaveBeforeClose() && store.IsPersistent && store.LastSaveError is null;
    }

    /// <summary>The JSON line of a headless run: exactly these fields.</summary>
    public sealed record Report(string Scene, string Mode, int Level, int Bus, string Outcome, string? Reason, int Coins, int Stars, double Seconds, bool Saved)
    {
        public static Report Of(HeadlessLevelRun.Result result, bool saved)
        {
            ArgumentNullException.ThrowIfNull(result);
            return new Report(result.Scene, result.Mode.ToString(), result.Level, result.Bus, result.Outcome, result.Reason?.ToString(),
                result.Coins, result.Stars, result.Seconds, saved);
        }
    }
}
