using System.Globalization;
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Frontend;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Builds the settings panel on its own canvas above the scene's pop-ups: a card with the effects and music
/// sliders (decibels), the three steering-scheme buttons, the quality selector, the route-line switch and a save button. The canvas
/// object stays active so the <see cref="SettingHandler"/> starts with the scene and applies the stored settings
/// at once; only the window is hidden until <see cref="SettingsWindow.Open"/>.
/// </summary>
public static class SettingsPanel
{
    /// <summary>The panel's canvas order: above the pause menu and the other pop-ups, below the fader.</summary>
    public const int SortOrder = UiSortOrder.Popup + 50;

    private static readonly Rgba Selected = new(67, 160, 71);
    private static readonly Rgba SchemeBack = new(226, 232, 240);
    private static readonly Rgba SelectedFace = new(214, 240, 214);

    /// <summary>
    /// Builds the panel for the mixers of <paramref name="sound"/>; <paramref name="blocked"/> are the buttons under
    /// it that must not take clicks (or Esc) while it is open. <paramref name="inGame"/>: the panel opens from the
    /// pause menu, so its buttons click like the gameplay's.
    /// </summary>
    public static SettingsWindow Build(GameHost host, SoundManager? sound, bool inGame = false, params UiButton?[] blocked)
    {
        // The stored quality reaches the renderer before the first frame is drawn.
        host.Services.Get<RenderQuality>().Level = SettingHandler.QualityLevel;
        var root = UiFactory.Canvas(host, "SettingsCanvas", SortOrder).SceneObject;
        var backdrop = UiFactory.FullPanel(root, "Window", GameplayHud.ModalDim).SceneObject;
        var card = GameplayHud.Card(backdrop, "Card", new(1100, 900), "SETTINGS");

        var handler = root.AddComponent<SettingHandler>(h =>
        {
            h.audioMixer = sound?.audioMixer;
            h.rccMixer = sound?.rccMixer;
        });
        handler.soundSlider = VolumeRow(card, "Sound", "EFFECTS", 120, handler.SetSoundVolume);
        handler.musicSlider = VolumeRow(card, "Music", "MUSIC", 210, handler.SetMusicVolume);

        Caption(card, "ControlsCaption", "CONTROLS", 300);
        handler.Arrow = SchemeButton(card, "Arrow", "ARROWS", -280, 0, handler, icon => UiFactory.Image(icon, "Icon", UiAnchor.Centre, Vector2.Zero, new(120, 70), UiSprites.ArrowRight, GameplayHud.Dark));
        handler.Steering = SchemeButton(card, "Steering", "WHEEL", 0, 1, handler, icon => UiFactory.Image(icon, "Icon", UiAnchor.Centre, Vector2.Zero, new(80, 80), UiSprites.SteeringWheel, GameplayHud.Dark));
        handler.tilt = SchemeButton(card, "Tilt", "TILT", 280, 2, handler, icon =>
        {
            var phone = UiFactory.Image(icon, "Icon", UiAnchor.Centre, Vector2.Zero, new(46, 80), null, GameplayHud.Dark);
            phone.Rotation = 25;
        });

        Caption(card, "QualityCaption", "QUALITY", 540);
        var quality = UiFactory.Node(card, "Quality", UiAnchor.Top, new(0, 580), new(560, 90)).SceneObject;
        var left = UiFactory.SpriteButton(quality, "Left", UiAnchor.Left, Vector2.Zero, new(90, 90), UiSprites.ArrowLeft, GameplayHud.Accent);
        var right = UiFactory.SpriteButton(quality, "Right", UiAnchor.Right, Vector2.Zero, new(90, 90), UiSprites.ArrowRight, GameplayHud.Accent);
        var qualityBack = UiFactory.Panel(quality, "Value", UiAnchor.Centre, Vector2.Zero, new(340, 80), SchemeBack, 40).SceneObject;
        handler.qualityText = UiFactory.Label(qualityBack, "Text", "Medium", 44, GameplayHud.Dark);
        handler.qualityLeftArrow = left.SceneObject;
        handler.qualityRightArrow = right.SceneObject;
        left.OnClick.AddPersistentListener(handler.SelectQualityLeft);
        right.OnClick.AddPersistentListener(handler.SelectQualityRight);

        Caption(card, "RouteLineCaption", "ROUTE LINE", 685);
        var routeLine = UiFactory.Button(card, "RouteLine", UiAnchor.Top, new(110, 675), new(340, 70), null, SchemeBack, 44, 40);
        handler.RouteLineText = UiFactory.Label(routeLine.SceneObject, "Text", "ON", 44, GameplayHud.Dark);
        routeLine.OnClick.AddPersistentListener(handler.ToggleRouteLine);

        var save = UiFactory.Button(card, "Save", UiAnchor.Bottom, new(0, -30), new(420, 100), "SAVE", GameplayHud.Green, 48);
        var window = root.AddComponent<SettingsWindow>(w =>
        {
            w.Window = backdrop;
            w.CloseButton = save;
            w.BlockedButtons = [.. blocked.OfType<UiButton>()];
        });
        save.OnClick.AddPersistentListener(handler.SaveSettings);
        save.OnClick.AddPersistentListener(window.Close);
        UiButton?[] clicking = [left, right, save, routeLine, handler.Arrow?.GetComponent<UiButton>(), handler.Steering?.GetComponent<UiButton>(), handler.tilt?.GetComponent<UiButton>()];
        if (inGame) ButtonClicks.InGame(clicking);
        else ButtonClicks.OnMenu(clicking);
        backdrop.SetActive(false);
        return window;
    }

