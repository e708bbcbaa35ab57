/*
 * Creates the gameplay canvas and fills it panel by panel, storing references in two places: the
 * GameplayUI object and this class's own properties. Build is the single entry; it runs the
 * private Build steps in a fixed order, where the fuel read-out needs the panels of BuildHud, and
 * the failure and pause panels append to button arrays that the result panel starts. Panels that
 * open during play are built switched off, so other code only has to switch them on and fill their
 * texts. Offsets run from the named anchor with y growing downwards, so bottom-anchored items use
 * negative y. Small static helpers give cards, counters, rows and icon buttons a common look.
 */
using System.Globalization;
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Lays out the gameplay scene's UI on a 1920×1080 canvas, mobile style: counters along the top, pedals and
/// steering at the bottom corners, and the objective, result, failure, pause and loading panels in the middle.
/// Fills a <see cref="GameplayUI"/> with the references and hands back the controls the HUD behaviour drives.
/// </summary>
public sealed class GameplayHud
{
    /// <summary>
    /// Partly transparent, so the road stays visible behind the counters and the timer.
    /// </summary>
    public static readonly Rgba HudBack = new(16, 22, 30, 190);
    /// <summary>Cards are opaque: a panel opened over another must hide the buttons under it.</summary>
    public static readonly Rgba CardBack = new(250, 250, 252);

    /// <summary>The shade over everything behind a modal panel.</summary>
    public static readonly Rgba ModalDim = new(0, 0, 0, 170);
    public static readonly Rgba Accent = new(255, 179, 0);
    public static readonly Rgba Dark = new(38, 50, 56);
    public static readonly Rgba Green = new(67, 160, 71);
    public static readonly Rgba Red = new(229, 57, 53);
    public static readonly Rgba Blue = new(30, 136, 229);

    /// <summary>The tint of a star slot not earned: the star's shape, greyed and faint on the card.</summary>
    public static readonly Rgba EmptyStar = new(120, 130, 140, 90);

    /// <summary>
    /// Private, because an instance is only usable after the Build steps have run; until then the
    /// nullable properties are null and the button arrays are empty.
    /// </summary>
    private GameplayHud(GameplayUI ui, SceneObject canvas)
    {
        UI = ui;
        Canvas = canvas;
    }

    /// <summary>
    /// Shared by reference with the gameplay controller, so whatever the Build steps store here is
    /// what the controller sees.
    /// </summary>
    public GameplayUI UI { get; }

    public SceneObject Canvas { get; }

    public UiButton? PauseButton { get; private set; }
    public UiButton? ResumeButton { get; private set; }
    public UiButton? SettingsButton { get; private set; }
    public UiText? FpsText { get; private set; }
    /// <summary>
    /// Started by BuildResultPanel and extended by BuildFailedPanel and BuildPauseMenu, which
    /// leaves three buttons here and three in ReplayButtons.
    /// </summary>
    public UiButton[] HomeButtons { get; private set; } = [];
    public UiButton[] ReplayButtons { get; private set; } = [];
    public UiButton? NextButton { get; private set; }
    public UiButton? SkipLevelButton { get; private set; }
    public UiButton? HornButton { get; private set; }
    public UiButton? CameraButton { get; private set; }
    public UiButton? LeftArrow { get; private set; }
    public UiButton? RightArrow { get; private set; }
    public UiButton? Accelerator { get; private set; }
    public UiButton? Brake { get; private set; }
    public UiDragArea? SteeringWheel { get; private set; }
    public SceneObject? ArrowControls { get; private set; }
    public SceneObject? TiltHint { get; private set; }
    public UiText? SpeedText { get; private set; }
    public UiImage? SpeedRing { get; private set; }
    public UiImage? SpeedNeedle { get; private set; }
    /// <summary>
    /// Handed to FuelHud.Build together with the fuel panel; the bar is drawn inside that panel's
    /// track.
    /// </summary>
    public UiImage? FuelBar { get; private set; }
    public SceneObject? FuelPanel { get; private set; }
    public UiImage? NavigationArrow { get; private set; }
    public UiText? NavigationText { get; private set; }
    public SceneObject? CountdownThree { get; private set; }
    public SceneObject? CountdownTwo { get; private set; }
    public SceneObject? CountdownOne { get; private set; }
    public SceneObject? CountdownGo { get; private set; }
    public SceneObject? CheckPointObject { get; private set; }
    public UiText? CheckPointText { get; private set; }
    public UiText? TimeText { get; private set; }
    public FuelHud? Fuel { get; private set; }

    public static GameplayHud Build(GameHost host)
    {
        var canvas = UiFactory.Canvas(host, "GameplayCanvas").SceneObject;
        var hud = new GameplayHud(new GameplayUI(), canvas);
        hud.BuildHud();
        // Must follow BuildHud, which sets UI.hud, FuelPanel and FuelBar. The exclamation marks
        // only quiet the compiler, so an earlier call would pass nulls on.
        hud.Fuel = FuelHud.Build(canvas, hud.UI.hud!, hud.FuelPanel!, hud.FuelBar);
        hud.BuildObjectiveScreen();
        hud.BuildEngineAndSkip();
        // Has to come before the failure and pause panels: it assigns the home and replay arrays
        // outright, and would drop whatever they had added.
        hud.BuildResultPanel();
        hud.BuildFailedPanel();
        hud.BuildPauseMenu();
        hud.BuildMissionPanels();
        hud.BuildCountdown();
        hud.BuildLoadingScreen();
        return hud;
    }

