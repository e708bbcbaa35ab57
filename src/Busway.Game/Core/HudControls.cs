using System.Globalization;
using System.Numerics;
using Busway.Game.Frontend;
using Busway.Platform.Input;
using Busway.Platform.Scene;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

/// <summary>
/// The in-play controls and read-outs: on-screen pedals, arrows and wheel into the control scheme, the scheme's
/// controls shown, speed and fuel, and the keys for the engine, horn, camera and pause.
/// </summary>
public sealed class HudControls : Behaviour
{
    /// <summary>Degrees of on-screen wheel turn that give full lock.</summary>
    public const float WheelLockDegrees = 135f;

    /// <summary>The speed at the end of the dial's scale and of the ring (km/h).</summary>
    public const float DialTopSpeed = 120f;

    /// <summary>The scale's 270° sweep, centred on straight up.</summary>
    private const float DialSweepDegrees = 270f;

    public GamePlayController? Controller { get; set; }
    public UiButton? LeftArrow { get; set; }
    public UiButton? RightArrow { get; set; }
    public UiButton? Accelerator { get; set; }
    public UiButton? Brake { get; set; }
    public UiDragArea? SteeringWheel { get; set; }
    public SceneObject? ArrowControls { get; set; }
    public SceneObject? TiltHint { get; set; }
    public UiText? SpeedText { get; set; }
    public UiImage? SpeedRing { get; set; }
    public UiImage? SpeedNeedle { get; set; }
    public UiImage? FuelBar { get; set; }
    public SceneObject? FuelPanel { get; set; }
    public UiButton? PauseButton { get; set; }
    public UiButton? ResumeButton { get; set; }

    private ControlScheme? scheme;
    private VehicleController? driven;
    private UiImage? wheelImage;

    // The read-outs change their text only when the shown number does, so a frame makes no new strings.
    private int shownSpeed = -1;

    protected override void Start()
    {
        scheme = Host.Services.Get<ControlScheme>();
        // Tilt follows the mouse across the window when the tilt scheme is chosen.
        scheme.TiltFromPointer = true;
        wheelImage = SteeringWheel?.GetComponent<UiImage>();
        Hold(Accelerator, Pedal.Accelerator);
        Hold(Brake, Pedal.Brake);
        Hold(LeftArrow, SteerArrow.Left);
        Hold(RightArrow, SteerArrow.Right);
    }

    protected override void Update()
    {
        if (scheme is null || Controller is null) return;
        var rcc = Controller.currentPlayerRcc;
        if (rcc is not null && rcc != driven)
        {
            rcc.Driver = scheme;
            driven = rcc;
        }

        ShowSchemeControls(scheme.Scheme);
        if (SteeringWheel is not null)
        {
            scheme.SetSteeringWheel(Math.Clamp(SteeringWheel.Angle / WheelLockDegrees, -1, 1));
            if (wheelImage is not null) wheelImage.Rotation = Math.Clamp(SteeringWheel.Angle, -WheelLockDegrees, WheelLockDegrees);
        }

        HandleKeys();
        ShowReadOuts(rcc);
    }

    /// <summary>The needle's turn from straight up (degrees, clockwise) at <paramref name="speed"/> km/h, held at the scale's ends.</summary>
    public static float NeedleAngle(float speed)
    {
        var share = Math.Clamp(MathF.Abs(speed) / DialTopSpeed, 0, 1);
        return (DialSweepDegrees * share) - (DialSweepDegrees * 0.5f);
    }

    private void Hold(UiButton? button, Pedal pedal)
    {
        if (button is null) return;
        button.OnPress.AddPersistentListener(() => scheme?.SetPedal(pedal, true));
        button.OnRelease.AddPersistentListener(() => scheme?.SetPedal(pedal, false));
    }

    private void Hold(UiButton? button, SteerArrow arrow)
    {
        if (button is null) return;
        button.OnPress.AddPersistentListener(() => scheme?.SetArrow(arrow, true));
        button.OnRelease.AddPersistentListener(() => scheme?.SetArrow(arrow, false));
    }

    private void ShowSchemeControls(ControlSchemeKind kind)
    {
        ArrowControls?.SetActive(kind == ControlSchemeKind.TouchArrows);
        SteeringWheel?.SceneObject.SetActive(kind == ControlSchemeKind.SteeringWheel);
        TiltHint?.SetActive(kind == ControlSchemeKind.Gyro);
    }

    private void HandleKeys()
    {
        var input = Host.Input;
        var ui = Controller!.gameplayUI;
        if (input.WasPressed(Key.Escape))
        {
            if (ui.PauseMenu is { ActiveInHierarchy: true }) ResumeButton?.Click();
            else if (ui.hud is { ActiveInHierarchy: true }) PauseButton?.Click();
        }

        if (input.WasPressed(Key.E) && ui.engineStartBtn is { } engine && engine.SceneObject.ActiveInHierarchy) engine.Click();
        if (input.WasPressed(Key.Enter) && ui.objScreenStartBtn is { } start && start.SceneObject.ActiveInHierarchy) start.Click();
        if (ui.hud is { ActiveInHierarchy: true })
        {
            if (input.WasPressed(Key.H)) Controller.PlayHorn(true);
            if (input.WasReleased(Key.H)) Controller.PlayHorn(false);
        }
    }

    private void ShowReadOuts(VehicleController? rcc)
    {
        var speed = rcc?.Speed ?? 0;
        var speedShown = (int)MathF.Round(speed);
        if (SpeedText is not null && speedShown != shownSpeed)
        {
            shownSpeed = speedShown;
            SpeedText.Text = speedShown.ToString(CultureInfo.InvariantCulture);
        }

        if (SpeedRing is not null) SpeedRing.FillAmount = Math.Clamp(speed / DialTopSpeed, 0, 1);
        if (SpeedNeedle is not null) SpeedNeedle.Rotation = NeedleAngle(speed);
        var level = Controller!.currentLevelHandler;
        FuelPanel?.SetActive(level is { isFuelConsumes: true } && Controller.gameplayUI.hud is { ActiveSelf: true });
        if (FuelBar is not null && rcc is not null) FuelBar.FillAmount = Math.Clamp(rcc.FuelPercent / 100f, 0, 1);
    }
}
