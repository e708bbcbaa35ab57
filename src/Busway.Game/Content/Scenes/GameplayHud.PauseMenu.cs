/*
 * Builds the hidden pause card and adds its restart and home buttons to the shared lists, so they
 * get the same listeners as those on the result and failure panels.
 */
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

// The pause menu: resume, restart, home and settings on one card.
public sealed partial class GameplayHud
{
    private void BuildPauseMenu()
    {
        var panel = UiFactory.FullPanel(Canvas, "PauseMenu", new Rgba(0, 0, 0, 150)).SceneObject;
        var card = Card(panel, "Card", new(760, 760), "PAUSED");
        ResumeButton = UiFactory.Button(card, "Resume", UiAnchor.Top, new(0, 150), new(500, 110), "RESUME", Green, 48);
        var replay = UiFactory.Button(card, "Replay", UiAnchor.Top, new(0, 290), new(500, 110), "RESTART", Accent, 48);
        var home = UiFactory.Button(card, "Home", UiAnchor.Top, new(0, 430), new(500, 110), "HOME", Blue, 48);
        SettingsButton = UiFactory.Button(card, "Settings", UiAnchor.Top, new(0, 570), new(500, 110), "SETTINGS", Dark, 48);
        UI.PauseMenu = panel;
        panel.SetActive(false);
        // Extends the existing lists, so this has to run after BuildResultPanel, which overwrites
        // them. Resume and settings have properties of their own because each is wired
        // individually.
        HomeButtons = [.. HomeButtons, home];
        ReplayButtons = [.. ReplayButtons, replay];
    }
}
