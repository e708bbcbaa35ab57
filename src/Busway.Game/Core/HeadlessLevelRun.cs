using System.Globalization;
using Busway.Game.Content.Scenes;
using Busway.Platform.Hosting;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

/// <summary>
/// One level played without a window, as fast as the host steps: the services come up in the main menu as at
/// start-up, the level starts, and the autopilot plays it, the start buttons are pressed for it, or it is left
/// alone. The run ends once the level has ended and its result has been paid out (the coin count-up done, or the
/// failure panel's board shown), when its time is up, or when the host is asked to quit.
/// </summary>
public static class HeadlessLevelRun
{
    public const string Completed = "Completed";
    public const string Failed = "Failed";
    public const string Running = "Running";

    /// <summary>Game seconds past its time limit after which a level still running counts as stalled.</summary>
    public const double StallMargin = 60;

    /// <summary>Game seconds a level without a time limit may run before it counts as stalled (plus the margin).</summary>
    public const double UntimedLimit = 600;

    /// <summary>Game seconds an ended level's result may take to be paid out.</summary>
    public const double ResultWait = 30;

    /// <summary>Game seconds a result panel's coin total must stand still to count as counted up when it differs from the store.</summary>
    public const double SettledTotal = 1;

    /// <summary>Real seconds the main menu may take to hand over to the level.</summary>
    public const double MenuWait = 60;

    /// <summary>Runs <paramref name="choice"/> on <paramref name="host"/>, on which the game is installed, and reports how it stands at the end.</summary>
    public static Result Run(HeadlessHost host, GameContent content, LevelChoice choice, Settings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(choice);
        ArgumentNullException.ThrowIfNull(settings);
        var level = choice.Level;
        if (settings.Autopilot) Autoplay.Attach(host, content, level, choice.Bus);
        host.Scenes.LoadNow(LevelLaunch.Arrange(host, choice));
        var menuEnd = host.Time.RealTime + MenuWait;
        while (host.Scenes.ActiveSceneName != GamePlayScene.Name && !host.QuitRequested && host.Time.RealTime < menuEnd) host.Step();

        var controller = host.Services.Find<GamePlayController>();
        if (controller is null)
        {
            if (!host.QuitRequested) host.Log.Error($"Headless run: the main menu did not hand over to {choice.Level.Mode} level {choice.Level.Number.ToString(CultureInfo.InvariantCulture)}.");
            return Report(host, choice, Running, null, 0, 0, stalled: !host.QuitRequested);
        }

        host.Log.Info("Headless run: the level is loaded.");
        var started = host.Time.Time;
        var realStarted = host.Time.RealTime;
        var limit = settings.RunSeconds ?? ((level.IsTimeBased ? level.TimeLimit : UntimedLimit) + StallMargin);
        double? endedAfter = null;
        var totalShown = false;
        var total = new TotalWatch();
        var paid = false;
        var stalled = false;
        while (!host.QuitRequested && !controller.IsDestroyed)
        {
            var elapsed = host.Time.Time - started;
            var outcome = Outcome(controller);
            if (outcome == Running)
            {
                // Game time stands still while paused, so real time bounds the run too.
                if (elapsed >= limit || host.Time.RealTime - realStarted >= (2 * limit) + StallMargin)
                {
                    stalled = settings.RunSeconds is null;
                    break;
                }

                if (settings.AutoStart) PressStartButtons(controller.gameplayUI);
            }
            else
            {
                if (endedAfter is null)
                {
                    endedAfter = elapsed;
                    var why = outcome == Failed && controller.FailReason is { } reason ? $" ({reason})" : "";
                    host.Log.Info($"Headless run: the level {outcome.ToLowerInvariant()}{why} after {Seconds(elapsed)} s.");
                }

                if (outcome == Completed && !totalShown && Shown(controller.gameplayUI.totalCoinsTxt))
                {
                    totalShown = true;
                    host.Log.Info("Headless run: the result panel shows the coin total.");
                }

                if (ResultPaidOut(controller, outcome, total, host.Time.Time))
                {
                    paid = true;
                    break;
                }

                if (elapsed - endedAfter >= ResultWait)
                {
                    host.Log.Warning($"Headless run: the result was not paid out within {Seconds(ResultWait)} s of the level's end.");
                    stalled = true;
                    break;
                }
            }

            host.Step();
        }

        var final = controller.IsDestroyed ? Running : Outcome(controller);
        if (paid && final == Completed) host.Log.Info($"Headless run: reward paid; {SaveData.Coins.ToString(CultureInfo.InvariantCulture)} coins in total.");
        var failedBy = final == Failed ? controller.FailReason : null;
        return Report(host, choice, final, failedBy, host.Time.Time - started, endedAfter ?? (host.Time.Time - started), stalled);
    }

