using System.Globalization;

namespace Busway.Game.Monetization;

/// <summary>
/// Every analytics event and progression name the game logs. Event name, parameter name and value are the same
/// text. Numbered names join their prefix and the level index from 0 plus 1, in decimal, without a separator.
/// </summary>
public static class AnalyticsNames
{
    public const string GameplayStarted = "gameplay_started";

    public const string GameplayEndedHome = "gameplay_ended_home";

    public const string OpenWorldModeStarted = "openworld_mode_started_";

    public const string OpenWorldModeStartedProgression = "OpenWorldMode_Started";

    public const string OpenWorldMissionCompleted = "openworld_mission_com_";

    public const string OpenWorldRouteCompleted = "openworld_route_com_";

    /// <summary>Joined to a placement name when the remote switch of its placeholder held the interstitial back.</summary>
    public const string CalledWithoutAdSuffix = "_called_without_ad";

    public static readonly LevelAnalyticsNames CareerLevels =
        new("career_lvl_started_", "Career_Level_", "career_lvl_com_", "career_lvl_fail_", "Career_Level_");

    /// <summary>The Obstacle failure progression starts in lower case, unlike its start and complete ones.</summary>
    public static readonly LevelAnalyticsNames ObstacleLevels =
        new("obstacle_lvl_started_", "Obstacle_Level_", "obstacle_lvl_com_", "obstacle_lvl_fail_", "obstacle_Level_");

    /// <summary>The Parking failure progression starts in lower case, unlike its start and complete ones.</summary>
    public static readonly LevelAnalyticsNames ParkingLevels =
        new("parking_lvl_started_", "Parking_Level_", "parking_lvl_com_", "parking_lvl_fail_", "parking_Level_");

    public static readonly LevelAnalyticsNames RacingLevels =
        new("racing_lvl_started_", "Racing_Level_", "racing_lvl_com_", "racing_lvl_fail_", "Racing_Level_");

    /// <summary><paramref name="prefix"/> followed by the level number from 1 ("career_lvl_com_5" for index 4).</summary>
    public static string Numbered(string prefix, int levelIndex) => prefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The event logged when an interstitial of <paramref name="placement"/> is held back by its remote switch.</summary>
    public static string CalledWithoutAd(string placement) => placement + CalledWithoutAdSuffix;

    /// <summary>Joined to a placement name when its full-screen ad opened.</summary>
    public const string ShownSuffix = "_shown";

    /// <summary>The event of a placement's ad having opened.</summary>
    public static string Shown(string placement) => placement + ShownSuffix;

    /// <summary>The event of a paid impression.</summary>
    public const string AdImpression = "ad_impression";
}
