/*
 * Builds the overlays that surround the drive, from the level objective to the loading picture.
 * Each method creates its parts directly on the canvas, outside the driving HUD, so they can show
 * while that HUD is hidden. Everything starts inactive and is published on UI, except the
 * countdown figures, which GamePlayScene passes to the controller through properties. Texts left
 * empty here are filled when a screen is used.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

// The screens around the drive: the objective before it, the engine and skip buttons, mission offers, the countdown and loading.
public sealed partial class GameplayHud
{
    private void BuildObjectiveScreen()
    {
        var screen = UiFactory.FullPanel(Canvas, "ObjectiveScreen", new Rgba(0, 0, 0, 120));
        var card = Card(screen.SceneObject, "Card", new(1000, 640), "OBJECTIVE");
        UI.starterMainObectiveText = UiFactory.Text(card, "Task", UiAnchor.Top, new(0, 120), new(900, 90), "", 44, Blue);
        UI.starterMainObectiveText.Bold = true;
        UI.starterMainObectiveText.Wrap = true;
        var rows = new List<SceneObject>();
        // Four lines at a step of 70 start at 230, 300, 370 and 440, and the last ends at 500,
        // just where the start button begins on the 640-high card. A fifth line would overlap the
        // button.
        for (var i = 0; i < 4; i++)
        {
            var row = UiFactory.Node(card, $"Point{i + 1}", UiAnchor.Top, new(0, 230 + (i * 70)), new(860, 60)).SceneObject;
            UiFactory.Text(row, "Text", UiAnchor.Left, new(70, 0), new(790, 60), "", 34, Dark, UiHorizontalAlignment.Left);
            UiFactory.Image(row, "Bullet", UiAnchor.Left, new(10, 0), new(44, 44), UiSprites.Bullet, Blue);
            // Lines start hidden so that a level with fewer than four points shows no stray
            // bullets; each one used needs both its text set and its object switched on.
            row.SetActive(false);
            rows.Add(row);
        }

        UI.objectivesPoints = [.. rows];
        UI.objScreenStartBtn = UiFactory.Button(card, "Start", UiAnchor.Bottom, new(0, -40), new(360, 100), "START", Green, 48);
        UI.startObjectiveScreen = screen.SceneObject;
        screen.SceneObject.SetActive(false);
    }

    private void BuildEngineAndSkip()
    {
        // No caption is passed because the icon and label are added as separate children, side by
        // side.
        var engine = UiFactory.Button(Canvas, "EngineStart", UiAnchor.Bottom, new(0, -340), new(460, 120), null, Red, 44, 60);
        UiFactory.Image(engine.SceneObject, "Icon", UiAnchor.Left, new(24, 0), new(84, 84), UiSprites.Engine);
        UiFactory.Text(engine.SceneObject, "Label", UiAnchor.Left, new(120, 0), new(320, 100), "START ENGINE", 42, Rgba.White).Bold = true;
        UI.engineStartBtn = engine;
        engine.SceneObject.SetActive(false);

        // Sits in the bottom right corner, where the HUD has its accelerator, so it would cover
        // part of that pedal if both were visible.
        var skip = UiFactory.Button(Canvas, "SkipAnimation", UiAnchor.BottomRight, new(-40, -40), new(260, 90), null, HudBack, 40, 45);
        UiFactory.Image(skip.SceneObject, "AdBadge", UiAnchor.Left, new(14, 0), new(60, 60), UiSprites.Video);
        UiFactory.Text(skip.SceneObject, "Label", UiAnchor.Right, new(-20, 0), new(160, 80), "SKIP", 42, Rgba.White).Bold = true;
        UI.SkipLevelAni = skip;
        skip.SceneObject.SetActive(false);
    }

    private void BuildMissionPanels()
    {
        var offer = UiFactory.FullPanel(Canvas, "MissionStart", new Rgba(0, 0, 0, 120)).SceneObject;
        var card = Card(offer, "Card", new(900, 620), "NEW MISSION");
        UI.startMissionSprite = UiFactory.Image(card, "Picture", UiAnchor.Top, new(0, 120), new(240, 240), UiSprites.ModeCareer);
        UI.startmissionType = UiFactory.Text(card, "Type", UiAnchor.Top, new(0, 370), new(800, 60), "", 40, Dark);
        UI.startMissionRewardTxt = UiFactory.Text(card, "Reward", UiAnchor.Top, new(0, 430), new(800, 60), "", 40, Accent);
        // The mission buttons are reached through UI and get no listener in
        // GamePlayScene.WireButtons, so whoever opens the offer has to handle them.
        UI.missionGoBtn = UiFactory.Button(card, "Go", UiAnchor.BottomRight, new(-60, -30), new(300, 100), "GO", Green, 48);
        UI.missionDeclineBtn = UiFactory.Button(card, "Decline", UiAnchor.BottomLeft, new(60, -30), new(300, 100), "LATER", Red, 48);
        // One picture holder per mission kind, in the order career, obstacle, parking, racing.
        // Code that picks by index relies on this order, so add new kinds at the end.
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

    private void BuildCountdown()
    {
        // Creates one large, hidden, outlined caption. All four share the same spot, so each has
        // to be switched off before the next is switched on.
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
        var screen = UiFactory.FullPanel(Canvas, "LoadingScreen", new Rgba(20, 28, 40)).SceneObject;
        UiFactory.Image(screen, "Picture", UiAnchor.Centre, new(0, -120), new(360, 360), UiSprites.ModeCareer);
        UiFactory.Text(screen, "Title", UiAnchor.Centre, new(0, 110), new(900, 90), "LOADING", 64, Rgba.White).Bold = true;
        var track = UiFactory.Panel(screen, "Track", UiAnchor.Bottom, new(0, -140), new(1100, 44), new Rgba(255, 255, 255, 40), 22);
        UI.FillBar = UiFactory.Image(track.SceneObject, "Fill", UiAnchor.Centre, Vector2.Zero, new(1100, 44), null, Accent);
        UI.FillBar.Rect.Stretch();
        // The fill covers the whole track and is revealed by its fill amount. It starts at 0 to
        // agree with the "0%" text, and the two are separate parts that must be updated together.
        UI.FillBar.FillMethod = UiFillMethod.Horizontal;
        UI.FillBar.FillAmount = 0;
        UI.pecentageText = UiFactory.Text(screen, "Percent", UiAnchor.Bottom, new(0, -70), new(400, 60), "0%", 44, Rgba.White);
        UI.LoadingScreen = screen;
        screen.SetActive(false);
    }
}
