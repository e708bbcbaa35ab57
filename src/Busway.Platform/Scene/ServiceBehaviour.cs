using Busway.Platform.Hosting;

namespace Busway.Platform.Scene;

/// <summary>
/// A component that is one of its host's services, registered in <see cref="GameHost.Services"/> as its own type.
/// The engine registers it as it wakes (a <see cref="ServiceLifetime.WhileEnabled"/> one as it is switched on),
/// keeps its object through scene loads or destroys a duplicate as its <see cref="Lifetime"/> says, and
/// unregisters it after its <c>OnDestroy</c>. Every service of one build is registered before any component of
/// that build wakes, so an <c>Awake</c> can resolve what its own scene provides.
/// </summary>
public abstract class ServiceBehaviour : Behaviour
{
    private bool joined;

    /// <summary>How this service treats scene loads and a second one of its type; read when it wakes.</summary>
    public abstract ServiceLifetime Lifetime { get; }

    /// <summary>True while this instance is the registered one of its type.</summary>
    public bool IsRegistered => ReferenceEquals(Host.Services.Find(GetType()), this);

    /// <summary>The object kept through scene loads with the service, or destroyed with a duplicate: its own unless it says otherwise.</summary>
    protected virtual SceneObject ServiceRoot => SceneObject;

    private bool WhileEnabled => Lifetime == ServiceLifetime.WhileEnabled;

    /// <summary>A build is about to wake its components: join now if this one is going to wake (or go live) in it.</summary>
    internal void BeforeBuildWakes()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        if (!WhileEnabled) Waking();
        else if (Enabled) Join();
    }

    /// <summary>The build has woken its components: a service that joined ahead and then did not wake (switched off meanwhile) leaves.</summary>
    internal void AfterBuildWoke()
    {
        if (WhileEnabled)
        {
            if (!IsLive) Leave();
        }
        else if (joined && !IsAwake)
        {
            joined = false;
            Leave();
        }
    }

    /// <summary>Just before Awake; once per component.</summary>
    internal void Waking()
    {
        if (joined || WhileEnabled) return;
        joined = true;
        Join();
    }

    /// <summary>Just before OnEnable.</summary>
    internal void Enabling()
    {
        if (WhileEnabled) Join();
    }

    /// <summary>Just after OnDisable.</summary>
    internal void Disabled()
    {
        if (WhileEnabled) Leave();
    }

    /// <summary>Just after OnDestroy.</summary>
    internal void Destroyed() => Leave();

    private void Join()
    {
        if (IsRegistered) return;
        if (Host.Services.TryRegister(GetType(), this))
        {
            if (Lifetime is ServiceLifetime.SurviveAndDestroyDuplicate or ServiceLifetime.SurviveAndIgnoreDuplicate) ServiceRoot.DontDestroyOnLoad();
        }
        else if (Lifetime == ServiceLifetime.SurviveAndDestroyDuplicate)
        {
            Destroy(ServiceRoot);
        }
    }

    private void Leave() => Host.Services.Unregister(GetType(), this);
}
