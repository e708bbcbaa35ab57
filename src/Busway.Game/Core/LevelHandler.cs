using Busway.Game.Bus;
using Busway.Game.Frontend;
using Busway.Game.Racing;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

/// <summary>
/// One level of one mode, or one open-world route: its definition as scene data, and its run from the start
/// animation through the objective screen, the engine start and the tasks to the hand-off of the result.
/// The scene data (the fields up to <see cref="WiresOwnStartButton"/>) is what the level's builder sets; what a
/// run changes lives in one <see cref="LevelRun"/> that <see cref="StartLevel"/> makes afresh.
/// </summary>
public sealed class LevelHandler : Behaviour
{
    public SceneObject? levelStartAnimation;
    public int timeToEnd;
    public bool hasObjective = true;
    public string[] LevelObjectivePoints = [];
    public Transform? playerSpawnPoint;
    public SceneObject? LevelObject;
    public bool isFuelConsumes;
    public int startFuelAmount;
    public bool isSpeedTrackingLevel;
    public bool isSpeedRestricted;
    public bool isTimeBased;
    public int minutes = 5;
    public int seconds;
    public bool isCoinsCollection;
    public int targetCoins;
    public bool isHurdleBased;
    public int targetHurdleAmount;
    public bool hasWheaterCondition;
    public bool isThunderWheater;
    public int coinsReward;
    public CareerLevelTaskData[] LevelTasks = [];
    public float lvlComDelayAfterTasks = 1;

    /// <summary>
    /// The level's own start sequence wires the objective screen's start button (the brake-failure level), so the
    /// step after the start animation leaves that button alone.
    /// </summary>
    public bool WiresOwnStartButton;

    private LevelRun run = new();

    /// <summary>Set by a task to run when the player confirms the next task's panel; run once and cleared.</summary>
    public Action? eventToPerformAfterAnyTask
    {
        get => run.AfterAnyTask;
        set => run.AfterAnyTask = value;
    }

    /// <summary>The controller that started the level.</summary>
    public GamePlayController? gamePlayController
    {
        get => run.Controller;
        set => run.Controller = value;
    }

    /// <summary>The time limit in seconds, set when play begins; 0 when the level has none.</summary>
    public float TotalLvltime
    {
        get => run.TotalTime;
        set => run.TotalTime = value;
    }

    public int hurdleHitted
    {
        get => run.HurdleHits;
        set => run.HurdleHits = value;
    }

    /// <summary>Index of the next task to activate.</summary>
    public int currentTaskIndex
    {
        get => run.TaskIndex;
        set => run.TaskIndex = value;
    }

    public bool failed
    {
        get => run.Failed;
        set => run.Failed = value;
    }

    /// <summary>Every task is done; the level can no longer fail.</summary>
    public bool completed
    {
        get => run.Completed;
        set => run.Completed = value;
    }

    private GamePlayController GC => gamePlayController ?? throw new InvalidOperationException($"Level {SceneObject.Name} has not been started.");

    private GameplayUI UI => GC.gameplayUI;

    private static bool IsOpenWorld => SaveData.CurrentGameMode == GameMode.OpenWorld;

    private bool IsRace => SaveData.CurrentGameMode == GameMode.Racing
        || (SaveData.AnyMissionInProgess && GC.currentMissionType == OpenWorldMissionType.Racing);

    /// <summary>Sets the level up and begins its start path.</summary>
    public void StartLevel(GamePlayController controller)
    {
        // The one place a run begins: task 0, no hits, neither failed nor completed.
        run = new LevelRun { Controller = controller };
        if (hasObjective) SetObectiveScreen();

        // A station later in the route counts too, though its task is not switched on yet.
        if (controller.fuelHandler is { } fuel && SceneObject.GetComponentsInChildren<FuelFillStationTrigger>(includeInactive: true).Count > 0) fuel.onlyPumpFillAllowed = true;

        ApplyWeather();

        if (levelStartAnimation is not null)
        {
            levelStartAnimation.SetActive(true);
            SetFollowCamera(false);
            Schedule(timeToEnd, StartLevelAfterAni);
            UI.SkipLevelAni?.SceneObject.SetActive(true);
        }
        else
        {
            UI.SkipLevelAni?.SceneObject.SetActive(false);
            BeginWithoutAnimation();
        }

        if (IsOpenWorld) UI.SkipLevelAni?.SceneObject.SetActive(false);
    }

