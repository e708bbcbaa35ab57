namespace Busway.Platform.Scene;

/// <summary>How a <see cref="ServiceBehaviour"/> treats scene loads and a second one of its type.</summary>
public enum ServiceLifetime
{
    /// <summary>Registered on wake and kept through scene loads; a later one destroys its own object.</summary>
    SurviveAndDestroyDuplicate,

    /// <summary>Registered on wake and kept through scene loads; a later one stays as it is, unregistered.</summary>
    SurviveAndIgnoreDuplicate,

    /// <summary>Registered on wake and gone with its scene; a later one stays unregistered.</summary>
    SceneOnly,

    /// <summary>Registered while it is enabled and active (a flag others look for); a later one stays unregistered.</summary>
    WhileEnabled,
}
