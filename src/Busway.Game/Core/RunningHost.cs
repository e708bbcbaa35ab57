using Busway.Platform.Hosting;

namespace Busway.Game.Core;

/// <summary>
/// The one way from the game's static entry points (the service singletons' <c>Instance</c>, <see cref="SaveData"/>,
/// the ad and analytics calls) to the host that is running (see <see cref="GameHost.Current"/>). Reads only:
/// nothing is searched for in the scene, marked to survive or registered, except the per-run state that
/// <see cref="RunState{T}()"/> makes on first use. It reads the same registry as <see cref="GameHost.Services"/>;
/// code that has a host or a component at hand resolves through that instead.
/// </summary>
public static class RunningHost
{
    /// <summary>The running host, or null when none runs.</summary>
    public static GameHost? Host => GameHost.Current;

    /// <summary>The <typeparamref name="T"/> registered with the running host, or null when no host runs or none is registered.</summary>
    public static T? Find<T>() where T : class => Host?.Services.Find<T>();

    /// <summary>
    /// The running host's <typeparamref name="T"/> of run state (kept across scenes, lost with the process), made on
    /// first use; null when no host runs.
    /// </summary>
    public static T? RunState<T>() where T : class, new() => Host is { } host ? RunState<T>(host) : null;

    /// <summary>The <typeparamref name="T"/> of run state of <paramref name="host"/>, made on first use.</summary>
    public static T RunState<T>(GameHost host) where T : class, new() => host.Services.GetOrAdd(static () => new T());
}
