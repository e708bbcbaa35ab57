using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// An area the player drags in, such as an on-screen steering wheel: while a press that began here is down it
/// reports how far the pointer moved and how far it turned around the area's centre. Values are updated right
/// after input each frame and go back to zero on release.
/// </summary>
public sealed class UiDragArea : UiControl
{
    private Vector2 lastFromCentre;

    /// <summary>True while a press that began on the area is down.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Pointer movement since the press, in reference units (X right, Y down); zero when not dragging.</summary>
    public Vector2 DragDelta { get; private set; }

    /// <summary>
    /// Degrees the pointer has turned about the area's centre since the press, clockwise on screen positive,
    /// counted across full turns; zero when not dragging.
    /// </summary>
    public float Angle { get; private set; }

    public SceneEvent OnDragBegin { get; } = new();

    public SceneEvent OnDragEnd { get; } = new();

    internal override void PointerDown(UiPointer pointer)
    {
        if (!Interactable) return;
        IsDragging = true;
        DragDelta = Vector2.Zero;
        Angle = 0f;
        lastFromCentre = pointer.Position - Rect.GetScreenRect().Center;
        Host.Guard(this, OnDragBegin.Invoke);
    }

    internal override void PointerMove(UiPointer pointer)
    {
        if (!IsDragging) return;
        var (rect, scale) = UiRect.Resolve(SceneObject);
        DragDelta = (pointer.Position - pointer.PressPosition) / MathF.Max(scale, 1e-6f);
        var fromCentre = pointer.Position - rect.Center;
        // Near the centre the angle jumps about; hold it until the pointer is a few pixels out.
        if (fromCentre.LengthSquared() < 16f || lastFromCentre.LengthSquared() < 16f)
        {
            if (fromCentre.LengthSquared() >= 16f) lastFromCentre = fromCentre;
            return;
        }

        var turn = MathF.Atan2(fromCentre.Y, fromCentre.X) - MathF.Atan2(lastFromCentre.Y, lastFromCentre.X);
        if (turn > MathF.PI) turn -= 2 * MathF.PI;
        else if (turn < -MathF.PI) turn += 2 * MathF.PI;
        Angle += turn * (180f / MathF.PI);
        lastFromCentre = fromCentre;
    }

    internal override void PointerUp(UiPointer pointer) => End();

    internal override void PointerCancel() => End();

    private void End()
    {
        if (!IsDragging) return;
        IsDragging = false;
        DragDelta = Vector2.Zero;
        Angle = 0f;
        Host.Guard(this, OnDragEnd.Invoke);
    }
}
