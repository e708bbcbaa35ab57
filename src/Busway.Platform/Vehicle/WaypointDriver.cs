using System.Numerics;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Platform.Vehicle;

/// <summary>
/// An autopilot for a <see cref="VehicleController"/> (the one on its own object unless <see cref="Vehicle"/> is set): it steers the vehicle along a list of
/// waypoints by pure pursuit (the aim point runs a speed-dependent distance ahead of the front axle, and the
/// steering puts the vehicle's origin on the circle through it), keeps to a cruise speed, slows before bends in time
/// for its braking, the steering lock and a comfortable sideways acceleration, and brakes to a standstill at stop
/// waypoints and at the end. On enable it becomes the controller's <see cref="VehicleController.Driver"/>; its
/// outputs are worked out once per physics step, when first read. Deterministic: the same scene and inputs give the
/// same drive. Units: metres, km/h, seconds of game time.
/// </summary>
public sealed class WaypointDriver : SteppedDriver
{
    // Below this speed (m/s) a vehicle asked to stop counts as standing and is held on the handbrake rather than the
    // foot brake: a held foot brake at a standstill would select reverse.
    private const float HoldSpeed = 0.8f;
    private const float StandingSpeed = 0.3f;
    private const float MinCornerSpeed = 10f / Speeds.KmhPerMetrePerSecond;
    private const float ReverseSpeed = 3f / Speeds.KmhPerMetrePerSecond;
    private const float SteerMargin = 0.95f;
    private const float ThrottleRise = 1.2f;
    private const float ThrottleFall = 4f;
    private const float BrakeRise = 3f;
    private const float BrakeFall = 4f;
    private const float SpeedGain = 0.45f;
    private const float SpeedIntegral = 0.25f;
    private const float BrakeGain = 0.6f;
    private const float BrakeDeadBand = 0.25f;
    private const float StuckSpeed = 0.5f;
    private const float StuckTargetSpeed = 1f;
    private const float RecoverSpeed = 5f / Speeds.KmhPerMetrePerSecond;
    private const float RecoverSeconds = 4f;
    private const float RecoverDistance = 5f;

    private WaypointPath? path;
    private int[] stops = [];
    private int nextStop;
    private Phase phase = Phase.Driving;
    private float progress;
    private bool located;
    private float dwellTimer;
    private bool resumeAsked;
    private float integral;
    private float reverseWait;
    private bool geometryKnown;
    private float frontAxle;
    private float rearAxle;
    private float cruiseSpeed = 40f;
    private float cornerAcceleration = 2f;
    private float deceleration = 1.5f;
    private float stopTolerance = 1f;
    private float stopDwell = float.PositiveInfinity;
    private float lookaheadDistance = 1.5f;
    private float lookaheadTime = 0.25f;
    private float lateralOffset;
    private float stuckDelay = 3f;
    private float stuckTimer;
    private bool recovering;
    private float recoverTimer;
    private Vector3 recoverFrom;

    private enum Phase
    {
        Driving,
        AtStop,
        Finished,
    }

    /// <summary>Raised once the vehicle stands at a stop waypoint, with that waypoint's index.</summary>
    public event Action<int>? ReachedStop;

    /// <summary>Raised when the vehicle is found stuck and starts backing up (see <see cref="RecoverWhenStuck"/>).</summary>
    public event Action? Stuck;

    /// <summary>Raised once when the route is done: the vehicle stands at the last waypoint (or passes it, without <see cref="StopAtEnd"/>).</summary>
    public event Action? Finished;

    /// <summary>The route, in driving order; empty until <see cref="SetRoute"/>, and until then the vehicle is held on the handbrake.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; private set; } = [];

    /// <summary>Indices of the waypoints where the vehicle stops, ascending.</summary>
    public IReadOnlyList<int> StopIndices => stops;

