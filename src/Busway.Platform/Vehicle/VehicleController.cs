using System.Numerics;
using Busway.Platform.Input;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Platform.Vehicle;

/// <summary>
/// Drives a wheeled <see cref="RigidBody"/>: an engine that can be started, killed and toggled, an automatic
/// gearbox with reverse (hold the brake at a standstill), brakes and a handbrake, speed-sensitive steering, an
/// anti-roll bar and a fuel tank. Inputs are set by code (on-screen controls, keyboard, an AI) and read at every
/// physics step; settings can change while driving and apply at the next physics step. The front wheels steer,
/// the rear wheels drive, all four brake. Units: km/h, N·m, rpm, litres, degrees, seconds of game time.
/// </summary>
public sealed class VehicleController : Behaviour
{
    private const float StandstillKmh = 1f;
    private const float ReverseDelay = 0.3f;
    private float throttleInput;
    private float brakeInput;
    private float steerInput;
    private float handbrakeInput;
    private float fuel = float.NaN;
    private float fuelCapacity = 100f;
    private float standstillTimer;
    private float shiftTimer;
    private float currentSteer;
    private bool reverseArmed = true;

    /// <summary>Raised when the engine starts.</summary>
    public event Action? EngineStarted;

    /// <summary>Raised when the engine stops (killed, toggled off, or out of fuel).</summary>
    public event Action? EngineStopped;

    public WheelCollider? FrontLeftWheel { get; set; }

    public WheelCollider? FrontRightWheel { get; set; }

    public WheelCollider? RearLeftWheel { get; set; }

    public WheelCollider? RearRightWheel { get; set; }

    /// <summary>The body it drives: the rigid body on this object (found at Awake when not set).</summary>
    public RigidBody? Body { get; set; }

    // ---- Inputs (−1..1 or 0..1), read at every physics step.

    /// <summary>Accelerator, 0..1.</summary>
    public float ThrottleInput
    {
        get => throttleInput;
        set => throttleInput = Clamp01(value);
    }

    /// <summary>Brake pedal, 0..1; held at a standstill it selects reverse, and then it drives backwards.</summary>
    public float BrakeInput
    {
        get => brakeInput;
        set => brakeInput = Clamp01(value);
    }

