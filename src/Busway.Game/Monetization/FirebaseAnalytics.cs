using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Monetization;

/// <summary>
/// The game's door to the analytics service. Started with a network, it runs the service's dependency check
/// and, when that succeeds, lets <see cref="Event"/> through; an event sent before then, or in a run that
/// started offline, is dropped without a queue or a log line. It also sets up push messaging once per
/// installation. The flags and <see cref="Instance"/> are static, as every scene logs through them.
/// </summary>
public sealed class FirebaseAnalytics : Behaviour
{
    /// <summary>The analytics service this object starts; scene data, set by the builder of the first scene.</summary>
    public AnalyticsService? analyticsService;

    /// <summary>True once a dependency check succeeded in this run; read by the ad-impression report before logging directly.</summary>
    public static volatile bool isInitialized;

    private static volatile bool isReady;

    /// <summary>The first object started in this run; null when none was.</summary>
    public static FirebaseAnalytics? Instance { get; private set; }

    /// <summary>
    /// Logs one event called <paramref name="name"/> with one text parameter. Does nothing without an
    /// <see cref="Instance"/>, drops the event while the service is not ready, and logs "Failed to log event"
    /// when the service refuses it.
    /// </summary>
    public static void Event(string name, string parameterName, string parameterValue)
    {
        var instance = Instance;
        if (instance is null || !isReady) return;
        try
        {
            instance.analyticsService!.LogEvent(name, parameterName, parameterValue);
        }
        catch (Exception)
        {
            instance.Log.Warning("Failed to log event");
        }
    }

    /// <summary>Sets a user property when the service is ready; drops it otherwise.</summary>
    public static void SetUserProperty(string name, string property)
    {
        var instance = Instance;
        if (instance is null || !isReady) return;
        try
        {
            instance.analyticsService!.SetUserProperty(name, property);
        }
        catch (ArgumentException)
        {
            instance.Log.Warning("Failed to set user property");
        }
    }

    /// <summary>Once per installation: stores 1 under "FirebaseNotifications" and subscribes the messaging handlers.</summary>
    public void InitilizeMessaging()
    {
        if (SaveData.GetInt(SaveKeys.FirebaseNotifications) != 0) return;
        SaveData.SetInt(SaveKeys.FirebaseNotifications, 1);
        if (analyticsService is null) return;
        analyticsService.TokenReceived += OnTokenReceived;
        analyticsService.MessageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, string token)
    {
    }

    public void OnMessageReceived(object? sender, string message)
    {
    }

    /// <summary>Forgets the run's instance and readiness, as a new launch does; for hosts started one after another in tests.</summary>
    internal static void ResetRun()
    {
        Instance = null;
        isReady = false;
        isInitialized = false;
    }

    protected override void Start()
    {
        if (Instance is null)
        {
            Instance = this;
            SceneObject.DontDestroyOnLoad();
        }

        // Neither carrier data nor a local network: analytics stays off for the whole run.
        if (!Host.Device.IsNetworkReachable) return;
        if (analyticsService is null)
        {
            Log.Warning($"FirebaseAnalytics on '{SceneObject.Name}' has no analytics service; analytics stays off.");
            return;
        }

        try
        {
            analyticsService.CheckAndFixDependencies(OnDependencyCheck);
        }
        catch (Exception)
        {
            // A service that cannot start its check is treated like one that is absent.
        }
    }

    protected override void OnDestroy()
    {
        // Events after the object is gone have nowhere to go; readiness stays as the run left it.
        if (Instance == this) Instance = null;
    }

    private void OnDependencyCheck(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}");
            return;
        }

        analyticsService!.SetAnalyticsCollectionEnabled(true);
        isReady = true;
        isInitialized = true;
        Log.Info("Firebase Initialized");
        InitilizeMessaging();
    }
}
