using Busway.Platform.Hosting;
using Busway.Platform.Input;

namespace Busway.Platform.Vehicle;

/// <summary>
/// The player's driving input, one per host: the kit's global mobile control setting (<see cref="Scheme"/>) and
/// the on-screen controls the UI layer reports (pedals, arrows, steering wheel, tilt), merged with the keyboard
/// (arrows or WASD, Space for the brakes) and the gamepad (left stick steers, right trigger accelerates, left
/// trigger brakes, South button handbrake), which work whatever the scheme. Outputs are worked out once per frame,
/// when first read (so a FixedUpdate sees this frame's keys) or else after Update, on game time: held arrows and keys turn the wheel at <see cref="SteerSpeed"/> and let it come
/// back at <see cref="SteerReturnSpeed"/>; the stick, wheel and tilt steer directly.
/// On-screen controls are let go when a scene is unloaded and when the scheme changes.
/// </summary>
public sealed class ControlScheme : IVehicleInput
{
    private const float StickDeadZone = 0.1f;
    private const float TiltDeadZone = 0.05f;
    private const double MaxStepSeconds = 0.25;
    private readonly GameHost host;
    private readonly bool[] pedals = new bool[3];
    private readonly bool[] arrows = new bool[2];
    private float wheel;
    private float tilt;
    private float digitalSteer;
    private long evaluatedFrame = -1;
    private double evaluatedAt;
    private float steer;
    private float throttle;
    private float brake;
    private float handbrake;

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>.</summary>
    internal ControlScheme(GameHost host)
    {
        this.host = host;
    }

    /// <summary>The on-screen steering in use; touch arrows until set. Survives scene loads.</summary>
    public ControlSchemeKind Scheme { get; private set; } = ControlSchemeKind.TouchArrows;

    /// <summary>
    /// When true (the desktop sets it) the tilt of <see cref="ControlSchemeKind.Gyro"/> is read each frame from the
    /// pointer's horizontal position: -1 at the window's left edge, 1 at its right, replacing <see cref="SetTilt"/>.
    /// </summary>
    public bool TiltFromPointer { get; set; }

    /// <summary>How fast held arrows or keys turn the wheel, in full turns (0 to 1) per second of game time.</summary>
    public float SteerSpeed { get; set; } = 3f;

    /// <summary>How fast the wheel comes back to straight when arrows and keys are let go, per second of game time.</summary>
    public float SteerReturnSpeed { get; set; } = 5f;

    public float Steer
    {
        get
        {
            Evaluate();
            return steer;
        }
    }

    public float Throttle
    {
        get
        {
            Evaluate();
            return throttle;
        }
    }

    public float Brake
    {
        get
        {
            Evaluate();
            return brake;
        }
    }

    public float Handbrake
    {
        get
        {
            Evaluate();
            return handbrake;
        }
    }

    /// <summary>
    /// Chooses the on-screen steering by the kit's number: 0 touch arrows, 1 gyro (tilt), 2 steering wheel.
    /// Another number keeps the current scheme, logs a warning and returns false. Applies at once.
    /// </summary>
    public bool SetScheme(int scheme)
    {
        if (scheme is < 0 or > 2)
        {
            host.Log.Warning($"ControlScheme: {scheme} is not a control scheme (0 touch arrows, 1 gyro, 2 steering wheel); keeping {Scheme}.");
            return false;
        }

        var kind = (ControlSchemeKind)scheme;
        if (kind != Scheme)
        {
            Scheme = kind;
            arrows[0] = arrows[1] = false;
            wheel = 0f;
            tilt = 0f;
        }

        return true;
    }

    /// <summary>An on-screen pedal is pressed or let go (any scheme).</summary>
    public void SetPedal(Pedal pedal, bool held) => pedals[(int)pedal] = held;

    /// <summary>An on-screen arrow is pressed or let go; counts under <see cref="ControlSchemeKind.TouchArrows"/>.</summary>
    public void SetArrow(SteerArrow arrow, bool held) => arrows[(int)arrow] = held;