    /// <summary>Steering, −1 (full left) .. 1 (full right).</summary>
    public float SteerInput
    {
        get => steerInput;
        set => steerInput = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Handbrake on the rear wheels, 0..1.</summary>
    public float HandbrakeInput
    {
        get => handbrakeInput;
        set => handbrakeInput = Clamp01(value);
    }

    /// <summary>
    /// Where the inputs come from: when set (the player's <see cref="ControlScheme"/>, an AI), its throttle, brake,
    /// steering and handbrake replace the inputs at every physics step. Null leaves them as code sets them.
    /// </summary>
    public IVehicleInput? Driver { get; set; }

    /// <summary>When true, each frame the inputs are read from the host's keyboard and gamepad (<see cref="ReadKeyboardAndGamepad"/>).</summary>
    public bool UseKeyboard { get; set; }

    /// <summary>
    /// When true (the default), holding the brake at a standstill selects reverse; a brake already held when the
    /// engine starts counts only once it has been let go.
    /// </summary>
    public bool AutoReverse { get; set; } = true;

    /// <summary>Starts the engine when the vehicle first wakes.</summary>
    public bool StartEngineOnAwake { get; set; }

    // ---- Settings (see VehicleTuning for what each means).

    /// <summary>Engine torque at full throttle, N·m; applies at the next physics step.</summary>
    public float MaxEngineTorque { get; set; } = VehicleTuning.Default.MaxEngineTorque;

    /// <summary>Brake torque on each wheel at full brake, N·m; applies at the next physics step.</summary>
    public float BrakeTorque { get; set; } = VehicleTuning.Default.BrakeTorque;

    public float HandbrakeTorque { get; set; } = VehicleTuning.Default.HandbrakeTorque;

    /// <summary>Governed top speed, km/h.</summary>
    public float MaxSpeed { get; set; } = VehicleTuning.Default.MaxSpeed;

    public float MaxReverseSpeed { get; set; } = VehicleTuning.Default.MaxReverseSpeed;

    /// <summary>Steering lock at walking pace, degrees.</summary>
    public float MaxSteerAngle { get; set; } = VehicleTuning.Default.MaxSteerAngle;

    public float HighSpeedSteerFactor { get; set; } = VehicleTuning.Default.HighSpeedSteerFactor;

    /// <summary>How fast the wheels follow the steering input, degrees per second.</summary>
    public float SteerSpeed { get; set; } = VehicleTuning.Default.SteerSpeed;

    public float AntiRoll { get; set; } = VehicleTuning.Default.AntiRoll;

    /// <summary>
    /// Grip of this vehicle's tyres as a share of good tyres' (1), handed to every wheel at the next physics step;
    /// the road's own grip (rain) is the world's <see cref="Physics.PhysicsWorld.RoadGrip"/>.
    /// </summary>
    public float GripFactor { get; set; } = 1f;

    public float AirDrag { get; set; } = VehicleTuning.Default.AirDrag;

    public float IdleRpm { get; set; } = VehicleTuning.Default.IdleRpm;

    public float MaxEngineRpm { get; set; } = VehicleTuning.Default.MaxEngineRpm;

    public float ShiftUpRpm { get; set; } = VehicleTuning.Default.ShiftUpRpm;

    public float ShiftDownRpm { get; set; } = VehicleTuning.Default.ShiftDownRpm;

    public float ShiftTime { get; set; } = VehicleTuning.Default.ShiftTime;

    public IReadOnlyList<float> GearRatios { get; set; } = VehicleTuning.Default.GearRatios;

    public float ReverseRatio { get; set; } = VehicleTuning.Default.ReverseRatio;

    public float FinalDrive { get; set; } = VehicleTuning.Default.FinalDrive;

    // ---- Fuel.

    /// <summary>When true the engine burns fuel and stops when the tank is empty; an empty tank then will not start it.</summary>
    public bool UseFuelConsumption { get; set; }

    /// <summary>Tank size in litres (positive); the fuel left is kept within it.</summary>
    public float FuelCapacity
    {
        get => fuelCapacity;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Fuel tank capacity must be a positive number of litres.");
            fuelCapacity = value;
            if (!float.IsNaN(fuel)) fuel = Math.Clamp(fuel, 0, value);
        }
    }

    /// <summary>Fuel in the tank, litres, 0..<see cref="FuelCapacity"/> (a full tank unless set).</summary>
    public float Fuel
    {
        get => float.IsNaN(fuel) ? fuelCapacity : fuel;
        set => fuel = float.IsFinite(value) ? Math.Clamp(value, 0, fuelCapacity) : fuelCapacity;
    }

    /// <summary>Fuel as a percentage of the tank, 0..100.</summary>
    public float FuelPercent
    {
        get => Fuel / fuelCapacity * 100f;
        set => Fuel = value / 100f * fuelCapacity;
    }

    /// <summary>Litres per second at full throttle and full revs.</summary>
    public float FuelConsumptionRate { get; set; } = VehicleTuning.Default.FuelConsumptionRate;

    /// <summary>Litres per second while the engine idles.</summary>
    public float IdleFuelConsumption { get; set; } = VehicleTuning.Default.IdleFuelConsumption;

    // ---- State.

    public bool IsEngineRunning { get; private set; }

    /// <summary>Speed of the body, km/h, never negative.</summary>
    public float Speed => Body is null ? 0 : Speeds.ToKmh(Body.Velocity.Length());

    /// <summary>Speed along the vehicle's heading, km/h: negative when rolling backwards.</summary>
    public float ForwardSpeed => Body is null ? 0 : Speeds.ToKmh(Vector3.Dot(Body.Velocity, Transform.Forward));

    /// <summary>Selected gear: 1 and up forwards, −1 reverse.</summary>
    public int CurrentGear { get; private set; } = 1;

    public bool IsReversing => CurrentGear < 0;

    public float EngineRpm { get; private set; }

    /// <summary>
    /// Front-wheel angle now applied, degrees. Setting it turns the wheels at once and sets the steering input
    /// to match (0 straightens the wheels and centres the input).
    /// </summary>
    public float SteerAngle
    {
        get => currentSteer;
        set
        {
            var angle = float.IsFinite(value) ? Math.Clamp(value, -MaxSteerAngle, MaxSteerAngle) : 0f;
            currentSteer = angle;
            SteerInput = MaxSteerAngle > 0 ? angle / MaxSteerAngle : 0;
            if (FrontLeftWheel is not null) FrontLeftWheel.SteerAngle = angle;
            if (FrontRightWheel is not null) FrontRightWheel.SteerAngle = angle;
        }
    }

