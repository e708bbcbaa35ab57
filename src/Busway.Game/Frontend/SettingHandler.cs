using System.Globalization;
using Busway.Game.Core;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Storage;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Frontend;

/// <summary>
/// The settings panel: effects and music sliders in decibels that drive the mixers directly, the bus's steering
/// scheme handed to the vehicle kit, a Low / Medium / High quality selector and the route-line switch. The values live in the
/// preference store and are readable through the static properties without a panel. The quality level and the
/// scheme are stored at every change; the volumes only by <see cref="SaveSettings"/>.
/// </summary>
public sealed class SettingHandler : Behaviour
{
    /// <summary>The left end of the volume sliders, in decibels: a hundredth of full volume.</summary>
    public const float MinVolume = -40f;

    /// <summary>The right end of the volume sliders, in decibels: full volume.</summary>
    public const float MaxVolume = 0f;

    private static readonly string[] QualityNames = ["Low", "Medium", "High"];

    public SceneObject? qualityRightArrow;
    public SceneObject? qualityLeftArrow;
    public UiText? qualityText;
    public UiSlider? soundSlider;
    public UiSlider? musicSlider;

    /// <summary>The game's mixer, with the exposed parameters "SFX", "UI" and "BGs".</summary>
    public AudioMixer? audioMixer;

    /// <summary>The vehicle kit's mixer, with the exposed parameter "volume".</summary>
    public AudioMixer? rccMixer;

    /// <summary>The touch-arrows scheme button; its child 0 is the "selected" mark.</summary>
    public SceneObject? Arrow;

    /// <summary>The steering-wheel scheme button; its child 0 is the "selected" mark.</summary>
    public SceneObject? Steering;

    /// <summary>The tilt scheme button; its child 0 is the "selected" mark.</summary>
    public SceneObject? tilt;

    /// <summary>The route-line switch's text: ON or OFF.</summary>
    public UiText? RouteLineText { get; set; }

    /// <summary>The quality level shown, 0 Low to 2 High.</summary>
    public int index = 1;

    /// <summary>0 Low, 1 Medium, 2 High.</summary>
    public static int QualityLevel
    {
        get => Store?.GetInt("QualityLevel", 1) ?? 1;
        set => Store?.SetInt("QualityLevel", value);
    }

    /// <summary>0 touch arrows, 1 steering wheel, 2 tilt.</summary>
    public static int ControlsIndex
    {
        get => Store?.GetInt("ControlsIndex", 0) ?? 0;
        set => Store?.SetInt("ControlsIndex", value);
    }

    /// <summary>Whether the route to the next task is painted on the road; on by default, stored at every change.</summary>
    public static bool ShowRouteLine
    {
        get => (Store?.GetInt(SaveKeys.RouteLine, 1) ?? 1) != 0;
        set => Store?.SetInt(SaveKeys.RouteLine, value ? 1 : 0);
    }

    /// <summary>Effects volume in decibels; 0 is full volume.</summary>
    public static float Sound_Volume
    {
        get => Store?.GetFloat("Sound_Volume", 0f) ?? 0f;
        set => Store?.SetFloat("Sound_Volume", value);
    }

    /// <summary>Music volume in decibels; 0 is full volume.</summary>
    public static float Music_Volume
    {
        get => Store?.GetFloat("Music_Volume", 0f) ?? 0f;
        set => Store?.SetFloat("Music_Volume", value);
    }

    // Before the host binds a store the settings read as their defaults and writes go nowhere.
    private static PreferenceStore? Store => SaveData.BoundStore;

    /// <summary>The vehicle kit's scheme number (0 touch, 1 gyro, 2 wheel) for a settings scheme number; -1 for none.</summary>
    public static int KitScheme(int controlsIndex) => controlsIndex switch
    {
        0 => 0,
        1 => 2,
        2 => 1,
        _ => -1,
    };

