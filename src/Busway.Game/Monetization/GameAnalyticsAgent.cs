using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Monetization;

/// <summary>
/// The game-analytics service object created at start-up: the first one registers as <see cref="Instance"/>,
/// survives scene loads and initialises its service; progression events go through
/// <see cref="NewProgressionEvent"/>, which does nothing while no instance exists.
/// </summary>
public sealed class GameAnalyticsAgent : Behaviour
{
    /// <summary>The service this object drives; scene data, set by the builder.</summary>
    public GameAnalyticsService? service;

    public static GameAnalyticsAgent? Instance { get; private set; }

    /// <summary>Sends a progression event (Start, Complete or Fail) for the level named <paramref name="progression"/>.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        var instance = Instance;
        if (instance?.service is null) return;
        try
        {
            instance.service.AddProgressionEvent(status, progression);
        }
        catch (ArgumentException)
        {
            instance.Log.Warning("Failed to log progression event");
        }
    }

    internal static void ResetRun() => Instance = null;

    protected override void Awake()
    {
        if (Instance is not null) return;
        Instance = this;
        SceneObject.DontDestroyOnLoad();
        service?.Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
