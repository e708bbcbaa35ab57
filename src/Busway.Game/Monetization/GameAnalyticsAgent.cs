using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Monetization;

/// <summary>
/// The game-analytics service object created at start-up: the first one registers with its host as <see cref="Instance"/>,
/// survives scene loads and initialises its service; progression events go through
/// <see cref="NewProgressionEvent"/>, which does nothing while no instance exists.
/// </summary>
public sealed class GameAnalyticsAgent : ServiceBehaviour
{
    /// <summary>The service this object drives; scene data, set by the builder.</summary>
    public GameAnalyticsService? Service { get; set; }

    /// <summary>The running host's registered agent, or null.</summary>
    private static GameAnalyticsAgent? Instance => RunningHost.Find<GameAnalyticsAgent>();

    /// <summary>Sends a progression event (Start, Complete or Fail) for the level named <paramref name="progression"/>.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        var instance = Instance;
        if (instance?.Service is null) return;
        try
        {
            instance.Service.AddProgressionEvent(status, progression);
        }
        catch (ArgumentException)
        {
            instance.Log.Warning("Failed to log progression event");
        }
    }

    // It shares the analytics object, so a second one stays unregistered and idle as that object's facade does.
    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndIgnoreDuplicate;

    protected override void Awake()
    {
        if (IsRegistered) Service?.Initialize();
    }
}
