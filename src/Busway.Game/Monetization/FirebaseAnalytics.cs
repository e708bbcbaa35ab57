using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Monetization;

/// <summary>
/// The game's door to the analytics service. Started with a network, it runs the service's dependency check
/// and, when that succeeds, lets <see cref="Event(string, string, string)"/> through; an event sent before then, or in a run that
/// started offline, is dropped without a queue or a log line. It also sets up push messaging once per
/// installation. The calls are static, as every scene logs through them; the instance and the readiness belong to
/// the running host.
/// </summary>
public sealed class FirebaseAnalytics : ServiceBehaviour
{
    /// <summary>The analytics service this object starts; scene data, set by the builder of the first scene.</summary>
    public AnalyticsService? Service;

    /// <summary>True once a dependency check succeeded in this run; read by the ad-impression report before logging directly.</summary>
    public static bool isInitialized => RunningHost.Find<Readiness>()?.IsInitialized ?? false;

    /// <summary>The first object woken in this run, registered with the running host; null when there is none.</summary>
    public static FirebaseAnalytics? Instance => RunningHost.Find<FirebaseAnalytics>();

    /// <summary>Whether this run's service passed its dependency check; the run outlives the object that started it.</summary>
    private bool IsReady => Host.Services.Find<Readiness>()?.IsReady ?? false;

    /// <summary>
    /// Logs one event called <paramref name="name"/> with one text parameter. Does nothing without an
    /// <see cref="Instance"/>, drops the event while the service is not ready, and logs "Failed to log event"
    /// when the service refuses it.
    /// </summary>
    public static void Event(string name, string parameterName, string parameterValue)
    {
        var instance = Instance;
        if (instance is null || !instance.IsReady) return;
        try
        {
            instance.Service!.LogEvent(name, parameterName, parameterValue);
        }
        catch (Exception)
        {
            instance.Log.Warning("Failed to log event");
        }
    }

    /// <summary>Logs one event with a list of text and number parameters (the ad-impression event); the same rules as the one-parameter form.</summary>
    public static void Event(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var instance = Instance;
        if (instance is null || !instance.IsReady) return;
        try
        {
            instance.Service!.LogEvent(name, parameters);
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
        if (instance is null || !instance.IsReady) return;
        try
        {
            instance.Service!.SetUserProperty(name, property);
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
        if (Service is null) return;
        Service.TokenReceived += OnTokenReceived;
        Service.MessageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, string token)
    {
    }

    public void OnMessageReceived(object? sender, string message)
    {
    }

    // A second object is neither registered nor removed; started with a network, it may still make the run ready.
    // Once the registered one is gone, events have nowhere to go; readiness stays as the run left it.
    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndIgnoreDuplicate;

    protected override void Start()
    {
        // Neither carrier data nor a local network: analytics stays off for the whole run.
        if (!Host.Device.IsNetworkReachable) return;
        if (Service is null)
        {
            Log.Warning($"FirebaseAnalytics on '{SceneObject.Name}' has no analytics service; analytics stays off.");
            return;
        }

        // Taken here, on the main thread: the check's answer may come on another.
        var readiness = Host.Services.GetOrAdd(static () => new Readiness());
        try
        {
            Service.CheckAndFixDependencies(status => OnDependencyCheck(status, readiness));
        }
        catch (Exception)
        {
            // A service that cannot start its check is treated like one that is absent.
        }
    }

    private void OnDependencyCheck(DependencyStatus status, Readiness readiness)
    {
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}");
            return;
        }

        Service!.SetAnalyticsCollectionEnabled(true);
        readiness.IsReady = true;
        readiness.IsInitialized = true;
        Log.Debug("Firebase Initialized");
        InitilizeMessaging();
    }

    /// <summary>A run's analytics readiness: false to true once, published to the main thread.</summary>
    private sealed class Readiness
    {
        public volatile bool IsReady;
        public volatile bool IsInitialized;
    }
}
