/*
 * Checks the UI system as a whole: which graphic a point hits, in what order canvases are drawn,
 * and how a press is tied to the control it began on. Tests build canvases with the factory, move
 * the pointer through a driver and then ask the host's UI for raycasts, clicks or its draw list.
 * The draw list runs from back to front, so its last item is the topmost. Each test has its own
 * host with a 1280 by 720 screen.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiSystemTests
{
    private readonly HeadlessHost host = new();
    private readonly PointerDriver pointer;

    public UiSystemTests()
    {
        host.Screen.Width = 1280;
        host.Screen.Height = 720;
        pointer = new PointerDriver(host);
    }

    [Fact]
    public void The_topmost_raycast_graphic_is_hit_skipping_inactive_disabled_and_non_raycast_ones()
    {
        var canvas = UiFactory.Canvas(host, "Hud");
        var panel = UiFactory.Panel(canvas.SceneObject, "Panel", UiAnchor.Centre, Vector2.Zero, new(800, 600), Rgba.White);
        var inner = UiFactory.Panel(panel.SceneObject, "Inner", UiAnchor.TopLeft, new(50, 50), new(300, 200), Rgba.Black);
        var icon = UiFactory.Image(inner.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(100, 100), "coin");
        var caption = UiFactory.Text(inner.SceneObject, "Caption", UiAnchor.Centre, Vector2.Zero, new(300, 200), "Hello");
        // This panel and the next two share the rectangle of Inner and come later among the
        // siblings, so each would win the hit if its own reason for being skipped did not work.
        var hidden = UiFactory.Panel(panel.SceneObject, "Hidden", UiAnchor.TopLeft, new(50, 50), new(300, 200), Rgba.White);
        var ghost = UiFactory.Panel(panel.SceneObject, "Ghost", UiAnchor.TopLeft, new(50, 50), new(300, 200), Rgba.White);
        var off = UiFactory.Panel(panel.SceneObject, "Off", UiAnchor.TopLeft, new(50, 50), new(300, 200), Rgba.White);
        hidden.SceneObject.SetActive(false);
        ghost.RaycastTarget = false;
        off.Enabled = false;
        host.Step();

        // Caption (no raycast) covers the icon; hidden, ghost and off are drawn later but not hittable.
        Assert.Same(icon, host.Ui.Raycast(PointerDriver.PointIn(icon.Rect)));
        // A tenth across Inner is x = 30, left of the 100-wide icon that begins at x = 100.
        Assert.Same(inner, host.Ui.Raycast(PointerDriver.PointIn(inner.Rect, 0.1f, 0.1f)));
        // Nine tenths across the panel is x = 720, past Inner's right edge at 350.
        Assert.Same(panel, host.Ui.Raycast(PointerDriver.PointIn(panel.Rect, 0.9f, 0.9f)));
        Assert.Null(host.Ui.Raycast(new Vector2(5, 5)));
        // Being drawn and being hittable are separate: the inactive and the disabled panel leave
        // the draw list, while clearing RaycastTarget affects hits alone.
        Assert.DoesNotContain(Drawn(), g => g == hidden || g == off);
        Assert.Contains(Drawn(), g => g == ghost || g == caption);

        // Switching the parent off takes the icon with it, and the raycast must see that without a
        // frame in between.
        inner.SceneObject.SetActive(false);
        Assert.Same(panel, host.Ui.Raycast(PointerDriver.PointIn(icon.Rect)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_drawn_and_hit_above_whatever_was_enabled_later()
    {
        // The fader is created first on purpose: by creation order alone the HUD would lie on top
        // of it.
        var fader = UiFactory.Canvas(host, "Fader", sortOrder: 100);
        var cover = UiFactory.FullPanel(fader.SceneObject, "Cover", Rgba.Black);
        var hud = UiFactory.Canvas(host, "Hud");
        var button = UiFactory.Button(hud.SceneObject, "Pause", UiAnchor.Centre, Vector2.Zero, new(200, 100), "II", Rgba.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        Assert.Equal([hud, fader], host.Ui.Canvases);
        Assert.Same(cover, Drawn()[^1]);
        pointer.Tap(PointerDriver.PointIn(button.Rect));
        // The cover takes the tap, so the button beneath gets no click.
        Assert.Equal(0, clicks);

        // A clear fader switched off blocks nothing, as the screen fader relies on.
        cover.Enabled = false;
        pointer.Tap(PointerDriver.PointIn(button.Rect));
        Assert.Equal(1, clicks);

        // Below the HUD's default order the cover no longer blocks, even when enabled, and the
        // canvas list is sorted anew at once.
        fader.SortOrder = -1;
        cover.Enabled = true;
        Assert.Equal([fader, hud], host.Ui.Canvases);
        pointer.Tap(PointerDriver.PointIn(button.Rect));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void IsPointerOverUi_follows_the_pointer_and_stays_true_while_a_press_from_the_UI_is_held()
    {
        var canvas = UiFactory.Canvas(host, "Hud");
        var pedal = UiFactory.SpriteButton(canvas.SceneObject, "Race", UiAnchor.BottomRight, new(-40, -40), new(200, 260), "pedal");
        var label = UiFactory.Text(canvas.SceneObject, "Speed", UiAnchor.Top, new(0, 20), new(400, 80), "0 km/h");
        var world = new Vector2(640, 400);
        var overPedal = PointerDriver.PointIn(pedal.Rect);

        pointer.MoveTo(world);
        Assert.False(host.Ui.IsPointerOverUi);
        pointer.MoveTo(overPedal);
        Assert.True(host.Ui.IsPointerOverUi);
        // Text made by the factory is no raycast target, so the pointer counts as over the world
        // here.
        pointer.MoveTo(PointerDriver.PointIn(label.Rect));
        Assert.False(host.Ui.IsPointerOverUi);

        pointer.Press(overPedal);
        pointer.MoveTo(world);
        // The press began on the pedal, so the pointer still belongs to the UI although it is now
        // over the world; the release ends that.
        Assert.True(host.Ui.IsPointerOverUi);
        pointer.Release();
        Assert.False(host.Ui.IsPointerOverUi);
    }

    [Fact]
    public void A_press_on_the_world_that_slides_onto_a_button_neither_holds_nor_clicks_it()
    {
        var canvas = UiFactory.Canvas(host, "Hud");
        var button = UiFactory.Button(canvas.SceneObject, "Ok", UiAnchor.Centre, Vector2.Zero, new(200, 100), "OK", Rgba.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Where the press begins decides who owns it, and this corner is clear of the centred
        // button.
        pointer.Press(new Vector2(10, 10));
        pointer.MoveTo(PointerDriver.PointIn(button.Rect));
        Assert.False(button.IsHeld);
        pointer.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_scroll_view_clips_hits_to_its_viewport()
    {
        var canvas = UiFactory.Canvas(host, "Menu");
        var scroll = UiFactory.HorizontalScroll(canvas.SceneObject, "Levels", UiAnchor.Centre, Vector2.Zero, new(600, 200), 1800);
        // The button spans 700 to 900 in the content, beyond the 600-wide viewport.
        var far = UiFactory.Button(scroll.Content!.SceneObject, "Level9", UiAnchor.Left, new(700, 0), new(200, 150), "09", Rgba.White);
        var behind = UiFactory.Panel(canvas.SceneObject, "Behind", UiAnchor.Centre, Vector2.Zero, new(1900, 1000), Rgba.Black);
        // Created last, this panel would cover the scroll view; as the first sibling it lies
        // beneath and catches what the clipping lets through.
        behind.SceneObject.Transform.SetSiblingIndex(0);
        host.Step();

        var farPoint = PointerDriver.PointIn(far.Rect);
        Assert.Same(behind, host.Ui.Raycast(farPoint));
        // The hidden button is still in the draw list; it carries the viewport's screen rectangle
        // as its clip instead of being left out.
        var farItem = Assert.Single(Items(), i => i.Graphic == far.StateGraphic);
        Assert.True(farItem.IsClipped);
        Assert.Equal(scroll.Rect.GetScreenRect(), farItem.Clip);

        // Half of the 1800 - 600 = 1200 travel moves the button to 100 to 300, inside the
        // viewport.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Same(far.StateGraphic, host.Ui.Raycast(PointerDriver.PointIn(far.Rect)));
    }

    [Fact]
    public void A_canvas_kept_through_scene_loads_stays_drawn_and_the_old_scene_s_canvases_go()
    {
        host.Scenes.Register("Menu", h => UiFactory.Button(UiFactory.Canvas(h, "MenuCanvas").SceneObject, "Play", UiAnchor.Centre, Vector2.Zero, new(300, 120), "Play", Rgba.White));
        host.Scenes.Register("Game", h => UiFactory.Canvas(h, "HudCanvas"));
        host.Scenes.LoadNow("Menu");
        var fader = UiFactory.Canvas(host, "Fader", UiSortOrder.Fader);
        var cover = UiFactory.FullPanel(fader.SceneObject, "Cover", Rgba.Black);
        // The fader is made while the menu scene is loaded, so without this call it would be
        // removed together with the menu's canvas.
        fader.SceneObject.DontDestroyOnLoad();
        host.Step();
        var play = host.FindObjectOfType<UiButton>()!;
        pointer.Press(PointerDriver.PointIn(play.Rect));

        host.Scenes.Load("Game");
        host.Step();
        pointer.Release();

        // The fader is the older canvas but comes last, because sort order goes before age.
        Assert.Equal(["HudCanvas", "Fader"], host.Ui.Canvases.Select(c => c.SceneObject.Name));
        Assert.Same(cover, Drawn()[^1]);
        Assert.Null(host.Ui.CapturedControl);
    }

    [Fact]
    public void A_held_button_is_drawn_darker_and_one_that_is_not_interactable_faded()
    {
        var canvas = UiFactory.Canvas(host, "Hud");
        var button = UiFactory.Button(canvas.SceneObject, "Horn", UiAnchor.Centre, Vector2.Zero, new(200, 200), "H", new Rgba(200, 100, 50));
        var label = button.GetComponentInChildren<UiText>()!;
        host.Step();
        // Collects a new draw list on each call, so it shows the button's present state. Single
        // throws unless the graphic has exactly one item.
        Rgba ColorOf(UiGraphic g) => Items().Single(i => i.Graphic == g).Color;

        Assert.Equal(new Rgba(200, 100, 50), ColorOf(button.StateGraphic!));
        pointer.Press(PointerDriver.PointIn(button.Rect));
        Assert.True(ColorOf(button.StateGraphic!).R < 200);
        // The pressed tint applies to the button's state graphic and leaves the label alone.
        Assert.Equal(Rgba.White, ColorOf(label));
        pointer.Release();
        button.Interactable = false;
        Assert.True(ColorOf(button.StateGraphic!).A < 255);
    }

    private List<UiGraphic> Drawn() => Items().Select(i => i.Graphic).ToList();

    private List<UiDrawItem> Items()
    {
        var items = new List<UiDrawItem>();
        host.Ui.CollectDrawList(items);
        return items;
    }
}
