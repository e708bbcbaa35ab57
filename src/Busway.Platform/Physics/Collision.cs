using Busway.Platform.Scene;

namespace Busway.Platform.Physics;

/// <summary>What a collision callback receives: the other object and where they touched.</summary>
public sealed class Collision
{
    public required SceneObject Other { get; init; }

    public required Collider OtherCollider { get; init; }

    public System.Numerics.Vector3 ContactPoint { get; init; }
}
