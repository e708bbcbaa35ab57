using System.Numerics;
using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Racing;

/// <summary>
/// An opponent's driver: follows the race route by steering the front wheel colliders and driving and braking the
/// rear ones, slows for bends, backs up along the waypoints it passed when it gets stuck, and at the end of a route
/// that does not loop stops and reports the race lost. Runs in physics steps only; nothing is shared between
/// opponents but the read-only route. Speeds km/h, distances metres, angles degrees, times game seconds.
/// </summary>
public sealed class AIBusController : Behaviour
{
    public WorldLabel? positionTxt;
    public List<Transform> waypoints = [];
    public int currentWaypointIndex;
    /// <summary>
    /// Indices of the waypoints reached, oldest first. The 4 is only an initial capacity;
    /// UpdateLastWaypoints enforces the limit.
    /// </summary>
    public Queue<int> lastWaypoints = new(4);
    public int reverseTargetIndex;
    /// <summary>
    /// Chosen by StartReverse, and copied into currentWaypointIndex only when EndReverse runs.
    /// </summary>
    public int resumeForwardIndex;

    public float engineTorque = 2500f;
    public float maxSpeed = 100f;
    public float minSpeedOnTurn = 30f;
    public float maxSteerAngle = 45f;
    public float stoppingDistance = 3f;
    /// <summary>
    /// Sideways shift of the forward aim point in metres, positive to the right of the line to the
    /// waypoint. Arrival is still measured to the waypoint itself, so keep this below
    /// stoppingDistance.
    /// </summary>
    public float lateralOffset;
    public bool loopPath = true;
    public float slowdownAngleThreshold = 25f;
    public float hardBrakeAngle = 70f;
    public float brakeForce = 5000f;
    public float steerSmoothSpeed = 2.5f;
    public float stuckSpeedThreshold = 1.5f;
    public float stuckCheckDelay = 2f;
    /// <summary>
    /// Negative so that the rear wheels turn backwards.
    /// </summary>
    public float reverseTorque = -1500f;
    public float reverseStopDistance = 2.5f;
    public float maxReverseTime = 4f;
    public float reverseSteerLimit = 10f;

    public WheelCollider? frontLeftWheel, frontRightWheel, rearLeftWheel, rearRightWheel;
    public Transform? frontLeftMesh, frontRightMesh, rearLeftMesh, rearRightMesh;

    public int[] debug_Last4Waypoints = new int[4];
    public bool debug_IsReversing;
    public RigidBody? rb;
    public bool isMoving;
    public bool isReversing;
    public float stuckTimer;
    public float reverseTimer;
    public float currentSteerAngle;
    public float currentSpeed;
    public string[] debug_Last4Names = ["", "", "", ""];
    public GamePlayController? gameplayController;

    /// <summary>
    /// The bus finishes by crossing the finish line (<see cref="OpponentFinishLine"/>), not by reaching its last
    /// waypoint: a route that runs on past the line ends in a stop that reports nothing.
    /// </summary>
    public bool FinishesAtLine { get; set; }

    /// <summary>
    /// Waypoints past the one driven to that the bus looks over for the next bend, braking in time to take it at its
    /// bend's speed; 0 looks at the next waypoint only.
    /// </summary>
    public int BrakeLookAhead { get; set; }

    /// <summary>The bus has crossed the finish line.</summary>
    public bool HasFinished { get; private set; }

    /// <summary>Game time at which the bus crossed the finish line, seconds; NaN before.</summary>
    public double FinishTime { get; private set; } = double.NaN;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        // A lowered centre of mass makes the bus harder to tip over in bends.
        if (rb is not null) rb.CenterOfMass = new Vector3(0, -1, 0);
        if (waypoints.Count == 0)
        {
            Log.Error("Waypoints are not assigned.");
            Enabled = false;
            return;
        }

