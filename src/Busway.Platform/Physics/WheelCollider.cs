using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Physics;

/// <summary>
/// A wheel on a body: a ray cast along the object's down axis from the mount point (<see cref="Center"/>)
/// carries a spring-damper suspension; motor and brake torque turn the wheel (its inertia from mass and radius),
/// the tyre's grip along its heading follows the slip ratio and sideways grip the slip angle, each through a
/// simple friction curve. Forces go to the nearest
/// <see cref="RigidBody"/> on this object or a parent, at every physics step. Units: metres, kg, N, N·m, degrees.
/// Inputs (steer angle, torques) apply at the next physics step.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float spinAngle;
    private float previousCompression;
    private bool hadContact;
    private Contact? contact;
    private float gripFactor = 1f;
    private RigidBody? cachedBody;
    private bool bodySearched;
    private int bodyEpoch;

    // Below this ground speed the slip ratio is taken against it, so a tyre at rest has a finite slip.
    private const float MinSlipSpeed = 1f;

    /// <summary>Mount point of the suspension in the object's local frame, metres.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Wheel radius, metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Mass of the wheel, kg: with the radius it sets the wheel's inertia, how fast torque spins it.</summary>
    public float Mass { get; set; } = 60f;

    /// <summary>Suspension travel from full extension to the mount point, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, N/m of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N per m/s of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Friction coefficient along the wheel's heading (drive, brake).</summary>
    public float ForwardFriction { get; set; } = 1.0f;

    /// <summary>
    /// This tyre's grip as a share of a good tyre's (1); with the world's <see cref="PhysicsWorld.RoadGrip"/> it
    /// scales both friction coefficients.
    /// </summary>
    public float GripFactor
    {
        get => gripFactor;
        set => gripFactor = float.IsFinite(value) ? MathF.Max(0, value) : 1f;
    }

    // The tyre's grip on the road it stands on.
    private float TyreOnRoad => GripFactor * Host.Physics.RoadGrip;

    /// <summary>Slip ratio at which grip along the heading peaks; beyond it grip falls to 70 % at a locked or spinning wheel.</summary>
    public float PeakSlipRatio { get; set; } = 0.12f;

    /// <summary>Peak sideways friction coefficient.</summary>
    public float SidewaysFriction { get; set; } = 1.0f;

    /// <summary>Slip angle in degrees at which sideways grip peaks; beyond it grip falls to 75 % of the peak.</summary>
    public float PeakSlipAngle { get; set; } = 8f;

    /// <summary>Rolling resistance as a fraction of the wheel's load.</summary>
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Layers the suspension ray rests on.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Steer angle in degrees about the object's up axis; positive turns towards the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Drive torque on the axle, N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m (not negative); it holds a stopped wheel.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Optional visible wheel: after each frame it takes the pose of <see cref="GetWorldPose"/>.</summary>
    public Transform? Visual { get; set; }

    /// <summary>True when the suspension ray rested on ground at the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The collider under the wheel at the last step, or null.</summary>
    public Collider? GroundCollider { get; private set; }

    public Vector3 GroundPoint { get; private set; }

    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>How far the suspension is pushed in, metres (0 = fully extended).</summary>
    public float Compression { get; private set; }

    /// <summary>Suspension force on the body at the last step, newtons: the wheel's load.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Spin rate in revolutions per minute; positive rolls forwards.</summary>
    public float Rpm => AngularVelocity * 60f / (2 * MathF.PI);

    /// <summary>Spin rate in rad/s; positive rolls forwards.</summary>
    public float AngularVelocity { get; private set; }

    /// <summary>Accumulated spin angle in degrees, in [0, 360).</summary>
    public float RotationAngle => spinAngle;

    /// <summary>Speed of the ground contact along the wheel's heading at the last step, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Slip ratio at the last step: (rim speed − ground speed) ÷ ground speed; −1 locked, positive spinning.</summary>
    public float SlipRatio { get; private set; }

    /// <summary>Sideways slip at the last step, m/s (positive: sliding to the wheel's right).</summary>
    public float SidewaysSlip { get; private set; }

    /// <summary>Longitudinal force the wheel put on the body at the last step, newtons.</summary>
    public float ForwardForce { get; private set; }

    /// <summary>Sideways force the wheel put on the body at the last step, newtons.</summary>
    public float SidewaysForce { get; private set; }

    /// <summary>The body the wheel pushes, or null.</summary>
    public RigidBody? AttachedRigidBody => FindBody();

    /// <summary>
    /// World pose of the visible wheel: centre moved along the suspension by its travel, rotation turned by the
    /// steer angle and the spin.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        var extension = IsGrounded ? MathF.Max(0, SuspensionDistance - Compression) : SuspensionDistance;
        position = mount - (up * extension);
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * (MathF.PI / 180f));
    }

    protected override void OnEnable() => Host.Physics.Register(this);

    protected override void OnDisable()
    {
        Host.Physics.Unregister(this);
        IsGrounded = false;
        hadContact = false;
    }

    protected override void LateUpdate()
    {
        if (Visual is null) return;
        GetWorldPose(out var position, out var rotation);
        Visual.SetPositionAndRotation(position, rotation);
    }

    private RigidBody? FindBody()
    {
        // Looked up again only after a body came or went or the hierarchy changed: every step asks.
        var epoch = Host.Physics.BodyEpoch;
        if (bodySearched && epoch == bodyEpoch) return cachedBody;
        cachedBody = null;
        for (var o = SceneObject; o is not null && cachedBody is null; o = o.Parent)
        {
            if (o.GetComponent<RigidBody>() is { Registered: true } found) cachedBody = found;
        }

        bodySearched = true;
        bodyEpoch = epoch;
        return cachedBody;
    }

    /// <summary>One physics step's first half: suspension, drive and brake impulses on the body, then the spin; <see cref="Grip"/> follows.</summary>
    internal void Simulate(float dt)
    {
        contact = null;
        var body = FindBody();
        var jb = body?.Body;
        var inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        var rayLength = SuspensionDistance + Radius;
        if (body is null || jb is null || !Host.Physics.CastRay(mount, -up, rayLength, LayerMask, jb, out var hit))
        {
            SetAirborne(dt, inertia);
            return;
        }

        IsGrounded = true;
        GroundCollider = hit.Collider;
        GroundPoint = hit.Point;
        GroundNormal = hit.Normal;
        var compression = MathF.Max(0, rayLength - hit.Distance);
        var compressionSpeed = hadContact ? (compression - previousCompression) / dt : 0f;
        previousCompression = compression;
        hadContact = true;
        Compression = compression;
        if (body.IsKinematic)
        {
            // A held body: the wheel keeps standing on the ground but pushes nothing and does not turn.
            SuspensionForce = ForwardForce = SidewaysForce = 0;
            AngularVelocity = 0;
            return;
        }

        var load = MathF.Max(0, (Spring * compression) + (Damper * compressionSpeed));
        SuspensionForce = load;
        var point = hit.Point;
        var jPoint = JitterMath.ToJ(point);
        // A wheel resting on a movable body pushes it back (a ramp on wheels, another vehicle's roof).
        var under = hit.Collider.AttachedRigidBody?.Body;
        if (under is not null && under.MotionType != Jitter2.Dynamics.MotionType.Dynamic) under = null;
        var suspensionImpulse = JitterMath.ToJ(up * (load * dt));
        jb.ApplyImpulse(suspensionImpulse, jPoint, true);
        under?.ApplyImpulse(-suspensionImpulse, jPoint, true);

        // Tyre axes on the ground plane.
        var steer = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var n = hit.Normal;
        var heading = Vector3.Transform(Vector3.UnitZ, steer);
        var forward = heading - (n * Vector3.Dot(heading, n));
        if (forward.LengthSquared() < 1e-8f) forward = heading;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(n, forward));

        var velocity = JitterMath.ToV(jb.Velocity) + Vector3.Cross(JitterMath.ToV(jb.AngularVelocity), point - JitterMath.ToV(jb.Position));
        var vLong = Vector3.Dot(velocity, forward);
        var vLat = Vector3.Dot(velocity, side);
        ForwardSpeed = vLong;
        SidewaysSlip = vLat;

        // Longitudinal: the motor and brake turn the wheel, and the tyre's grip couples its spin to the ground.
        var massLong = PhysicsWorld.EffectiveMass(jb, point, forward);
        var grip = ForwardFriction * TyreOnRoad * load;
        var fLong = massLong > 0 ? SpinAndPush(vLong, massLong, inertia, grip, dt) : 0;
        // Rolling resistance works on the contact directly and never turns it round.
        var vAfter = vLong + (massLong > 0 ? fLong * dt / massLong : 0);
        var rolling = RollingResistance * load;
        fLong -= massLong > 0 ? Math.Clamp(vAfter * massLong / dt, -rolling, rolling) : 0;

        ForwardForce = fLong;
        SidewaysForce = 0;
        var driveImpulse = JitterMath.ToJ(forward * (fLong * dt));
        jb.ApplyImpulse(driveImpulse, jPoint, true);
        under?.ApplyImpulse(-driveImpulse, jPoint, true);
        contact = new Contact(jb, under, point, forward, side, load, vLong, inertia);
        AdvanceSpin(dt);
    }

    /// <summary>
    /// Turns the wheel by the motor and brake and finds the tyre's force along its heading, solved for the end of
    /// the step so a stiff tyre stays steady: the brake holds the wheel when it can, a rolling wheel grips up to
    /// <paramref name="grip"/>, and beyond it the tyre slips and its force follows the slip ratio down the curve.
    /// </summary>
    private float SpinAndPush(float vLong, float massLong, float inertia, float grip, float dt)
    {
        var brake = MathF.Max(0, BrakeTorque);
        var w = AngularVelocity + (MotorTorque / inertia * dt);

        // Held still: the tyre slides (or, slowly, stops the contact) and the brake must hold the wheel against it.
        var lockedSlip = -vLong / MathF.Max(MathF.Abs(vLong), MinSlipSpeed);
        var lockedLimit = grip * SlipCurve(lockedSlip);
        var fLocked = Math.Clamp(-vLong * massLong / dt, -lockedLimit, lockedLimit);
        var holding = (-inertia * w / dt) + (fLocked * Radius);
        if (MathF.Abs(holding) <= brake)
        {
            AngularVelocity = 0;
            SlipRatio = lockedSlip;
            return fLocked;
        }

        w += MathF.CopySign(brake, holding) * dt / inertia;
        // The force that leaves the wheel rolling at the ground's speed at the end of the step.
        var compliance = dt * ((Radius * Radius / inertia) + (1f / massLong));
        var slip = (w * Radius) - vLong;
        var fRolling = slip / compliance;
        var f = MathF.Abs(fRolling) <= grip ? fRolling : MathF.CopySign(grip * SlipCurve(slip / MathF.Max(MathF.Abs(vLong), MinSlipSpeed)), fRolling);
        AngularVelocity = w - (f * Radius * dt / inertia);
        var vAfter = vLong + (f * dt / massLong);
        SlipRatio = ((AngularVelocity * Radius) - vAfter) / MathF.Max(MathF.Abs(vAfter), MinSlipSpeed);
        return f;
    }

    /// <summary>Share of the grip a tyre slipping by <paramref name="slipRatio"/> gives: all of it up to the peak, then down to 70 % at full slip.</summary>
    private float SlipCurve(float slipRatio)
    {
        var peak = Math.Clamp(PeakSlipRatio, 0.01f, 0.99f);
        var s = MathF.Abs(slipRatio);
        return s <= peak ? 1f : MathF.Max(0.7f, 1f - (0.3f * (s - peak) / (1f - peak)));
    }

    /// <summary>
    /// The sideways half of a physics step, after every wheel has pushed along its heading: grip against the slip
    /// the body now has at the contact, within what the friction circle leaves.
    /// </summary>
    internal void Grip(float dt)
    {
        if (contact is not { } c) return;
        contact = null;
        var jb = c.Body;
        var point = c.Point;
        var velocity = JitterMath.ToV(jb.Velocity) + Vector3.Cross(JitterMath.ToV(jb.AngularVelocity), point - JitterMath.ToV(jb.Position));
        var vLat = Vector3.Dot(velocity, c.Side);
        SidewaysSlip = vLat;

        // Grip grows with slip angle up to the peak, never more than stopping the slide this step.
        var massLat = PhysicsWorld.EffectiveMass(jb, point, c.Side);
        var slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(c.ForwardSpeed), 0.5f));
        var peak = MathF.Max(PeakSlipAngle, 0.5f) * (MathF.PI / 180f);
        var curve = slipAngle < peak ? slipAngle / peak : MathF.Max(0.75f, 1f - (0.25f * (slipAngle - peak) / peak));
        var limitLat = SidewaysFriction * TyreOnRoad * c.Load * curve;
        var fLat = Math.Clamp(-vLat * massLat / dt, -limitLat, limitLat);

        // Friction circle: the tyre cannot give full grip both ways at once; the push along the heading, already
        // given, is taken back by what the circle trims off it.
        var fLong = ForwardForce;
        var limit = MathF.Max(ForwardFriction, SidewaysFriction) * TyreOnRoad * c.Load;
        var total = MathF.Sqrt((fLong * fLong) + (fLat * fLat));
        var trimmed = fLong;
        if (total > limit && total > 0)
        {
            var k = limit / total;
            trimmed = fLong * k;
            fLat *= k;
        }

        ForwardForce = trimmed;
        SidewaysForce = fLat;
        // What the ground no longer takes of the push along the heading stays in the wheel's spin.
        if (trimmed != fLong) AngularVelocity += (trimmed - fLong) * Radius * dt / c.Inertia;
        var impulse = JitterMath.ToJ(((c.Forward * (trimmed - fLong)) + (c.Side * fLat)) * dt);
        var jPoint = JitterMath.ToJ(point);
        jb.ApplyImpulse(impulse, jPoint, true);
        c.Under?.ApplyImpulse(-impulse, jPoint, true);
    }

    private void SetAirborne(float dt, float inertia)
    {
        IsGrounded = false;
        GroundCollider = null;
        Compression = 0;
        SuspensionForce = 0;
        ForwardForce = 0;
        SidewaysForce = 0;
        hadContact = false;
        previousCompression = 0;
        var w = AngularVelocity + (MotorTorque / inertia * dt);
        var brakeStep = (MathF.Max(0, BrakeTorque) / inertia * dt) + (0.5f * dt * MathF.Abs(w));
        w = MathF.Abs(w) <= brakeStep ? 0 : w - MathF.CopySign(brakeStep, w);
        AngularVelocity = w;
        AdvanceSpin(dt);
    }

    /// <summary>What the sideways half of the step needs of the contact the wheel found.</summary>
    private readonly record struct Contact(Jitter2.Dynamics.RigidBody Body, Jitter2.Dynamics.RigidBody? Under, Vector3 Point, Vector3 Forward, Vector3 Side, float Load, float ForwardSpeed, float Inertia);

    private void AdvanceSpin(float dt)
    {
        spinAngle = (spinAngle + (AngularVelocity * dt * (180f / MathF.PI))) % 360f;
        if (spinAngle < 0) spinAngle += 360f;
    }
}
