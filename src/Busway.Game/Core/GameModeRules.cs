using Busway.Game.Art;
using Busway.Game.Monetization;

namespace Busway.Game.Core;

/// <summary>
/// What sets one level mode apart from the others: its names, its menu row, where its levels are, how the bus is
/// set up, its stored progress and star records, how its stars are earned, what it logs, which adverts follow its
/// results, and what it does at the start, at each task, at the result and at a failure. One row per mode that
/// plays levels, in menu order; Free has none and starts nothing. Nothing outside this table asks which mode it is.
/// </summary>
public sealed record GameModeRules
{
    private static readonly GameModeRules[] Rows =
    [
        new()
        {
            Mode = GameMode.Career,
            Name = "Career",
            Title = "CAREER",
            Icon = UiSprites.ModeCareer,
            MissionKind = OpenWorldMissionType.Career,
            SetUpBus = c => c.SpawnPlayer(),
            Progress = new(GameMode.Career, SaveKeys.CareerLevel, "Career_"),
            StarPrefix = SaveData.CareerStars,
            StarBonuses = StarBonus.SpeedStar | StarBonus.TimeUsedUnder180,
            Analytics = AnalyticsNames.CareerLevels,
            CompleteAd = AdPlacements.CareerCompleted,
            FailAd = AdPlacements.CareerFailed,
        },
        new()
        {
            Mode = GameMode.Obstacle,
            Name = "Obstacle",
            Title = "OBSTACLE",
            Icon = UiSprites.ModeObstacle,
            Unlock = new(GameMode.Career, 0),
            MissionKind = OpenWorldMissionType.Obstacle,
            SetUpBus = c => c.SpawnPlayer(),
            Progress = new(GameMode.Obstacle, SaveKeys.ObstacleLevel, "ObstacleLevel"),
            StarPrefix = SaveData.ObstacleStars,
            StarBonuses = StarBonus.SpeedStar | StarBonus.TimeLeftUnder180,
            Analytics = AnalyticsNames.ObstacleLevels,
            CompleteAd = AdPlacements.ObstacleCompleted,
            FailAd = AdPlacements.ObstacleFailed,
        },
        new()
        {
            Mode = GameMode.Parking,
            Name = "Parking",
            Title = "PARKING",
            Icon = UiSprites.ModeParking,
            Unlock = new(GameMode.Obstacle, 0),
            MissionKind = OpenWorldMissionType.Parking,
            SetUpBus = c => c.SetParkingLevelProps(),
            Progress = new(GameMode.Parking, SaveKeys.ParkingLevel, "ParkingLevel"),
            StarPrefix = SaveData.ParkingStars,
            StarBonuses = StarBonus.TimeUsedUnder180 | StarBonus.NoHurdleHit,
            Analytics = AnalyticsNames.ParkingLevels,
            CompleteAd = AdPlacements.ParkingCompleted,
            FailAd = AdPlacements.ParkingFailed,
        },
        new()
        {
            Mode = GameMode.Racing,
            Name = "Racing",
            Title = "RACING",
            Icon = UiSprites.ModeRacing,
            Unlock = new(GameMode.Parking, 0),
            MissionKind = OpenWorldMissionType.Racing,
            HasRace = true,
            SetUpBus = c => c.SetRacingLevelProps(),
            // The race's music starts after the countdown.
            StartsMusic = false,
            ShowsNavigation = false,
            StartsWithCountdown = true,
            NextTask = (level, _) => level.PassCheckpoint(),
            BeforeCompletion = level => level.PlayFinishCutScene(),
            Autopilot = pilot => pilot.DriveRace(),
            Progress = new(GameMode.Racing, SaveKeys.RacingLevel, "RacingLevel"),
            StarBonuses = StarBonus.TimeLeftUnder180 | StarBonus.SpeedStar,
            Analytics = AnalyticsNames.RacingLevels,
            CompleteAd = AdPlacements.RacingCompleted,
            FailAd = AdPlacements.RacingFailed,
        },
        new()
        {
            Mode = GameMode.OpenWorld,
            Name = "OpenWorld",
            Title = "OPEN WORLD",
            Icon = UiSprites.ModeOpenWorld,
            Unlock = new(GameMode.Racing, 0),
            // The routes are the scene's own, played in turn; no level file ships for them and the menu lists none.
            HasLevelFiles = false,
            CountsProgress = false,
            SetUpBus = c => c.SpawnPlayer(),
            KeepsBus = true,
            BeginLevel = (c, rules) => c.StartOpenWorld(rules),
            CanSkipStartAnimation = false,
            DirectStart = true,
            CarriesFuel = true,
            NextTask = (level, task) => level.ShowRouteObjective(task),
            RestoresStopPeople = true,
            RateUs = RateUsOffer.DuringPlay,
            RecordCompletion = c => c.AdvanceRoute(),
            ShowResult = (c, level) => c.ShowOpenWorldResult(level),
            OnFailure = c => c.ShowOpenWorldFailureButtons(),
            CompleteAd = AdPlacements.MissionCompleted,
            FailAd = AdPlacements.MissionFailed,
        },
    ];

    private static readonly Dictionary<GameMode, GameModeRules> Table = Rows.ToDictionary(r => r.Mode);

    /// <summary>Every row, in menu order.</summary>
    public static IReadOnlyList<GameModeRules> All => Rows;

    public required GameMode Mode { get; init; }

    /// <summary>The mode's name in level file names (<c>career-02.json</c>) and on the command line (<c>career:2</c>), matched ignoring case.</summary>
    public required string Name { get; init; }

    /// <summary>The menu's title of the mode's row.</summary>
    public required string Title { get; init; }