    /// <summary>
    /// Builds what is visible while driving, all under one root kept in UI.hud, so a single switch
    /// shows or hides the lot. Pieces that depend on the level or control scheme also carry their
    /// own switch.
    /// </summary>
    private void BuildHud()
    {
        var hud = UiFactory.Fill(Canvas, "Hud").SceneObject;
        UI.hud = hud;

        // Top left: balance, collected coins, hurdle hits, fuel.
        UI.TotalCoinsObject = Counter(hud, "TotalCoins", new(30, 30), UiSprites.Coin, "0");
        UI.collectCoinObject = Counter(hud, "CollectedCoins", new(30, 130), UiSprites.Coin, "0 / 0");
        UI.hurdleCountObject = Counter(hud, "HurdleHits", new(30, 230), UiSprites.Hurdle, "0 / 0");
        // The three counters start hidden and hold placeholder texts until a level turns them on.
        foreach (var counter in new[] { UI.TotalCoinsObject, UI.collectCoinObject, UI.hurdleCountObject }) counter.SetActive(false);

        FuelPanel = UiFactory.Panel(hud, "Fuel", UiAnchor.TopLeft, new(30, 330), new(420, 70), HudBack, 35).SceneObject;
        UiFactory.Image(FuelPanel, "Icon", UiAnchor.Left, new(14, 0), new(52, 52), UiSprites.Fuel);
        var track = UiFactory.Panel(FuelPanel, "Track", UiAnchor.Left, new(80, 0), new(320, 28), new Rgba(255, 255, 255, 40), 14);
        FuelBar = UiFactory.Image(track.SceneObject, "Bar", UiAnchor.Centre, Vector2.Zero, new(320, 28), null, new Rgba(102, 187, 106));
        // The bar is stretched over its track and filled horizontally, so the fuel level is shown
        // by changing the filled share and not the size.
        FuelBar.Rect.Stretch();
        FuelBar.FillMethod = UiFillMethod.Horizontal;
        FuelPanel.SetActive(false);

        // Top centre: timer, level number, route guidance.
        var timer = UiFactory.Panel(hud, "TimerBar", UiAnchor.Top, new(0, 30), new(340, 90), HudBack, 45);
        UiFactory.Image(timer.SceneObject, "Icon", UiAnchor.Left, new(14, 0), new(66, 66), UiSprites.Timer);
        TimeText = UiFactory.Text(timer.SceneObject, "Time", UiAnchor.Left, new(96, 0), new(230, 80), "00:00", 54, Rgba.White, UiHorizontalAlignment.Left);
        TimeText.Bold = true;
        UI.timerBar = timer.SceneObject;
        // Only the bar is switched off; TimeText stays reachable through its property, so the
        // timer handler can be given the text while the bar is hidden.
        timer.SceneObject.SetActive(false);

        var level = UiFactory.Panel(hud, "LevelNumber", UiAnchor.Top, new(0, 130), new(220, 54), Accent, 27);
        // The number is created ahead of the caption although it stands to its right, which fixes
        // their order among the bar's children.
        var number = UiFactory.Text(level.SceneObject, "Number", UiAnchor.Right, new(-24, 0), new(70, 54), "01", 34, Dark);
        number.Bold = true;
        var caption = UiFactory.Text(level.SceneObject, "Caption", UiAnchor.Left, new(24, 0), new(120, 54), "LEVEL", 30, Dark, UiHorizontalAlignment.Left);
        caption.Bold = true;
        UI.levelNbrBar = level.SceneObject;

        var nav = UiFactory.Panel(hud, "Navigation", UiAnchor.Top, new(0, 200), new(260, 70), HudBack, 35);
        NavigationArrow = UiFactory.Image(nav.SceneObject, "Arrow", UiAnchor.Left, new(16, 0), new(54, 54), UiSprites.ArrowRight);
        NavigationText = UiFactory.Text(nav.SceneObject, "Distance", UiAnchor.Left, new(84, 0), new(160, 60), "", 36, Rgba.White, UiHorizontalAlignment.Left);
        UI.navigationSystem = nav.SceneObject;

        // Top right: pause, camera, race checkpoints.
        PauseButton = UiFactory.SpriteButton(hud, "Pause", UiAnchor.TopRight, new(-30, 30), new(100, 100), UiSprites.Circle, Red);
        UiFactory.Image(PauseButton.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(60, 60), UiSprites.Pause);
        // The pause button is 100 wide and 30 in from the right edge, so it ends at 130; placing
        // this one at 150 leaves a gap of 20.
        CameraButton = UiFactory.SpriteButton(hud, "Camera", UiAnchor.TopRight, new(-150, 30), new(100, 100), UiSprites.Circle, HudBack);
        UiFactory.Image(CameraButton.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(60, 60), UiSprites.Camera);
        var checkpoints = UiFactory.Panel(hud, "CheckPoints", UiAnchor.TopRight, new(-30, 150), new(260, 80), HudBack, 40);
        UiFactory.Image(checkpoints.SceneObject, "Flag", UiAnchor.Left, new(12, 0), new(60, 60), UiSprites.RaceFlag);
        CheckPointText = UiFactory.Text(checkpoints.SceneObject, "Count", UiAnchor.Left, new(84, 0), new(160, 70), "0 / 0", 40, Rgba.White, UiHorizontalAlignment.Left);
        CheckPointObject = checkpoints.SceneObject;
        CheckPointObject.SetActive(false);

        // Bottom left: arrows, or the wheel, or a tilt hint, by control scheme.
        ArrowControls = UiFactory.Node(hud, "Arrows", UiAnchor.BottomLeft, new(40, -40), new(380, 180)).SceneObject;
        // Two arrows of 180 in a node 380 wide leave 20 between them. Both hang on ArrowControls,
        // so one switch covers the pair.
        LeftArrow = UiFactory.SpriteButton(ArrowControls, "Left", UiAnchor.Left, Vector2.Zero, new(180, 180), UiSprites.ArrowLeft);
        RightArrow = UiFactory.SpriteButton(ArrowControls, "Right", UiAnchor.Right, Vector2.Zero, new(180, 180), UiSprites.ArrowRight);
        SteeringWheel = UiFactory.DragArea(hud, "SteeringWheel", UiAnchor.BottomLeft, new(60, -30), new(320, 320), UiSprites.SteeringWheel);
        // The wheel and the tilt hint start hidden and the arrows start visible, so the arrows are
        // what shows until a control scheme is applied. The three overlap in the corner, so only
        // one should be on at a time.
        SteeringWheel.SceneObject.SetActive(false);
        var tilt = UiFactory.Panel(hud, "TiltHint", UiAnchor.BottomLeft, new(40, -60), new(420, 80), HudBack, 40);
        UiFactory.Label(tilt.SceneObject, "Text", "Move the mouse to tilt", 32);
        TiltHint = tilt.SceneObject;
        TiltHint.SetActive(false);

        // Bottom right: pedals and horn.
        Brake = UiFactory.SpriteButton(hud, "Brake", UiAnchor.BottomRight, new(-260, -40), new(220, 200), UiSprites.Brake);
        // This pedal is 200 wide and 40 in from the right, so its left side lies at 240; the
        // brake, placed at 260, keeps a gap of 20. Change both offsets together.
        Accelerator = UiFactory.SpriteButton(hud, "Race", UiAnchor.BottomRight, new(-40, -40), new(200, 300), UiSprites.Accelerator);
        // GameplayUI gets the pedals' scene objects, for showing and hiding, while the properties
        // keep the buttons themselves, for reading input. Both lead to the same controls.
        UI.breakBtn = Brake.SceneObject;
        UI.racebtn = Accelerator.SceneObject;
        // Placed 270 up from the bottom, which clears the brake by 30: that pedal begins 40 up and
        // is 200 high, so it ends at 240.
        HornButton = UiFactory.SpriteButton(hud, "Horn", UiAnchor.BottomRight, new(-300, -270), new(120, 120), UiSprites.Circle, HudBack);
        UiFactory.Image(HornButton.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(76, 76), UiSprites.Horn);
        var brakeFail = UiFactory.Panel(hud, "BrakeFailure", UiAnchor.Bottom, new(0, -330), new(520, 80), Red, 40);
        UiFactory.Label(brakeFail.SceneObject, "Text", "BRAKES FAILED!", 44);
        UI.breakFailIndicatorsObj = brakeFail.SceneObject;
        brakeFail.SceneObject.SetActive(false);

        // Bottom centre: speedometer.
        SpeedRing = UiFactory.Image(hud, "SpeedRing", UiAnchor.Bottom, new(0, 0), new(300, 300), UiSprites.Circle, Accent);
        // The ring shows only as a rim around the dial. It is 300 across and rests on the bottom
        // edge, so its centre is 150 up; the 260 dial starts 20 up and has the same centre (20 +
        // 130), leaving a band of 20 all round.
        SpeedRing.FillMethod = UiFillMethod.Radial360;
        SpeedRing.FillOrigin = UiFillOrigin.Bottom;
        SpeedRing.RaycastTarget = false;
        (SpeedNeedle, SpeedText) = Speedometer(hud);

        // A red flash over everything on a hurdle hit.
        var alert = UiFactory.FullPanel(hud, "HurdleHitAlert", new Rgba(229, 57, 53, 90));
        // The flash covers the whole HUD, so it must not be a raycast target, or it would take the
        // presses meant for the pedals while it shows.
        alert.RaycastTarget = false;
        UI.hurdleHitAlert = alert.SceneObject;
        alert.SceneObject.SetActive(false);

        // Top left under the counters: the frame rate, shown with F3.
        FpsText = UiFactory.Text(hud, "FPS", UiAnchor.TopLeft, new(30, 420), new(260, 50), "", 36, Green, UiHorizontalAlignment.Left);
        FpsText.Bold = true;
        FpsText.OutlineWidth = 3;
        FpsText.OutlineColor = Dark;
        // Starts off and empty; ShowFPS is given the text and FpsToggle the object when the scene
        // is wired.
        FpsText.SceneObject.SetActive(false);

        // The left column closes up over whichever of its rows the level hides.
        hud.AddComponent<UiColumn>(c =>
        {
            // The rows are listed from top to bottom, as they were placed. Each object must carry
            // a UiRect, since the lookup is asserted to be non-null.
            c.Rows = [.. new[] { UI.TotalCoinsObject, UI.collectCoinObject, UI.hurdleCountObject, FuelPanel, FpsText.SceneObject }.Select(o => o.GetComponent<UiRect>()!)];
            // Top and spacing repeat the offsets used above: 30 + 90 + 10 gives 130 for the second
            // counter, then 230, then 330 for the fuel panel. A change to one set needs the same
            // change in the other.
            c.Top = 30;
            c.Spacing = 10;
        }).Arrange();
        // Switched off last, once the children are in place. They keep their own states, so
        // turning the root on later shows only those left on.
        hud.SetActive(false);
    }