        lastWaypoints.Clear();
    }

    public void StartMove() => isMoving = true;

    /// <summary>Lets the bus roll out and reports the race lost; the level ignores that once it has ended.</summary>
    public void StopMove()
    {
        isMoving = false;
        // Zero motor and zero brake let momentum carry the bus on; the front wheels keep their
        // last steering angle.
        SetRear(0, 0);
        gameplayController?.currentLevelHandler?.FailedLevel(FailedType.ByRace);
    }

    /// <summary>The bus crosses the finish line: the race is lost unless the level has already ended. It drives on.</summary>
    public void CrossFinishLine()
    {
        if (HasFinished) return;
        HasFinished = true;
        FinishTime = Time.Time;
        gameplayController?.currentLevelHandler?.FailedLevel(FailedType.ByRace);
    }

    /// <summary>Lets the bus roll out without reporting anything (a race called off).</summary>
    public void Halt()
    {
        isMoving = false;
        SetRear(0, 0);
    }

    protected override void FixedUpdate()
    {
        if (!isMoving || waypoints.Count == 0) return;
        var dt = Time.FixedDeltaTime;
        currentSpeed = Speeds.ToKmh((rb?.Velocity ?? Vector3.Zero).Length());

        if (!isReversing && currentSpeed < stuckSpeedThreshold)
        {
            stuckTimer += dt;
            if (stuckTimer >= stuckCheckDelay)
            {
                StartReverse();
                return;
            }
        }
        else
        {
            stuckTimer = 0;
        }

        if (isReversing)
        {
            debug_IsReversing = true;
            reverseTimer += dt;
            DriveToWaypoint(reverseTargetIndex, reverseTorque, isReverse: true);
            var target = Waypoint(reverseTargetIndex);
            var velocity = rb?.Velocity ?? Vector3.Zero;
            if ((target is not null && Vector3.Distance(Transform.Position, target.Position) <= reverseStopDistance)
                || Vector3.Dot(velocity, Transform.Forward) < -3f
                || reverseTimer > maxReverseTime)
            {
                EndReverse();
            }

            UpdateWheelVisuals();
            return;
        }

        debug_IsReversing = false;
        DriveToWaypoint(currentWaypointIndex, engineTorque, isReverse: false);
        if (Waypoint(currentWaypointIndex) is { } next && Vector3.Distance(Transform.Position, next.Position) < stoppingDistance)
        {
            UpdateLastWaypoints(currentWaypointIndex);
            currentWaypointIndex++;
            if (currentWaypointIndex >= waypoints.Count)
            {
                if (loopPath)
                {
                    currentWaypointIndex = 0;
                }
                else
                {
                    currentWaypointIndex = waypoints.Count - 1;
                    if (!FinishesAtLine)
                    {
                        StopMove();
                        return;
                    }

                    // Past the line the run-out ends: the bus pulls up there.
                    isMoving = false;
                    SetRear(0, brakeForce);
                    return;
                }
            }
        }

        UpdateWheelVisuals();
    }

    /// <summary>Steers toward waypoint <paramref name="index"/> and sets the rear wheels' drive and brake for it.</summary>
    public void DriveToWaypoint(int index, float torque, bool isReverse)
    {
        if (Waypoint(index) is not { } waypoint) return;
        var position = Transform.Position;
        var dir = Direction(position, waypoint.Position);
        var aimPoint = waypoint.Position;
        if (!isReverse) aimPoint += lateralOffset * Vector3.Cross(Vector3.UnitY, dir);
        var aim = Direction(position, aimPoint);
        var signed = SignedAngle(Transform.Forward, aim);
        var angle = MathF.Abs(signed);

        var limit = isReverse ? reverseSteerLimit : maxSteerAngle * (0.5f + (0.5f * MathF.Min(angle / 90f, 1f)));
        currentSteerAngle += (Math.Clamp(signed, -limit, limit) - currentSteerAngle) * Math.Clamp(Time.FixedDeltaTime * steerSmoothSpeed, 0f, 1f);
        if (frontLeftWheel is not null) frontLeftWheel.SteerAngle = currentSteerAngle;
        if (frontRightWheel is not null) frontRightWheel.SteerAngle = currentSteerAngle;

        if (isReverse)
        {
            SetRear(torque, 0);
            return;
        }

        var target = GetTargetSpeedFromAngle(angle);
        var brakeScale = slowdownAngleThreshold == 90f ? 0f : Math.Clamp((angle - slowdownAngleThreshold) / (90f - slowdownAngleThreshold), 0f, 1f);
        if (BrakeLookAhead > 0)
        {
            // A bend further on is braked for while there is still road to shed the speed on, harder the faster the bus is for it.
            var bendTarget = GetTargetSpeedFromAngle(BendAhead(index));
            if (bendTarget < target)
            {
                target = bendTarget;
                brakeScale = MathF.Max(brakeScale, Math.Clamp((currentSpeed - target) / BrakeSpeedSpan, 0f, 1f));
            }
        }

        if (angle > slowdownAngleThreshold || currentSpeed > target) SetRear(0, brakeScale * brakeForce);
        else SetRear(engineTorque, 0);
    }

    // km/h over a bend's speed at which the look-ahead brakes in full.
    private const float BrakeSpeedSpan = 12f;

    /// <summary>The sharpest turn, in degrees from the bus's heading, of the route's legs over the next <see cref="BrakeLookAhead"/> waypoints from <paramref name="index"/>.</summary>
    private float BendAhead(int index)
    {
        var sharpest = 0f;
        for (var k = 1; k <= BrakeLookAhead; k++)
        {
            if (Waypoint(index + k - 1) is not { } from || Waypoint(index + k) is not { } to) break;
            var leg = to.Position - from.Position;
            leg.Y = 0;
            if (leg.LengthSquared() < 1e-6f) continue;
            sharpest = MathF.Max(sharpest, MathF.Abs(SignedAngle(Transform.Forward with { Y = 0 }, leg)));
        }

        return sharpest;
    }

    /// <summary>The speed to hold for a bend of <paramref name="angle"/> degrees between heading and aim.</summary>
    public float GetTargetSpeedFromAngle(float angle)
    {
        if (angle > hardBrakeAngle) return minSpeedOnTurn;
        if (angle <= slowdownAngleThreshold) return maxSpeed;
        // With the defaults, 57.5° gives 65 km/h and 70° about 51.5; just above hardBrakeAngle the
        // result drops straight to 30.
        var t = Math.Clamp((angle - slowdownAngleThreshold) / (90f - slowdownAngleThreshold), 0f, 1f);
        return maxSpeed + (t * (minSpeedOnTurn - maxSpeed));
    }

    public void UpdateLastWaypoints(int index)
    {
        // Dropping the oldest first keeps at most four entries, which the four-slot debug arrays
        // rely on.
        if (lastWaypoints.Count > 3) lastWaypoints.Dequeue();
        lastWaypoints.Enqueue(index);
        var i = 0;
        foreach (var entry in lastWaypoints)
        {
            debug_Last4Waypoints[i] = entry;
            debug_Last4Names[i] = Waypoint(entry)?.SceneObject.Name ?? "null";
            i++;
        }
    }

    public void StartReverse()
    {
        isReversing = true;
        stuckTimer = 0;
        reverseTimer = 0;
        var history = lastWaypoints.ToArray();
        if (history.Length == 0)
        {
            reverseTargetIndex = Math.Max(currentWaypointIndex - 1, 0);
            resumeForwardIndex = currentWaypointIndex;
        }
        else if (history.Length < 4)
        {
            reverseTargetIndex = history[0];
            resumeForwardIndex = currentWaypointIndex;
        }
        else
        {
            reverseTargetIndex = history[0];
            resumeForwardIndex = history[^1];
        }

        Log.Debug($"🟡 Reversing to waypoint {reverseTargetIndex}");
    }

    public void EndReverse()
    {
        isReversing = false;
        reverseTimer = 0;
        currentWaypointIndex = resumeForwardIndex;
        Log.Debug($"🟢 Recovered. Resuming from waypoint {currentWaypointIndex}");
    }

    /// <summary>Signed angle about world up from <paramref name="from"/> to <paramref name="to"/>, positive to the right, in (−180, 180].</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        var lengths = from.Length() * to.Length();
        // A zero vector, as Direction returns for coincident points, counts as straight ahead.
        if (lengths < 1e-12f) return 0f;
        // Rounding can push the ratio slightly past 1, where Acos would return NaN. Height
        // differences also add to this angle.
        var unsigned = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
        // In the engine's left-handed frame (X right, Z forward) a turn to the right has a positive up component.
        return Vector3.Cross(from, to).Y < 0 ? -unsigned : unsigned;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Normalizing a zero-length vector would give NaN, which would spread into the steering.
        return d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    private Transform? Waypoint(int index) => index >= 0 && index < waypoints.Count ? waypoints[index] : null;

    private void SetRear(float motor, float brake)
    {
        SetWheel(rearLeftWheel, motor, brake);
        SetWheel(rearRightWheel, motor, brake);
    }

    /// <summary>
    /// Sets both torques together, so switching between driving and braking leaves no remnant of
    /// the other.
    /// </summary>
    private static void SetWheel(WheelCollider? wheel, float motor, float brake)
    {
        if (wheel is null) return;
        wheel.MotorTorque = motor;
        wheel.BrakeTorque = brake;
    }

    private void UpdateWheelVisuals()
    {
        Follow(frontLeftWheel, frontLeftMesh);
        Follow(frontRightWheel, frontRightMesh);
        Follow(rearLeftWheel, rearLeftMesh);
        Follow(rearRightWheel, rearRightMesh);
    }

    private static void Follow(WheelCollider? wheel, Transform? mesh)
    {
        if (wheel is null || mesh is null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        mesh.SetPositionAndRotation(position, rotation);
    }
}
