using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>The rules the game's service singletons share: what counts as a live instance, and finding one in the scene.</summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="candidate"/> exists, is not destroyed and belongs to the running host.</summary>
    public static bool IsLive(Behaviour? candidate) =>
        candidate is not null && !candidate.IsDestroyed && GameHost.Current is { } host && candidate.Host == host;

    /// <summary>The first <typeparamref name="T"/> of the running host's scene, inactive objects included, or null.</summary>
    public static T? Find<T>() where T : Behaviour =>
        GameHost.Current?.FindObjectsOfType<T>(includeInactive: true).FirstOrDefault(c => !c.IsDestroyed);
}
