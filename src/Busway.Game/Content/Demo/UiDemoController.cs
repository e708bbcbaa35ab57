/*
 * Runs a small driving simulation in Update: speed, fuel and wheel angle persist between frames in
 * private fields, move with the held buttons and the drag area, and are then written to the
 * widgets. UiDemoScene.Build assigns the widgets, and Update skips any it uses that are null. Fade
 * and countdown are recomputed from Time.RealTime each frame, while the rest accumulates by
 * unscaled frame time.
 */
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Demo;

/// <summary>Makes the "UiDemo" HUD move: the timer counts down, fuel burns, pedals change the speed, the wheel turns.</summary>
public sealed class UiDemoController : Behaviour
{
    private float speed = 62;
    private float fuel = 1f;
    private float wheelAngle;

    public UiText? CoinText { get; set; }

    public UiText? TimerText { get; set; }

    public UiImage? FuelBar { get; set; }

    public UiImage? SpeedRing { get; set; }

    public UiText? SpeedText { get; set; }
    public UiImage? SpeedNeedle { get; set; }

    public UiButton? Left { get; set; }

    public UiButton? Right { get; set; }

    public UiButton? Brake { get; set; }

    public UiButton? Accelerator { get; set; }

    public UiDragArea? Wheel { get; set; }

    public UiImage? WheelImage { get; set; }

    public UiSlider? Volume { get; set; }

    public UiText? VolumeText { get; set; }

    public UiText? Status { get; set; }

    public UiPanel? Fader { get; set; }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var elapsed = (float)Time.RealTime;

        if (Fader is not null)
        {
            // Opaque at 0 s, half clear at 0.3 s, and disabled once alpha reaches 0 at 0.6 s.
            Fader.Alpha = Math.Clamp(1f - (elapsed / 0.6f), 0f, 1f);
            Fader.Enabled = Fader.Alpha > 0;
        }

        var left = Math.Max(0, 90 - elapsed);
        // The cast truncates before dividing, so 83.7 s left shows 01:23.
        if (TimerText is not null) TimerText.Text = $"{(int)left / 60:00}:{(int)left % 60:00}";

        if (Accelerator?.IsHeld == true) speed += 40 * dt;
        else speed -= 8 * dt;
        // Separate from the accelerator test, so holding both pedals nets 40 - 90 = -50 per
        // second.
        if (Brake?.IsHeld == true) speed -= 90 * dt;
        speed = Math.Clamp(speed, 0, 160);
        // Burns even at standstill; at speed 62 the rate is 0.0164 per second, about a minute a
        // tank.
        fuel -= dt * (0.004f + (speed * 0.0002f));
        if (fuel < 0) fuel = 1;

        if (FuelBar is not null)
        {
            FuelBar.FillAmount = fuel;
            FuelBar.Color = fuel > 0.3f ? new Rgba(102, 187, 106) : new Rgba(239, 83, 80);
        }

        if (SpeedRing is not null) SpeedRing.FillAmount = speed / 160f;
        if (SpeedText is not null) SpeedText.Text = $"{speed:0}";
        if (SpeedNeedle is not null) SpeedNeedle.Rotation = Core.HudControls.NeedleAngle(speed);

        // Dragging beats the arrows, and left beats right. With no input the wheel eases to
        // centre; Math.Min(1, ...) stops a long frame overshooting zero.
        if (Wheel?.IsDragging == true) wheelAngle = Math.Clamp(Wheel.Angle, -135, 135);
        else if (Left?.IsHeld == true) wheelAngle = Math.Max(-135, wheelAngle - (270 * dt));
        else if (Right?.IsHeld == true) wheelAngle = Math.Min(135, wheelAngle + (270 * dt));
        else wheelAngle -= wheelAngle * Math.Min(1, 8 * dt);
        if (WheelImage is not null) WheelImage.Rotation = wheelAngle;
    }
}
