using System.Diagnostics.CodeAnalysis;
using Busway.Platform.Scene;

namespace Busway.Platform.Hosting;

/// <summary>
/// One host's services, found by type: at most one registered instance per type, looked up by the exact type it
/// was registered as. The engine registers its own when the host is made; the game's service objects register
/// themselves when they wake and leave when they are destroyed. Main thread only.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>The registered <typeparamref name="T"/>; throws when there is none, naming the type.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).FullName} is registered in this host's services.");

    /// <summary>
    /// The registered <typeparamref name="T"/> that <paramref name="requester"/> cannot do without; throws when there
    /// is none, naming the requester, its object and the type.
    /// </summary>
    public T Require<T>(Behaviour requester) where T : class
    {
        ArgumentNullException.ThrowIfNull(requester);
        return Find<T>() ?? throw new InvalidOperationException(
            $"{requester.GetType().Name} on '{requester.SceneObject.Name}' needs a service of type {typeof(T).Name}, and none is registered.");
    }

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The registered <typeparamref name="T"/>, or false when there is none.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        service = Find<T>();
        return service is not null;
    }

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>; false, and nothing changes, when one is already registered.</summary>
    public bool TryRegister<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        return services.TryAdd(typeof(T), service);
    }

    /// <summary>The registered <typeparamref name="T"/>, registering the one <paramref name="create"/> makes when there is none.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } existing) return existing;
        var made = create() ?? throw new InvalidOperationException($"The factory of {typeof(T).FullName} returned null.");
        services.Add(typeof(T), made);
        return made;
    }

    /// <summary>Removes the <typeparamref name="T"/> when it is <paramref name="service"/>; another instance stays registered.</summary>
    public void Unregister<T>(T service) where T : class => Unregister(typeof(T), service);

    internal object? Find(Type type) => services.GetValueOrDefault(type);

    internal bool TryRegister(Type type, object service) => services.TryAdd(type, service);

    internal void Unregister(Type type, object service)
    {
        if (services.TryGetValue(type, out var registered) && ReferenceEquals(registered, service)) services.Remove(type);
    }
}
