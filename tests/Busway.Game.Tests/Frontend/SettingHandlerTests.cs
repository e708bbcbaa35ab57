/*
 * Tests the settings panel together with the things it controls: two audio mixers, the control
 * scheme, the render quality and the stored preferences. NewPanel builds and opens the real window
 * on the shared sound manager, and the tests then move sliders or press buttons and compare the
 * panel, the services and the store. Volumes reach the mixers at once but are stored on saving,
 * whereas scheme and quality are stored as they are chosen. Values set before NewPanel act as
 * settings left by an earlier session.
 */
using Busway.Game.Content.Scenes;
using Busway.Game.Frontend;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Frontend;

public sealed class SettingHandlerTests : GameTest
{
    private SoundManager sound = null!;

    /// <summary>
    /// Also fills the sound field that Game and Vehicle read, so those two can be used only after
    /// this call. The step between building and opening lets the panel start and load its stored
    /// values.
    /// </summary>
    private SettingHandler NewPanel()
    {
        sound = ServiceObjects.EnsureSoundManager(Host);
        var window = SettingsPanel.Build(Host, sound);
        Host.Step();
        window.Open();
        return window.GetComponent<SettingHandler>()!;
    }

    private AudioMixer Game => sound.audioMixer!;

    private AudioMixer Vehicle => sound.rccMixer!;

    private ControlSchemeKind Kit => Host.Services.Get<ControlScheme>().Scheme;

    private static float Read(AudioMixer mixer, string name)
    {
        // Fails with the mixer and parameter name if the parameter is not exposed, so a missing
        // one is not mistaken for a level of 0.
        Assert.True(mixer.TryGetFloat(name, out var value), $"{mixer.Name} has no \"{name}\".");
        return value;
    }

    /// <summary>
    /// Reads the first child of each scheme button, which is its selection mark, in the order
    /// arrows, steering wheel, tilt. That order matches the stored numbers 0, 1 and 2.
    /// </summary>
    private static bool[] Marks(SettingHandler h) =>
        [.. new[] { h.Arrow!, h.Steering!, h.tilt! }.Select(b => b.Transform.GetChild(0).SceneObject.ActiveSelf)];

    [Fact]
    public void A_fresh_install_shows_full_volume_touch_arrows_and_medium_with_both_arrows()
    {
        var h = NewPanel();

        // Volumes are in decibels, so 0 is full level and quieter settings are negative.
        Assert.Equal(0f, h.soundSlider!.Value);
        Assert.Equal(0f, h.musicSlider!.Value);
        Assert.Equal([true, false, false], Marks(h));
        Assert.Equal(ControlSchemeKind.TouchArrows, Kit);
        Assert.Equal("Medium", h.qualityText!.Text);
        Assert.True(h.qualityLeftArrow!.ActiveSelf);
        Assert.True(h.qualityRightArrow!.ActiveSelf);
        Assert.Equal(RenderQuality.Medium, Host.Services.Get<RenderQuality>().Level);
        // Volumes are stored only by saving.
        Assert.False(Host.Preferences.HasKey("Sound_Volume"));
        Assert.False(Host.Preferences.HasKey("Music_Volume"));
    }

    [Fact]
    public void Stored_settings_reach_the_sliders_mixers_kit_selector_and_renderer_when_the_panel_starts()
    {
        // These must be set before the panel is built, since it reads them when it starts.
        SettingHandler.Sound_Volume = -10;
        SettingHandler.Music_Volume = -30;
        SettingHandler.ControlsIndex = 2;
        SettingHandler.QualityLevel = 0;

        var h = NewPanel();

        Assert.Equal(-10f, h.soundSlider!.Value);
        Assert.Equal(-30f, h.musicSlider!.Value);
        // One effects volume feeds three parameters, two on the game mixer and one on the vehicle
        // mixer, while music has its own.
        Assert.Equal(-10f, Read(Game, "SFX"));
        Assert.Equal(-10f, Read(Game, "UI"));
        Assert.Equal(-10f, Read(Vehicle, "volume"));
        Assert.Equal(-30f, Read(Game, "BGs"));
        Assert.Equal([false, false, true], Marks(h));
        Assert.Equal(ControlSchemeKind.Gyro, Kit);
        Assert.Equal("Low", h.qualityText!.Text);
        Assert.False(h.qualityLeftArrow!.ActiveSelf);
        Assert.Equal(RenderQuality.Low, Host.Services.Get<RenderQuality>().Level);
    }

    [Fact]
    public void The_quality_arrows_stop_at_both_ends_and_every_step_is_stored_and_rendered()
    {
        var h = NewPanel();
        var quality = Host.Services.Get<RenderQuality>();
        var right = h.qualityRightArrow!.GetComponent<UiButton>()!;
        var left = h.qualityLeftArrow!.GetComponent<UiButton>()!;

        // Starts from Medium, level 1, so a single step right reaches the top at 2.
        Assert.True(right.Click());
        Assert.Equal(("High", false, true, 2, 2), (h.qualityText!.Text, h.qualityRightArrow.ActiveSelf, h.qualityLeftArrow.ActiveSelf, SettingHandler.QualityLevel, quality.Level));
        // Calls the method directly because the right arrow is hidden at the top. The index must
        // stay at 2 and not run past the last level.
        h.SelectQualityRight();
        Assert.Equal(("High", 2), (h.qualityText.Text, h.index));

        // Two steps go from High through Medium to Low, where the left arrow disappears.
        left.Click();
        left.Click();
        Assert.Equal(("Low", true, false, 0, 0), (h.qualityText.Text, h.qualityRightArrow.ActiveSelf, h.qualityLeftArrow.ActiveSelf, SettingHandler.QualityLevel, quality.Level));
        h.SelectQualityLeft();
        Assert.Equal(("Low", 0), (h.qualityText.Text, h.index));
    }