    /// <summary>Switches the route line on or off, and stores it.</summary>
    public void ToggleRouteLine()
    {
        ShowRouteLine = !ShowRouteLine;
        UpdateRouteLineUI();
    }

    /// <summary>One step up the quality scale, up to High.</summary>
    public void SelectQualityRight()
    {
        if (index <= 1) index++;
        UpdateQualityUI();
    }

    /// <summary>One step down the quality scale, down to Low.</summary>
    public void SelectQualityLeft()
    {
        if (index > 0) index--;
        UpdateQualityUI();
    }

    /// <summary>Stores the slider volumes and the quality level, and logs them with the effects mixer's value.</summary>
    public void SaveSettings()
    {
        if (soundSlider is not null) Sound_Volume = soundSlider.Value;
        if (musicSlider is not null) Music_Volume = musicSlider.Value;
        QualityLevel = index;
        Log.Debug("Sound_Volume" + Sound_Volume.ToString(CultureInfo.InvariantCulture));
        Log.Debug("Music_Volume" + Music_Volume.ToString(CultureInfo.InvariantCulture));
        if (audioMixer is not null && audioMixer.TryGetFloat("SFX", out var sfx))
        {
            Log.Debug("Current SFX Volume (dB): " + sfx.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Warning("Failed to get SFX volume — check if 'SFX' is an exposed parameter.");
        }
    }

    /// <summary>Writes the effects slider's decibels into "SFX" and "UI" of the game's mixer and "volume" of the kit's.</summary>
    public void SetSoundVolume()
    {
        if (soundSlider is null) return;
        var volume = soundSlider.Value;
        audioMixer?.SetFloat("SFX", volume);
        audioMixer?.SetFloat("UI", volume);
        rccMixer?.SetFloat("volume", volume);
    }

    /// <summary>Writes the music slider's decibels into "BGs" of the game's mixer.</summary>
    public void SetMusicVolume()
    {
        if (musicSlider is null) return;
        audioMixer?.SetFloat("BGs", musicSlider.Value);
    }

    /// <summary>
    /// Chooses the steering scheme: 0 touch arrows, 1 steering wheel, 2 tilt, each showing only its own mark and
    /// set on the vehicle kit at once. Any other value changes nothing. The value is stored in every case.
    /// </summary>
    public void ToggleControls(int value)
    {
        var mark = value switch
        {
            0 => Arrow,
            1 => Steering,
            2 => tilt,
            _ => null,
        };
        if (value is >= 0 and <= 2)
        {
            foreach (var button in new[] { Arrow, Steering, tilt }) ShowMark(button, button == mark);
            Host.Services.Get<ControlScheme>().SetScheme(KitScheme(value));
        }

        ControlsIndex = value;
    }

    protected override void Start()
    {
        soundSlider?.Value = Sound_Volume;
        musicSlider?.Value = Music_Volume;
        SetMusicVolume();
        SetSoundVolume();
        ToggleControls(ControlsIndex);
        // A damaged store may hold any number; the selector only knows three steps.
        index = Math.Clamp(QualityLevel, 0, 2);
        UpdateQualityUI();
        UpdateRouteLineUI();
    }

    private static void ShowMark(SceneObject? button, bool shown)
    {
        if (button is null || button.Transform.ChildCount == 0) return;
        button.Transform.GetChild(0).SceneObject.SetActive(shown);
    }

    private void UpdateQualityUI()
    {
        qualityLeftArrow?.SetActive(index > 0);
        qualityRightArrow?.SetActive(index < 2);
        if (qualityText is not null) qualityText.Text = index is >= 0 and <= 2 ? QualityNames[index] : qualityText.Text;
        QualityLevel = index;
        Host.Services.Get<RenderQuality>().Level = index;
    }

    private void UpdateRouteLineUI()
    {
        if (RouteLineText is not null) RouteLineText.Text = ShowRouteLine ? "ON" : "OFF";
    }
}
