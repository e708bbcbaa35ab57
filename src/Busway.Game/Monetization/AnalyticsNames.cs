using System.Globalization;
using Busway.Game.Core;

namespace Busway.Game.Monetization;

/// <summary>
/// The analytics event and progression names of level starts and endings. N is the level index from 0 plus 1,
/// in decimal, joined to its prefix without a separator; event name, parameter name and value are the same
/// text. Names of modes that log nothing are null.
/// </summary>
public static class AnalyticsNames
{
    public const string GameplayStarted = "gameplay_started";

    public const string GameplayEndedHome = "gameplay_ended_home";

    public const string OpenWorldModeStarted = "openworld_mode_started_";

    public const string OpenWorldModeStartedProgression = "OpenWorldMode_Started";

    public const string OpenWorldMissionCompleted = "openworld_mission_com_";

    public const string OpenWorldRouteCompleted = "openworld_route_com_";

    /// <summary>Event logged when a level starts ("career_lvl_started_5" for Career index 4).</summary>
    public static string? LevelStartedEvent(GameMode mode, int levelIndex) => mode switch
    {
        GameMode.Career => "career_lvl_started_" + Number(levelIndex),
        GameMode.Obstacle => "obstacle_lvl_started_" + Number(levelIndex),
        GameMode.Parking => "parking_lvl_started_" + Number(levelIndex),
        GameMode.Racing => "racing_lvl_started_" + Number(levelIndex),
        GameMode.OpenWorld => OpenWorldModeStarted,
        _ => null,
    };

    /// <summary>Progression name sent with status Start.</summary>
    public static string? LevelStartedProgression(GameMode mode, int levelIndex) => mode switch
    {
        GameMode.OpenWorld => OpenWorldModeStartedProgression,
        _ => LevelCompleteProgression(mode, levelIndex),
    };

    public static string? LevelCompleteEvent(GameMode mode, int levelIndex) => mode switch
    {
        GameMode.Career => "career_lvl_com_" + Number(levelIndex),
        GameMode.Obstacle => "obstacle_lvl_com_" + Number(levelIndex),
        GameMode.Racing => "racing_lvl_com_" + Number(levelIndex),
        GameMode.Parking => "parking_lvl_com_" + Number(levelIndex),
        _ => null,
    };

    /// <summary>Progression name sent with status Complete (and with Start).</summary>
    public static string? LevelCompleteProgression(GameMode mode, int levelIndex) => mode switch
    {
        GameMode.Career => "Career_Level_" + Number(levelIndex),
        GameMode.Obstacle => "Obstacle_Level_" + Number(levelIndex),
        GameMode.Racing => "Racing_Level_" + Number(levelIndex),
        GameMode.Parking => "Parking_Level_" + Number(levelIndex),
        _ => null,
    };

    public static string? LevelFailEvent(GameMode mode, int levelIndex) => mode switch
    {
        GameMode.Career => "career_lvl_fail_" + Number(levelIndex),
        GameMode.Obstacle => "obstacle_lvl_fail_" + Number(levelIndex),
        GameMode.Racing => "racing_lvl_fail_" + Number(levelIndex),
        GameMode.Parking => "parking_lvl_fail_" + Number(levelIndex),
        _ => null,
    };

    /// <summary>Progression name sent with status Fail; Obstacle and Parking use lower-case prefixes here.</summary>
    public static string? LevelFailProgression(GameMode mode, int levelIndex) => mode switch
    {
        GameMode.Career => "Career_Level_" + Number(levelIndex),
        GameMode.Obstacle => "obstacle_Level_" + Number(levelIndex),
        GameMode.Racing => "Racing_Level_" + Number(levelIndex),
        GameMode.Parking => "parking_Level_" + Number(levelIndex),
        _ => null,
    };

    private static string Number(int levelIndex) => (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
}
