using System.Numerics;

namespace Busway.Platform.Physics;

/// <summary>Where a ray met a collider: world point and normal, distance in metres from the ray's origin.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider belongs to, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
