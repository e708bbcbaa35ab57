using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Physics;

/// <summary>What a collision callback receives: the other object and where and how hard they touched.</summary>
public sealed class Collision
{
    /// <summary>The other collider's own object.</summary>
    public required SceneObject Other { get; init; }

    public required Collider OtherCollider { get; init; }

    /// <summary>The other collider's body, or null when it is static geometry.</summary>
    public RigidBody? OtherBody { get; init; }

    /// <summary>A world point where the two touched.</summary>
    public Vector3 ContactPoint { get; init; }

    /// <summary>World normal at the contact, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>This side's velocity minus the other side's at the contact point, in m/s, from just before the step.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