    /// <summary>The on-screen wheel's turn, -1 (full left) to 1 (full right); counts under <see cref="ControlSchemeKind.SteeringWheel"/>.</summary>
    public void SetSteeringWheel(float angle) => wheel = Clamp(angle);

    /// <summary>The device's tilt, -1 (left) to 1 (right); counts under <see cref="ControlSchemeKind.Gyro"/>.</summary>
    public void SetTilt(float value) => tilt = Clamp(value);

    public bool IsPedalHeld(Pedal pedal) => pedals[(int)pedal];

    public bool IsArrowHeld(SteerArrow arrow) => arrows[(int)arrow];

    /// <summary>Lets go of every on-screen control.</summary>
    public void ReleaseOnScreen()
    {
        Array.Clear(pedals);
        Array.Clear(arrows);
        wheel = 0f;
        tilt = 0f;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static float DeadZone(float v, float zone) => MathF.Abs(v) < zone ? 0f : v;

    private static float MoveTowards(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.CopySign(maxStep, target - value);

    // The host calls it in its ControlScheme phase, every frame even when nobody reads, so the wheel's motion does
    // not depend on the readers.
    internal void Evaluate()
    {
        var time = host.Time;
        if (time.FrameCount == evaluatedFrame) return;
        // Steps by the game time since the last reading, so a reader that skips frames sees the same motion.
        var dt = evaluatedFrame < 0 ? time.FrameDelta : (float)Math.Clamp(time.Time - evaluatedAt, 0, MaxStepSeconds);
        evaluatedFrame = time.FrameCount;
        evaluatedAt = time.Time;

        var input = host.Input;
        var pad = input.GamepadConnected;
        var left = input.IsHeld(Key.Left) || input.IsHeld(Key.A) || (pad && input.IsHeld(GamepadButton.DpadLeft));
        var right = input.IsHeld(Key.Right) || input.IsHeld(Key.D) || (pad && input.IsHeld(GamepadButton.DpadRight));
        if (Scheme == ControlSchemeKind.TouchArrows)
        {
            left |= arrows[(int)SteerArrow.Left];
            right |= arrows[(int)SteerArrow.Right];
        }

        var wanted = (right ? 1f : 0f) - (left ? 1f : 0f);
        var rate = wanted == 0f || (digitalSteer != 0f && MathF.Sign(wanted) != MathF.Sign(digitalSteer)) ? SteerReturnSpeed : SteerSpeed;
        digitalSteer = MoveTowards(digitalSteer, wanted, Math.Max(0f, rate) * dt);

        if (TiltFromPointer && host.Screen.Width > 0) tilt = Clamp((input.PointerPosition.X / host.Screen.Width * 2f) - 1f);
        var analog = pad ? DeadZone(Clamp(input.Axis(GamepadAxis.LeftX)), StickDeadZone) : 0f;
        var onScreen = Scheme switch
        {
            ControlSchemeKind.SteeringWheel => wheel,
            ControlSchemeKind.Gyro => DeadZone(tilt, TiltDeadZone),
            _ => 0f,
        };
        if (MathF.Abs(onScreen) > MathF.Abs(analog)) analog = onScreen;
        // The strongest source steers; adding them would let a stick cancel a held key.
        steer = MathF.Abs(digitalSteer) >= MathF.Abs(analog) ? digitalSteer : analog;

        var keyThrottle = input.IsHeld(Key.Up) || input.IsHeld(Key.W) || pedals[(int)Pedal.Accelerator];
        var keyBrake = input.IsHeld(Key.Down) || input.IsHeld(Key.S) || pedals[(int)Pedal.Brake];
        var keyHandbrake = input.IsHeld(Key.Space) || pedals[(int)Pedal.Handbrake] || (pad && input.IsHeld(GamepadButton.South));
        throttle = Math.Max(keyThrottle ? 1f : 0f, pad ? Math.Clamp(input.Axis(GamepadAxis.RightTrigger), 0f, 1f) : 0f);
        brake = Math.Max(keyBrake || input.IsHeld(Key.Space) ? 1f : 0f, pad ? Math.Clamp(input.Axis(GamepadAxis.LeftTrigger), 0f, 1f) : 0f);
        handbrake = keyHandbrake ? 1f : 0f;
    }
}