    /// <summary>The sprite of the mode (<see cref="UiSprites"/>) on its menu row.</summary>
    public required string Icon { get; init; }

    /// <summary>Which mode's completed levels open this one, and how many; null when it is always open. Data for the mode screen.</summary>
    public ModeUnlock? Unlock { get; init; }

    /// <summary>The open-world mission kind that plays by this row's task rules while it runs; null when none does.</summary>
    public OpenWorldMissionType? MissionKind { get; init; }

    /// <summary>The mode's levels are shipped level files, listed on the menu; false when the scene makes them.</summary>
    public bool HasLevelFiles { get; init; } = true;

    /// <summary>The mode's levels carry a race (opponents, grid, route); the race fields mean nothing in another mode.</summary>
    public bool HasRace { get; init; }

    /// <summary>Places the bus for a level of the mode and applies the mode's bus and camera settings.</summary>
    public required Action<GamePlayController> SetUpBus { get; init; }

    /// <summary>The bus already in the scene is moved to the next level's start rather than a new one made.</summary>
    public bool KeepsBus { get; init; }

    /// <summary>Chooses the level to play and starts it, once the music is decided.</summary>
    public Action<GamePlayController, GameModeRules> BeginLevel { get; init; } = (c, rules) => c.StartModeLevel(rules);

    /// <summary>The gameplay music starts with the level.</summary>
    public bool StartsMusic { get; init; } = true;

    /// <summary>False when the navigation display is switched off for the mode's levels.</summary>
    public bool ShowsNavigation { get; init; } = true;

    /// <summary>The skip button shows over the level's start animation.</summary>
    public bool CanSkipStartAnimation { get; init; } = true;

    /// <summary>After the start animation a 3-2-1-GO counts down before the start screen (read from the rules in effect).</summary>
    public bool StartsWithCountdown { get; init; }

    /// <summary>The start screen's button starts the engine and play at once; otherwise it offers the engine button.</summary>
    public bool DirectStart { get; init; }

    /// <summary>The tank keeps the fuel left from the last level of the visit.</summary>
    public bool CarriesFuel { get; init; }

    /// <summary>What the player is shown when task <c>i</c> (from 1) becomes the current one, after the last one is put away (read from the rules in effect).</summary>
    public Action<LevelHandler, int> NextTask { get; init; } = (level, task) => level.ShowTaskObjective();

    /// <summary>Runs when every task is done; returns the seconds it adds before the level completes.</summary>
    public Func<LevelHandler, float> BeforeCompletion { get; init; } = _ => 0;

    /// <summary>A stop shown again on a later visit has its people back at their places.</summary>
    public bool RestoresStopPeople { get; init; }

    /// <summary>When the rate prompt is offered.</summary>
    public RateUsOffer RateUs { get; init; } = RateUsOffer.AfterResult;

    /// <summary>What the completion stores beyond the progress counter, stars and reward, in the same commit.</summary>
    public Action<GamePlayController> RecordCompletion { get; init; } = _ => { };

    /// <summary>How the result panel is set out for the mode before it shows.</summary>
    public Action<GamePlayController, LevelHandler> ShowResult { get; init; } = (_, _) => { };

    /// <summary>What the failure panel changes for the mode as it shows.</summary>
    public Action<GamePlayController> OnFailure { get; init; } = _ => { };

    /// <summary>What the autopilot sets up for the mode on each frame until it has done so.</summary>
    public Action<LevelAutopilot> Autopilot { get; init; } = _ => { };

    /// <summary>False when completions are not counted; then <see cref="Progress"/> is null.</summary>
    public bool CountsProgress { get; init; } = true;

    /// <summary>The counter a completion raises; null when completions are not counted.</summary>
    public ProgressCounter? Progress { get; init; }

    /// <summary>Key prefix of the mode's star records (see <see cref="SaveData.StarKey"/>); null when stars are not stored.</summary>
    public string? StarPrefix { get; init; }

    /// <summary>The two conditions that each add a star; null when the mode gives no stars.</summary>
    public StarBonus? StarBonuses { get; init; }

    /// <summary>The names the mode's levels log; null when its levels log none (Open World logs its own in its hooks).</summary>
    public LevelAnalyticsNames? Analytics { get; init; }

    /// <summary>The interstitial after a completed level's result.</summary>
    public required AdPlacement CompleteAd { get; init; }

    /// <summary>The interstitial after a failed level's result.</summary>
    public required AdPlacement FailAd { get; init; }

    /// <summary>The controller's level list of the mode (the routes in Open World).</summary>
    public LevelHandler[] Levels(GamePlayController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return controller.LevelsOf(Mode);
    }

    /// <summary>The rules of the mode being played (<see cref="SaveData.CurrentGameMode"/>); null in Free.</summary>
    public static GameModeRules? Current => For(SaveData.CurrentGameMode);

    /// <summary>The rules of <paramref name="mode"/>, or null for a mode that plays no levels (Free).</summary>
    public static GameModeRules? For(GameMode mode) => Table.GetValueOrDefault(mode);

    /// <summary>The row whose <see cref="Name"/> is <paramref name="name"/>, ignoring case; null when none is.</summary>
    public static GameModeRules? FromFileName(string? name) =>
        Rows.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The rules a level plays by: those of the mission kind while an open-world mission runs, otherwise those of
    /// <paramref name="mode"/>.
    /// </summary>
    public static GameModeRules? InEffect(GameMode mode, bool missionRunning, OpenWorldMissionType mission) =>
        (missionRunning ? Rows.FirstOrDefault(r => r.MissionKind == mission) : null) ?? For(mode);
}
