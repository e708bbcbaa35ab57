using Busway.Platform.Input;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>
/// Shows and hides the settings panel's window over whatever opened it. While it is open the buttons in
/// <see cref="BlockedButtons"/> (the pause and resume buttons under it, which Esc would otherwise press) take no
/// clicks; Esc presses <see cref="CloseButton"/>. Lives on an object that stays active, so the panel's settings
/// are applied when the scene starts, not first when the window is shown.
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    public SceneObject? Window { get; set; }

    /// <summary>The close button; the scene wires it to save the settings and close the window.</summary>
    public UiButton? CloseButton { get; set; }

    public UiButton[] BlockedButtons { get; set; } = [];

    private bool[] wasInteractable = [];

    /// <summary>True while the window is on screen.</summary>
    public bool IsOpen => Window is { ActiveSelf: true };

    /// <summary>Shows the window; the buttons under it stop taking clicks until <see cref="Close"/>.</summary>
    public void Open()
    {
        if (Window is null || IsOpen) return;
        wasInteractable = [.. BlockedButtons.Select(b => b.Interactable)];
        foreach (var button in BlockedButtons) button.Interactable = false;
        Window.SetActive(true);
    }

    /// <summary>Hides the window and gives the buttons under it their clicks back.</summary>
    public void Close()
    {
        if (Window is null || !IsOpen) return;
        Window.SetActive(false);
        for (var i = 0; i < BlockedButtons.Length && i < wasInteractable.Length; i++) BlockedButtons[i].Interactable = wasInteractable[i];
    }

    // After every Update, so the pause handling of the same frame still finds its buttons switched off.
    protected override void LateUpdate()
    {
        if (IsOpen && Host.Input.WasPressed(Key.Escape)) CloseButton?.Click();
    }
}