    /// <summary>A round gear button that opens <paramref name="window"/>.</summary>
    public static UiButton GearButton(SceneObject parent, string name, UiAnchor anchor, Vector2 position, SettingsWindow window)
    {
        var button = UiFactory.SpriteButton(parent, name, anchor, position, new(90, 90), UiSprites.Circle, GameplayHud.HudBack);
        UiFactory.Image(button.SceneObject, "Icon", UiAnchor.Centre, Vector2.Zero, new(58, 58), UiSprites.Settings);
        button.OnClick.AddPersistentListener(window.Open);
        return button;
    }

    private static void Caption(SceneObject card, string name, string text, float top) =>
        UiFactory.Text(card, name, UiAnchor.TopLeft, new(70, top), new(400, 50), text, 34, GameplayHud.Dark, UiHorizontalAlignment.Left).Bold = true;

    private static UiSlider VolumeRow(SceneObject card, string name, string caption, float top, Action apply)
    {
        var row = UiFactory.Node(card, name, UiAnchor.Top, new(0, top), new(960, 80)).SceneObject;
        UiFactory.Text(row, "Caption", UiAnchor.Left, Vector2.Zero, new(240, 80), caption, 34, GameplayHud.Dark, UiHorizontalAlignment.Left).Bold = true;
        var slider = UiFactory.Slider(row, "Slider", UiAnchor.Left, new(250, 0), new(520, 28), SettingHandler.MinVolume, SettingHandler.MaxVolume,
            SettingHandler.MaxVolume, GameplayHud.Accent, UiSprites.Circle);
        slider.WholeNumbers = true;
        var value = UiFactory.Text(row, "Value", UiAnchor.Right, Vector2.Zero, new(150, 80), Decibels(slider.Value), 34, GameplayHud.Dark, UiHorizontalAlignment.Right);
        slider.OnValueChanged.AddPersistentListener(v =>
        {
            value.Text = Decibels(v);
            apply();
        });
        return slider;
    }

    private static string Decibels(float value) => value.ToString("0", CultureInfo.InvariantCulture) + " dB";

    private static SceneObject SchemeButton(SceneObject card, string name, string label, float x, int scheme, SettingHandler handler, Action<SceneObject> icon)
    {
        var button = UiFactory.Button(card, name, UiAnchor.Top, new(x, 355), new(240, 160), null, SchemeBack, 34, 28);
        // Child 0 is the "selected" mark: a green face and rim over the button, under its icon, with a tick in its corner.
        var mark = UiFactory.Panel(button.SceneObject, "Selected", UiAnchor.Centre, Vector2.Zero, new(240, 160), SelectedFace, 28);
        mark.OutlineWidth = 8;
        mark.OutlineColor = Selected;
        mark.RaycastTarget = false;
        var tick = UiFactory.Image(mark.SceneObject, "Tick", UiAnchor.TopRight, new(18, -18), new(56, 56), UiSprites.Circle, Selected);
        tick.RaycastTarget = false;
        UiFactory.Image(tick.SceneObject, "Check", UiAnchor.Centre, Vector2.Zero, new(38, 38), UiSprites.Check).RaycastTarget = false;
        mark.SceneObject.SetActive(false);

        var iconHolder = UiFactory.Node(button.SceneObject, "IconHolder", UiAnchor.Top, new(0, 16), new(200, 90)).SceneObject;
        icon(iconHolder);
        UiFactory.Text(button.SceneObject, "Label", UiAnchor.Bottom, new(0, -10), new(220, 50), label, 32, GameplayHud.Dark).Bold = true;
        button.OnClick.AddPersistentListener(() => handler.ToggleControls(scheme));
        return button.SceneObject;
    }
}
