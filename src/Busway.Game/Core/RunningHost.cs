using Busway.Platform.Hosting;

namespace Busway.Game.Core;

/// <summary>
/// How the game's static entry points (the service singletons' <c>Instance</c>, the analytics calls) reach the
/// running host's services. A read only: nothing is searched for, marked to survive or registered.
/// </summary>
public static class RunningHost
{
    /// <summary>The <typeparamref name="T"/> registered with the running host, or null when no host runs or none is registered.</summary>
    public static T? Find<T>() where T : class => GameHost.Current?.Services.Find<T>();
}
