using Busway.Game.Monetization;

namespace Busway.Game.Core;

/// <summary>
/// What sets one level mode apart from the others: where its levels are, how the bus is set up, its stored
/// progress and star records, how its stars are earned, what it logs and which adverts follow its results.
/// One row per mode that plays levels; Free has none and starts nothing.
/// </summary>
public sealed record GameModeRules
{
    private static readonly Dictionary<GameMode, GameModeRules> Table = new GameModeRules[]
    {
        new()
        {
            Mode = GameMode.Career,
            Levels = c => c.careerLevels,
            SetUpBus = c => c.SpawnPlayer(),
            Progress = new(() => SaveData.CareerLevel, v => SaveData.CareerLevel = v, "Career_"),
            StarPrefix = SaveData.CareerStars,
            StarBonuses = StarBonus.SpeedStar | StarBonus.TimeUsedUnder180,
            Analytics = AnalyticsNames.CareerLevels,
            CompleteAd = AdPlacements.CareerCompleted,
            FailAd = AdPlacements.CareerFailed,
        },
        new()
        {
            Mode = GameMode.Obstacle,
            Levels = c => c.obstacleLevels,
            SetUpBus = c => c.SpawnPlayer(),
            Progress = new(() => SaveData.ObstacleLevel, v => SaveData.ObstacleLevel = v, "ObstacleLevel"),
            StarPrefix = SaveData.ObstacleStars,
            StarBonuses = StarBonus.SpeedStar | StarBonus.TimeLeftUnder180,
            Analytics = AnalyticsNames.ObstacleLevels,
            CompleteAd = AdPlacements.ObstacleCompleted,
            FailAd = AdPlacements.ObstacleFailed,
        },
        new()
        {
            Mode = GameMode.Parking,
            Levels = c => c.parkingLevels,
            SetUpBus = c => c.SetParkingLevelProps(),
            ShowsNavigation = false,
            Progress = new(() => SaveData.ParkingLevel, v => SaveData.ParkingLevel = v, "ParkingLevel"),
            StarPrefix = SaveData.ParkingStars,
            StarBonuses = StarBonus.TimeUsedUnder180 | StarBonus.NoHurdleHit,
            Analytics = AnalyticsNames.ParkingLevels,
            CompleteAd = AdPlacements.ParkingCompleted,
            FailAd = AdPlacements.ParkingFailed,
        },
        new()
        {
            Mode = GameMode.Racing,
            Levels = c => c.racingLevels,
            SetUpBus = c => c.SetRacingLevelProps(),
            // The race's music starts after the countdown.
            StartsMusic = false,
            ShowsNavigation = false,
            Progress = new(() => SaveData.RacingLevel, v => SaveData.RacingLevel = v, "RacingLevel"),
            StarBonuses = StarBonus.TimeLeftUnder180 | StarBonus.SpeedStar,
            Analytics = AnalyticsNames.RacingLevels,
            CompleteAd = AdPlacements.RacingCompleted,
            FailAd = AdPlacements.RacingFailed,
        },
        new()
        {
            Mode = GameMode.OpenWorld,
            Levels = c => c.openWorldRoutes,
            SetUpBus = c => c.SpawnPlayer(),
            CompleteAd = AdPlacements.MissionCompleted,
            FailAd = AdPlacements.MissionFailed,
        },
    }.ToDictionary(r => r.Mode);

    public required GameMode Mode { get; init; }

    /// <summary>The controller's level list of the mode (the routes in Open World).</summary>
    public required Func<GamePlayController, LevelHandler[]> Levels { get; init; }

    /// <summary>Places the bus for a level of the mode and applies the mode's bus and camera settings.</summary>
    public required Action<GamePlayController> SetUpBus { get; init; }

    /// <summary>The gameplay music starts with the level.</summary>
    public bool StartsMusic { get; init; } = true;

    /// <summary>False when the navigation display is switched off for the mode's levels.</summary>
    public bool ShowsNavigation { get; init; } = true;

    /// <summary>The counter a completion raises; null when completions are not counted.</summary>
    public ProgressCounter? Progress { get; init; }

    /// <summary>Key prefix of the mode's star records (see <see cref="SaveData.StarKey"/>); null when stars are not stored.</summary>
    public string? StarPrefix { get; init; }

    /// <summary>The two conditions that each add a star; null when the mode gives no stars.</summary>
    public StarBonus? StarBonuses { get; init; }

    /// <summary>The names the mode's levels log; null when its levels log none.</summary>
    public LevelAnalyticsNames? Analytics { get; init; }

    /// <summary>The interstitial after a completed level's result.</summary>
    public required AdPlacement CompleteAd { get; init; }

    /// <summary>The interstitial after a failed level's result.</summary>
    public required AdPlacement FailAd { get; init; }

    /// <summary>The rules of <paramref name="mode"/>, or null for a mode that plays no levels (Free).</summary>
    public static GameModeRules? For(GameMode mode) => Table.GetValueOrDefault(mode);
}