    /// <summary>The four wheels in the order front left, front right, rear left, rear right (missing ones left out).</summary>
    public IEnumerable<WheelCollider> Wheels
    {
        get
        {
            if (FrontLeftWheel is not null) yield return FrontLeftWheel;
            if (FrontRightWheel is not null) yield return FrontRightWheel;
            if (RearLeftWheel is not null) yield return RearLeftWheel;
            if (RearRightWheel is not null) yield return RearRightWheel;
        }
    }

    /// <summary>Copies every setting of <paramref name="tuning"/> (not the body, which the rig that built the vehicle made).</summary>
    public void ApplyTuning(VehicleTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        MaxEngineTorque = tuning.MaxEngineTorque;
        BrakeTorque = tuning.BrakeTorque;
        HandbrakeTorque = tuning.HandbrakeTorque;
        MaxSpeed = tuning.MaxSpeed;
        MaxReverseSpeed = tuning.MaxReverseSpeed;
        MaxSteerAngle = tuning.MaxSteerAngle;
        HighSpeedSteerFactor = tuning.HighSpeedSteerFactor;
        SteerSpeed = tuning.SteerSpeed;
        AntiRoll = tuning.AntiRoll;
        AirDrag = tuning.AirDrag;
        IdleRpm = tuning.IdleRpm;
        MaxEngineRpm = tuning.MaxEngineRpm;
        ShiftUpRpm = tuning.ShiftUpRpm;
        ShiftDownRpm = tuning.ShiftDownRpm;
        ShiftTime = tuning.ShiftTime;
        GearRatios = tuning.GearRatios;
        ReverseRatio = tuning.ReverseRatio;
        FinalDrive = tuning.FinalDrive;
        FuelCapacity = tuning.FuelCapacity;
        FuelConsumptionRate = tuning.FuelConsumptionRate;
        IdleFuelConsumption = tuning.IdleFuelConsumption;
    }

    /// <summary>Starts the engine. Does nothing when it already runs, or when fuel is in use and the tank is empty.</summary>
    public void StartEngine()
    {
        if (IsEngineRunning) return;
        if (UseFuelConsumption && Fuel <= 0) return;
        IsEngineRunning = true;
        EngineRpm = IdleRpm;
        // A brake already held when the engine starts (a scripted stop) does not select reverse until let go.
        reverseArmed = brakeInput < 0.1f;
        EngineStarted?.Invoke();
    }

    /// <summary>Stops the engine: no drive torque until it starts again; brakes and steering still work.</summary>
    public void KillEngine()
    {
        if (!IsEngineRunning) return;
        IsEngineRunning = false;
        EngineStopped?.Invoke();
    }

    /// <summary>Stops the engine when it runs, starts it when it does not.</summary>
    public void ToggleEngine()
    {
        if (IsEngineRunning) KillEngine();
        else StartEngine();
    }

    /// <summary>
    /// Sets the inputs from the keyboard and gamepad: W/Up or the right trigger accelerate, S/Down or the left
    /// trigger brake (and reverse), A/D, Left/Right or the left stick steer, Space or the south button is the handbrake.
    /// </summary>
    public void ReadKeyboardAndGamepad(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var throttle = input.IsHeld(Key.W) || input.IsHeld(Key.Up) ? 1f : 0f;
        var brake = input.IsHeld(Key.S) || input.IsHeld(Key.Down) ? 1f : 0f;
        var steer = (input.IsHeld(Key.D) || input.IsHeld(Key.Right) ? 1f : 0f) - (input.IsHeld(Key.A) || input.IsHeld(Key.Left) ? 1f : 0f);
        var handbrake = input.IsHeld(Key.Space) ? 1f : 0f;
        if (input.GamepadConnected)
        {
            throttle = MathF.Max(throttle, input.Axis(GamepadAxis.RightTrigger));
            brake = MathF.Max(brake, input.Axis(GamepadAxis.LeftTrigger));
            var stick = input.Axis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.1f) steer += stick;
            if (input.IsHeld(GamepadButton.South)) handbrake = 1f;
        }

