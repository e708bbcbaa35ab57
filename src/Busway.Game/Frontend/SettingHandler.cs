using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Storage;

namespace Busway.Game.Frontend;

/// <summary>The settings panel and the four stored settings it owns, readable without a panel.</summary>
public sealed class SettingHandler : Behaviour
{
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

    private static PreferenceStore? Store => GameHost.Current?.Preferences;
}
