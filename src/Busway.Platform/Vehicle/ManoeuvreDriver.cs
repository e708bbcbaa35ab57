using System.Numerics;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Platform.Vehicle;

/// <summary>
/// Drives a <see cref="VehicleController"/> (the one on its own object unless <see cref="Vehicle"/> is set)
/// through a short manoeuvre at walking pace: legs driven in turn, each forwards or in reverse, the middle of the
/// rear axle steered along the leg by pure pursuit (in reverse with the steering mirrored), stopping at the end
/// of each leg before the next. On enable it becomes the controller's <see cref="VehicleController.Driver"/>.
/// Deterministic; metres, km/h, seconds of game time.
/// </summary>
public sealed class ManoeuvreDriver : SteppedDriver
{
    private const float StandingSpeed = 0.3f;
    private const float Deceleration = 0.8f;
    private const float SpeedGain = 0.35f;
    private const float SpeedIntegral = 0.3f;
    private const float BrakeGain = 0.6f;

    private readonly List<(WaypointPath Path, bool Reverse)> legs = [];
    private int leg;
    private float progress;
    private float integral;
    private float reverseWait;
    private float frontAxle = 2f;
    private float rearAxle = -2f;
    private bool geometryKnown;

    /// <summary>Raised once, when the vehicle stands at the end of the last leg.</summary>
    public event Action? Finished;

    /// <summary>Speed forwards, km/h.</summary>
    public float ForwardSpeed { get; set; } = 8f;

    /// <summary>Speed in reverse, km/h.</summary>
    public float ReverseSpeed { get; set; } = 5f;

    /// <summary>Aim distance ahead of the rear axle along the leg, metres.</summary>
    public float Lookahead { get; set; } = 4.5f;

    /// <summary>How near the end of a leg, metres along it, the rear axle must be to have finished it.</summary>
    public float EndTolerance { get; set; } = 0.5f;

    /// <summary>Index of the leg being driven; the number of legs once finished.</summary>
    public int LegIndex => leg;

    public bool IsFinished => leg >= legs.Count;

    /// <summary>True while the leg being driven is a reverse one.</summary>
    public bool IsReversingLeg => leg < legs.Count && legs[leg].Reverse;

    /// <summary>Metres left along the current leg.</summary>
    public float Remaining => leg < legs.Count ? legs[leg].Path.Length - progress : 0;

