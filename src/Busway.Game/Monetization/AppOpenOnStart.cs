using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Game.Monetization;

/// <summary>
/// The app-open ad at start-up, for a player who has been here before: once per run, while the first menu is up,
/// as soon as the selected network has one loaded, and never once the player has moved on from the menu or the
/// wait has run out (an ad popping up mid-drive would be worse than none).
/// </summary>
public sealed class AppOpenOnStart : ServiceBehaviour
{
    /// <summary>Store key counting the runs that reached the menu.</summary>
    public const string LaunchesKey = "AppLaunches";

    /// <summary>Seconds of real time the start-up ad may take to arrive.</summary>
    public const double WaitSeconds = 6;

    /// <summary>The scene the ad may appear over.</summary>
    public string MenuScene { get; set; } = "MainMenu";

    /// <summary>Whether this run's start was judged already (the object survives loads).</summary>
    public bool Done { get; private set; }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    protected override void Start()
    {
        if (Host.Services.Find<AppOpenOnStart>() != this) return;
        var launches = Host.Preferences.GetInt(LaunchesKey, 0);
        Host.Preferences.SetInt(LaunchesKey, launches + 1);
        if (launches == 0)
        {
            Done = true;
            return;
        }

        StartRoutine(ShowWhenReady());
    }

    private IEnumerator<object?> ShowWhenReady()
    {
        var until = Host.Time.RealTime + WaitSeconds;
        while (Host.Time.RealTime < until && Host.Scenes.ActiveSceneName == MenuScene)
        {
            if (Tamlo_AdsManager.CanShowAppOpenOnStart() && Tamlo_AdsManager.IsAppOpenReady())
            {
                Tamlo_AdsManager.ShowAppOpen();
                break;
            }

            yield return Wait.NextFrame;
        }

        Done = true;
    }
}
