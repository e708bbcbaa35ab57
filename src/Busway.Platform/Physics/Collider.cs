using Busway.Platform.Scene;

namespace Busway.Platform.Physics;

/// <summary>A shape on a scene object that takes part in collisions or, as a trigger, in overlap notices.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter and exit instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
