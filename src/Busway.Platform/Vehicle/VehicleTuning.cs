using System.Numerics;
using Busway.Platform.Physics;

namespace Busway.Platform.Vehicle;

/// <summary>
/// Everything that makes one vehicle drive the way it does: body, wheels, suspension, engine, gears, brakes,
/// steering and fuel. A game's rig builds its vehicles from it. Units: metres, kg, N, N·m, rpm, km/h,
/// litres, seconds, degrees.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>A heavy two-axle vehicle, 12 m long and 11 t: 0–50 km/h in about 8 s, about 100 km/h at most, a turning circle of about 20 m.</summary>
    public static VehicleTuning Default { get; } = new();

    public float Mass { get; init; } = 11000f;

    /// <summary>Body box size (width, height, length); the root sits at the box's centre.</summary>
    public Vector3 BodySize { get; init; } = new(2.5f, 2.6f, 12f);

    /// <summary>Centre of mass in the root's frame; low, so the body leans but does not roll over.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0, -1f, 0);

    /// <summary>Front axle position along the body, metres ahead of the root.</summary>
    public float FrontAxle { get; init; } = 3.5f;

    /// <summary>Rear axle position along the body, metres ahead of the root (negative: behind).</summary>
    public float RearAxle { get; init; } = -2.7f;

    /// <summary>Half the distance between left and right wheels.</summary>
    public float HalfTrack { get; init; } = 1.05f;

    /// <summary>Height of the suspension mounts in the root's frame.</summary>
    public float WheelMountHeight { get; init; } = -0.95f;

    public float WheelRadius { get; init; } = 0.5f;

    public float WheelMass { get; init; } = 120f;

    public float SuspensionDistance { get; init; } = 0.35f;

    public float Spring { get; init; } = 180000f;

    public float Damper { get; init; } = 22000f;

    public float ForwardFriction { get; init; } = 1.0f;

    public float SidewaysFriction { get; init; } = 0.95f;

    public float PeakSlipAngle { get; init; } = 8f;

    /// <summary>Anti-roll bar stiffness per axle, N per metre of left–right travel difference.</summary>
    public float AntiRoll { get; init; } = 120000f;

    /// <summary>Largest front-wheel angle at walking pace.</summary>
    public float MaxSteerAngle { get; init; } = 33f;

    /// <summary>Fraction of the steering lock left at 100 km/h (less lock at speed keeps a long vehicle stable).</summary>
    public float HighSpeedSteerFactor { get; init; } = 0.3f;

    /// <summary>How fast the wheels follow the steering input, degrees per second.</summary>
    public float SteerSpeed { get; init; } = 90f;

    /// <summary>Peak engine torque, N·m: lively for a bus, so 80 km/h comes within a town straight.</summary>
    public float MaxEngineTorque { get; init; } = 1300f;

    public float IdleRpm { get; init; } = 700f;

    public float MaxEngineRpm { get; init; } = 2700f;

    public float ShiftUpRpm { get; init; } = 2400f;

    public float ShiftDownRpm { get; init; } = 1100f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime { get; init; } = 0.25f;

    public IReadOnlyList<float> GearRatios { get; init; } = [3.3f, 2.6f, 2.0f, 1.45f, 1.05f, 0.75f];

    public float ReverseRatio { get; init; } = 4.0f;

    public float FinalDrive { get; init; } = 6.0f;

    /// <summary>Governed top speed, km/h.</summary>
    public float MaxSpeed { get; init; } = 100f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float MaxReverseSpeed { get; init; } = 15f;

    /// <summary>Brake torque per wheel at full brake, N·m.</summary>
    public float BrakeTorque { get; init; } = 6000f;

    /// <summary>Extra brake torque on each rear wheel at full handbrake, N·m.</summary>
    public float HandbrakeTorque { get; init; } = 12000f;

    /// <summary>Air drag factor: drag force in newtons is this times speed² (m/s).</summary>
    public float AirDrag { get; init; } = 3.2f;

    /// <summary>Fuel tank capacity, litres.</summary>
    public float FuelCapacity { get; init; } = 100f;

    /// <summary>Fuel burnt per second at full throttle and full revs, litres.</summary>
    public float FuelConsumptionRate { get; init; } = 0.25f;

    /// <summary>Fuel burnt per second while idling, litres.</summary>
    public float IdleFuelConsumption { get; init; } = 0.02f;

    /// <summary>Sets the body's mass, centre of mass and a little angular drag; applies at the next physics step.</summary>
    public void ApplyTo(RigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Mass = Mass;
        body.CenterOfMass = CenterOfMass;
        body.AngularDrag = 0.1f;
    }

    /// <summary>Sets a wheel's size, mass, suspension and friction; applies at the next physics step.</summary>
    public void ApplyTo(WheelCollider wheel)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        wheel.Radius = WheelRadius;
        wheel.Mass = WheelMass;
        wheel.SuspensionDistance = SuspensionDistance;
        wheel.Spring = Spring;
        wheel.Damper = Damper;
        wheel.ForwardFriction = ForwardFriction;
        wheel.SidewaysFriction = SidewaysFriction;
        wheel.PeakSlipAngle = PeakSlipAngle;
    }
}