    /// <summary>Speed on straight stretches, km/h (positive); applies at the next physics step.</summary>
    public float CruiseSpeed
    {
        get => cruiseSpeed;
        set => cruiseSpeed = Positive(value, "Cruise speed", "km/h");
    }

    /// <summary>Sideways acceleration allowed in bends, m/s² (positive): sets the bend speeds.</summary>
    public float CornerAcceleration
    {
        get => cornerAcceleration;
        set => cornerAcceleration = Positive(value, "Corner acceleration", "m/s²");
    }

    /// <summary>Deceleration planned for slowing before bends and stops, m/s² (positive; the default tuning brakes at about three times this).</summary>
    public float Deceleration
    {
        get => deceleration;
        set => deceleration = Positive(value, "Deceleration", "m/s²");
    }

    /// <summary>How near a stop, metres along the route, the vehicle's origin must stand to have reached it (positive).</summary>
    public float StopTolerance
    {
        get => stopTolerance;
        set => stopTolerance = Positive(value, "Stop tolerance", "metres");
    }

    /// <summary>
    /// Seconds of game time the vehicle waits at a stop before it drives on by itself (0 or more); infinite (the
    /// default) waits for <see cref="Resume"/>.
    /// </summary>
    public float StopDwell
    {
        get => stopDwell;
        set => stopDwell = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Stop dwell must be 0 or more seconds.");
    }

    /// <summary>When true (the default) the vehicle stops at the last waypoint; otherwise it finishes as it passes it and then brakes.</summary>
    public bool StopAtEnd { get; set; } = true;

    /// <summary>Aim distance ahead of the front axle at a standstill, metres (0 or more).</summary>
    public float LookaheadDistance
    {
        get => lookaheadDistance;
        set => lookaheadDistance = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Lookahead distance must be 0 or more metres.");
    }

    /// <summary>Extra aim distance per m/s of speed, seconds (0 or more).</summary>
    public float LookaheadTime
    {
        get => lookaheadTime;
        set => lookaheadTime = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Lookahead time must be 0 or more seconds.");
    }

    /// <summary>
    /// Sideways shift of the line driven from the route, metres, positive to the right of the direction of travel
    /// (opponents side by side); stops are still measured along the route.
    /// </summary>
    public float LateralOffset
    {
        get => lateralOffset;
        set => lateralOffset = float.IsFinite(value) ? value : 0;
    }

    /// <summary>When true the vehicle brakes to a standstill and waits there (on the handbrake) until cleared.</summary>
    public bool Hold { get; set; }

    /// <summary>
    /// Metres along the route (as <see cref="Progress"/>) that the vehicle's origin must not pass for now, such as
    /// short of a red light: it brakes for it as for a stop, planned with <see cref="Deceleration"/>, and waits there
    /// until the line is moved or cleared. Infinite (the default) for none.
    /// </summary>
    public float StopLine { get; set; } = float.PositiveInfinity;

    /// <summary>When true (the default) the driver starts the engine when it wants to move.</summary>
    public bool StartsEngine { get; set; } = true;

    /// <summary>
    /// When true (the default), a vehicle that should be moving but has stood still for <see cref="StuckDelay"/>
    /// seconds with its engine running backs straight up a few metres (at most 4 s) and then drives on.
    /// </summary>
    public bool RecoverWhenStuck { get; set; } = true;

    /// <summary>Seconds of game time standing still against the driver's wish before it backs up (positive).</summary>
    public float StuckDelay
    {
        get => stuckDelay;
        set => stuckDelay = Positive(value, "Stuck delay", "seconds");
    }

    /// <summary>True while the driver backs out of a place where it got stuck.</summary>
    public bool IsRecovering => recovering;

    /// <summary>True once the route is done (see <see cref="Finished"/>).</summary>
    public bool IsFinished => phase == Phase.Finished;

    /// <summary>True while the vehicle waits at a stop for <see cref="Resume"/> or its dwell time.</summary>
    public bool IsAtStop => phase == Phase.AtStop;