    /// <summary>Sets the legs, each at least two points (heights ignored), and starts from the first.</summary>
    /// <exception cref="ArgumentException">A leg of fewer than two points or with a point that is not finite.</exception>
    public void SetLegs(IEnumerable<(bool Reverse, IReadOnlyList<Vector3> Points)> manoeuvre)
    {
        ArgumentNullException.ThrowIfNull(manoeuvre);
        legs.Clear();
        foreach (var (reverse, points) in manoeuvre)
        {
            if (points.Count < 2) throw new ArgumentException($"A leg needs at least two points; leg {legs.Count} has {points.Count}.", nameof(manoeuvre));
            if (points.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Z))) throw new ArgumentException($"Leg {legs.Count} has a point that is not finite.", nameof(manoeuvre));
            legs.Add((new WaypointPath(points), reverse));
        }

        leg = 0;
        progress = 0;
        integral = 0;
    }

    /// <summary>
    /// The corner points with every inner corner rounded into an arc of <paramref name="radius"/> metres (less where
    /// the straights either side are too short), sampled every metre; the end points stay.
    /// </summary>
    public static IReadOnlyList<Vector3> Rounded(IReadOnlyList<Vector3> corners, float radius)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 3 || radius <= 0) return [.. corners];
        var result = new List<Vector3> { corners[0] };
        for (var i = 1; i < corners.Count - 1; i++)
        {
            var a = WaypointPath.Flat(result[^1]);
            var b = WaypointPath.Flat(corners[i]);
            var c = WaypointPath.Flat(corners[i + 1]);
            var inDir = b - a;
            var outDir = c - b;
            var inLength = inDir.Length();
            var outLength = outDir.Length();
            if (inLength < 1e-3f || outLength < 1e-3f)
            {
                result.Add(b);
                continue;
            }

            inDir /= inLength;
            outDir /= outLength;
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(inDir, outDir), -1f, 1f));
            if (turn < 1e-3f)
            {
                result.Add(b);
                continue;
            }

            // The arc's tangent points stand this far from the corner; keep them on the straights (the next corner
            // may want half of the outgoing one).
            var cut = MathF.Min(radius * MathF.Tan(turn / 2), MathF.Min(inLength, outLength / 2));
            var r = cut / MathF.Tan(turn / 2);
            var start = b - (inDir * cut);
            var sign = MathF.Sign(Vector3.Cross(inDir, outDir).Y);
            var left = Vector3.Cross(Vector3.UnitY, inDir) * -sign;
            var centre = start - (left * r);
            result.Add(start);
            var steps = Math.Max(2, (int)MathF.Ceiling(turn * r));
            for (var k = 1; k <= steps; k++)
            {
                var angle = turn * k / steps;
                var offset = start - centre;
                result.Add(centre + Rotate(offset, sign * angle));
            }
        }

        result.Add(WaypointPath.Flat(corners[^1]));
        return result;
    }

    private static Vector3 Rotate(Vector3 v, float angle)
    {
        // About +Y: a positive angle turns +Z toward +X.
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3((v.X * cos) + (v.Z * sin), 0, (v.Z * cos) - (v.X * sin));
    }

    protected override void VehicleChanged() => geometryKnown = false;

    protected override void Decide()
    {
        if (Vehicle is not { } car || IsFinished)
        {
            (SteerOut, ThrottleOut, BrakeOut, HandbrakeOut) = (0, 0, 0, 1);
            return;
        }

        Measure(car);
        var (path, reverse) = legs[leg];
        var forward = WaypointPath.Flat(car.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        var rear = car.Transform.Position + (forward * rearAxle);
        progress = path.Project(rear, Math.Max(0, progress - 2), progress + 6);
        var v = Speeds.ToMetresPerSecond(car.ForwardSpeed);
        var remaining = path.Length - progress;
        var standing = MathF.Abs(v) < StandingSpeed;
        if (remaining <= EndTolerance)
        {
            // The leg is done once the vehicle stands; the next one may go the other way.
            Pedals(car, v, 0, reverse);
            SteerOut = 0;
            if (standing)
            {
                leg++;
                progress = 0;
                integral = 0;
                if (IsFinished) Finished?.Invoke();
            }

            return;
        }

        if (!car.IsEngineRunning) car.StartEngine();
        var cruise = Speeds.ToMetresPerSecond(reverse ? ReverseSpeed : ForwardSpeed);
        var target = MathF.Min(cruise, MathF.Sqrt(2 * Deceleration * MathF.Max(remaining - EndTolerance, 0)) + 0.3f);
        SteerOut = SteerToward(car, path, rear, forward, reverse);
        Pedals(car, v, target, reverse);
    }

    private void Measure(VehicleController car)
    {
        if (geometryKnown) return;
        geometryKnown = true;
        float Axle(WheelCollider? l, WheelCollider? r, float fallback)
        {
            var wheels = new[] { l, r }.Where(w => w is not null).ToList();
            return wheels.Count == 0 ? fallback : wheels.Average(w => car.Transform.InverseTransformPoint(w!.Transform.TransformPoint(w.Center)).Z);
        }

        frontAxle = Axle(car.FrontLeftWheel, car.FrontRightWheel, 2f);
        rearAxle = Axle(car.RearLeftWheel, car.RearRightWheel, -2f);
        if (frontAxle - rearAxle < 0.5f) (frontAxle, rearAxle) = (2f, -2f);
    }

    private float SteerToward(VehicleController car, WaypointPath path, Vector3 rear, Vector3 forward, bool reverse)
    {
        var aim = path.PointAt(progress + Lookahead);
        // Pure pursuit about the rear axle in the direction of travel; backing up, the front wheels turn the
        // other way for the same bend of the path.
        var heading = reverse ? -forward : forward;
        var right = Vector3.Cross(Vector3.UnitY, heading);
        var offset = WaypointPath.Flat(aim - rear);
        var x = Vector3.Dot(offset, right);
        var z = Vector3.Dot(offset, heading);
        var d2 = (x * x) + (z * z);
        if (d2 < 0.01f) return 0;
        var wheelbase = frontAxle - rearAxle;
        var angle = MathF.Atan(2 * x * wheelbase / d2) * 180f / MathF.PI;
        if (z < 0) angle = MathF.Sign(x) * car.MaxSteerAngle;
        if (reverse) angle = -angle;
        return car.MaxSteerAngle > 0 ? Math.Clamp(angle / car.MaxSteerAngle, -1f, 1f) : 0;
    }

    private void Pedals(VehicleController car, float v, float target, bool reverse)
    {
        const float dt = GameClock.FixedStep;
        var standing = MathF.Abs(v) < StandingSpeed;
        if (target <= 0)
        {
            integral = 0;
            reverseWait = 0;
            if (standing)
            {
                (ThrottleOut, BrakeOut, HandbrakeOut) = (0, 0, 1);
                return;
            }

            // Rolling on: the pedal that brakes in the gear engaged.
            (ThrottleOut, BrakeOut, HandbrakeOut) = car.IsReversing ? (0.8f, 0f, 0f) : (0f, 0.8f, 0f);
            return;
        }

        HandbrakeOut = 0;
        if (reverse != car.IsReversing)
        {
            integral = 0;
            if (!standing)
            {
                (ThrottleOut, BrakeOut) = car.IsReversing ? (0.8f, 0f) : (0f, 0.8f);
                return;
            }

            if (reverse)
            {
                // Held at a standstill the brake selects reverse; let it go now and then in case it was held before.
                reverseWait += dt;
                (ThrottleOut, BrakeOut) = (0f, reverseWait % 1f < 0.9f ? 0.3f : 0f);
            }
            else
            {
                // At a standstill in reverse the accelerator selects a forward gear.
                (ThrottleOut, BrakeOut) = (0.5f, 0f);
            }

            return;
        }

        reverseWait = 0;
        var speed = reverse ? -v : v;
        var error = target - speed;
        var drive = (SpeedGain * error) + integral;
        if (drive > 0 && drive < 1) integral = Math.Clamp(integral + (SpeedIntegral * error * dt), 0f, 0.6f);
        var retard = error < -0.3f ? BrakeGain * (-error - 0.3f) : 0;
        if (retard > 0) drive = 0;
        // In reverse the brake pedal drives and the accelerator brakes.
        (ThrottleOut, BrakeOut) = reverse ? (Math.Clamp(retard, 0f, 1f), Math.Clamp(drive, 0f, 1f)) : (Math.Clamp(drive, 0f, 1f), Math.Clamp(retard, 0f, 1f));
    }
}
