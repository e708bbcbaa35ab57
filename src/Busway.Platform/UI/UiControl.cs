using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// A UI element that handles the pointer: a press on any raycast graphic of its object or below it (down to
/// the next control) goes to it, and the control keeps the pointer until the button is released.
/// </summary>
public abstract class UiControl : Behaviour
{
    private bool interactable = true;

    /// <summary>False greys the control out; it still blocks the pointer but does nothing. Takes effect at once.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && IsActiveAndEnabled) Host.Ui.ReleaseCapture(this);
        }
    }

    /// <summary>The layout of this control's object; added on first use when the object has none.</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>True when a press that begins on this control but then drags may be handed to a scroll view above it.</summary>
    internal virtual bool YieldsDragToScroll => false;

    internal virtual void PointerDown(UiPointer pointer)
    {
    }

    internal virtual void PointerMove(UiPointer pointer)
    {
    }

    /// <summary>The button went up; <see cref="UiPointer.IsOver"/> says whether it was over this control.</summary>
    internal virtual void PointerUp(UiPointer pointer)
    {
    }

    /// <summary>The press ended without a release here: the control was switched off or the press moved on.</summary>
    internal virtual void PointerCancel()
    {
    }

    protected override void OnDisable() => Host.Ui.ReleaseCapture(this);
}
