namespace Busway.Platform.Navigation;

/// <summary>How far an agent's path goes.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or within half a metre of it, on the walkable area).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the agent stands off every switched-on surface.</summary>
    Invalid,
}
