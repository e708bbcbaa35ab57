using Busway.Game.Bus;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Game.Racing;
using Busway.Game.Weather;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

/// <summary>
/// The gameplay scene's controller: starts the chosen level with the chosen bus, counts coins, serves the pause,
/// horn, next, replay and home buttons, and ends the level as complete or failed. What differs by mode comes from
/// <see cref="GameModeRules"/>. The class is split by concern: level start, racing set-up, session (coins,
/// buttons, scene changes), results, failure and skip, and the open world.
/// </summary>
public sealed partial class GamePlayController : ServiceBehaviour
{
    /// <summary>The scene's controller: what its bus, handlers and tasks resolve when they wake; gone with the scene.</summary>
    public override ServiceLifetime Lifetime => ServiceLifetime.SceneOnly;

    public GameplayUI gameplayUI = new();

    // Every mode's levels, by mode; the named lists below are views of it for the scene data that names them.
    private readonly Dictionary<GameMode, LevelHandler[]> levelsByMode = [];

    public LevelHandler[] careerLevels { get => LevelsOf(GameMode.Career); set => SetLevels(GameMode.Career, value); }

    public LevelHandler[] obstacleLevels { get => LevelsOf(GameMode.Obstacle); set => SetLevels(GameMode.Obstacle, value); }

    public LevelHandler[] parkingLevels { get => LevelsOf(GameMode.Parking); set => SetLevels(GameMode.Parking, value); }

    public LevelHandler[] racingLevels { get => LevelsOf(GameMode.Racing); set => SetLevels(GameMode.Racing, value); }

    public LevelHandler[] openWorldRoutes { get => LevelsOf(GameMode.OpenWorld); set => SetLevels(GameMode.OpenWorld, value); }

    public SceneObject? racingCheckPointObject;
    public SceneObject? threeTxt;
    public SceneObject? twoObj;
    public SceneObject? oneTxt;
    public SceneObject? goTxt;
    public UiText? checkPointCountText;
    public SceneObject? startCutScene;
    public SceneObject? racingEndCutScene;

    /// <summary>AI bus templates, one per opponent slot.</summary>
    public Prefab[] aiBuses = [];
    public List<SceneObject> activeAIbuses = [];

    /// <summary>Bus templates, by bus index.</summary>
    public Prefab[] players = [];
    public FuelHandler? fuelHandler;
    public SpeedHandler? speedHandler;
    public TimerHandler? timerHandler;
    public WeatherController? weatherController;
    public DirectionalLight? environmentLight;
    public FollowCamera? rccCam;
    public AudioClip? engineStart;
    public AudioClip? hurdleBzr;
    public AudioClip? coinPick;
    public AudioClip? btnClick;
    public AudioClip? levelCompleteTag;
    public AudioClip? confetti;
    public AudioClip? winClip;
    public AudioClip? failedClip;
    public AudioClip? three;
    public AudioClip? two;
    public AudioClip? one;
    public AudioClip? go;
    public OpenworldMissionTriggerHandler[] openworldMissionTriggers = [];
    public SceneObject? missionTriggerParent;
    public RateUsManager? rateUsManager;
    public bool isDebug;
    public GameMode gameMode;
    public int levelToPlay;

    public LevelHandler? currentLevelHandler;
    public RacingLevelInitializer? currentRaceInitializer;
    public BusProgressTracker? racingProgress;
    public int currentLevel;
    public int levelCollectedCoins;
    public UiText? totalCoinsTxt;
    public UiText? collectedCoinsTxt;
    public int currentModePlayableLevel;
    public SceneObject? Player;
    public VehicleController? currentPlayerRcc;
    public BusPassengersHandler? currentBusPasseangerHndler;
    public int totalCoins;
    public bool levelCom;
    public bool levelfailed;
    public OpenWorldMissionType currentMissionType = OpenWorldMissionType.Default;
    public bool canShowMap;

    private GameplayUI UI => gameplayUI;

    private LevelHandler Level => currentLevelHandler ?? throw new InvalidOperationException("No level is being played.");

    /// <summary>The rules of the mode being played; null in Free, which starts no level.</summary>
    private static GameModeRules? Rules => GameModeRules.Current;

    /// <summary>The levels of <paramref name="mode"/> (the routes in Open World); empty when it has none.</summary>
    public LevelHandler[] LevelsOf(GameMode mode) => levelsByMode.GetValueOrDefault(mode, []);

    /// <summary>Gives <paramref name="mode"/> its levels, in index order.</summary>
    public void SetLevels(GameMode mode, LevelHandler[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        levelsByMode[mode] = levels;
    }

    private float scaleBeforeHold = 1;
    private bool audioPausedBeforeHold;

    protected override void Awake() => Host.FocusChanged += OnFocusChanged;

    protected override void OnDestroy() => Host.FocusChanged -= OnFocusChanged;

    protected override void Start()
    {
        var sound = SoundManager.Instance;
        sound?.PlayMenuBg(false);
        sound?.PlaySelectioBg(false);
        ScreenFader.Instance?.FadeOutWithStay(1, 0.1f, null, true);
        if (isDebug)
        {
            SaveData.CurrentGameMode = gameMode;
            SaveData.CurrentLevelToPlay = levelToPlay;
        }

        if (SaveData.GameSessions == 0) SaveData.GameSessions = 1;
        LogEvent(AnalyticsNames.GameplayStarted);
        ModeBasedDecision();
    }

    private static void LogEvent(string name) => FirebaseAnalytics.Event(name, name, name);
}
