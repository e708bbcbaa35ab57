using System.Numerics;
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
/// Each part is built in its own file: the driving HUD, the result and failure boards, the pause menu, and the
/// screens around the drive (objective, mission offers, countdown, loading).
/// </summary>
public sealed partial class GameplayHud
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
    public UiImage? FuelBar { get; private set; }
    public SceneObject? FuelPanel { get; private set; }
    public UiImage? NavigationArrow { get; private set; }
    public UiText? NavigationText { get; private set; }
    public UiText? NavigationStreet { get; private set; }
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
