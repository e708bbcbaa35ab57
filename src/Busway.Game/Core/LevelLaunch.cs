using System.Globalization;
using Busway.Game.Content.Scenes;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>
/// Starts a level chosen outside the menus (the command line) the way a player reaches it: the main menu comes up
/// first, so the services start as they do at start-up, and the level loads once analytics is ready, so its start
/// events are kept. A run where analytics cannot come up (offline, no service) goes on at once; one where it does
/// not come up within <see cref="ServicesWaitSeconds"/> goes on with a warning.
/// </summary>
public static class LevelLaunch
{
    /// <summary>Seconds of real time the menu waits for analytics before the level starts without it.</summary>
    public const double ServicesWaitSeconds = 10;

    /// <summary>Arranges the hand-over from the main menu to <paramref name="choice"/> and returns the scene to load first.</summary>
    public static string Arrange(GameHost host, LevelChoice choice)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(choice);
        void OnLoaded(string scene)
        {
            if (scene != MainMenuScene.Name) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            host.CreateObject("LevelLaunch").AddComponent(new Handover(choice));
        }

        host.Scenes.SceneLoaded += OnLoaded;
        return MainMenuScene.Name;
    }

    private sealed class Handover(LevelChoice choice) : Behaviour
    {
        private double waited;

        protected override void Update()
        {
            waited += Time.UnscaledDeltaTime;
            var ready = FirebaseAnalytics.isInitialized;
            var possible = Host.Device.IsNetworkReachable && FirebaseAnalytics.Instance is { Service: not null };
            if (!ready && possible && waited < ServicesWaitSeconds) return;
            if (!ready && possible)
            {
                Log.Warning($"Analytics did not come up within {ServicesWaitSeconds.ToString(CultureInfo.InvariantCulture)} s; starting the level without it.");
            }

            Enabled = false;
            var level = choice.Level;
            Log.Info($"Starting {level.Mode} level {level.Number.ToString(CultureInfo.InvariantCulture)} ({level.Name}) with bus {(choice.Bus + 1).ToString(CultureInfo.InvariantCulture)}.");
            Autoplay.Choose(level, choice.Bus);
            Host.Scenes.Load(GamePlayScene.Name);
        }
    }
}