    /// <summary>
    /// The result as a run reports it after its final save: when <paramref name="saved"/>, the balance the store's
    /// file now holds (the final save may have merged this run's coins with what another program left there);
    /// otherwise the balance the run showed, which the file does not hold.
    /// </summary>
    public static Result AfterFinalSave(HeadlessHost host, Result result, bool saved)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(result);
        return saved ? result with { Coins = Math.Max(0, host.Preferences.GetInt(SaveKeys.Coins)) } : result;
    }

    private static Result Report(HeadlessHost host, LevelChoice choice, string outcome, FailedType? reason, double seconds, double levelSeconds, bool stalled)
    {
        var level = choice.Level;
        var stars = GameModeRules.For(level.Mode)?.StarPrefix is { } prefix ? SaveData.GetInt(SaveData.StarKey(prefix, level.Index)) : 0;
        return new Result
        {
            Scene = host.Scenes.ActiveSceneName,
            Mode = level.Mode,
            Level = level.Number,
            Name = level.Name,
            Bus = choice.Bus + 1,
            Outcome = outcome,
            Reason = reason,
            Coins = SaveData.Coins,
            Stars = stars,
            Seconds = Math.Round(seconds, 1),
            LevelSeconds = Math.Round(levelSeconds, 1),
            TimeLimit = level.TimeLimit,
            Stalled = stalled,
            Interrupted = host.QuitRequested,
        };
    }

    private static string Outcome(GamePlayController controller) =>
        controller.levelCom ? Completed : controller.levelfailed ? Failed : Running;

    // A completed level is paid out when its board's total has counted up: to the stored balance, or to where it
    // stands still (a coin picked up after the end moves the balance but not the total); a failed one when its board shows.
    private static bool ResultPaidOut(GamePlayController controller, string outcome, TotalWatch total, double now)
    {
        var ui = controller.gameplayUI;
        // The ending's analytics come last, so a run that stops here has logged what a player's run logs.
        if (!controller.ResultDone) return false;
        if (outcome == Failed) return Shown(Child(ui.LevelFailed, 1));
        if (!Shown(Child(ui.lvlCompletePanel, 1)))
        {
            total.Reset();
            return false;
        }

        var text = ui.totalCoinsTxt?.Text;
        return total.Settled(text, now) || text == SaveData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    private static void PressStartButtons(GameplayUI ui)
    {
        Press(ui.objScreenStartBtn);
        Press(ui.engineStartBtn);
    }

    private static void Press(UiButton? button)
    {
        if (button is not null && button.SceneObject.ActiveInHierarchy && button.Interactable) button.Click();
    }

    private static bool Shown(UiText? text) => text is not null && text.SceneObject.ActiveInHierarchy;

    private static bool Shown(Platform.Scene.SceneObject? obj) => obj is { ActiveInHierarchy: true };

    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>How long a shown text has read the same, in game time.</summary>
    private sealed class TotalWatch
    {
        private string? last;
        private double? since;

        public void Reset() => since = null;

        public bool Settled(string? text, double now)
        {
            if (since is null || text != last)
            {
                last = text;
                since = now;
            }

            return text is not null && now - since >= SettledTotal;
        }
    }

    /// <summary>Who plays the level and for how long.</summary>
    public sealed record Settings
    {
        /// <summary>The autopilot presses the buttons and drives the level's route.</summary>
        public bool Autopilot { get; init; }

        /// <summary>The objective screen's start and the engine start are pressed as soon as they show; nothing drives.</summary>
        public bool AutoStart { get; init; }

        /// <summary>Game seconds after which a level still running ends the run (not a stall); null waits for the level's end.</summary>
        public double? RunSeconds { get; init; }
    }

    /// <summary>How a run stands at its end.</summary>
    public sealed record Result
    {
        /// <summary>The scene loaded at the end.</summary>
        public required string Scene { get; init; }

        public required GameMode Mode { get; init; }

        /// <summary>The level's number, from 1.</summary>
        public required int Level { get; init; }

        public required string Name { get; init; }

        /// <summary>The bus's number, from 1.</summary>
        public required int Bus { get; init; }

        /// <summary><see cref="Completed"/>, <see cref="Failed"/> or <see cref="Running"/>.</summary>
        public required string Outcome { get; init; }

        /// <summary>Why the level failed; null unless it did.</summary>
        public FailedType? Reason { get; init; }

        /// <summary>The coin balance at the end, rewards included: the one shown, and after <see cref="AfterFinalSave"/> the one saved.</summary>
        public int Coins { get; init; }

        /// <summary>The stars stored for the level.</summary>
        public int Stars { get; init; }

        /// <summary>Game seconds from the level's start to the end of the run.</summary>
        public double Seconds { get; init; }

        /// <summary>Game seconds from the level's start to its end (to the end of the run while it is still running).</summary>
        public double LevelSeconds { get; init; }

        /// <summary>The level's time limit in seconds; 0 without one.</summary>
        public int TimeLimit { get; init; }

        /// <summary>The level neither ended in its time nor paid out its result.</summary>
        public bool Stalled { get; init; }

        /// <summary>The host was asked to quit before the run's end.</summary>
        public bool Interrupted { get; init; }
    }
}
