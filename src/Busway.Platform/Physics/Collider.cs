using System.Numerics;
using Busway.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busway.Platform.Physics;

/// <summary>
/// A shape on a scene object that takes part in collisions or, as a trigger, in overlap notices. A collider
/// belongs to the nearest enabled <see cref="RigidBody"/> on its object or a parent (one body, compound shape);
/// without one it is static geometry. Switching it off (or its object) takes it out of the world; changes to its
/// properties apply at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports enter and exit instead of pushing bodies apart; ray casts pass through it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkChanged(); } }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local axes (metres, scaled).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkChanged(); }
    }

    /// <summary>The body this collider moves with, or null for static geometry (known after the next physics step).</summary>
    public RigidBody? AttachedRigidBody => Attached;

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    internal RigidBody? Attached { get; set; }

    /// <summary>The Jitter body carrying this collider's shapes: its body's, or its own static one.</summary>
    internal JBody? Carrier { get; set; }

    internal bool OwnsCarrier { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    internal bool Registered { get; set; }

    internal bool Dirty { get; set; }

    internal long SyncedVersion { get; set; } = -1;

    /// <summary>True for colliders whose shape has volume and can be a trigger or part of a moving body.</summary>
    internal virtual bool IsConvex => true;

    /// <summary>
    /// Adds this collider's Jitter shapes, placed in a frame where the collider's object origin sits at
    /// <paramref name="offset"/> with <paramref name="rotation"/>; <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale);

    internal static RigidBodyShape Place(RigidBodyShape inner, Vector3 position, Quaternion rotation)
    {
        if (position.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f) return inner;
        var matrix = JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation));
        var translation = JitterMath.ToJ(position);
        return new TransformedShape(inner, translation, matrix);
    }

    internal Vector3 ScaledCenter(Vector3 scale) => center * scale;

    protected override void OnEnable()
    {
        Host.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        Host.Physics.Unregister(this);
    }

    /// <summary>Rebuilds the shape at the next physics step.</summary>
    protected void MarkChanged()
    {
        if (Registered) Host.Physics.MarkDirty(this);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