    /// <summary>Fills the objective screen with the next task and the level's objective rows.</summary>
    public void SetObectiveScreen()
    {
        var task = currentTaskIndex < LevelTasks.Length ? LevelTasks[currentTaskIndex] : null;
        SetText(UI.starterMainObectiveText, task?.taskDescription ?? "");
        task?.taskObject?.SetActive(true);
        for (var i = 0; i < LevelObjectivePoints.Length && i < UI.objectivesPoints.Length; i++)
        {
            var row = UI.objectivesPoints[i];
            row.SetActive(true);
            SetText(row.GetComponentInChildren<UiText>(includeInactive: true), LevelObjectivePoints[i]);
        }
    }

    /// <summary>Ends the start animation (after its time, or skipped) and goes on to the objective screen or the countdown.</summary>
    public void StartLevelAfterAni()
    {
        UI.SkipLevelAni?.SceneObject.SetActive(false);
        levelStartAnimation?.SetActive(false);
        CancelScheduled();

        if (IsRace)
        {
            SetFollowCamera(true);
            StartRoutine(StartCounter());
            return;
        }

        void BehindTheFade()
        {
            if (IsOpenWorld)
            {
                ReplaceStartButton(() => DirectStart(clicked: true));
            }
            else if (!WiresOwnStartButton)
            {
                ReplaceStartButton(EngineButton);
            }

            UI.startObjectiveScreen?.SetActive(true);
            SetFollowCamera(true);
            levelStartAnimation?.SetActive(false);
        }

        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, BehindTheFade, null);
        else BehindTheFade();
    }

    /// <summary>The race's 3-2-1-GO, on real time so it runs even while the game is paused.</summary>
    public IEnumerator<object?> StartCounter()
    {
        var gc = GC;
        gc.threeTxt?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.three);
        yield return Wait.Real(1.2);
        gc.threeTxt?.SetActive(false);
        gc.twoObj?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.two);
        yield return Wait.Real(1.2);
        gc.threeTxt?.SetActive(false);
        gc.twoObj?.SetActive(false);
        gc.oneTxt?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.one);
        yield return Wait.Real(1.2);
        gc.oneTxt?.SetActive(false);
        gc.goTxt?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.go);
        yield return Wait.Real(0.8);
        gc.goTxt?.SetActive(false);

        void BehindTheFade()
        {
            ReplaceStartButton(SaveData.AnyMissionInProgess ? StartMissionRace : OfferRaceEngineStart);
            UI.startObjectiveScreen?.SetActive(true);
            SetFollowCamera(true);
            levelStartAnimation?.GetComponentInChildren<Camera>(includeInactive: true)?.SceneObject.SetActive(false);
        }

        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, BehindTheFade, null);
        else BehindTheFade();
    }

    /// <summary>The engine button: engine on, controls shown, play begins.</summary>
    public void StartEngine()
    {
        SoundManager.Instance?.PlayOneShotSfx(GC.engineStart);
        UI.engineStartBtn?.SceneObject.SetActive(false);
        UI.hud?.SetActive(true);
        GC.currentPlayerRcc?.StartEngine();
        StartGameplay();
    }

    /// <summary>
    /// Starts the timer and counters and activates the first task; the fuel and speed handlers only take note of
    /// the bus until fuel and the speed watch are built.
    /// </summary>
    public void StartGameplay()
    {
        var gc = GC;
        if (isTimeBased)
        {
            TotalLvltime = (minutes * 60) + seconds;
            gc.timerHandler?.StartTimer(TotalLvltime, () => FailedLevel(FailedType.ByTime));
        }

        if (isFuelConsumes && gc.currentPlayerRcc is { } rcc)
        {
            rcc.UseFuelConsumption = true;
            rcc.FuelCapacity = 100;
            float fuel = startFuelAmount;
            if (IsOpenWorld)
            {
                if (SaveData.isFuelAssignOpenWorld) fuel = SaveData.assignFuelAmount;
                else SaveData.isFuelAssignOpenWorld = true;
            }

            rcc.Fuel = fuel;
            gc.fuelHandler?.StartFuelConsume(gc.Player);
        }

        if (isSpeedTrackingLevel && gc.speedHandler is { } speed)
        {
            speed.StartSpeedTraker(gc.Player);
            if (isSpeedRestricted)
            {
                speed.isSpeedRestricted = true;
                speed.speedLimitSign?.SetActive(true);
            }
        }

        if (isCoinsCollection)
        {
            UI.TotalCoinsObject?.SetActive(true);
            UI.collectCoinObject?.SetActive(true);
            gc.UpdateTotalCoins();
            gc.ShowCollectedCoins();
        }

        if (isHurdleBased)
        {
            UI.hurdleCountObject?.SetActive(true);
            ShowHurdleCount();
        }

        UpdateTask();
    }

    /// <summary>Activates the next task, or finishes the level after its last one.</summary>
    public void UpdateTask()
    {
        var gc = GC;
        var i = currentTaskIndex;
        if (i >= LevelTasks.Length)
        {
            completed = true;
            var delay = lvlComDelayAfterTasks;
            if (SaveData.CurrentGameMode == GameMode.Racing)
            {
                gc.racingEndCutScene?.SetActive(true);
                if (gc.timerHandler is { } timer) timer.TimerPaused = true;
                UI.hud?.SetActive(false);
                if (gc.racingEndCutScene?.GetComponent<RacingFinishCutsceneHandler>() is { } finish)
                {
                    finish.AiCount = gc.currentRaceInitializer?.aiCount ?? 0;
                    delay += finish.cutSceneTime;
                }
            }

            Schedule(delay, CompleteLevel);
            return;
        }

        LevelTasks[i].taskObject?.SetActive(true);
        SetText(UI.starterMainObectiveText, LevelTasks[i].taskDescription);

        if (IsRace)
        {
            if (i > 0)
            {
                LevelTasks[i - 1].taskObject?.SetActive(false);
                gc.currentRaceInitializer?.UpdateCheckPointCounter();
            }
        }
        else if (i > 0)
        {
            LevelTasks[i - 1].taskObject?.SetActive(false);
            if (!IsOpenWorld || SaveData.AnyMissionInProgess)
            {
                UI.startObjectiveScreen?.SetActive(true);
                ReplaceStartButton(() =>
                {
                    UI.startObjectiveScreen?.SetActive(false);
                    Host.Time.TimeScale = 1;
                    PauseTimer(false);
                    UI.hud?.SetActive(true);
                    SoundManager.Instance?.PlayOneShotClip(gc.btnClick);
                    RunEventAfterAnyTask();
                });
            }
            else
            {
                gc.missionTriggerParent?.SetActive(false);
                SetText(UI.routeObjectiveTxt, LevelTasks[i].taskDescription);
                SetText(UI.routeNbrTxt, (SaveData.OpenWorldRoute + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (UI.routeOkBtn is { } ok)
                {
                    ok.OnClick.RemoveAllListeners();
                    ok.OnClick.AddListener(() =>
                    {
                        UI.routeObjectivePanel?.SetActive(false);
                        UI.hud?.SetActive(true);
                        SoundManager.Instance?.PlayOneShotClip(gc.btnClick);
                        RunEventAfterAnyTask();
                    });
                }

                UI.routeObjectivePanel?.SetActive(true);
            }
        }

        currentTaskIndex += 1;
    }

    /// <summary>Counts a hurdle hit; the last one allowed freezes the bus, sounds the buzzer and fails the level 5 s later.</summary>
    public void HurdleHitUpdate()
    {
        if (!isHurdleBased) return;
        var gc = GC;
        hurdleHitted += 1;
        ShowHurdleCount();
        StartRoutine(HurdleAlert());
        if (hurdleHitted < targetHurdleAmount) return;

        gc.Player?.GetComponent<PlayerTriggerHandler>()?.ShowHurdleLook();
        if (gc.currentBusPasseangerHndler?.mybody is { } body) body.IsKinematic = true;
        SoundManager.Instance?.PlayLoopClip(true, gc.hurdleBzr);
        SoundManager.Instance?.AdjustGameBG(0.2f);
        Schedule(5, () => FailedLevel(FailedType.ByHurdle));
    }

    public void PauseTimer(bool status)
    {
        if (GC.timerHandler is { } timer) timer.TimerPaused = status;
    }

    /// <summary>Hands the completion to the controller, unless the level has already failed.</summary>
    public void CompleteLevel()
    {
        if (!failed) GC.Complete();
    }

    /// <summary>Hands the failure to the controller once; a level that finished its tasks can no longer fail.</summary>
    public void FailedLevel(FailedType reason)
    {
        if (completed || failed) return;
        failed = true;
        GC.Failed(reason);
    }

    /// <summary>Re-arms the route's bus stops and switches the task objects off.</summary>
    public void ResetTask()
    {
        foreach (var task in LevelTasks)
        {
            if (task.taskObject is null) continue;
            if (task.taskObject.GetComponentInChildren<BusStopHandler>(includeInactive: true) is { } stop)
            {
                if (stop.BoxCollider is not null) stop.BoxCollider.Enabled = true;
                stop.particleObject?.SetActive(true);
                stop.Triggered = false;
            }

            task.taskObject.SetActive(false);
        }
    }

    private void BeginWithoutAnimation()
    {
        // The level's opening scene shows the objective screen and wires its button when it is over.
        if (WiresOwnStartButton) return;
        if (IsOpenWorld)
        {
            if (hasObjective) ReplaceStartButton(() => DirectStart(clicked: true));
            else DirectStart(clicked: false);
            return;
        }

        if (hasObjective)
        {
            ReplaceStartButton(EngineButton);
            return;
        }

        if (UI.engineStartBtn is { } engine)
        {
            engine.OnClick.RemoveAllListeners();
            engine.OnClick.AddListener(StartEngine);
            engine.SceneObject.SetActive(true);
        }
    }

    // "Objective screen with start": the start button does only the given action, and the screen shows.
    private void ReplaceStartButton(Action action)
    {
        if (UI.objScreenStartBtn is { } start)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(action);
        }

        UI.startObjectiveScreen?.SetActive(true);
    }

    private void DirectStart(bool clicked)
    {
        var gc = GC;
        if (clicked) SoundManager.Instance?.PlayOneShotSfx(gc.btnClick);
        UI.startObjectiveScreen?.SetActive(false);
        UI.hud?.SetActive(true);
        if (gc.currentBusPasseangerHndler?.mybody is { } body) body.IsKinematic = false;
        gc.currentPlayerRcc?.StartEngine();
        StartGameplay();
    }

    private void EngineButton()
    {
        SoundManager.Instance?.PlayOneShotSfx(GC.btnClick);
        UI.startObjectiveScreen?.SetActive(false);
        if (UI.engineStartBtn is { } engine)
        {
            engine.SceneObject.SetActive(true);
            engine.OnClick.AddListener(StartEngine);
        }
    }

    private void StartMissionRace()
    {
        var gc = GC;
        SoundManager.Instance?.PlayOneShotSfx(gc.btnClick);
        UI.startObjectiveScreen?.SetActive(false);
        if (gc.currentBusPasseangerHndler?.mybody is { } body) body.IsKinematic = false;
        UI.engineStartBtn?.SceneObject.SetActive(false);
        UI.hud?.SetActive(true);
        gc.currentPlayerRcc?.StartEngine();
        StartGameplay();
        StartRace();
    }

    private void OfferRaceEngineStart()
    {
        SoundManager.Instance?.PlayOneShotSfx(GC.btnClick);
        UI.startObjectiveScreen?.SetActive(false);
        if (UI.engineStartBtn is { } engine)
        {
            engine.SceneObject.SetActive(true);
            engine.OnClick.AddListener(() =>
            {
                StartEngine();
                StartRace();
            });
        }
    }

    private void StartRace()
    {
        var gc = GC;
        if (gc.currentRaceInitializer is { } race)
        {
            race.StartAI(true);
            if (gc.racingProgress is { } progress)
            {
                progress.raceWaypoints = race.wayPoints;
                progress.StartTracking(progress.trackedBuses, progress.trackedTexts);
            }
        }

        SoundManager.Instance?.PlayGameBg(true);
    }

    private void ApplyWeather()
    {
        var gc = GC;
        if (hasWheaterCondition)
        {
            if (isThunderWheater) gc.weatherController?.SetWeatherTo_ThunderStorm();
            else gc.weatherController?.SetWeatherTo_Rain();
            if (gc.environmentLight is not null) gc.environmentLight.Intensity = 0.2f;
            return;
        }

        if (gc.environmentLight is not null) gc.environmentLight.Intensity = 1f;
        gc.weatherController?.StopAllRains();
        gc.weatherController?.StopRainCams();
    }

    private void SetFollowCamera(bool on) => GC.rccCam?.SceneObject.SetActive(on);

    private void ShowHurdleCount() =>
        SetText(UI.hurdleCountObject?.GetComponentInChildren<UiText>(includeInactive: true), $"{hurdleHitted} / {targetHurdleAmount}");

    private IEnumerator<object?> HurdleAlert()
    {
        UI.hurdleHitAlert?.SetActive(true);
        yield return Wait.Game(0.3);
        UI.hurdleHitAlert?.SetActive(false);
    }

    private void RunEventAfterAnyTask()
    {
        var action = eventToPerformAfterAnyTask;
        eventToPerformAfterAnyTask = null;
        action?.Invoke();
    }
}
