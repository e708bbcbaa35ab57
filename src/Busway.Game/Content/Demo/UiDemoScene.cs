/*
 * Builds the demo screen in code and wires it to a UiDemoController. Register hands Build to the
 * scene director under Name; Build creates the HUD canvas, puts the controller on it and assigns
 * widgets to its properties as they are made. BuildMenuCard adds the mode cards, slider and
 * buttons, whose listeners write straight to the controller's text widgets instead of waiting for
 * its Update. A second canvas holds the cover that the controller fades out.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Content.Scenes;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Demo;

/// <summary>
/// "UiDemo": a driving HUD and a menu card laid out with the UI kit, to look at the renderer and try the pointer:
/// coins, timer, fuel bar, speedometer, pedals, arrows, steering wheel, pause, a slider, a scroll of mode cards
/// and a fader canvas above it all.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    /// <summary>
    /// Alpha 190 of 255 leaves the panels about a quarter see-through.
    /// </summary>
    private static readonly Rgba HudBack = new(16, 22, 30, 190);
    private static readonly Rgba CardBack = new(250, 250, 252, 245);
    private static readonly Rgba Accent = new(255, 179, 0);
    private static readonly Rgba Dark = new(38, 50, 56);

    /// <summary>
    /// Passes the method itself, so registering creates no widgets.
    /// </summary>
    public static void Register(SceneDirector scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// Offsets point inward from the anchored edge: positive Y moves down from the top, negative Y
    /// moves up from the bottom, and right-anchored widgets take negative X. Keep those signs when
    /// moving a widget to another corner.
    /// </summary>
    public static void Build(GameHost host)
    {
        // The controller is added before any widget exists, so its properties can be filled as the
        // layout goes; its null checks cover those not yet set.
        var canvas = UiFactory.Canvas(host, "Hud").SceneObject;
        var demo = canvas.AddComponent<UiDemoController>();

        // Top left: coins, then fuel.
        var coins = UiFactory.Panel(canvas, "Coins", UiAnchor.TopLeft, new(30, 30), new(330, 90), HudBack, 45);
        UiFactory.Image(coins.SceneObject, "Icon", UiAnchor.Left, new(10, 0), new(72, 72), UiSprites.Coin);
        demo.CoinText = UiFactory.Text(coins.SceneObject, "Amount", UiAnchor.Left, new(100, 0), new(210, 80), "12,450", 48, Rgba.White, UiHorizontalAlignment.Left);
        demo.CoinText.Bold = true;

        var fuel = UiFactory.Panel(canvas, "Fuel", UiAnchor.TopLeft, new(30, 140), new(420, 70), HudBack, 35);
        UiFactory.Image(fuel.SceneObject, "Icon", UiAnchor.Left, new(14, 0), new(52, 52), UiSprites.Fuel);
        var track = UiFactory.Panel(fuel.SceneObject, "Track", UiAnchor.Left, new(80, 0), new(320, 28), new Rgba(255, 255, 255, 40), 14);
        demo.FuelBar = UiFactory.Image(track.SceneObject, "Bar", UiAnchor.Centre, Vector2.Zero, new(320, 28), null, new Rgba(102, 187, 106));
        // Stretches the bar over its track, so the track decides its size and FillAmount then
        // shows the share of fuel left.
        demo.FuelBar.Rect.Stretch();

        // Top centre: timer and level.
        var timer = UiFactory.Panel(canvas, "Timer", UiAnchor.Top, new(0, 30), new(340, 90), HudBack, 45);
        UiFactory.Image(timer.SceneObject, "Icon", UiAnchor.Left, new(14, 0), new(66, 66), UiSprites.Timer);
        // The starting text matches the 90 seconds the controller counts down from; Update
        // overwrites it, so change both together.
        demo.TimerText = UiFactory.Text(timer.SceneObject, "Time", UiAnchor.Left, new(96, 0), new(230, 80), "01:30", 54, Rgba.White, UiHorizontalAlignment.Left);
        demo.TimerText.Bold = true;
        var level = UiFactory.Panel(canvas, "Level", UiAnchor.Top, new(0, 130), new(220, 54), Accent, 27);
        var levelText = UiFactory.Label(level.SceneObject, "Text", "LEVEL 05", 32, Dark);
        levelText.Bold = true;

        // Top right: pause and settings.
        var pause = UiFactory.SpriteButton(canvas, "Pause", UiAnchor.TopRight, new(-30, 30), new(100, 100), UiSprites.Circle, new Rgba(229, 57, 53));
        UiFactory.Image(pause.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(60, 60), UiSprites.Pause);
        var settings = UiFactory.SpriteButton(canvas, "Settings", UiAnchor.TopRight, new(-150, 30), new(100, 100), UiSprites.Circle, HudBack);
        UiFactory.Image(settings.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(64, 64), UiSprites.Settings);
        var camera = UiFactory.SpriteButton(canvas, "Camera", UiAnchor.TopRight, new(-270, 30), new(100, 100), UiSprites.Circle, HudBack);
        UiFactory.Image(camera.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(60, 60), UiSprites.Camera);

        // Bottom left: steering arrows and wheel.
        demo.Left = UiFactory.SpriteButton(canvas, "Left", UiAnchor.BottomLeft, new(40, -40), new(180, 180), UiSprites.ArrowLeft);
        // The left arrow covers X 40 to 220 and this one 240 to 420, which leaves a gap of 20
        // between them and 40 before the wheel at 460.
        demo.Right = UiFactory.SpriteButton(canvas, "Right", UiAnchor.BottomLeft, new(240, -40), new(180, 180), UiSprites.ArrowRight);
        demo.Wheel = UiFactory.DragArea(canvas, "Wheel", UiAnchor.BottomLeft, new(460, -30), new(300, 300), UiSprites.SteeringWheel);
        // The drag area and its picture sit on the same object: the controller reads the angle
        // from one component and turns the other, so the wheel also rotates when the arrows steer
        // it.
        demo.WheelImage = demo.Wheel.GetComponent<UiImage>();

        // Bottom right: pedals, horn, engine.
        demo.Brake = UiFactory.SpriteButton(canvas, "Brake", UiAnchor.BottomRight, new(-260, -40), new(220, 200), UiSprites.Brake);
        demo.Accelerator = UiFactory.SpriteButton(canvas, "Race", UiAnchor.BottomRight, new(-40, -40), new(200, 300), UiSprites.Accelerator);
        var horn = UiFactory.SpriteButton(canvas, "Horn", UiAnchor.BottomRight, new(-300, -270), new(120, 120), UiSprites.Circle, HudBack);
        UiFactory.Image(horn.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(76, 76), UiSprites.Horn);
        UiFactory.SpriteButton(canvas, "Engine", UiAnchor.BottomRight, new(-460, -60), new(140, 140), UiSprites.Engine);

        // Bottom centre: speedometer with a pie ring.
        demo.SpeedRing = UiFactory.Image(canvas, "SpeedRing", UiAnchor.Bottom, new(0, 0), new(300, 300), UiSprites.Circle, new Rgba(255, 193, 7));
        // Radial filling makes FillAmount sweep round the circle from the bottom: the controller
        // sets speed / 160, so a speed of 80 fills half of it.
        demo.SpeedRing.FillMethod = UiFillMethod.Radial360;
        demo.SpeedRing.FillOrigin = UiFillOrigin.Bottom;
        (demo.SpeedNeedle, demo.SpeedText) = GameplayHud.Speedometer(canvas);

        // Left: an objective with wrapped lines; right: an outlined call-out.
        var objective = UiFactory.Panel(canvas, "Objective", UiAnchor.TopLeft, new(30, 240), new(300, 300), HudBack, 24);
        var heading = UiFactory.Text(objective.SceneObject, "Heading", UiAnchor.Top, new(0, 16), new(260, 44), "OBJECTIVE", 30, Accent, UiHorizontalAlignment.Left);
        heading.Bold = true;
        var body = UiFactory.Text(objective.SceneObject, "Body", UiAnchor.Top, new(0, 66), new(260, 220),
            "Pick up 12 passengers at the marked stops and reach the depot before the time runs out.\nMind the red lights!", 28, Rgba.White, UiHorizontalAlignment.Left);
        // Wrapping breaks the long sentence within the 260 width, and the explicit newline still
        // starts the second sentence on its own line. Top alignment keeps the first line just
        // under the heading, which ends at 60 while the body begins at 66.
        body.Wrap = true;
        body.VerticalAlignment = UiVerticalAlignment.Top;
        var go = UiFactory.Text(canvas, "Go", UiAnchor.Right, new(-40, -120), new(300, 160), "GO!", 130, new Rgba(255, 214, 0));
        go.Bold = true;
        go.OutlineWidth = 5;
        go.OutlineColor = new Rgba(120, 40, 0);

        BuildMenuCard(canvas, demo);

        // A fader above everything, clearing at start.
        var faderCanvas = UiFactory.Canvas(host, "Fader", UiSortOrder.Fader);
        demo.Fader = UiFactory.FullPanel(faderCanvas.SceneObject, "Cover", Rgba.Black);
    }

    /// <summary>
    /// Needs the controller as well as the canvas, because the listeners made here reach Status and
    /// VolumeText through it when they run.
    /// </summary>
    private static void BuildMenuCard(SceneObject canvas, UiDemoController demo)
    {
        var card = UiFactory.Panel(canvas, "Card", UiAnchor.Centre, new(0, -40), new(1080, 560), CardBack, 36);
        card.OutlineWidth = 4;
        card.OutlineColor = new Rgba(255, 179, 0);
        var title = UiFactory.Text(card.SceneObject, "Title", UiAnchor.Top, new(0, 24), new(1000, 70), "Select Mode", 56, Dark);
        title.Bold = true;

        // The content width is five cards at a 270 pitch plus a 30 margin, 1380 in a 1000-wide
        // view, so 380 of it scrolls. The 5 is written by hand and must follow the number of
        // entries in modes, or the last cards cannot be scrolled fully into view.
        var scroll = UiFactory.HorizontalScroll(card.SceneObject, "Modes", UiAnchor.Top, new(0, 110), new(1000, 280), 5 * 270 + 30, new Rgba(0, 0, 0, 18));
        (string Sprite, string Label, bool Locked, int Stars)[] modes =
        [
            (UiSprites.ModeCareer, "Career", false, 3),
            (UiSprites.ModeObstacle, "Obstacle", false, 2),
            (UiSprites.ModeParking, "Parking", false, 1),
            (UiSprites.ModeRacing, "Racing", true, 0),
            (UiSprites.ModeOpenWorld, "Open World", true, 0),
        ];
        for (var i = 0; i < modes.Length; i++)
        {
            var (sprite, label, locked, stars) = modes[i];
            // Each card is 240 wide with 30 between: card 0 starts at 30, and card 4 starts at
            // 1110 and ends at 1350, leaving the same margin on the right.
            var button = UiFactory.SpriteButton(scroll.Content!.SceneObject, label, UiAnchor.Left, new(30 + (i * 270), 0), new(240, 240), sprite);
            button.GetComponent<UiImage>()!.PreserveAspect = false;
            var caption = UiFactory.Panel(button.SceneObject, "Caption", UiAnchor.Bottom, new(0, -10), new(220, 50), new Rgba(0, 0, 0, 120), 25);
            UiFactory.Label(caption.SceneObject, "Text", label, 32);
            // Three stars are drawn on each card, at -56, 0 and 56 from its centre; earned ones
            // are white and the others dark. With 2 stars, the first two are lit.
            for (var s = 0; s < 3; s++)
            {
                UiFactory.Image(button.SceneObject, $"Star{s}", UiAnchor.Top, new((s - 1) * 56, 12), new(50, 50), UiSprites.Star,
                    s < stars ? Rgba.White : new Rgba(0, 0, 0, 90));
            }

            if (locked)
            {
                // The shade covers the whole button, so it must not be a raycast target or it
                // would take the clicks; a locked card still has to answer with its "is locked"
                // message.
                UiFactory.Panel(button.SceneObject, "Shade", UiAnchor.Centre, Vector2.Zero, new(240, 240), new Rgba(0, 0, 0, 110), 19).RaycastTarget = false;
                UiFactory.Image(button.SceneObject, "Lock", UiAnchor.Centre, new(0, -10), new(110, 110), UiSprites.Lock);
            }

            var name = label;
            // These locals are declared inside the loop body, so each listener keeps its own
            // card's values. Status is looked up at click time, which is why it can be created
            // further down.
            button.OnClick.AddListener(() => demo.Status!.Text = locked ? $"{name} is locked" : $"{name} selected");
        }

        UiFactory.Text(card.SceneObject, "VolumeLabel", UiAnchor.BottomLeft, new(50, -80), new(300, 50), "Music volume", 34, Dark, UiHorizontalAlignment.Left);
        demo.Volume = UiFactory.Slider(card.SceneObject, "Volume", UiAnchor.BottomLeft, new(330, -92), new(420, 26), -80, 0, -20, handleSprite: UiSprites.Circle);
        // The slider starts at -20 before its listener is attached, so this text is set by hand to
        // match; change both together.
        demo.VolumeText = UiFactory.Text(card.SceneObject, "VolumeValue", UiAnchor.BottomLeft, new(790, -80), new(150, 50), "-20 dB", 34, Dark, UiHorizontalAlignment.Left);
        // Keeps the slider on whole decibels, in line with the label's format without decimals.
        demo.Volume.WholeNumbers = true;
        demo.Volume.OnValueChanged.AddListener(v => demo.VolumeText!.Text = $"{v:0} dB");

        demo.Status = UiFactory.Text(card.SceneObject, "Status", UiAnchor.Bottom, new(0, -20), new(900, 44), "Drag the cards, pick a mode", 30, new Rgba(96, 110, 120));
        var ok = UiFactory.SpriteButton(card.SceneObject, "Ok", UiAnchor.BottomRight, new(-120, -30), new(80, 80), UiSprites.Check);
        // Replaces whatever mode message was showing and leaves the card open.
        ok.OnClick.AddListener(() => demo.Status!.Text = "Confirmed");
        var close = UiFactory.SpriteButton(card.SceneObject, "Close", UiAnchor.TopRight, new(-20, 20), new(70, 70), UiSprites.Cross);
        // Hides the card with everything on it. The controller sits on the canvas, not on the
        // card, so the HUD keeps running.
        close.OnClick.AddListener(() => card.SceneObject.SetActive(false));
    }
}