    /// <summary>
    /// Builds the card shown before a level, with an empty task line and hidden bullet rows that
    /// wait for the level's own texts.
    /// </summary>
    private void BuildObjectiveScreen()
    {
        var screen = UiFactory.FullPanel(Canvas, "ObjectiveScreen", new Rgba(0, 0, 0, 120));
        var card = Card(screen.SceneObject, "Card", new(1000, 640), "OBJECTIVE");
        UI.starterMainObectiveText = UiFactory.Text(card, "Task", UiAnchor.Top, new(0, 120), new(900, 90), "", 44, Blue);
        UI.starterMainObectiveText.Bold = true;
        UI.starterMainObectiveText.Wrap = true;
        var rows = new List<SceneObject>();
        // Rows are 60 high and start at 230, 300, 370 and 440, so the last ends at 500. The start
        // button fills 500 to 600 of the 640 high card, so a fifth row would run into it.
        for (var i = 0; i < 4; i++)
        {
            var row = UiFactory.Node(card, $"Point{i + 1}", UiAnchor.Top, new(0, 230 + (i * 70)), new(860, 60)).SceneObject;
            UiFactory.Text(row, "Text", UiAnchor.Left, new(70, 0), new(790, 60), "", 34, Dark, UiHorizontalAlignment.Left);
            UiFactory.Image(row, "Bullet", UiAnchor.Left, new(10, 0), new(44, 44), UiSprites.Check);
            // Each row starts hidden, so a level with fewer than four points leaves no stray
            // bullets; a row has to be both filled and switched on.
            row.SetActive(false);
            rows.Add(row);
        }

        UI.objectivesPoints = [.. rows];
        UI.objScreenStartBtn = UiFactory.Button(card, "Start", UiAnchor.Bottom, new(0, -40), new(360, 100), "START", Green, 48);
        UI.startObjectiveScreen = screen.SceneObject;
        screen.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Both buttons hang on the canvas and not on the HUD root, so they can be shown while the HUD
    /// is switched off.
    /// </summary>
    private void BuildEngineAndSkip()
    {
        // The label is passed as null because the button holds an icon and gets its own text
        // beside it, placed clear of the icon.
        var engine = UiFactory.Button(Canvas, "EngineStart", UiAnchor.Bottom, new(0, -340), new(460, 120), null, Red, 44, 60);
        UiFactory.Image(engine.SceneObject, "Icon", UiAnchor.Left, new(24, 0), new(84, 84), UiSprites.Engine);
        UiFactory.Text(engine.SceneObject, "Label", UiAnchor.Left, new(120, 0), new(320, 100), "START ENGINE", 42, Rgba.White).Bold = true;
        UI.engineStartBtn = engine;
        engine.SceneObject.SetActive(false);

        var skip = UiFactory.Button(Canvas, "SkipAnimation", UiAnchor.BottomRight, new(-40, -40), new(260, 90), null, HudBack, 40, 45);
        UiFactory.Image(skip.SceneObject, "AdBadge", UiAnchor.Left, new(14, 0), new(60, 60), UiSprites.Video);
        UiFactory.Text(skip.SceneObject, "Label", UiAnchor.Right, new(-20, 0), new(160, 80), "SKIP", 42, Rgba.White).Bold = true;
        UI.SkipLevelAni = skip;
        skip.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the end-of-level panel as two stages, a banner and a board, both switched off inside
    /// a panel that is off as well. Showing either stage therefore takes two switches: the panel
    /// and the child. The child order noted below must be kept when something is added.
    /// </summary>
    private void BuildResultPanel()
    {
        var panel = UiFactory.FullPanel(Canvas, "LevelComplete", new Rgba(0, 0, 0, 140)).SceneObject;
        UI.lvlCompletePanel = panel;

        // Child 0: the banner shown first.
        var banner = UiFactory.Panel(panel, "Banner", UiAnchor.Centre, new(0, -60), new(1000, 220), Accent, 40);
        banner.OutlineWidth = 6;
        banner.OutlineColor = new Rgba(255, 255, 255);
        UI.completeaBarTxt = UiFactory.Label(banner.SceneObject, "Title", "LEVEL COMPLETED", 84, Dark);
        banner.SceneObject.SetActive(false);

        // Child 1: the score board; its child 0 is the level layout and child 1 the route layout.
        var boardPanel = UiFactory.Panel(panel, "Board", UiAnchor.Centre, new(0, 0), new(1100, 800), CardBack, 40);
        var board = boardPanel.SceneObject;
        // This extra image starts transparent, so it does not cover the card that the panel draws.
        board.AddComponent<UiImage>(i => i.Color = Rgba.Transparent);
        var layout = UiFactory.Fill(board, "LevelLayout").SceneObject;
        UI.completePnlBarTxt = UiFactory.Text(layout, "Title", UiAnchor.Top, new(0, 30), new(1000, 80), "LEVEL COMPLETED", 60, Dark);
        UI.completePnlBarTxt.Bold = true;
        // Three empty slots always show; the earned stars are switched on over them, first to last.
        var slots = UiFactory.Node(layout, "StarSlots", UiAnchor.Top, new(0, 120), new(480, 150)).SceneObject;
        // Same anchor, offset and size as the slots node, and created after it, so each star lies
        // exactly over its slot.
        var stars = UiFactory.Node(layout, "Stars", UiAnchor.Top, new(0, 120), new(480, 150)).SceneObject;
        for (var s = 0; s < 3; s++)
        {
            // Gives (10, 20), (170, 0) and (330, 20): stars of 140 with gaps of 20 and a margin of
            // 10 at both ends of the 480 wide node, the middle one raised by 20.
            var at = new Vector2(10 + (s * 160), s == 1 ? 0 : 20);
            UiFactory.Image(slots, $"Slot{s + 1}", UiAnchor.TopLeft, at, new(140, 140), UiSprites.Star, EmptyStar).RaycastTarget = false;
            UiFactory.Image(stars, $"Star{s + 1}", UiAnchor.TopLeft, at, new(140, 140), UiSprites.Star).SceneObject.SetActive(false);
        }

        UI.starsObj = stars;
        // Only this row's caption is kept, so that its wording can be changed later; the other
        // rows drop the returned caption and keep just the value.
        UI.lvlTimeHderTxt = Row(layout, 0, "LEVEL TIME", out var levelTime);
        UI.lvlTimeTxt = levelTime;
        Row(layout, 1, "TIME LEFT", out var remaining);
        UI.remainingtimeTxt = remaining;
        Row(layout, 2, "BEST TIME", out var best);
        UI.bestTimeTxt = best;
        Row(layout, 3, "REWARD", out var reward, UiSprites.Coin);
        UI.lvlRewardTxt = reward;
        Row(layout, 4, "TOTAL COINS", out var total, UiSprites.Coin);
        UI.totalCoinsTxt = total;

        // The second layout fills the same board as the first and starts off, so exactly one of
        // them shows at first. Its texts are not stored in UI; they are reached through the
        // board's children, so keep their names and order.
        var route = UiFactory.Fill(board, "RouteLayout").SceneObject;
        UiFactory.Text(route, "RouteNumber", UiAnchor.Top, new(0, 140), new(600, 120), "1", 100, Blue).Bold = true;
        var routeReward = UiFactory.Node(route, "Reward", UiAnchor.Top, new(0, 300), new(600, 80)).SceneObject;
        UiFactory.Text(routeReward, "Value", UiAnchor.Centre, Vector2.Zero, new(600, 80), "0", 54, Dark);
        UiFactory.Text(route, "BalanceCaption", UiAnchor.Top, new(0, 400), new(600, 60), "TOTAL COINS", 34, Dark);
        var balance = UiFactory.Node(route, "Balance", UiAnchor.Top, new(0, 460), new(600, 80)).SceneObject;
        UiFactory.Text(balance, "Value", UiAnchor.Centre, Vector2.Zero, new(600, 80), "0", 54, Dark);
        route.SetActive(false);

        UI.lvlCompleteSprite = Holder(board, "MissionBoard", UiSprites.Button);
        UI.routeCompleteSprite = Holder(board, "RouteBoard", UiSprites.Button);

        var buttons = UiFactory.Node(board, "LevelButtons", UiAnchor.Bottom, new(0, -40), new(1000, 110)).SceneObject;
        var home = IconButton(buttons, "Home", UiAnchor.Left, new(40, 0), UiSprites.Home, Blue);
        var replay = IconButton(buttons, "Replay", UiAnchor.Centre, Vector2.Zero, UiSprites.Replay, Accent);
        NextButton = UiFactory.Button(buttons, "Next", UiAnchor.Right, new(-40, 0), new(300, 110), "NEXT", Green, 48);
        // Replaces the anchors and offsets given above. With widths 140, 140 and 300 in a row of
        // 1000, 420 is left over, so the four gaps are 105 each.
        SpaceEvenly(buttons, home, replay, NextButton);
        UI.normalLvlComBtns = buttons;
        // Takes the same place on the board as the level buttons and starts off; the two rows are
        // alternatives and would overlap if both were on.
        var mission = UiFactory.Node(board, "MissionButtons", UiAnchor.Bottom, new(0, -40), new(1000, 110)).SceneObject;
        UiFactory.Button(mission, "Continue", UiAnchor.Centre, Vector2.Zero, new(400, 110), "CONTINUE", Green, 48);
        mission.SetActive(false);
        UI.missionCombtns = mission;
        board.SetActive(false);
        panel.SetActive(false);

        // A plain assignment, which is why this panel has to be built before those that append.
        HomeButtons = [home];
        ReplayButtons = [replay];
    }

    /// <summary>
    /// Mirrors the result panel: a banner and then a board, each off inside a panel that is off.
    /// The board adds the reason for the failure and the offer to skip.
    /// </summary>
    private void BuildFailedPanel()
    {
        var panel = UiFactory.FullPanel(Canvas, "LevelFailed", new Rgba(0, 0, 0, 150)).SceneObject;
        UI.LevelFailed = panel;
        var banner = UiFactory.Panel(panel, "Banner", UiAnchor.Centre, new(0, -60), new(1000, 220), Red, 40);
        banner.OutlineWidth = 6;
        banner.OutlineColor = Rgba.White;
        UiFactory.Label(banner.SceneObject, "Title", "LEVEL FAILED", 84);
        banner.SceneObject.SetActive(false);

        var board = Card(panel, "Board", new(1000, 680), "LEVEL FAILED");
        // Shows the timer picture until another reason is set; the hidden holders below carry the
        // sprites to choose from.
        UI.failedIconImage = UiFactory.Image(board, "Reason", UiAnchor.Top, new(0, 140), new(240, 240), UiSprites.Timer);
        UiFactory.Text(board, "Hint", UiAnchor.Top, new(0, 400), new(900, 60), "Try again, or skip this level", 36, Dark);
        UI.timerSprite = Holder(board, "TimerIcon", UiSprites.Timer);
        UI.hurdleSprite = Holder(board, "HurdleIcon", UiSprites.Hurdle);
        UI.raceFailedSprite = Holder(board, "RaceIcon", UiSprites.RaceFlag);
        UI.speedUpFailedSprite = Holder(board, "SpeedIcon", UiSprites.Speedometer);
        UI.redLightFailedSprite = Holder(board, "RedLightIcon", UiSprites.RedLight);

        var buttons = UiFactory.Node(board, "LevelButtons", UiAnchor.Bottom, new(0, -40), new(900, 110)).SceneObject;
        var home = IconButton(buttons, "Home", UiAnchor.Left, new(40, 0), UiSprites.Home, Blue);
        var replay = IconButton(buttons, "Replay", UiAnchor.Centre, Vector2.Zero, UiSprites.Replay, Accent);
        SkipLevelButton = UiFactory.Button(buttons, "SkipLevel", UiAnchor.Right, new(-40, 0), new(300, 110), null, Green, 40);
        UiFactory.Image(SkipLevelButton.SceneObject, "Video", UiAnchor.Left, new(16, 0), new(70, 70), UiSprites.Video);
        UiFactory.Text(SkipLevelButton.SceneObject, "Label", UiAnchor.Right, new(-20, 0), new(200, 100), "SKIP", 44, Rgba.White).Bold = true;
        // The row is 900 wide here, so with the same button widths 320 is left over and each of
        // the four gaps is 80.
        SpaceEvenly(buttons, home, replay, SkipLevelButton);
        UI.normalFailedbtns = buttons;
        var openWorld = UiFactory.Node(board, "OpenWorldButtons", UiAnchor.Bottom, new(0, -40), new(900, 110)).SceneObject;
        UiFactory.Button(openWorld, "Retry", UiAnchor.Centre, Vector2.Zero, new(400, 110), "CONTINUE", Green, 48);
        openWorld.SetActive(false);
        UI.openWorldFailedBtns = openWorld;
        board.SetActive(false);
        panel.SetActive(false);

        // Builds a new array from the old one plus this panel's button, so a reference taken to
        // the earlier array would miss it.
        HomeButtons = [.. HomeButtons, home];
        ReplayButtons = [.. ReplayButtons, replay];
    }

    /// <summary>
    /// Stacks four buttons of 110 at steps of 140. The last one starts at 570 and ends at 680 in a
    /// card 760 high, so a fifth needs a taller card.
    /// </summary>
    private void BuildPauseMenu()
    {
        var panel = UiFactory.FullPanel(Canvas, "PauseMenu", new Rgba(0, 0, 0, 150)).SceneObject;
        var card = Card(panel, "Card", new(760, 760), "PAUSED");
        ResumeButton = UiFactory.Button(card, "Resume", UiAnchor.Top, new(0, 150), new(500, 110), "RESUME", Green, 48);
        var replay = UiFactory.Button(card, "Replay", UiAnchor.Top, new(0, 290), new(500, 110), "RESTART", Accent, 48);
        var home = UiFactory.Button(card, "Home", UiAnchor.Top, new(0, 430), new(500, 110), "HOME", Blue, 48);
        SettingsButton = UiFactory.Button(card, "Settings", UiAnchor.Top, new(0, 570), new(500, 110), "SETTINGS", Dark, 48);
        UI.PauseMenu = panel;
        panel.SetActive(false);
        HomeButtons = [.. HomeButtons, home];
        ReplayButtons = [.. ReplayButtons, replay];
    }

    /// <summary>
    /// Builds two separate cards: the mission offer, with an accept and a decline button, and the
    /// route objective, with a single confirmation. Both start off with their task texts empty.
    /// </summary>
    private void BuildMissionPanels()
    {
        var offer = UiFactory.FullPanel(Canvas, "MissionStart", new Rgba(0, 0, 0, 120)).SceneObject;
        var card = Card(offer, "Card", new(900, 620), "NEW MISSION");
        UI.startMissionSprite = UiFactory.Image(card, "Picture", UiAnchor.Top, new(0, 120), new(240, 240), UiSprites.ModeCareer);
        UI.startmissionType = UiFactory.Text(card, "Type", UiAnchor.Top, new(0, 370), new(800, 60), "", 40, Dark);
        UI.startMissionRewardTxt = UiFactory.Text(card, "Reward", UiAnchor.Top, new(0, 430), new(800, 60), "", 40, Accent);
        UI.missionGoBtn = UiFactory.Button(card, "Go", UiAnchor.BottomRight, new(-60, -30), new(300, 100), "GO", Green, 48);
        UI.missionDeclineBtn = UiFactory.Button(card, "Decline", UiAnchor.BottomLeft, new(60, -30), new(300, 100), "LATER", Red, 48);
        // Index 0 is career, 1 obstacle, 2 parking and 3 racing. Inserting a picture anywhere but
        // at the end shifts the ones after it for code that picks by index.
        UI.missionSprites =
        [
            Holder(card, "CareerPicture", UiSprites.ModeCareer), Holder(card, "ObstaclePicture", UiSprites.ModeObstacle),
            Holder(card, "ParkingPicture", UiSprites.ModeParking), Holder(card, "RacingPicture", UiSprites.ModeRacing),
        ];
        UI.missionStartPanel = offer;
        offer.SetActive(false);

        var route = UiFactory.FullPanel(Canvas, "RouteObjective", new Rgba(0, 0, 0, 100)).SceneObject;
        var routeCard = Card(route, "Card", new(900, 480), "ROUTE");
        UI.routeNbrTxt = UiFactory.Text(routeCard, "Number", UiAnchor.Top, new(0, 100), new(800, 80), "1", 64, Blue);
        UI.routeObjectiveTxt = UiFactory.Text(routeCard, "Task", UiAnchor.Top, new(0, 200), new(800, 80), "", 40, Dark);
        UI.routeOkBtn = UiFactory.Button(routeCard, "Ok", UiAnchor.Bottom, new(0, -30), new(300, 100), "OK", Green, 48);
        UI.routeObjectivePanel = route;
        route.SetActive(false);
    }

    /// <summary>
    /// Creates the four countdown words on the canvas itself, so they do not depend on the HUD
    /// being on.
    /// </summary>
    private void BuildCountdown()
    {
        // The words share one position and size, so whoever runs the countdown must hide one
        // before showing the next. Each is returned switched off.
        SceneObject Big(string name, string text, Rgba color)
        {
            var t = UiFactory.Text(Canvas, name, UiAnchor.Centre, new(0, -80), new(600, 300), text, 260, color);
            t.Bold = true;
            t.OutlineWidth = 8;
            t.OutlineColor = Dark;
            t.SceneObject.SetActive(false);
            return t.SceneObject;
        }

        CountdownThree = Big("Three", "3", Rgba.White);
        CountdownTwo = Big("Two", "2", Rgba.White);
        CountdownOne = Big("One", "1", Rgba.White);
        CountdownGo = Big("Go", "GO!", Accent);
    }

    private void BuildLoadingScreen()
    {
        // The colour is given without an alpha, so unlike the dimmed panels this screen is opaque
        // and hides the scene while it is up.
        var screen = UiFactory.FullPanel(Canvas, "LoadingScreen", new Rgba(20, 28, 40)).SceneObject;
        UiFactory.Image(screen, "Picture", UiAnchor.Centre, new(0, -120), new(360, 360), UiSprites.ModeCareer);
        UiFactory.Text(screen, "Title", UiAnchor.Centre, new(0, 110), new(900, 90), "LOADING", 64, Rgba.White).Bold = true;
        var track = UiFactory.Panel(screen, "Track", UiAnchor.Bottom, new(0, -140), new(1100, 44), new Rgba(255, 255, 255, 40), 22);
        UI.FillBar = UiFactory.Image(track.SceneObject, "Fill", UiAnchor.Centre, Vector2.Zero, new(1100, 44), null, Accent);
        UI.FillBar.Rect.Stretch();
        UI.FillBar.FillMethod = UiFillMethod.Horizontal;
        // An empty bar to match the "0%" text. The two are separate references, so code that
        // advances one must update the other as well.
        UI.FillBar.FillAmount = 0;
        UI.pecentageText = UiFactory.Text(screen, "Percent", UiAnchor.Bottom, new(0, -70), new(400, 60), "0%", 44, Rgba.White);
        UI.LoadingScreen = screen;
        screen.SetActive(false);
    }

    /// <summary>
    /// The speedometer dial at the bottom centre of <paramref name="parent"/>: the scale with its numbers, the
    /// needle (turned by <see cref="HudControls.NeedleAngle"/>) and the speed read-out in the gap below.
    /// </summary>
    internal static (UiImage Needle, UiText Speed) Speedometer(SceneObject parent)
    {
        // Scales the dial, the needle and the ring of numbers together; the text sizes and offsets
        // inside the dial are fixed and need adjusting by hand.
        const float size = 260f;
        var dial = UiFactory.Image(parent, "Speedometer", UiAnchor.Bottom, new(0, -20), new(size, size), UiSprites.Speedometer);
        dial.RaycastTarget = false;
        // One number every 20, starting at 0 and including the top speed when that is a multiple
        // of 20; otherwise the last mark falls below it.
        for (var mark = 0; mark <= (int)HudControls.DialTopSpeed; mark += 20)
        {
            // Screen angle of the mark: the needle's turn from straight up, as a direction from the centre.
            var at = Sdf.Direction(HudControls.NeedleAngle(mark) - 90f) * (size * 0.245f);
            // The numbers stand 63.7 units from the centre (260 × 0.245), and the invariant
            // culture keeps their form the same on every system.
            UiFactory.Text(dial.SceneObject, $"Mark{mark}", UiAnchor.Centre, at, new(56, 30), mark.ToString(CultureInfo.InvariantCulture), 21, new Rgba(200, 210, 220));
        }

        // As large as the dial and centred on it, so turning the image about its middle sweeps the
        // needle round the dial's centre.
        var needle = UiFactory.Image(dial.SceneObject, "Needle", UiAnchor.Centre, Vector2.Zero, new(size, size), UiSprites.SpeedNeedle);
        needle.RaycastTarget = false;
        // Uses the same angle function as the marks, so at rest the needle points at the 0 mark
        // and agrees with the initial read-out.
        needle.Rotation = HudControls.NeedleAngle(0);
        var speed = UiFactory.Text(dial.SceneObject, "Speed", UiAnchor.Bottom, new(0, -34), new(120, 56), "0", 46, Rgba.White);
        speed.Bold = true;
        UiFactory.Text(dial.SceneObject, "Unit", UiAnchor.Bottom, new(0, -12), new(120, 28), "km/h", 22, new Rgba(200, 210, 220));
        return (needle, speed);
    }

    /// <summary>
    /// The amount is created before the icon and so comes first among the panel's children;
    /// swapping them would shift both for code that looks them up by index.
    /// </summary>
    private static SceneObject Counter(SceneObject parent, string name, Vector2 at, string sprite, string text)
    {
        var panel = UiFactory.Panel(parent, name, UiAnchor.TopLeft, at, new(330, 90), HudBack, 45);
        UiFactory.Text(panel.SceneObject, "Amount", UiAnchor.Left, new(100, 0), new(220, 80), text, 48, Rgba.White, UiHorizontalAlignment.Left).Bold = true;
        UiFactory.Image(panel.SceneObject, "Icon", UiAnchor.Left, new(10, 0), new(72, 72), sprite);
        return panel.SceneObject;
    }

    /// <summary>A centred card with an amber outline and a title ribbon across its top edge: the game's panel look.</summary>
    internal static SceneObject Card(SceneObject parent, string name, Vector2 size, string title)
    {
        var card = UiFactory.Panel(parent, name, UiAnchor.Centre, Vector2.Zero, size, CardBack, 40);
        card.OutlineWidth = 5;
        card.OutlineColor = Accent;
        // The ribbon is 90 high and starts 40 above the card, so it covers the card's top 50
        // units; content should start below that. Its width is 60% of the card's: 600 on a card of
        // 1000.
        var ribbon = UiFactory.Panel(card.SceneObject, "Ribbon", UiAnchor.Top, new(0, -40), new(size.X * 0.6f, 90), Accent, 45);
        UiFactory.Label(ribbon.SceneObject, "Title", title, 52, Dark);
        return card.SceneObject;
    }

    /// <summary>
    /// Hands back two texts: the caption as the result and the value through the out parameter,
    /// which starts empty. Rows are 56 high and 64 apart from 300 down, so index 4 starts at 556.
    /// The caption also serves as the object's name.
    /// </summary>
    private static UiText Row(SceneObject layout, int index, string caption, out UiText value, string? icon = null)
    {
        var row = UiFactory.Panel(layout, caption, UiAnchor.Top, new(0, 300 + (index * 64)), new(800, 56), new Rgba(0, 0, 0, 14), 28).SceneObject;
        var header = UiFactory.Text(row, "Caption", UiAnchor.Left, new(30, 0), new(420, 56), caption, 34, Dark, UiHorizontalAlignment.Left);
        value = UiFactory.Text(row, "Value", UiAnchor.Right, new(-30, 0), new(300, 56), "", 38, Dark, UiHorizontalAlignment.Right);
        value.Bold = true;
        // The value box is 300 wide and 30 in from the right, so it ends at 330; the icon at 340
        // stands 10 to its left.
        if (icon is not null) UiFactory.Image(row, "Icon", UiAnchor.Right, new(-340, 0), new(44, 44), icon);
        return header;
    }

    /// <summary>Lays the buttons across <paramref name="row"/> left to right with equal gaps between them and at both ends.</summary>
    internal static void SpaceEvenly(SceneObject row, params UiButton[] buttons)
    {
        // The width is read from the row's size, so the row needs to be built with a fixed size,
        // as the callers here do.
        var width = row.GetComponent<UiRect>()!.SizeDelta.X;
        var widths = buttons.Select(b => b.Rect.SizeDelta.X).ToArray();
        // There is one gap more than there are buttons, counting both ends. Buttons wider in total
        // than the row give a negative gap and overlap; with no buttons the loop below does
        // nothing.
        var gap = (width - widths.Sum()) / (buttons.Length + 1);
        // Positions are measured from the row's centre, so the left edge of the first button is
        // the gap less half the width: 105 - 500 = -395 for the result buttons.
        var left = gap - (width * 0.5f);
        for (var i = 0; i < buttons.Length; i++)
        {
            var rect = buttons[i].Rect;
            // A centre anchor needs the button's middle, hence the added half width. The result
            // buttons land at -325, -80 and 245, and the last one ends at 395, 105 short of the
            // row's edge.
            rect.Place(UiAnchor.Centre, new(left + (widths[i] * 0.5f), 0), rect.SizeDelta);
            left += widths[i] + gap;
        }
    }

    /// <summary>
    /// The button gets no label, so the icon stands alone in the middle. Its 140 width is what
    /// SpaceEvenly later reads.
    /// </summary>
    private static UiButton IconButton(SceneObject parent, string name, UiAnchor anchor, Vector2 at, string icon, Rgba color)
    {
        var button = UiFactory.Button(parent, name, anchor, at, new(140, 110), null, color, 40, 30);
        UiFactory.Image(button.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(72, 72), icon);
        return button;
    }

    // A switched-off image that only holds a sprite for the panels to copy (failure icons, board pictures).
    private static UiImage Holder(SceneObject parent, string name, string sprite)
    {
        // The size does not matter, because the image is never shown from here; it only has to
        // exist so that its sprite can be read.
        var image = UiFactory.Image(parent, name, UiAnchor.Centre, Vector2.Zero, new(10, 10), sprite);
        image.SceneObject.SetActive(false);
        return image;
    }
}
