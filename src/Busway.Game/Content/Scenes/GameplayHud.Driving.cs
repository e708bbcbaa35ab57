/*
 * Builds what the player sees while driving and publishes the parts in two ways: objects that
 * gameplay shows, hides or fills go on UI, and controls and read-outs that GamePlayScene wires go
 * on properties of this class. BuildHud creates it all under one root object, which is left
 * hidden. Parts that depend on the level or the steering scheme start switched off inside that
 * root, so showing the root gives a plain default layout. Speedometer and Counter build the
 * repeated or self-contained pieces. Later children draw over earlier ones, so the order of
 * creation matters where parts overlap.
 */
using System.Globalization;
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

// The driving HUD: counters, timer and guidance along the top, steering and pedals at the bottom corners, the speedometer between.
public sealed partial class GameplayHud
{
    private void BuildHud()
    {
        var hud = UiFactory.Fill(Canvas, "Hud").SceneObject;
        UI.hud = hud;

        // Top left: balance, collected coins, hurdle hits, fuel.
        UI.TotalCoinsObject = Counter(hud, "TotalCoins", new(30, 30), UiSprites.Coin, "0");
        UI.collectCoinObject = Counter(hud, "CollectedCoins", new(30, 130), UiSprites.Coin, "0 / 0");
        UI.hurdleCountObject = Counter(hud, "HurdleHits", new(30, 230), UiSprites.Hurdle, "0 / 0");
        // Each counter starts hidden; a level that uses one has to switch it on.
        foreach (var counter in new[] { UI.TotalCoinsObject, UI.collectCoinObject, UI.hurdleCountObject }) counter.SetActive(false);

        // The fuel panel is a property, not a UI field, because HudControls is handed it directly.
        FuelPanel = UiFactory.Panel(hud, "Fuel", UiAnchor.TopLeft, new(30, 330), new(420, 70), HudBack, 35).SceneObject;
        UiFactory.Image(FuelPanel, "Icon", UiAnchor.Left, new(14, 0), new(52, 52), UiSprites.Fuel);
        var track = UiFactory.Panel(FuelPanel, "Track", UiAnchor.Left, new(80, 0), new(320, 28), new Rgba(255, 255, 255, 40), 14);
        FuelBar = UiFactory.Image(track.SceneObject, "Bar", UiAnchor.Centre, Vector2.Zero, new(320, 28), null, new Rgba(102, 187, 106));
        // The bar is stretched over its track and shortened through its fill amount, so its
        // rectangle never has to be resized as fuel runs down.
        FuelBar.Rect.Stretch();
        FuelBar.FillMethod = UiFillMethod.Horizontal;
        FuelPanel.SetActive(false);

        // Top centre: timer, level number, route guidance.
        var timer = UiFactory.Panel(hud, "TimerBar", UiAnchor.Top, new(0, 30), new(340, 90), HudBack, 45);
        UiFactory.Image(timer.SceneObject, "Icon", UiAnchor.Left, new(14, 0), new(66, 66), UiSprites.Timer);
        TimeText = UiFactory.Text(timer.SceneObject, "Time", UiAnchor.Left, new(96, 0), new(230, 80), "00:00", 54, Rgba.White, UiHorizontalAlignment.Left);
        TimeText.Bold = true;
        // The whole bar is published as well as the text, so hiding the timer also removes its
        // icon and background.
        UI.timerBar = timer.SceneObject;
        timer.SceneObject.SetActive(false);

        var level = UiFactory.Panel(hud, "LevelNumber", UiAnchor.Top, new(0, 130), new(220, 54), Accent, 27);
        var number = UiFactory.Text(level.SceneObject, "Number", UiAnchor.Right, new(-24, 0), new(70, 54), "01", 34, Dark);
        number.Bold = true;
        var caption = UiFactory.Text(level.SceneObject, "Caption", UiAnchor.Left, new(24, 0), new(120, 54), "LEVEL", 30, Dark, UiHorizontalAlignment.Left);
        caption.Bold = true;
        UI.levelNbrBar = level.SceneObject;

        // The next turn along the route: its arrow, the distance to the junction and the street it leads onto.
        var nav = UiFactory.Panel(hud, "Navigation", UiAnchor.Top, new(0, 200), new(420, 84), HudBack, 42);
        NavigationArrow = UiFactory.Image(nav.SceneObject, "Arrow", UiAnchor.Left, new(18, 0), new(60, 60), UiSprites.ArrowRight);
        // The distance sits 16 above the panel's middle and the street name 20 below it, which
        // fits two lines into a height of 84. Both start empty and are filled by the route guide.
        NavigationText = UiFactory.Text(nav.SceneObject, "Distance", UiAnchor.Left, new(92, -16), new(310, 44), "", 36, Rgba.White, UiHorizontalAlignment.Left);
        NavigationText.Bold = true;
        NavigationStreet = UiFactory.Text(nav.SceneObject, "Street", UiAnchor.Left, new(92, 20), new(310, 34), "", 24, new Rgba(220, 228, 236), UiHorizontalAlignment.Left);
        UI.navigationSystem = nav.SceneObject;

        // Top right: pause, camera, race checkpoints.
        PauseButton = UiFactory.SpriteButton(hud, "Pause", UiAnchor.TopRight, new(-30, 30), new(100, 100), UiSprites.Circle, Red);
        UiFactory.Image(PauseButton.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(60, 60), UiSprites.Pause);
        // The offset of 150 clears the pause button, which reaches 130 in from the right, by 20.
        CameraButton = UiFactory.SpriteButton(hud, "Camera", UiAnchor.TopRight, new(-150, 30), new(100, 100), UiSprites.Circle, HudBack);
        UiFactory.Image(CameraButton.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(60, 60), UiSprites.Camera);
        var checkpoints = UiFactory.Panel(hud, "CheckPoints", UiAnchor.TopRight, new(-30, 150), new(260, 80), HudBack, 40);
        UiFactory.Image(checkpoints.SceneObject, "Flag", UiAnchor.Left, new(12, 0), new(60, 60), UiSprites.RaceFlag);
        CheckPointText = UiFactory.Text(checkpoints.SceneObject, "Count", UiAnchor.Left, new(84, 0), new(160, 70), "0 / 0", 40, Rgba.White, UiHorizontalAlignment.Left);
        // The controller receives this object and the count text separately: one to show or hide
        // the panel, the other to write progress.
        CheckPointObject = checkpoints.SceneObject;
        CheckPointObject.SetActive(false);

        // Bottom left: arrows, or the wheel, or a tilt hint, by control scheme.
        ArrowControls = UiFactory.Node(hud, "Arrows", UiAnchor.BottomLeft, new(40, -40), new(380, 180)).SceneObject;
        LeftArrow = UiFactory.SpriteButton(ArrowControls, "Left", UiAnchor.Left, Vector2.Zero, new(180, 180), UiSprites.ArrowLeft);
        RightArrow = UiFactory.SpriteButton(ArrowControls, "Right", UiAnchor.Right, Vector2.Zero, new(180, 180), UiSprites.ArrowRight);
        SteeringWheel = UiFactory.DragArea(hud, "SteeringWheel", UiAnchor.BottomLeft, new(60, -30), new(320, 320), UiSprites.SteeringWheel);
        SteeringWheel.SceneObject.SetActive(false);
        var tilt = UiFactory.Panel(hud, "TiltHint", UiAnchor.BottomLeft, new(40, -60), new(420, 80), HudBack, 40);
        UiFactory.Label(tilt.SceneObject, "Text", "Move the mouse to tilt", 32);
        TiltHint = tilt.SceneObject;
        TiltHint.SetActive(false);

        // Bottom right: pedals and horn.
        Brake = UiFactory.SpriteButton(hud, "Brake", UiAnchor.BottomRight, new(-260, -40), new(220, 200), UiSprites.Brake);
        Accelerator = UiFactory.SpriteButton(hud, "Race", UiAnchor.BottomRight, new(-40, -40), new(200, 300), UiSprites.Accelerator);
        // The pedals are published twice: as buttons for HudControls to read, and here as plain
        // objects that can be shown or hidden.
        UI.breakBtn = Brake.SceneObject;
        UI.racebtn = Accelerator.SceneObject;
        HornButton = UiFactory.SpriteButton(hud, "Horn", UiAnchor.BottomRight, new(-300, -270), new(120, 120), UiSprites.Circle, HudBack);
        UiFactory.Image(HornButton.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(76, 76), UiSprites.Horn);
        var brakeFail = UiFactory.Panel(hud, "BrakeFailure", UiAnchor.Bottom, new(0, -330), new(520, 80), Red, 40);
        UiFactory.Label(brakeFail.SceneObject, "Text", "BRAKES FAILED!", 44);
        UI.breakFailIndicatorsObj = brakeFail.SceneObject;
        brakeFail.SceneObject.SetActive(false);

        // Bottom centre: speedometer.
        SpeedRing = UiFactory.Image(hud, "SpeedRing", UiAnchor.Bottom, new(0, 0), new(300, 300), UiSprites.Circle, Accent);
        SpeedRing.FillMethod = UiFillMethod.Radial360;
        SpeedRing.FillOrigin = UiFillOrigin.Bottom;
        // Decorative images give up pointer hits so that they cannot block anything beneath them.
        SpeedRing.RaycastTarget = false;
        (SpeedNeedle, SpeedText) = Speedometer(hud);

        // A red flash over everything on a hurdle hit.
        var alert = UiFactory.FullPanel(hud, "HurdleHitAlert", new Rgba(229, 57, 53, 90));
        // The flash covers the full HUD, pedals and steering included. If it took pointer hits, a
        // hurdle hit would cut the player off from the controls while it showed.
        alert.RaycastTarget = false;
        UI.hurdleHitAlert = alert.SceneObject;
        alert.SceneObject.SetActive(false);

        // Top left under the counters: the frame rate, shown with F3.
        FpsText = UiFactory.Text(hud, "FPS", UiAnchor.TopLeft, new(30, 420), new(260, 50), "", 36, Green, UiHorizontalAlignment.Left);
        FpsText.Bold = true;
        FpsText.OutlineWidth = 3;
        FpsText.OutlineColor = Dark;
        FpsText.SceneObject.SetActive(false);

        // The left column closes up over whichever of its rows the level hides.
        hud.AddComponent<UiColumn>(c =>
        {
            c.Rows = [.. new[] { UI.TotalCoinsObject, UI.collectCoinObject, UI.hurdleCountObject, FuelPanel, FpsText.SceneObject }.Select(o => o.GetComponent<UiRect>()!)];
            c.Top = 30;
            c.Spacing = 10;
        }).Arrange();
        hud.SetActive(false);
    }

