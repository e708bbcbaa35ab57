using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// The host's UI: keeps the enabled canvases in drawing order, lays them out for the window, finds what is under
/// the pointer and feeds presses, drags and releases of the left pointer button to the controls. It runs right
/// after input is sampled each frame, so Update already sees this frame's held buttons and clicks; it does not
/// depend on game time, so it works while the game is paused.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> scratch = [];
    private long enableCounter;
    private bool orderDirty;
    private UiControl? captured;
    private Vector2 pressPosition;
    private Vector2 lastPointer = new(float.NaN);
    private bool capturedIsOver;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>Enabled canvases from the bottom to the top: by sort order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (orderDirty)
            {
                canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder));
                orderDirty = false;
            }

            return canvases;
        }
    }

    /// <summary>
    /// True when, at this frame's input, the pointer is over a raycast graphic of an enabled canvas, or a press that
    /// began on a control is still down. Game controls that read the pointer ignore it then.
    /// </summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost raycast graphic under the pointer at this frame's input, or null.</summary>
    public UiGraphic? HoveredGraphic { get; private set; }

    /// <summary>The control that holds the pointer during a press, or null.</summary>
    public UiControl? CapturedControl => captured;

    /// <summary>The sprites images can name; the game registers its own at start-up.</summary>
    public UiSpriteRegistry Sprites { get; } = new();

    /// <summary>How far (reference units, sideways) a press on a button inside a scroll view moves before the scroll view takes it over.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Fills <paramref name="into"/> with every graphic to draw, bottom first, laid out for the current window.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        var ordered = Canvases;
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            var obj = canvas.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            Visit(obj, canvas.ScreenBounds, canvas.Scale, default, false, canvas, into);
        }
    }

    /// <summary>The topmost raycast graphic at <paramref name="screenPoint"/> (window pixels), or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        CollectDrawList(scratch);
        return RaycastIn(scratch, screenPoint);
    }

    /// <summary>The control a press at <paramref name="screenPoint"/> would go to, or null (nothing there, or a graphic that only blocks).</summary>
    public UiControl? ControlAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        return hit is null ? null : ControlFor(hit.SceneObject);
    }

    /// <summary>True when a raycast graphic is at <paramref name="screenPoint"/> (window pixels).</summary>
    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++enableCounter;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void InvalidateOrder() => orderDirty = true;

    /// <summary>Ends a press held by <paramref name="control"/> without a release (it was switched off).</summary>
    internal void ReleaseCapture(UiControl control)
    {
        if (captured != control) return;
        captured = null;
        control.PointerCancel();
    }

    /// <summary>Runs once per frame right after input is sampled.</summary>
    internal void ProcessPointer()
    {
        var input = host.Input;
        var position = input.PointerPosition;
        var lastPosition = lastPointer;
        // Without a window nobody hovers: a pointer that has not moved, pressed, held or turned the wheel since the
        // last frame needs no hit test (a headless run's pointer never does anything).
        var idle = host.InputSource is null && captured is null && position == lastPointer && input.WheelDelta == 0
            && !input.IsHeld(PointerButton.Left) && !input.WasPressed(PointerButton.Left);
        lastPointer = position;
        if (idle && HoveredGraphic is null) return;
        CollectDrawList(scratch);
        var hit = RaycastIn(scratch, position);
        var hitControl = hit is null ? null : ControlFor(hit.SceneObject);
        HoveredGraphic = hit;

        if (captured is not null && !captured.IsActiveAndEnabled) ReleaseCapture(captured);

        var down = input.IsHeld(PointerButton.Left);
        var pressed = input.WasPressed(PointerButton.Left);
        if (pressed && captured is not null)
        {
            // A new press while the last one is held: it was released between two frames (a quick second tap), where
            // the pointer was last seen.
            var released = captured;
            captured = null;
            released.PointerUp(new UiPointer(lastPosition, pressPosition, capturedIsOver));
        }

        if (pressed)
        {
            if (hitControl is not null)
            {
                captured = hitControl;
                capturedIsOver = true;
                pressPosition = position;
                hitControl.PointerDown(new UiPointer(position, position, true));
            }
        }
        else if (captured is not null && down)
        {
            HandOverToScroll(position);
            var control = captured;
            capturedIsOver = hitControl == control;
            control?.PointerMove(new UiPointer(position, pressPosition, capturedIsOver));
        }

        if (captured is not null && !down)
        {
            var control = captured;
            captured = null;
            control.PointerUp(new UiPointer(position, pressPosition, hitControl == control));
        }

        if (input.WheelDelta != 0 && hit is not null && ScrollAbove(hit.SceneObject) is { } wheelScroll) Wheel(wheelScroll, input.WheelDelta);

        IsPointerOverUi = hit is not null || captured is not null;
    }

    // Apart from ProcessPointer, so the closure is made only when the wheel turns, not on every frame's call.
    private void Wheel(UiScrollView scroll, float delta) => host.Guard(scroll, () => scroll.Wheel(delta));

    private void HandOverToScroll(Vector2 position)
    {
        if (captured is null || !captured.YieldsDragToScroll) return;
        var parent = captured.SceneObject.Parent;
        if (parent is null || ScrollAbove(parent) is not { } scroll) return;
        var threshold = DragThreshold * UiRect.Resolve(scroll.SceneObject).Scale;
        if (MathF.Abs(position.X - pressPosition.X) <= threshold) return;
        var from = captured;
        captured = scroll;
        capturedIsOver = true;
        from.PointerCancel();
        scroll.PointerDown(new UiPointer(position, pressPosition, true));
    }

    private static UiScrollView? ScrollAbove(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var scroll = o.GetComponent<UiScrollView>();
            if (scroll is not null && scroll.IsActiveAndEnabled && scroll.Horizontal && scroll.Interactable) return scroll;
            if (o.GetComponent<Canvas>() is not null) break;
        }

        return null;
    }

    private static UiControl? ControlFor(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiControl control && control.IsActiveAndEnabled) return control;
            }

            if (o.GetComponent<Canvas>() is not null) break;
        }

        return null;
    }

    private static UiGraphic? RaycastIn(List<UiDrawItem> items, Vector2 point)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Graphic.RaycastTarget || !item.Rect.Contains(point)) continue;
            if (item.IsClipped && !item.Clip.Contains(point)) continue;
            return item.Graphic;
        }

        return null;
    }

    private static void Visit(SceneObject obj, UiBounds parentRect, float parentScale, UiBounds clip, bool clipped, Canvas canvas, List<UiDrawItem> into)
    {
        // Indexed loops: the component and child lists are interfaces, whose enumerators would allocate.
        // One look through the components finds what GetComponent would (the first of each kind not destroyed):
        // this runs for every element of every canvas each frame.
        var components = obj.Components;
        Canvas? nested = null;
        UiRect? layout = null;
        UiButton? button = null;
        UiScrollView? scroll = null;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed) continue;
            switch (component)
            {
                case Canvas found:
                    nested ??= found;
                    break;
                case UiRect found:
                    layout ??= found;
                    break;
                case UiButton found:
                    button ??= found;
                    break;
                case UiScrollView found:
                    scroll ??= found;
                    break;
            }
        }

        UiBounds rect;
        float scale;
        if (obj == canvas.SceneObject)
        {
            rect = parentRect;
            scale = parentScale;
        }
        else
        {
            // A canvas further down draws on its own, in its own order.
            if (nested is not null) return;
            (rect, scale) = UiRect.Layout(obj, layout, parentRect, parentScale);
        }

        var first = true;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not UiGraphic graphic || !graphic.IsActiveAndEnabled) continue;
            var color = graphic.Color;
            // The button tints the first graphic on its object.
            if (first && button is not null && button.IsActiveAndEnabled) color = ButtonTint(button, color);
            first = false;
            into.Add(new UiDrawItem(graphic, rect, scale, clip, clipped, color, canvas));
        }

        if (scroll is { IsActiveAndEnabled: true })
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy) Visit(child, rect, scale, clip, clipped, canvas, into);
        }
    }

    private static Rgba ButtonTint(UiButton button, Rgba color)
    {
        if (!button.Interactable) return new Rgba((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), (byte)(color.A * 0.75f));
        return button.IsHeld ? color.Scaled(0.78f) : color;
    }
}
