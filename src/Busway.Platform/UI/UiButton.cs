using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// A clickable element. A click is a press and a release both on this button while it is interactable;
/// <see cref="IsHeld"/> is true while a press that began here is still down over it (pedals, arrows, horn).
/// </summary>
public sealed class UiButton : UiControl
{
    /// <summary>Raised on a click. Listeners added by the scene builder stay through <c>RemoveAllListeners</c>.</summary>
    public SceneEvent OnClick { get; } = new();

    /// <summary>Raised when <see cref="IsHeld"/> turns true: the pointer went down on the button, or came back over it while down.</summary>
    public SceneEvent OnPress { get; } = new();

    /// <summary>Raised when <see cref="IsHeld"/> turns false: released, moved off, switched off or made not interactable.</summary>
    public SceneEvent OnRelease { get; } = new();

    /// <summary>True while a press that began on this button is down over it; updated right after input each frame.</summary>
    public bool IsHeld { get; private set; }

    internal override bool YieldsDragToScroll => true;

    /// <summary>
    /// Clicks the button as the player would: raises <see cref="OnClick"/> when the button is interactable and
    /// enabled on an active object; otherwise does nothing. Returns whether it clicked.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    /// <summary>The graphic the renderer darkens while held and greys out while not interactable: the first graphic on the button's object.</summary>
    public UiGraphic? StateGraphic => GetComponent<UiGraphic>();

    internal override void PointerDown(UiPointer pointer) => SetHeld(Interactable);

    internal override void PointerMove(UiPointer pointer) => SetHeld(pointer.IsOver && Interactable);

    internal override void PointerUp(UiPointer pointer)
    {
        var wasHeld = IsHeld;
        SetHeld(false);
        if (wasHeld && pointer.IsOver && Interactable && IsActiveAndEnabled) Host.Guard(this, () => OnClick.Invoke());
    }

    internal override void PointerCancel() => SetHeld(false);

    private void SetHeld(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        var changed = held ? OnPress : OnRelease;
        Host.Guard(this, changed.Invoke);
    }
}
