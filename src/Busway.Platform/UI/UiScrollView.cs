using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// A viewport that shows part of a wider <see cref="Content"/> rectangle and clips everything below it to its
/// own rectangle. Dragging (also a drag that starts on a button inside it) and the mouse wheel move the content
/// sideways, never past either end.
/// </summary>
public sealed class UiScrollView : UiControl
{
    private float dragStartContentX;

    /// <summary>The scrolled rectangle, normally a child of the viewport, pinned at its left edge.</summary>
    public UiRect? Content { get; set; }

    /// <summary>True lets the pointer and the wheel scroll sideways; code can set the position either way.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Raised with the new horizontal normalised position whenever the content moves.</summary>
    public SceneEvent<float> OnValueChanged { get; } = new();

    /// <summary>True while the pointer is dragging the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>
    /// 0 shows the content's left end, 1 its right end, in between proportionally; 0 when the content is no wider
    /// than the viewport. Setting clamps to 0..1 and moves the content at once.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var view, out var content, out _)) return 0f;
            var overflow = content.Width - view.Width;
            return overflow <= 1e-4f ? 0f : Math.Clamp((view.XMin - content.XMin) / overflow, 0f, 1f);
        }
        set
        {
            if (!TryMeasure(out var view, out var content, out _)) return;
            var overflow = MathF.Max(0f, content.Width - view.Width);
            var t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            MoveContentLeftTo(view.XMin - (t * overflow));
        }
    }

    /// <summary>Moves the content by <paramref name="units"/> reference units (positive shows more of the right), clamped at both ends.</summary>
    public void ScrollBy(float units)
    {
        if (!TryMeasure(out _, out var content, out var scale)) return;
        MoveContentLeftTo(content.XMin - (units * scale));
    }

    internal override void PointerDown(UiPointer pointer)
    {
        if (!Interactable || !Horizontal || Content is null) return;
        IsDragging = true;
        dragStartContentX = Content.AnchoredPosition.X;
    }

    internal override void PointerMove(UiPointer pointer)
    {
        if (!IsDragging || Content is null || !TryMeasure(out _, out var content, out var scale)) return;
        var wanted = dragStartContentX + ((pointer.Position.X - pointer.PressPosition.X) / scale);
        MoveContentLeftTo(content.XMin + ((wanted - Content.AnchoredPosition.X) * scale));
    }

    internal override void PointerUp(UiPointer pointer) => IsDragging = false;

    internal override void PointerCancel() => IsDragging = false;

    internal void Wheel(float notches)
    {
        if (Interactable && Horizontal && notches != 0) ScrollBy(-notches * WheelStep);
    }

    private void MoveContentLeftTo(float left)
    {
        if (Content is null || !TryMeasure(out var view, out var content, out var scale)) return;
        var overflow = MathF.Max(0f, content.Width - view.Width);
        var target = Math.Clamp(left, view.XMin - overflow, view.XMin);
        var delta = target - content.XMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var before = HorizontalNormalizedPosition;
        Content.AnchoredPosition = Content.AnchoredPosition with { X = Content.AnchoredPosition.X + (delta / scale) };
        var after = HorizontalNormalizedPosition;
        if (after != before) OnValueChanged.Invoke(after);
    }

    /// <summary>The viewport and content in window pixels, and pixels per reference unit of the content's offsets.</summary>
    private bool TryMeasure(out UiBounds view, out UiBounds content, out float scale)
    {
        view = default;
        content = default;
        scale = 1f;
        if (Content is null || Content.IsDestroyed) return false;
        view = UiRect.Resolve(SceneObject).Rect;
        var parent = Content.SceneObject.Parent;
        scale = parent is null ? 1f : UiRect.Resolve(parent).Scale;
        content = UiRect.Resolve(Content.SceneObject).Rect;
        return scale > 0;
    }
}