        ThrottleInput = throttle;
        BrakeInput = brake;
        SteerInput = steer;
        HandbrakeInput = handbrake;
    }

    protected override void Awake()
    {
        Body ??= GetComponent<RigidBody>();
        if (FrontLeftWheel is null && FrontRightWheel is null && RearLeftWheel is null && RearRightWheel is null) FindWheels();
        if (StartEngineOnAwake) StartEngine();
    }

    protected override void Update()
    {
        if (UseKeyboard) ReadKeyboardAndGamepad(Host.Input);
    }

    protected override void FixedUpdate()
    {
        const float dt = GameClock.FixedStep;
        if (Driver is { } driver)
        {
            ThrottleInput = driver.Throttle;
            BrakeInput = driver.Brake;
            SteerInput = driver.Steer;
            HandbrakeInput = driver.Handbrake;
        }

        if (Body is null) return;
        var forwardKmh = ForwardSpeed;
        SelectDirection(forwardKmh, dt);

        var reversing = CurrentGear < 0;
        var drive = reversing ? brakeInput : throttleInput;
        var brake = reversing ? throttleInput : brakeInput;
        if (!IsEngineRunning) drive = 0;

        var engineTorque = EngineTorque(drive, forwardKmh, dt);
        var ratio = reversing ? -ReverseRatio : GearRatios.Count > 0 ? GearRatios[CurrentGear - 1] : 1f;
        var wheelTorque = engineTorque * ratio * FinalDrive;
        var driven = (RearLeftWheel is null ? 0 : 1) + (RearRightWheel is null ? 0 : 1);
        foreach (var w in (ReadOnlySpan<WheelCollider?>)[FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel])
        {
            if (w is null) continue;
            w.MotorTorque = 0;
            w.BrakeTorque = brake * BrakeTorque;
            w.GripFactor = GripFactor;
        }

        if (driven > 0)
        {
            DriveRear(RearLeftWheel, wheelTorque / driven);
            DriveRear(RearRightWheel, wheelTorque / driven);
        }

        Steer(forwardKmh, dt);
        BurnFuel(drive, dt);
        ApplyAntiRoll(FrontLeftWheel, FrontRightWheel);
        ApplyAntiRoll(RearLeftWheel, RearRightWheel);
        var v = Body.Velocity;
        if (AirDrag > 0) Body.AddForce(-v * v.Length() * AirDrag);
    }

    private void DriveRear(WheelCollider? wheel, float torque)
    {
        if (wheel is null) return;
        wheel.MotorTorque = torque;
        wheel.BrakeTorque += handbrakeInput * HandbrakeTorque;
    }

    private void SelectDirection(float forwardKmh, float dt)
    {
        var standing = MathF.Abs(forwardKmh) < StandstillKmh;
        if (brakeInput < 0.1f) reverseArmed = true;
        if (CurrentGear < 0)
        {
            if (standing && throttleInput > 0.1f)
            {
                CurrentGear = 1;
                standstillTimer = 0;
            }

            return;
        }

        if (AutoReverse && reverseArmed && IsEngineRunning && standing && brakeInput > 0.1f && throttleInput < 0.1f)
        {
            standstillTimer += dt;
            if (standstillTimer >= ReverseDelay)
            {
                CurrentGear = -1;
                standstillTimer = 0;
                shiftTimer = 0;
            }
        }
        else
        {
            standstillTimer = 0;
        }
    }

    private float EngineTorque(float drive, float forwardKmh, float dt)
    {
        var wheelRpm = 0f;
        var count = 0;
        if (RearLeftWheel is not null)
        {
            wheelRpm += MathF.Abs(RearLeftWheel.Rpm);
            count++;
        }

        if (RearRightWheel is not null)
        {
            wheelRpm += MathF.Abs(RearRightWheel.Rpm);
            count++;
        }

        var radius = RearLeftWheel?.Radius ?? RearRightWheel?.Radius ?? 0.5f;
        var roadRpm = Speeds.ToMetresPerSecond(MathF.Abs(forwardKmh)) / MathF.Max(radius, 0.05f) * 60f / (2 * MathF.PI);
        wheelRpm = count > 0 ? wheelRpm / count : roadRpm;
        if (CurrentGear > 0 && GearRatios.Count > 0)
        {
            CurrentGear = Math.Clamp(CurrentGear, 1, GearRatios.Count);
            // The gearbox shifts on road speed, so spinning wheels flare the revs without climbing the gears.
            ShiftIfNeeded(roadRpm, dt);
        }

        var ratio = CurrentGear < 0 ? ReverseRatio : GearRatios.Count > 0 ? GearRatios[CurrentGear - 1] : 1f;
        var rpm = wheelRpm * ratio * FinalDrive;
        if (!IsEngineRunning)
        {
            EngineRpm = MathF.Max(0, EngineRpm - (IdleRpm * 2 * dt));
            return 0;
        }

        // A torque converter keeps the engine at or above idle while the wheels turn slowly.
        var target = MathF.Max(IdleRpm + (drive * IdleRpm * 0.6f), rpm);
        EngineRpm = MathF.Min(target, MaxEngineRpm);
        if (drive <= 0 || shiftTimer > 0) return 0;

        var knee = 0.85f * MaxEngineRpm;
        var curve = rpm <= knee ? 1f : Math.Clamp((MaxEngineRpm - rpm) / (MaxEngineRpm - knee), 0f, 1f);
        var speedLimit = CurrentGear < 0 ? MaxReverseSpeed : MaxSpeed;
        var governor = Math.Clamp((speedLimit - MathF.Abs(forwardKmh)) / 3f, 0f, 1f);
        return MaxEngineTorque * drive * curve * governor;
    }

    private void ShiftIfNeeded(float wheelRpm, float dt)
    {
        if (shiftTimer > 0)
        {
            shiftTimer -= dt;
            return;
        }

        var rpm = wheelRpm * GearRatios[CurrentGear - 1] * FinalDrive;
        if (rpm > ShiftUpRpm && CurrentGear < GearRatios.Count)
        {
            CurrentGear++;
            shiftTimer = ShiftTime;
        }
        else if (CurrentGear > 1 && rpm < ShiftDownRpm)
        {
            // Only drop a gear when the lower one would not over-rev.
            var lower = wheelRpm * GearRatios[CurrentGear - 2] * FinalDrive;
            if (lower < ShiftUpRpm * 0.95f) CurrentGear--;
        }
    }

    private void Steer(float forwardKmh, float dt)
    {
        var speedFactor = 1f + ((HighSpeedSteerFactor - 1f) * Math.Clamp(MathF.Abs(forwardKmh) / 100f, 0f, 1f));
        var target = steerInput * MaxSteerAngle * speedFactor;
        var step = SteerSpeed * dt;
        currentSteer += Math.Clamp(target - currentSteer, -step, step);
        if (FrontLeftWheel is not null) FrontLeftWheel.SteerAngle = currentSteer;
        if (FrontRightWheel is not null) FrontRightWheel.SteerAngle = currentSteer;
    }

    private void BurnFuel(float drive, float dt)
    {
        if (!UseFuelConsumption || !IsEngineRunning) return;
        var load = drive * Math.Clamp(EngineRpm / MaxEngineRpm, 0f, 1f);
        var rate = IdleFuelConsumption + ((FuelConsumptionRate - IdleFuelConsumption) * load);
        Fuel -= MathF.Max(0, rate) * dt;
        if (Fuel <= 0) KillEngine();
    }

    private void ApplyAntiRoll(WheelCollider? left, WheelCollider? right)
    {
        if (left is null || right is null || AntiRoll <= 0 || Body is null) return;
        if (!left.IsGrounded && !right.IsGrounded) return;
        var force = (left.Compression - right.Compression) * AntiRoll;
        var up = Transform.Up;
        if (left.IsGrounded) Body.AddForceAtPosition(up * force, left.Transform.TransformPoint(left.Center));
        if (right.IsGrounded) Body.AddForceAtPosition(-up * force, right.Transform.TransformPoint(right.Center));
    }

    private void FindWheels()
    {
        var found = SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        foreach (var w in found)
        {
            var local = Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center));
            if (local.Z >= 0)
            {
                if (local.X < 0) FrontLeftWheel ??= w;
                else FrontRightWheel ??= w;
            }
            else if (local.X < 0)
            {
                RearLeftWheel ??= w;
            }
            else
            {
                RearRightWheel ??= w;
            }
        }
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
