namespace Busway.Platform.UI;

/// <summary>
/// Agreed canvas sort orders, so that independent parts stack the same way: scene UI at the bottom, pop-ups
/// above it, the screen fader above all scene UI, notices above the fader, ad overlays above them, and system dialogs on top.
/// </summary>
public static class UiSortOrder
{
    /// <summary>A scene's HUD and menus.</summary>
    public const int Scene = 0;

    /// <summary>Panels that open over a scene's UI (pause, results, loading screens).</summary>
    public const int Popup = 100;

    /// <summary>The full-screen fader.</summary>
    public const int Fader = 1000;

    /// <summary>Short notices about the game itself (progress that cannot be saved), readable even through a fade.</summary>
    public const int Notice = 1500;

    /// <summary>Interstitial, rewarded, banner and app-open ad overlays.</summary>
    public const int Ads = 2000;

    /// <summary>Dialogs that stand for the system's own (the review prompt).</summary>
    public const int SystemDialog = 3000;
}
