using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in the parent's reference units with Y down.
/// Anchors are fractions of the parent rectangle ((0, 0) top left, (1, 1) bottom right); equal anchors pin the
/// element to a point and <see cref="SizeDelta"/> is its size, spread anchors stretch it and
/// <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/> moves the
/// <see cref="Pivot"/> from its place in the anchor rectangle. The object's local X/Y scale scales the element
/// and its children about the pivot. Changes show at the next layout (hit test or drawing); an object
/// without a <see cref="UiRect"/> takes its parent's rectangle.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that <see cref="AnchoredPosition"/> places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in reference units (X right, Y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size in reference units for pinned anchors; the amount added to the stretched size otherwise.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The canvas this element belongs to, or null when it is outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The laid-out size in reference units, for the current window.</summary>
    public Vector2 Size => GetCanvasRect().Size;

    /// <summary>
    /// Pins the element by its <paramref name="anchor"/> point to the same point of the parent, offset by
    /// <paramref name="position"/> (X right, Y down; use negative values to move in from a right or bottom edge).
    /// </summary>
    public UiRect Place(UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var point = anchor.ToPoint();
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, the given distances in from each edge (reference units).</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The element's rectangle in window pixels for the current window size.</summary>
    public UiBounds GetScreenRect() => Resolve(SceneObject).Rect;

    /// <summary>The element's rectangle in its canvas's reference units (top-left origin, Y down).</summary>
    public UiBounds GetCanvasRect()
    {
        var canvas = Canvas;
        var rect = GetScreenRect();
        return canvas is null ? rect : rect.Scaled(1f / canvas.Scale);
    }

    /// <summary>The rectangle (window pixels) and pixels per local reference unit of an object under a canvas.</summary>
    internal static (UiBounds Rect, float Scale) Resolve(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas) return (canvas.ScreenBounds, canvas.Scale);
        var parent = obj.Parent;
        var (parentRect, parentScale) = parent is null
            ? (new UiBounds(0, 0, Math.Max(1, obj.Host.Screen.Width), Math.Max(1, obj.Host.Screen.Height)), 1f)
            : Resolve(parent);
        return Layout(obj, parentRect, parentScale);
    }

    /// <summary>Lays an object out inside its parent's pixel rectangle; <paramref name="parentScale"/> is pixels per reference unit there.</summary>
    internal static (UiBounds Rect, float Scale) Layout(SceneObject obj, UiBounds parent, float parentScale) =>
        Layout(obj, obj.GetComponent<UiRect>(), parent, parentScale);

    /// <summary>As <see cref="Layout(SceneObject, UiBounds, float)"/> with the object's <see cref="UiRect"/> already found (null: none).</summary>
    internal static (UiBounds Rect, float Scale) Layout(SceneObject obj, UiRect? rect, UiBounds parent, float parentScale)
    {
        if (rect is null) return (parent, parentScale);

        var parentMin = parent.Min;
        var parentSize = parent.Size;
        var anchorMin = parentMin + (rect.AnchorMin * parentSize);
        var anchorMax = parentMin + (rect.AnchorMax * parentSize);
        var size = anchorMax - anchorMin + (rect.SizeDelta * parentScale);
        var pivotPoint = anchorMin + ((anchorMax - anchorMin) * rect.Pivot) + (rect.AnchoredPosition * parentScale);

        var local = obj.Transform.LocalScale;
        var scale = new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y));
        size = Vector2.Max(Vector2.Zero, size * scale);
        var min = pivotPoint - (size * rect.Pivot);
        return (UiBounds.FromMinSize(min, size), parentScale * ((scale.X + scale.Y) * 0.5f));
    }
}
