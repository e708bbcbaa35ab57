using System.Numerics;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busway.Platform.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on it and below it (up to another body) are its compound
/// shape. After each physics step the object's transform follows the body; moving the transform by code moves
/// the body at the next step (a teleport that keeps velocity). A kinematic body holds the pose its transform
/// gives it and ignores forces, gravity and velocity. Units: kg, metres, seconds, radians.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float drag;
    private float angularDrag = 0.05f;

    /// <summary>Mass in kilograms; applies at the next physics step.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of {Who} must be a positive number of kilograms.");
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>A kinematic body is moved only by its transform; it pushes dynamic bodies but nothing pushes it. Setting it stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = default;
                Body.AngularVelocity = default;
                SyncedVersion = -1; // take the transform's pose as it is now
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Centre of mass in the object's local frame, metres (default: the object's origin); applies at the next physics step.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Centre of mass of {Who} must be finite.", nameof(value));
            centerOfMass = value;
            if (Registered) Host.Physics.MarkBodyShapesDirty(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is not null ? JitterMath.ToV(Body.Position) : Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>
    /// Lets the body sleep once it has lain still for a second (a barrier standing on the road), so it costs its
    /// world nothing until something touches, moves or pushes it, which wakes it. Off by default: a vehicle is
    /// driven by its wheels every step and never sleeps. Taken when the body joins the world.
    /// </summary>
    public bool MaySleep { get; set; }

    /// <summary>Linear velocity of the centre of mass, world m/s. Always zero while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? JitterMath.ToV(Body.Velocity) : velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Velocity of {Who} must be finite.", nameof(value));
            if (isKinematic) return;
            velocity = value;
            if (Body is null) return;
            Body.Velocity = JitterMath.ToJ(value);
            Wake();
        }
    }

    /// <summary>Angular velocity, world rad/s. Always zero while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? JitterMath.ToV(Body.AngularVelocity) : angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Angular velocity of {Who} must be finite.", nameof(value));
            if (isKinematic) return;
            angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = JitterMath.ToJ(value);
            Wake();
        }
    }

    /// <summary>Linear drag per second (0 = none): velocity shrinks by about this fraction each second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0, value); ApplyDamping(); }
    }

    /// <summary>World position of the object; setting it moves object and body at once (teleport).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; Host.Physics.SyncPose(this); }
    }

    /// <summary>World rotation of the object; setting it turns object and body at once (teleport).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; Host.Physics.SyncPose(this); }
    }

    internal JBody? Body { get; set; }

    internal bool Registered { get; set; }

    internal bool MassDirty { get; set; } = true;

    internal long SyncedVersion { get; set; } = -1;

    internal List<Collider> Colliders { get; } = [];

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PreStepVelocity { get; set; }

    internal Vector3 PreStepAngularVelocity { get; set; }

    /// <summary>Adds a force (or impulse, see <paramref name="mode"/>) through the centre of mass, world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * mass; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Adds a force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !JitterMath.IsFinite(force)) return;
        var r = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Acceleration ? force * mass : force;
                PendingForce += f;
                PendingTorque += Vector3.Cross(r, f);
                break;
            default:
                var impulse = mode == ForceMode.VelocityChange ? force * mass : force;
                if (Body is not null) Body.ApplyImpulse(JitterMath.ToJ(impulse), JitterMath.ToJ(position), true);
                else velocity += impulse / mass;
                break;
        }
    }

    /// <summary>Adds a torque in N·m about world axes through the centre of mass.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (isKinematic || !JitterMath.IsFinite(torque)) return;
        PendingTorque += torque;
    }

    /// <summary>Velocity of the body at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Wakes a sleeping body for the next step.</summary>
    internal void Wake()
    {
        if (Body is { IsActive: false }) Body.SetActivationState(true);
    }

    internal void OnBodyCreated(JBody body)
    {
        Body = body;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        if (!isKinematic)
        {
            body.Velocity = JitterMath.ToJ(velocity);
            body.AngularVelocity = JitterMath.ToJ(angularVelocity);
        }

        ApplyDamping();
    }

    internal void OnBodyRemoved()
    {
        if (Body is not null && !isKinematic)
        {
            velocity = JitterMath.ToV(Body.Velocity);
            angularVelocity = JitterMath.ToV(Body.AngularVelocity);
        }

        Body = null;
    }

    protected override void OnEnable() => Host.Physics.Register(this);

    protected override void OnDisable() => Host.Physics.Unregister(this);

    /// <summary>The object's name for messages, also while the component is still being set up (not yet on an object).</summary>
    private string Who
    {
        get
        {
            try
            {
                return SceneObject.Name;
            }
            catch (InvalidOperationException)
            {
                return "a new rigid body";
            }
        }
    }

    private void ApplyDamping()
    {
        if (Body is null) return;
        const float step = GameClock.FixedStep;
        Body.Damping = (Math.Clamp(drag * step, 0f, 1f), Math.Clamp(angularDrag * step, 0f, 1f));
    }
}