    /// <summary>Index of the waypoint the vehicle is driving to: the first ahead of its origin, the last once reached.</summary>
    public int CurrentIndex { get; private set; }

    /// <summary>The stop waypoint driven to or waited at, or -1 when none is left (the end of the route is not counted unless listed).</summary>
    public int NextStopIndex => nextStop < stops.Length ? stops[nextStop] : -1;

    /// <summary>
    /// Metres along the route from the vehicle's origin to the next place it stops (a stop waypoint, or the end with
    /// <see cref="StopAtEnd"/>); negative once past it; infinite when it will not stop again.
    /// </summary>
    public float DistanceToNextStop => path is null ? float.PositiveInfinity : TargetDistance() - progress;

    /// <summary>Metres along the route covered by the vehicle's origin.</summary>
    public float Progress => progress;

    /// <summary>Sideways distance of the vehicle's origin from the line it drives (the route shifted by <see cref="LateralOffset"/>), metres, positive to the right.</summary>
    public float CrossTrackError { get; private set; }

    /// <summary>Speed the driver is aiming for at this physics step, km/h (negative when backing up).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>
    /// Sets the route and starts it afresh from the waypoint nearest the vehicle before the first stop. A stop at a
    /// waypoint the vehicle already stands at is reached at once. Applies at the next physics step.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// Fewer than two waypoints, a waypoint that is not finite, or a stop index outside the route.
    /// </exception>
    public void SetRoute(IReadOnlyList<Vector3> waypoints, IEnumerable<int>? stopIndices = null)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count < 2) throw new ArgumentException($"A route needs at least two waypoints; got {waypoints.Count}.", nameof(waypoints));
        for (var i = 0; i < waypoints.Count; i++)
        {
            var p = waypoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Waypoint {i} is not a finite position ({p}).", nameof(waypoints));
        }

        var sorted = (stopIndices ?? []).Distinct().Order().ToArray();
        foreach (var s in sorted)
        {
            if (s < 0 || s >= waypoints.Count)
                throw new ArgumentException($"Stop index {s} is outside the route of {waypoints.Count} waypoints.", nameof(stopIndices));
        }

        Waypoints = [.. waypoints];
        path = new WaypointPath(Waypoints);
        stops = sorted;
        nextStop = 0;
        phase = Phase.Driving;
        progress = 0;
        located = false;
        CurrentIndex = 0;
        dwellTimer = 0;
        resumeAsked = false;
        integral = 0;
        stuckTimer = 0;
        recovering = false;
    }

    /// <summary>Drives on from the stop the vehicle waits at. Does nothing unless <see cref="IsAtStop"/>.</summary>
    public void Resume()
    {
        if (phase == Phase.AtStop) resumeAsked = true;
    }

    protected override void VehicleChanged() => geometryKnown = false;

    protected override void Decide()
    {
        if (Vehicle is null || path is null || path.Count == 0)
        {
            (SteerOut, ThrottleOut, BrakeOut, HandbrakeOut) = (0, 0, 0, 1);
            return;
        }

        // Only until known: the measuring's closure would be made at every call.
        if (!geometryKnown) MeasureGeometry(Vehicle);
        var v = Speeds.ToMetresPerSecond(Vehicle.ForwardSpeed);
        Locate();
        var target = DecideSpeed(v);
        TargetSpeed = Speeds.ToKmh(target);
        if (StartsEngine && target != 0 && !Vehicle.IsEngineRunning) Vehicle.StartEngine();
        SteerOut = SteerToward(v, target);
        SetPedals(Vehicle, v, target);
    }

    private void MeasureGeometry(VehicleController vehicle)
    {
        if (geometryKnown) return;
        geometryKnown = true;
        float Axle(WheelCollider? left, WheelCollider? right, float fallback)
        {
            var wheels = new[] { left, right }.Where(w => w is not null).ToList();
            if (wheels.Count == 0) return fallback;
            return wheels.Average(w => vehicle.Transform.InverseTransformPoint(w!.Transform.TransformPoint(w.Center)).Z);
        }

        frontAxle = Axle(vehicle.FrontLeftWheel, vehicle.FrontRightWheel, 2f);
        rearAxle = Axle(vehicle.RearLeftWheel, vehicle.RearRightWheel, -2f);
        if (frontAxle - rearAxle < 0.5f) (frontAxle, rearAxle) = (2f, -2f);
    }

    private float TargetDistance()
    {
        if (nextStop < stops.Length) return path!.DistanceOf(stops[nextStop]);
        return StopAtEnd || phase == Phase.Finished ? path!.Length : float.PositiveInfinity;
    }

    private void Locate()
    {
        var p = path!;
        var position = Vehicle!.Transform.Position;
        var limit = Math.Min(TargetDistance(), p.Length) + 10f;
        progress = located ? p.Project(position, progress - 5f, Math.Min(progress + 25f, limit)) : p.Project(position, 0, limit);
        located = true;
        var onPath = p.PointAt(progress);
        var right = Vector3.Cross(Vector3.UnitY, p.TangentAt(progress));
        CrossTrackError = Vector3.Dot(WaypointPath.Flat(position - onPath), right) - lateralOffset;
        var index = CurrentIndex;
        while (index < p.Count - 1 && p.DistanceOf(index) <= progress) index++;
        CurrentIndex = index;
    }

    /// <summary>The signed speed to aim for, m/s; also moves between driving, waiting at a stop and finished.</summary>
    private float DecideSpeed(float v)
    {
        var dt = GameClock.FixedStep;
        if (phase == Phase.AtStop)
        {
            dwellTimer += dt;
            if (resumeAsked || dwellTimer >= StopDwell)
            {
                resumeAsked = false;
                nextStop++;
                phase = Phase.Driving;
            }
            else
            {
                return 0;
            }
        }

        if (phase == Phase.Finished) return 0;
        if (recovering)
        {
            // Backing straight out of whatever stopped the vehicle, for a few metres or seconds, then on again.
            recoverTimer += dt;
            var backed = WaypointPath.Flat(Vehicle!.Transform.Position - recoverFrom).Length();
            if (recoverTimer < RecoverSeconds && backed < RecoverDistance) return Hold ? 0 : -RecoverSpeed;
            recovering = false;
        }

        var target = Speeds.ToMetresPerSecond(CruiseSpeed);
        target = MathF.Min(target, BendSpeed(v));
        var goal = TargetDistance();
        if (float.IsFinite(goal))
        {
            var d = goal - progress;
            var standing = MathF.Abs(v) < StandingSpeed;
            if (MathF.Abs(d) <= StopTolerance && standing && !Hold)
            {
                Arrive();
                return 0;
            }

            if (d < -StopTolerance)
            {
                // Overshot: stop first, then back up only as far as needed, and only if the vehicle can.
                if (!Vehicle!.AutoReverse && standing && !Hold)
                {
                    Arrive();
                    return 0;
                }

                target = v > StandingSpeed && !Vehicle.IsReversing ? 0 : -MathF.Min(ReverseSpeed, MathF.Sqrt(2 * Deceleration * (-d)));
            }
            else
            {
                target = MathF.Min(target, MathF.Sqrt(2 * Deceleration * MathF.Max(d - 0.2f, 0)));
            }
        }
        else if (progress >= path!.Length)
        {
            phase = Phase.Finished;
            Finished?.Invoke();
            return 0;
        }

        // Waiting at a line is not being stuck, so the recovery is left out near one.
        var nearLine = false;
        if (float.IsFinite(StopLine))
        {
            var toLine = StopLine - progress;
            target = MathF.Min(target, MathF.Sqrt(2 * Deceleration * MathF.Max(toLine - 0.6f, 0)));
            nearLine = toLine < RecoverDistance;
        }

        if (Hold) return 0;
        var blocked = RecoverWhenStuck && !nearLine && target >= StuckTargetSpeed && MathF.Abs(v) < StuckSpeed && Vehicle!.IsEngineRunning && !Vehicle.IsReversing;
        stuckTimer = blocked ? stuckTimer + dt : 0;
        if (stuckTimer >= StuckDelay)
        {
            stuckTimer = 0;
            recovering = true;
            recoverTimer = 0;
            recoverFrom = Vehicle!.Transform.Position;
            Stuck?.Invoke();
            return -RecoverSpeed;
        }

        return target;
    }

    private void Arrive()
    {
        if (nextStop < stops.Length)
        {
            phase = Phase.AtStop;
            dwellTimer = 0;
            resumeAsked = false;
            var index = stops[nextStop];
            ReachedStop?.Invoke(index);
            // A stop on the last waypoint is also the end of the route.
            if (index == path!.Count - 1 && phase == Phase.AtStop)
            {
                nextStop++;
                phase = Phase.Finished;
                Finished?.Invoke();
            }

            return;
        }

        phase = Phase.Finished;
        Finished?.Invoke();
    }

    /// <summary>The highest speed, m/s, from which every bend within braking range can still be slowed for in time.</summary>
    private float BendSpeed(float v)
    {
        var p = path!;
        var horizon = MathF.Min((v * v / (2 * Deceleration)) + 25f, 300f);
        var best = float.PositiveInfinity;
        // Bends count from when the front axle reaches them: that is where the steering starts to bite.
        for (var ahead = -frontAxle; ahead <= horizon; ahead += WaypointPath.SampleSpacing)
        {
            var s = progress + frontAxle + ahead;
            if (s > p.Length) break;
            var limit = SpeedForCurvature(MathF.Abs(p.CurvatureAt(s)));
            if (float.IsPositiveInfinity(limit)) continue;
            best = MathF.Min(best, MathF.Sqrt((limit * limit) + (2 * Deceleration * MathF.Max(ahead, 0))));
        }

        return best;
    }

    /// <summary>The speed, m/s, at which the vehicle's origin can hold a bend of curvature <paramref name="k"/> (1/m).</summary>
    private float SpeedForCurvature(float k)
    {
        if (k < 1e-4f) return float.PositiveInfinity;
        var grip = MathF.Sqrt(CornerAcceleration / k);
        var vehicle = Vehicle!;
        var wheelbase = frontAxle - rearAxle;
        var radius = 1f / k;
        var rearRadiusSquared = (radius * radius) - (rearAxle * rearAxle);
        if (rearRadiusSquared <= 0 || vehicle.MaxSteerAngle <= 0) return MinCornerSpeed;
        var needed = MathF.Atan(wheelbase / MathF.Sqrt(rearRadiusSquared)) * 180f / MathF.PI;
        var fraction = needed / (vehicle.MaxSteerAngle * SteerMargin);
        float lockLimit;
        if (fraction >= 1) lockLimit = MinCornerSpeed;
        else if (vehicle.HighSpeedSteerFactor >= 1) lockLimit = float.PositiveInfinity;
        else lockLimit = 100f / Speeds.KmhPerMetrePerSecond * (1 - fraction) / (1 - vehicle.HighSpeedSteerFactor);
        return MathF.Max(MathF.Min(grip, lockLimit), MinCornerSpeed);
    }

    private float SteerToward(float v, float target)
    {
        var vehicle = Vehicle!;
        // Backing up is only ever a short way straight back to a stop.
        if (target < 0 || vehicle.IsReversing) return 0;
        var p = path!;
        var lookahead = LookaheadDistance + (LookaheadTime * MathF.Abs(v));
        var along = progress + frontAxle + lookahead;
        var aim = p.PointAt(along) + (Vector3.Cross(Vector3.UnitY, p.TangentAt(along)) * lateralOffset);
        var forward = WaypointPath.Flat(vehicle.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return 0;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var offset = WaypointPath.Flat(aim - vehicle.Transform.Position);
        var x = Vector3.Dot(offset, right);
        var z = Vector3.Dot(offset, forward);
        var wheelbase = frontAxle - rearAxle;
        var behindRear = -rearAxle;
        // The circle through the origin and the aim point whose centre lies on the rear axle's line.
        var denominator = (x * x) + (z * z) + (2 * z * behindRear);
        var angle = denominator > 0.01f
            ? MathF.Atan(2 * x * wheelbase / denominator) * 180f / MathF.PI
            : MathF.Sign(x) * vehicle.MaxSteerAngle;
        var speedFactor = 1f + ((vehicle.HighSpeedSteerFactor - 1f) * Math.Clamp(Speeds.ToKmh(MathF.Abs(v)) / 100f, 0f, 1f));
        var lockNow = vehicle.MaxSteerAngle * speedFactor;
        return lockNow > 0 ? Math.Clamp(angle / lockNow, -1f, 1f) : 0;
    }

    private void SetPedals(VehicleController vehicle, float v, float target)
    {
        const float dt = GameClock.FixedStep;
        float wantThrottle = 0, wantBrake = 0, wantHandbrake = 0;
        if (target >= 0 || vehicle.IsReversing) reverseWait = 0;
        if (target == 0 && MathF.Abs(v) < HoldSpeed)
        {
            wantHandbrake = 1;
            integral = 0;
        }
        else if (target >= 0 && vehicle.IsReversing)
        {
            // In reverse the accelerator brakes, and at a standstill it selects a forward gear.
            wantThrottle = 0.5f;
            integral = 0;
        }
        else if (target < 0 && !vehicle.IsReversing)
        {
            // Held at a standstill the brake pedal selects reverse; a controller that ignores a brake held since
            // before its engine started gets the pedal let go for a moment now and then.
            reverseWait += dt;
            wantBrake = v > StandingSpeed ? 0.6f : reverseWait % 1f < 0.9f ? 0.3f : 0f;
            integral = 0;
            ThrottleOut = 0;
            BrakeOut = wantBrake;
            HandbrakeOut = 0;
            return;
        }
        else
        {
            // Same sense of travel as the gear: drive harder when too slow, brake when clearly too fast.
            var error = MathF.Abs(target) - (vehicle.IsReversing ? -v : v);
            var drive = (SpeedGain * error) + integral;
            if (drive > 0 && drive < 1) integral = Math.Clamp(integral + (SpeedIntegral * error * dt), 0f, 0.6f);
            var retard = error < -BrakeDeadBand ? BrakeGain * (-error - BrakeDeadBand) : 0;
            if (target == 0) retard = MathF.Max(retard, 0.25f);
            if (retard > 0)
            {
                drive = 0;
                integral = MathF.Max(0, integral - (dt * 0.5f));
            }

            var forwardGear = !vehicle.IsReversing;
            wantThrottle = forwardGear ? Math.Clamp(drive, 0f, 1f) : Math.Clamp(retard, 0f, 1f);
            wantBrake = forwardGear ? Math.Clamp(retard, 0f, 1f) : Math.Clamp(drive, 0f, 1f);
        }

        if (wantHandbrake > 0)
        {
            (ThrottleOut, BrakeOut, HandbrakeOut) = (0, 0, 1);
            return;
        }

        ThrottleOut = Slew(ThrottleOut, wantThrottle, ThrottleRise * dt, ThrottleFall * dt);
        BrakeOut = Slew(BrakeOut, wantBrake, BrakeRise * dt, BrakeFall * dt);
        HandbrakeOut = 0;
    }

    private static float Positive(float value, string what, string unit) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be a positive number of {unit}.");

    private static float Slew(float current, float wanted, float rise, float fall) =>
        wanted > current ? MathF.Min(wanted, current + rise) : MathF.Max(wanted, current - fall);
}
