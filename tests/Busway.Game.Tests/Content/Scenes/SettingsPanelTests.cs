/*
 * Opens the settings from the pause menu and from the main menu, and checks input, time scale,
 * drawing order and the stored steering scheme. Keys go through Tap and buttons through Press, so
 * the tests take the same way in as a player. FpsToggle.Shown is static and outlives a test, so it
 * is reset both before and after each one. AssertDrawnAsModal reads the UI's draw list to prove
 * that the window really covers the menu below it.
 */
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Input;
using Busway.Platform.Scene;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Content.Scenes;

public sealed class SettingsPanelTests : GamePlayRun
{
    public SettingsPanelTests() => FpsToggle.Shown = false;

    private SettingsWindow Settings => Host.FindObjectOfType<SettingsWindow>() ?? throw new InvalidOperationException("No settings panel.");

    public override void Dispose()
    {
        FpsToggle.Shown = false;
        base.Dispose();
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second Tap of the same
    /// key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>
    /// Searches inactive objects too, so a button is found whether or not the menu is showing.
    /// </summary>
    private UiButton PauseMenuButton(string name) => UI.PauseMenu!.GetComponentsInChildren<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    [Fact]
    public void The_stored_steering_scheme_is_in_force_when_the_gameplay_scene_starts()
    {
        // Has to be set before StartLevel, since the test is about what the scene picks up as it
        // starts; index 1 stands for the steering wheel.
        SettingHandler.ControlsIndex = 1;

        StartLevel(GameMode.Career, 0);

        Assert.False(Settings.IsOpen);
        Assert.Equal(ControlSchemeKind.SteeringWheel, Host.Services.Get<ControlScheme>().Scheme);
    }

    [Fact]
    public void Settings_open_over_the_pause_menu_and_esc_closes_them_with_the_game_still_paused()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        Press(UI.hud!.Transform.Find("Pause")!.SceneObject.GetComponent<UiButton>());

        Press(PauseMenuButton("Settings"));
        Assert.True(Settings.IsOpen);
        var gameplayCanvas = UI.PauseMenu!.GetComponentInParent<Canvas>()!;
        Assert.True(Settings.GetComponent<Canvas>()!.SortOrder > gameplayCanvas.SortOrder);
        // The button underneath must not react while the settings are open, and must react again
        // once they close.
        Assert.False(PauseMenuButton("Resume").Interactable);
        AssertDrawnAsModal(Settings.Window!, UI.PauseMenu!);

        // The first Escape may close only the settings: the pause menu stays and time remains at
        // 0. The second one closes the pause menu and sets time going again.
        Tap(Key.Escape);
        Assert.False(Settings.IsOpen);
        Assert.True(Shown(UI.PauseMenu));
        Assert.Equal(0, Host.Time.TimeScale);
        Assert.True(PauseMenuButton("Resume").Interactable);

        Tap(Key.Escape);
        Assert.False(Shown(UI.PauseMenu));
        Assert.Equal(1, Host.Time.TimeScale);
    }

    [Fact]
    public void F3_shows_the_frame_rate_under_the_counters_and_hides_it_again()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var label = UI.hud!.Transform.Find("FPS")!.SceneObject;
        Assert.False(label.ActiveSelf);

        Tap(Key.F3);
        // Leaves the label time to fill in its text before it is read.
        Host.RunFor(0.5);
        Assert.True(Shown(label));
        Assert.StartsWith("FPS: ", label.GetComponent<UiText>()!.Text, StringComparison.Ordinal);

        Tap(Key.F3);
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void The_main_menu_gear_opens_the_settings()
    {
        // No level is started here, so the main menu has to be up already once the base class is
        // set up.
        var gear = Host.Find("MenuCanvas")!.Transform.Find("Settings")!.SceneObject.GetComponent<UiButton>();

        Press(gear);

        Assert.True(Settings.IsOpen);
    }

    // The modal's shade covers the screen over everything under it, and its card is opaque, so nothing of
    // the panel below shows through.
    private void AssertDrawnAsModal(SceneObject modal, SceneObject below)
    {
        // Items are painted in list order, so a lower index lies further back.
        var items = new List<UiDrawItem>();
        Host.Ui.CollectDrawList(items);
        var shade = items.FindIndex(i => i.Graphic.SceneObject == modal);
        var card = items.FindIndex(i => i.Graphic.SceneObject == modal.Transform.Find("Card")!.SceneObject);
        var under = items.FindAll(i => i.Graphic.SceneObject.Transform.IsChildOf(below.Transform));
        // FindIndex gives -1 for a graphic that is not drawn; this line rules that out for the
        // shade, and for the card as well, since it must come after the shade.
        Assert.True(shade >= 0 && card > shade);
        // Assert.All passes on an empty list, so the panel below must be drawn for the next check
        // to mean anything.
        Assert.NotEmpty(under);
        Assert.All(under, i => Assert.True(items.IndexOf(i) < shade, $"{i.Graphic.SceneObject.Name} is drawn over the shade"));
        // The shade must dim the screen yet stay see-through, with an alpha well between 0 and
        // 255; the card has to be at 255.
        Assert.InRange(items[shade].Color.A, 150, 230);
        Assert.Equal(items.Single(i => i.Graphic.SceneObject == below).Rect, items[shade].Rect);
        Assert.Equal(255, items[card].Color.A);
        var cardRect = items[card].Rect;
        var pauseCard = items.Single(i => i.Graphic.SceneObject == below.Transform.Find("Card")!.SceneObject).Rect;
        // Being opaque is not enough: the card must also reach at least as far as the pause card
        // on all four sides.
        Assert.True(cardRect.XMin <= pauseCard.XMin && cardRect.XMax >= pauseCard.XMax && cardRect.YMin <= pauseCard.YMin && cardRect.YMax >= pauseCard.YMax, "the card hides the pause card");
    }
}