    [Theory]
    [InlineData(0, new[] { true, false, false }, ControlSchemeKind.TouchArrows)]
    [InlineData(1, new[] { false, true, false }, ControlSchemeKind.SteeringWheel)]
    [InlineData(2, new[] { false, false, true }, ControlSchemeKind.Gyro)]
    public void A_scheme_button_marks_only_itself_sets_the_kit_and_stores_its_number(int value, bool[] marks, ControlSchemeKind kit)
    {
        var h = NewPanel();
        // Start from another scheme, so each case shows a change.
        h.ToggleControls(value == 1 ? 2 : 1);
        var button = new[] { h.Arrow!, h.Steering!, h.tilt! }[value].GetComponent<UiButton>()!;

        Assert.True(button.Click());

        Assert.Equal(marks, Marks(h));
        Assert.Equal(kit, Kit);
        Assert.Equal(value, SettingHandler.ControlsIndex);
    }

    [Fact]
    public void An_unknown_scheme_is_stored_but_changes_nothing_now_or_at_the_next_panel_start()
    {
        var h = NewPanel();
        h.ToggleControls(1);

        // No scheme has number 7. It is stored as given, but the marks and the active kit stay
        // with the steering wheel.
        h.ToggleControls(7);

        Assert.Equal(7, SettingHandler.ControlsIndex);
        Assert.Equal([false, true, false], Marks(h));
        Assert.Equal(ControlSchemeKind.SteeringWheel, Kit);

        var next = NewPanel();
        // The kit belongs to a host service that outlives the panel, so it keeps its value. The
        // new panel's marks come from the stored 7, which matches no button, and none is lit.
        Assert.Equal(ControlSchemeKind.SteeringWheel, Kit);
        Assert.Equal([false, false, false], Marks(next));
        Assert.Equal(7, SettingHandler.ControlsIndex);
        Assert.DoesNotContain(Logged.Messages, m => m.Contains("not a control scheme", StringComparison.Ordinal));
    }

    [Fact]
    public void Sliders_drive_the_mixers_at_once_but_only_saving_stores_the_volumes()
    {
        var h = NewPanel();

        h.soundSlider!.Value = -12;
        h.musicSlider!.Value = -25;

        Assert.Equal(-12f, Read(Game, "SFX"));
        Assert.Equal(-12f, Read(Game, "UI"));
        // The bus's own sounds follow the effects volume.
        Assert.Equal(-12f, Read(Vehicle, "volume"));
        Assert.Equal(-25f, Read(Game, "BGs"));

        // Left another way than the save button: the sound stays as set, the store does not change.
        h.GetComponent<SettingsWindow>()!.Window!.SetActive(false);
        Host.Step();
        Assert.Equal(-12f, Read(Game, "SFX"));
        Assert.False(Host.Preferences.HasKey("Sound_Volume"));
        // Nothing has been stored, so reading the music volume gives its default of 0 although the
        // mixer is at -25.
        Assert.Equal(0f, SettingHandler.Music_Volume);

        h.SaveSettings();
        Assert.Equal(-12f, SettingHandler.Sound_Volume);
        Assert.Equal(-25f, SettingHandler.Music_Volume);
    }

    [Fact]
    public void Saving_logs_the_stored_volumes_and_the_effects_mixer_value()
    {
        var h = NewPanel();
        var window = h.GetComponent<SettingsWindow>()!;
        h.soundSlider!.Value = -8;
        h.musicSlider!.Value = -20;

        // The close button is the save button: one click stores the volumes, logs them and shuts
        // the window.
        Assert.True(window.CloseButton!.Click());

        // Just the last three entries are compared, as building the panel may log messages of its
        // own. The third value is read back from the mixer and so shows that the slider's -8
        // arrived there.
        Assert.Equal(["Sound_Volume-8", "Music_Volume-20", "Current SFX Volume (dB): -8"], Logged.Messages.TakeLast(3));
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void Saving_with_a_mixer_that_does_not_expose_SFX_says_so()
    {
        // Exposes the music parameter but not SFX, so the effects read-back is the part that
        // fails.
        var mixer = new AudioMixer("Bare");
        mixer.Expose("BGs", mixer.Master);
        // The handler has a mixer but no sliders, buttons or labels, so starting and saving must
        // also cope without them.
        var h = Add<SettingHandler>("Panel", s => s.audioMixer = mixer);
        Host.Step();

        h.SaveSettings();

        Assert.True(Logged.Contains("Failed to get SFX volume — check if 'SFX' is an exposed parameter.", LogLevel.Warning));
        Assert.Equal(1, SettingHandler.QualityLevel);
    }
}