    /// <summary>
    /// The speedometer dial at the bottom centre of <paramref name="parent"/>: the scale with its numbers, the
    /// needle (turned by <see cref="HudControls.NeedleAngle"/>) and the speed read-out in the gap below.
    /// </summary>
    internal static (UiImage Needle, UiText Speed) Speedometer(SceneObject parent)
    {
        // The marks and the needle scale with this size, but the text offsets below and the ring
        // in BuildHud are fixed numbers, so a new size means adjusting those as well.
        const float size = 260f;
        var dial = UiFactory.Image(parent, "Speedometer", UiAnchor.Bottom, new(0, -20), new(size, size), UiSprites.Speedometer);
        dial.RaycastTarget = false;
        // Labels each 20 km/h from 0 up to and including the top speed, provided the top speed is
        // a multiple of 20. Marks take their angle from the same function as the needle, so the
        // two stay in step if the dial's range changes. Subtracting 90 turns an angle measured
        // from straight up into one measured from the right: a needle turn of 0 becomes -90, the
        // top of the dial.
        for (var mark = 0; mark <= (int)HudControls.DialTopSpeed; mark += 20)
        {
            // Screen angle of the mark: the needle's turn from straight up, as a direction from the centre.
            var at = Sdf.Direction(HudControls.NeedleAngle(mark) - 90f) * (size * 0.245f);
            UiFactory.Text(dial.SceneObject, $"Mark{mark}", UiAnchor.Centre, at, new(56, 30), mark.ToString(CultureInfo.InvariantCulture), 21, new Rgba(200, 210, 220));
        }

        var needle = UiFactory.Image(dial.SceneObject, "Needle", UiAnchor.Centre, Vector2.Zero, new(size, size), UiSprites.SpeedNeedle);
        needle.RaycastTarget = false;
        // Rests the needle on zero, matching the "0" read-out, until the first speed update.
        needle.Rotation = HudControls.NeedleAngle(0);
        var speed = UiFactory.Text(dial.SceneObject, "Speed", UiAnchor.Bottom, new(0, -34), new(120, 56), "0", 46, Rgba.White);
        speed.Bold = true;
        UiFactory.Text(dial.SceneObject, "Unit", UiAnchor.Bottom, new(0, -12), new(120, 28), "km/h", 22, new Rgba(200, 210, 220));
        return (needle, speed);
    }

    /// <summary>
    /// Returns the panel and not its text, so a caller can hide the counter as a whole. The amount
    /// is added ahead of the icon; keep that order for any code that reaches it by child position.
    /// </summary>
    private static SceneObject Counter(SceneObject parent, string name, Vector2 at, string sprite, string text)
    {
        var panel = UiFactory.Panel(parent, name, UiAnchor.TopLeft, at, new(330, 90), HudBack, 45);
        UiFactory.Text(panel.SceneObject, "Amount", UiAnchor.Left, new(100, 0), new(220, 80), text, 48, Rgba.White, UiHorizontalAlignment.Left).Bold = true;
        UiFactory.Image(panel.SceneObject, "Icon", UiAnchor.Left, new(10, 0), new(72, 72), sprite);
        return panel.SceneObject;
    }
}
