using System.Globalization;
using Busway.Game.Bus;
using Busway.Game.Environment;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Game.Racing;
using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Time;
using Busway.Platform.Tweening;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

/// <summary>
/// The gameplay scene's controller: starts the chosen level with the chosen bus, counts coins, serves the pause,
/// horn, next, replay and home buttons, and ends the level as complete or failed.
/// </summary>
public sealed class GamePlayController : Behaviour
{
    public GameplayUI gameplayUI = new();
    public LevelHandler[] careerLevels = [];
    public LevelHandler[] obstacleLevels = [];
    public LevelHandler[] parkingLevels = [];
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
    public LevelHandler[] racingLevels = [];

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
    public LevelHandler[] openWorldRoutes = [];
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

    private string N => (currentLevel + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Selects and starts the level of the current mode.</summary>
    public void ModeBasedDecision()
    {
        UI.lvlCompletePanel?.SetActive(false);
        UI.LevelFailed?.SetActive(false);
        UI.PauseMenu?.SetActive(false);
        missionTriggerParent?.SetActive(false);
        UI.hud?.SetActive(false);

        var sound = SoundManager.Instance;
        switch (SaveData.CurrentGameMode)
        {
            case GameMode.Career:
                sound?.PlayGameBg(true);
                StartModeLevel(careerLevels, SpawnPlayer, navigationOff: false);
                Started("career_lvl_started_" + N, "Career_Level_" + N);
                break;
            case GameMode.Obstacle:
                sound?.PlayGameBg(true);
                StartModeLevel(obstacleLevels, SpawnPlayer, navigationOff: false);
                Started("obstacle_lvl_started_" + N, "Obstacle_Level_" + N);
                break;
            case GameMode.Parking:
                sound?.PlayGameBg(true);
                StartModeLevel(parkingLevels, SetParkingLevelProps, navigationOff: true);
                Started("parking_lvl_started_" + N, "Parking_Level_" + N);
                break;
            case GameMode.Racing:
                StartModeLevel(racingLevels, SetRacingLevelProps, navigationOff: true);
                Started("racing_lvl_started_" + N, "Racing_Level_" + N);
                break;
            case GameMode.OpenWorld:
                sound?.PlayGameBg(true);
                StartOpenWorld();
                break;
            default:
                UI.navigationSystem?.SetActive(false);
                break;
        }

        WireSkipAnimation();
        if (UI.levelNbrBar?.GetComponentInChildren<UiText>(includeInactive: true) is { } levelText)
        {
            levelText.Text = (currentLevel + 1).ToString("00", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Creates the chosen bus at the level's spawn point, or in the open world moves the one already there.</summary>
    public void SpawnPlayer()
    {
        var spawn = Level.playerSpawnPoint;
        var position = spawn?.Position ?? default;
        var rotation = spawn?.Rotation ?? System.Numerics.Quaternion.Identity;
        if (Player is not null && SaveData.CurrentGameMode == GameMode.OpenWorld)
        {
            Player.Transform.SetPositionAndRotation(position, rotation);
            currentBusPasseangerHndler?.ControlBus(false);
            if (currentBusPasseangerHndler?.mybody is { } body)
            {
                body.IsKinematic = true;
                body.Transform.SetPositionAndRotation(position, rotation);
            }

            return;
        }

        Player = Instantiate(players[SaveData.CurrentPlayerToPlay], position, rotation);
        currentPlayerRcc = Player.GetComponent<VehicleController>();
        currentBusPasseangerHndler = Player.GetComponent<BusPassengersHandler>();
        if (currentBusPasseangerHndler is not null) currentBusPasseangerHndler.controller = this;
        if (rccCam is not null) rccCam.Target = Player.Transform;
    }

    /// <summary>Parking: firm brakes and a higher, steeper camera to see the bay.</summary>
    public void SetParkingLevelProps()
    {
        SpawnPlayer();
        if (currentPlayerRcc is not null) currentPlayerRcc.BrakeTorque = 10000;
        if (Player?.GetComponent<VehicleCameraSettings>() is { } view)
        {
            view.AdjustHeight(2);
            view.AdjustPitch(6);
        }
    }

    /// <summary>Racing: the start cut-scene, the checkpoint counter, the opponents and a stronger engine.</summary>
    public void SetRacingLevelProps()
    {
        var level = Level;
        level.levelStartAnimation = startCutScene;
        currentRaceInitializer = level.GetComponentInChildren<RacingLevelInitializer>(includeInactive: true);
        racingCheckPointObject?.SetActive(true);
        var checkpoints = level.LevelTasks.Length;
        if (checkPointCountText is not null) checkPointCountText.Text = "0 / " + checkpoints.ToString(CultureInfo.InvariantCulture);
        if (currentRaceInitializer is { } race)
        {
            race.checkPointCounterText = checkPointCountText;
            race.totalCheckPoints = checkpoints;
        }

        racingProgress = GetComponent<BusProgressTracker>();
        if (startCutScene is not null && currentRaceInitializer?.cutSceneSpawnPoint is { } cutSpot)
        {
            startCutScene.Transform.SetPositionAndRotation(cutSpot.Position, cutSpot.Rotation);
        }

        SpawnPlayer();
        if (racingProgress is not null && Player is not null)
        {
            racingProgress.trackedBuses.Add(Player);
            if (Player.GetComponent<PlayerTriggerHandler>()?.positionTxt is { } playerText)
            {
                playerText.SceneObject.SetActive(true);
                racingProgress.trackedTexts.Add(playerText);
            }
        }

        if (currentRaceInitializer is { } init)
        {
            for (var i = 0; i < init.aiCount; i++)
            {
                var spot = init.aiSpawnPoints[i];
                var ai = Instantiate(aiBuses[i], spot.Position, spot.Rotation);
                var driver = ai.GetComponent<AIBusController>();
                if (driver is not null)
                {
                    driver.waypoints = init.wayPoints;
                    if (racingProgress is not null)
                    {
                        racingProgress.trackedBuses.Add(ai);
                        if (driver.positionTxt is { } aiText)
                        {
                            aiText.SceneObject.SetActive(true);
                            racingProgress.trackedTexts.Add(aiText);
                        }
                    }

                    init.AiRuningBuses.Add(driver);
                    driver.gameplayController = this;
                }

                activeAIbuses.Add(ai);
            }
        }

        if (currentPlayerRcc is not null) currentPlayerRcc.MaxEngineTorque = 450;
    }

    /// <summary>Only spawns the bus.</summary>
    public void SetCareerLevelProps() => SpawnPlayer();

    /// <summary>Only spawns the bus.</summary>
    public void SetObstacleLevelProps() => SpawnPlayer();

    /// <summary>Shows the coin balance.</summary>
    public void UpdateTotalCoins()
    {
        totalCoinsTxt ??= UI.TotalCoinsObject?.GetComponentInChildren<UiText>(includeInactive: true);
        if (totalCoinsTxt is not null) totalCoinsTxt.Text = SaveData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A coin picked up: 50 on the balance and, in a coin level, one more towards its target.</summary>
    public void UpdateCollectedCoins()
    {
        SaveData.Coins += 50;
        var level = currentLevelHandler;
        if (level is null || !level.isCoinsCollection) return;

        collectedCoinsTxt ??= UI.collectCoinObject?.GetComponentInChildren<UiText>(includeInactive: true);
        levelCollectedCoins += 1;
        if (collectedCoinsTxt is not null)
        {
            collectedCoinsTxt.Text = $"{levelCollectedCoins} / {level.targetCoins}";
            collectedCoinsTxt.GetComponent<Animator>()?.Play("Up");
        }

        UpdateTotalCoins();
        if (levelCollectedCoins >= level.targetCoins) level.CompleteLevel();
    }

    public void Pause()
    {
        Host.Audio.Paused = true;
        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.PauseBtnInter, "pause_gameplay_", null);
        if (timerHandler is not null) timerHandler.TimerPaused = true;
        Host.Time.TimeScale = 0;
        UI.PauseMenu?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
    }

    public void Resume()
    {
        Host.Time.TimeScale = 1;
        Host.Audio.Paused = false;
        if (timerHandler is not null) timerHandler.TimerPaused = false;
        UI.PauseMenu?.SetActive(false);
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
    }

    public void Replay()
    {
        Host.Time.TimeScale = 1;
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
        loadScene(Host.Scenes.ActiveSceneName ?? "GamePlay", 1);
    }

    public void Home()
    {
        Host.Time.TimeScale = 1;
        Host.Audio.Paused = false;
        LogEvent("gameplay_ended_home");
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
        loadScene("MainMenu", 1);
    }

    public void Next()
    {
        SaveData.CurrentLevelToPlay += 1;
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
        SaveData.enableModeScreen = true;
        loadScene("MainMenu", 1);
    }

    public void PlayHorn(bool status) => SoundManager.Instance?.PlayHorn(status);

    /// <summary>The loading screen: its bar and percentage fill over <paramref name="time"/> seconds, then the scene loads.</summary>
    public void loadScene(string scenename, float time) => StartRoutine(LoadSceneRoutine(scenename, time));

    /// <summary>Ends the level as complete: may first offer the rate prompt, then records and shows the result.</summary>
    public void Complete()
    {
        if (levelCom || levelfailed) return;
        levelCom = true;
        Child(UI.lvlCompletePanel, 1)?.SetActive(false);
        weatherController?.StopAllRains();
        weatherController?.StopRainCams();
        if (currentPlayerRcc is not null)
        {
            currentPlayerRcc.KillEngine();
            currentPlayerRcc.StopAllRoutines();
        }

        var sound = SoundManager.Instance;
        sound?.PlayGameBg(false);
        sound?.PlayLoopClip(false, null);
        sound?.PlayHorn(false);
        if (timerHandler is not null) timerHandler.TimerPaused = true;
        UI.hud?.SetActive(false);

        if (SaveData.CurrentGameMode != GameMode.OpenWorld && Tamlo_AdsManager.CanShowRateUs() && !RateUsManager.RateUsShown
            && currentLevel + 1 >= Tamlo_AdsManager.GetRateUsStartLevelNbr())
        {
            var c = Tamlo_AdsManager.GetRateUsCappingCount();
            var r = c switch
            {
                0 => SaveData.RateUsCount,
                -1 => 0,
                _ => SaveData.RateUsCount % c,
            };
            // Without a prompt in the scene there is nothing to show; the result goes on at once.
            if (r == 0 && rateUsManager is not null)
            {
                rateUsManager.OnFailedAction = CompleteAfterRateUsCheck;
                rateUsManager.ShowLocalRateUsScreen();
                SaveData.RateUsCount = c - 1;
                return;
            }

            if (r != 0) SaveData.RateUsCount -= 1;
        }

        CompleteAfterRateUsCheck();
    }

    /// <summary>Records the completion and shows the result panel.</summary>
    public void CompleteAfterRateUsCheck()
    {
        rateUsManager?.localReviewPanel?.SetActive(false);
        UI.lvlCompletePanel?.SetActive(true);
        UpdateLevel();
        DecideStarsCount();
        StartRoutine(DelayCompleteLevel());
    }

    /// <summary>Raises the mode's progress counter by one, capped at its number of levels.</summary>
    public void UpdateLevel()
    {
        switch (SaveData.CurrentGameMode)
        {
            case GameMode.Career when SaveData.CareerLevel < careerLevels.Length:
                SaveData.CareerLevel += 1;
                Log.Info("Career_" + SaveData.CareerLevel.ToString(CultureInfo.InvariantCulture));
                break;
            case GameMode.Obstacle when SaveData.ObstacleLevel < obstacleLevels.Length:
                SaveData.ObstacleLevel += 1;
                Log.Info("ObstacleLevel" + SaveData.ObstacleLevel.ToString(CultureInfo.InvariantCulture));
                break;
            case GameMode.Parking when SaveData.ParkingLevel < parkingLevels.Length:
                SaveData.ParkingLevel += 1;
                Log.Info("ParkingLevel" + SaveData.ParkingLevel.ToString(CultureInfo.InvariantCulture));
                break;
            case GameMode.Racing when SaveData.RacingLevel < racingLevels.Length:
                SaveData.RacingLevel += 1;
                Log.Info("RacingLevel" + SaveData.RacingLevel.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>One to three stars from the time used and the mode's second condition; stored per level.</summary>
    public void DecideStarsCount()
    {
        var mode = SaveData.CurrentGameMode;
        if (mode == GameMode.OpenWorld)
        {
            Log.Info("satrCount0");
            return;
        }

        var left = timerHandler?.LevelTime ?? 0f;
        var used = Level.TotalLvltime - left;
        var speedStar = !Level.isSpeedRestricted && speedHandler is { isHighSpeedGiven: true };
        var stars = 1;
        string? prefix = null;
        switch (mode)
        {
            case GameMode.Career:
                stars += (speedStar ? 1 : 0) + (used < 180 ? 1 : 0);
                prefix = SaveData.CareerStars;
                break;
            case GameMode.Parking:
                stars += (used < 180 ? 1 : 0) + (Level.hurdleHitted == 0 ? 1 : 0);
                prefix = SaveData.ParkingStars;
                break;
            case GameMode.Racing:
                stars += (left < 180 ? 1 : 0) + (speedStar ? 1 : 0);
                break;
            case GameMode.Obstacle:
                stars += (speedStar ? 1 : 0) + (left < 180 ? 1 : 0);
                prefix = SaveData.ObstacleStars;
                break;
        }

        if (prefix is not null) SaveData.SetInt(prefix + SaveData.CurrentLevelToPlay.ToString(CultureInfo.InvariantCulture), stars);
        if (UI.starsObj is { } starsObj)
        {
            for (var i = 0; i < stars && i < starsObj.Transform.ChildCount; i++) starsObj.Transform.GetChild(i).SceneObject.SetActive(true);
        }

        Log.Info("satrCount" + stars.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts a text up from a quarter of <paramref name="target"/> to it over <paramref name="time"/> seconds of game time.</summary>
    public IEnumerator<object?> CountUp(UiText? text, int target, float time)
    {
        var start = target / 4;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Host.Time.DeltaTime;
            var t = Math.Clamp(elapsed / time, 0f, 1f);
            if (elapsed >= time)
            {
                if (text is not null) text.Text = target.ToString(CultureInfo.InvariantCulture);
                yield break;
            }

            if (text is not null) text.Text = ((int)Math.Round(start + ((target - start) * (double)t), MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }

    /// <summary>Writes seconds as minutes:seconds ("02:05").</summary>
    public static void ShowTimeTxt(UiText? text, float time)
    {
        var s = (int)time;
        if (text is not null) text.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    /// <summary>Ends the level as failed, showing the reason's icon.</summary>
    public void Failed(FailedType reason)
    {
        if (levelCom || levelfailed) return;
        Child(UI.LevelFailed, 1)?.SetActive(false);
        var icon = reason switch
        {
            FailedType.ByTime => UI.timerSprite,
            FailedType.ByHurdle => UI.hurdleSprite,
            FailedType.ByRace => UI.raceFailedSprite,
            _ => UI.speedUpFailedSprite,
        };
        if (UI.failedIconImage is not null && icon is not null) UI.failedIconImage.Sprite = icon.Sprite;
        if (reason == FailedType.BySpeedUp) speedHandler?.CancelScheduled();

        if (SaveData.CurrentGameMode == GameMode.OpenWorld)
        {
            UI.normalFailedbtns?.SetActive(false);
            UI.openWorldFailedBtns?.SetActive(true);
            SaveData.AnyMissionInProgess = false;
        }

        var sound = SoundManager.Instance;
        sound?.PlayLoopClip(false, null);
        sound?.PlayGameBg(false);
        sound?.PlayHorn(false);
        // The failure jingle plays once so a failed level does not end in silence.
        sound?.PlayOneShotClip(failedClip);
        weatherController?.StopAllRains();
        weatherController?.StopRainCams();

        levelfailed = true;
        UI.hud?.SetActive(false);
        UI.LevelFailed?.SetActive(true);
        Child(UI.LevelFailed, 0)?.SetActive(true);
        if (timerHandler is not null) timerHandler.TimerPaused = true;
        StartRoutine(DelayFailed());
    }

    /// <summary>Offers skipping the level for a rewarded video.</summary>
    public void SkipLevel() => Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", RewardLevelSkip);

    /// <summary>The skipped level counts as completed, without stars or coins.</summary>
    public void RewardLevelSkip()
    {
        UpdateLevel();
        SaveData.enableModeScreen = true;
        loadScene("MainMenu", 1);
    }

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
        LogEvent("gameplay_started");
        ModeBasedDecision();
    }

    private static void LogEvent(string name) => FirebaseAnalytics.Event(name, name, name);

    private static void Started(string eventName, string progression)
    {
        LogEvent(eventName);
        GameAnalyticsAgent.NewProgressionEvent(ProgressionStatus.Start, progression);
    }

    private void StartModeLevel(LevelHandler[] levels, Action setUp, bool navigationOff)
    {
        currentLevel = SaveData.CurrentLevelToPlay;
        currentLevelHandler = levels[currentLevel];
        setUp();
        currentLevelHandler.SceneObject.SetActive(true);
        currentLevelHandler.StartLevel(this);
        currentModePlayableLevel = levels.Length;
        if (navigationOff) UI.navigationSystem?.SetActive(false);
    }

    private void StartOpenWorld()
    {
        missionTriggerParent?.SetActive(true);
        var route = SaveData.OpenWorldRoute < openWorldRoutes.Length ? SaveData.OpenWorldRoute : Host.Scenes.Random.Next(openWorldRoutes.Length);
        currentLevel = route;
        currentLevelHandler = openWorldRoutes[route];
        currentLevelHandler.SceneObject.SetActive(true);
        SpawnPlayer();
        currentLevelHandler.StartLevel(this);
        UpdateMissionTriggers();
        UI.timerBar?.SetActive(false);
        UI.levelNbrBar?.SetActive(false);
        Started("openworld_mode_started_", "OpenWorldMode_Started");
        if (Tamlo_AdsManager.CanShowRateUs() && !RateUsManager.RateUsShown) rateUsManager?.StartRateUsOpenWorld();
    }

    /// <summary>Arms every open-world mission trigger, finding them under their parent when none are listed.</summary>
    public void UpdateMissionTriggers()
    {
        if (openworldMissionTriggers.Length == 0 && missionTriggerParent is not null)
        {
            openworldMissionTriggers = missionTriggerParent.GetComponentsInChildren<OpenworldMissionTriggerHandler>(includeInactive: true).ToArray();
        }

        foreach (var trigger in openworldMissionTriggers) trigger.gamePlayController = this;
    }

    private void WireSkipAnimation()
    {
        if (UI.SkipLevelAni is not { } skip) return;
        skip.OnClick.RemoveAllListeners();
        void Skip()
        {
            currentLevelHandler?.StartLevelAfterAni();
            rccCam?.SceneObject.SetActive(true);
        }

        if (SaveData.CareerLevel == 0)
        {
            Child(skip.SceneObject, 0)?.SetActive(false);
            skip.OnClick.AddListener(Skip);
        }
        else
        {
            skip.OnClick.AddListener(() => Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.SkipGameAniInter, "skip_gameplay_ani_inter", Skip));
        }
    }

    private IEnumerator<object?> LoadSceneRoutine(string scenename, float time)
    {
        Host.Audio.Paused = false;
        UI.LoadingScreen?.SetActive(true);
        if (UI.FillBar is { } bar) Host.Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, 1, time).SetLink(this);
        if (UI.pecentageText is { } label)
        {
            Host.Tweens.ToInt(0, 100, time, v => label.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", v)).SetEase(Ease.Linear).SetLink(this);
        }

        yield return Wait.Game(time);
        Host.Scenes.Load(scenename);
    }

    private IEnumerator<object?> DelayCompleteLevel()
    {
        var level = Level;
        var sound = SoundManager.Instance;
        if (SaveData.CurrentGameMode == GameMode.OpenWorld)
        {
            var board = Child(UI.lvlCompletePanel, 1);
            var levelLayout = Child(board, 0);
            var routeLayout = Child(board, 1);
            var boardImage = board?.GetComponent<UiImage>();
            if (SaveData.AnyMissionInProgess)
            {
                SetText(UI.completeaBarTxt, "MISSION COMPLETED");
                SetText(UI.completePnlBarTxt, "MISSION COMPLETED");
                SetText(UI.lvlTimeHderTxt, "MISSION TIME");
                if (boardImage is not null && UI.lvlCompleteSprite is not null) boardImage.Sprite = UI.lvlCompleteSprite.Sprite;
                levelLayout?.SetActive(true);
                routeLayout?.SetActive(false);
                LogEvent("openworld_mission_com_");
            }
            else
            {
                SetText(UI.completeaBarTxt, "ROUTE COMPLETED");
                if (boardImage is not null && UI.routeCompleteSprite is not null) boardImage.Sprite = UI.routeCompleteSprite.Sprite;
                levelLayout?.SetActive(false);
                routeLayout?.SetActive(true);
                SetText(Child(routeLayout, 0)?.GetComponent<UiText>(), (SaveData.OpenWorldRoute + 1).ToString(CultureInfo.InvariantCulture));
                SetText(Child(routeLayout, 1)?.GetComponentInChildren<UiText>(includeInactive: true), level.coinsReward.ToString(CultureInfo.InvariantCulture));
                SetText(Child(routeLayout, 3)?.GetComponentInChildren<UiText>(includeInactive: true), SaveData.Coins.ToString(CultureInfo.InvariantCulture));
                LogEvent("openworld_route_com_");
                SaveData.OpenWorldRoute += 1;
            }

            UI.normalLvlComBtns?.SetActive(false);
            UI.missionCombtns?.SetActive(true);
            SaveData.AnyMissionInProgess = false;
        }

        Child(UI.lvlCompletePanel, 0)?.SetActive(true);
        sound?.PlayOneShotClip(levelCompleteTag);
        sound?.PlayDelayOneShotClip(confetti, 0.5f);
        totalCoins = SaveData.Coins;
        SetText(UI.lvlRewardTxt, "0");
        SetText(UI.totalCoinsTxt, totalCoins.ToString(CultureInfo.InvariantCulture));
        var left = timerHandler?.LevelTime ?? 0f;
        var used = level.TotalLvltime - left;
        ShowTimeTxt(UI.lvlTimeTxt, used);
        ShowTimeTxt(UI.bestTimeTxt, used);
        ShowTimeTxt(UI.remainingtimeTxt, left);

        yield return Wait.Game(3.3);
        sound?.PlayOneShotClip(winClip);
        StartRoutine(CountUp(UI.lvlRewardTxt, level.coinsReward, 2));
        StartRoutine(CountUp(UI.totalCoinsTxt, totalCoins + level.coinsReward, 3));
        SaveData.Coins += level.coinsReward;
        Child(UI.lvlCompletePanel, 0)?.SetActive(false);
        Child(UI.lvlCompletePanel, 1)?.SetActive(true);

        yield return Wait.Game(4);
        switch (SaveData.CurrentGameMode)
        {
            case GameMode.Career:
                Ended("career_lvl_com_" + N, "Career_Level_" + N, AD_Placeholders.CareerComInter, "career_lvl_com_inter_", complete: true);
                break;
            case GameMode.Obstacle:
                Ended("obstacle_lvl_com_" + N, "Obstacle_Level_" + N, AD_Placeholders.ObstacleComInter, "obstacle_lvl_com_inter_", complete: true);
                break;
            case GameMode.Racing:
                Ended("racing_lvl_com_" + N, "Racing_Level_" + N, AD_Placeholders.ObstacleComInter, "racing_lvl_com_inter_", complete: true);
                break;
            case GameMode.Parking:
                Ended("parking_lvl_com_" + N, "Parking_Level_" + N, AD_Placeholders.ObstacleComInter, "parking_lvl_com_inter_", complete: true);
                break;
            case GameMode.OpenWorld:
                Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.OpenWorldMissionCom, "mission_com_inter_", null);
                break;
        }
    }

    private IEnumerator<object?> DelayFailed()
    {
        yield return Wait.Game(2);
        Child(UI.LevelFailed, 0)?.SetActive(false);
        Child(UI.LevelFailed, 1)?.SetActive(true);
        totalCoins = SaveData.Coins;
        switch (SaveData.CurrentGameMode)
        {
            case GameMode.Career:
                Ended("career_lvl_fail_" + N, "Career_Level_" + N, AD_Placeholders.CareerComInter, "career_lvl_fail_inter_", complete: false);
                break;
            case GameMode.Obstacle:
                Ended("obstacle_lvl_fail_" + N, "obstacle_Level_" + N, AD_Placeholders.ObstacleComInter, "obstacle_lvl_fail_inter_", complete: false);
                break;
            case GameMode.Racing:
                Ended("racing_lvl_fail_" + N, "Racing_Level_" + N, AD_Placeholders.ObstacleComInter, "racing_lvl_fail_inter_", complete: false);
                break;
            case GameMode.Parking:
                Ended("parking_lvl_fail_" + N, "parking_Level_" + N, AD_Placeholders.ObstacleComInter, "parking_lvl_fail_inter_", complete: false);
                break;
            case GameMode.OpenWorld:
                Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.OpenWorldMissionCom, "mission_fail_inter_", null);
                break;
        }
    }

    private static void Ended(string eventName, string progression, AD_Placeholders placeholder, string placement, bool complete)
    {
        LogEvent(eventName);
        GameAnalyticsAgent.NewProgressionEvent(complete ? ProgressionStatus.Complete : ProgressionStatus.Fail, progression);
        Tamlo_AdsManager.ShowInterstitial(placeholder, placement, null);
    }
}
