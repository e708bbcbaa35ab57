/*
 * Takes a level from StartLevel to the moment play begins. StartLevel has to come first: it makes
 * the LevelRun that holds the controller, and GC and UI throw without one. A level with a start
 * animation goes on in StartLevelAfterAni and from there to the objective screen or to
 * StartCounter; a level without one goes through BeginWithoutAnimation. The paths differ in the
 * actions they put on the start and engine buttons, but they meet in StartGameplay, which sets up
 * the level's limits and hands over to UpdateTask. The countdown's paths call StartRace after
 * that.
 */
using Busway.Game.Bus;
using Busway.Game.Frontend;
using Busway.Platform.Rendering;
using Busway.Platform.Time;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

// The start path: the objective screen, the start animation, a race's countdown, the engine start and the first task.
public sealed partial class LevelHandler
{
    /// <summary>Sets the level up and begins its start path.</summary>
    public void StartLevel(GamePlayController controller)
    {
        // The one place a run begins: task 0, no hits, neither failed nor completed.
        run = new LevelRun { Controller = controller };
        // Needs the new run, since UI is reached through its controller. It also switches on the
        // first task's object; without an objective screen that waits for UpdateTask.
        if (hasObjective) SetObectiveScreen();

        // A station later in the route counts too, though its task is not switched on yet.
        if (controller.fuelHandler is { } fuel && SceneObject.GetComponentsInChildren<FuelFillStationTrigger>(includeInactive: true).Count > 0) fuel.onlyPumpFillAllowed = true;

        ApplyWeather();

        if (levelStartAnimation is not null)
        {
            levelStartAnimation.SetActive(true);
            SetFollowCamera(false);
            // The same method ends the animation on the timer and on a skip, so both lead to the
            // same next step.
            Schedule(timeToEnd, StartLevelAfterAni);
            UI.SkipLevelAni?.SceneObject.SetActive(true);
        }
        else
        {
            UI.SkipLevelAni?.SceneObject.SetActive(false);
            BeginWithoutAnimation();
        }

        // Comes after both branches because it overrides the button shown for an animation. Free
        // has no mode rules, so the pattern does not match and the button stays.
        if (ModeRules is { CanSkipStartAnimation: false }) UI.SkipLevelAni?.SceneObject.SetActive(false);
    }

    /// <summary>Fills the objective screen with the next task and the level's objective rows.</summary>
    public void SetObectiveScreen()
    {
        // Only reads the index; UpdateTask is what moves it on. Past the last task the text is
        // emptied and no object is switched on.
        var task = currentTaskIndex < LevelTasks.Length ? LevelTasks[currentTaskIndex] : null;
        SetText(UI.starterMainObectiveText, task?.taskDescription ?? "");
        task?.taskObject?.SetActive(true);
        // Stops at the shorter list: 3 points and 5 rows fill rows 0 to 2 and leave the other two
        // as they were.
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
        // After a skip the timed call is still pending; left in place, it would run this method
        // again in the middle of play.
        CancelScheduled();

        // Asks InEffect rather than ModeRules, so a racing mission in the open world can bring its
        // own countdown.
        if (InEffect is { StartsWithCountdown: true })
        {
            SetFollowCamera(true);
            StartRoutine(StartCounter());
            return;
        }

        // Handed to the fader as a callback, or run at once when there is no fader, so the screen
        // is set up either way.
        void BehindTheFade()
        {
            if (ModeRules is { DirectStart: true })
            {
                ReplaceStartButton(() => DirectStart(clicked: true));
            }
            else if (!WiresOwnStartButton)
            {
                ReplaceStartButton(EngineButton);
            }

            // ReplaceStartButton has already shown the screen in two of the cases; a level that
            // wires its own button depends on this line.
            UI.startObjectiveScreen?.SetActive(true);
            SetFollowCamera(true);
            levelStartAnimation?.SetActive(false);
        }

        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, BehindTheFade, null);
        else BehindTheFade();
    }

    /// <summary>The race's 3-2-1-GO, on real time so it runs even while the game is paused; it stands still while the window is away.</summary>
    public IEnumerator<object?> StartCounter()
    {
        // Three steps of 1.2 s and one of 0.8 s make 4.4 s before the fade begins.
        var gc = GC;
        gc.threeTxt?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.three);
        yield return gc.RealWaitHeldByFocus(1.2);
        gc.threeTxt?.SetActive(false);
        gc.twoObj?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.two);
        yield return gc.RealWaitHeldByFocus(1.2);
        gc.threeTxt?.SetActive(false);
        gc.twoObj?.SetActive(false);
        gc.oneTxt?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.one);
        yield return gc.RealWaitHeldByFocus(1.2);
        gc.oneTxt?.SetActive(false);
        gc.goTxt?.SetActive(true);
        SoundManager.Instance?.PlayOneShotSfx(gc.go);
        yield return gc.RealWaitHeldByFocus(0.8);
        gc.goTxt?.SetActive(false);

        void BehindTheFade()
        {
            // In a mission the start button sets off bus and race in one press; otherwise it only
            // brings up the engine button, whose press starts both.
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
            // 2 minutes and 30 seconds give 150. When the time runs out FailedLevel still has the
            // last word: it ignores a level already completed or failed.
            TotalLvltime = (minutes * 60) + seconds;
            gc.timerHandler?.StartTimer(TotalLvltime, () => FailedLevel(FailedType.ByTime));
        }

        if (isFuelConsumes && gc.currentPlayerRcc is { } rcc)
        {
            rcc.UseFuelConsumption = true;
            rcc.FuelCapacity = 100;
            float fuel = startFuelAmount;
            // Where fuel carries over, the first start uses the level's own amount and sets the
            // flag; each start that finds the flag set takes the amount kept in SaveData instead.
            if (ModeRules is { CarriesFuel: true })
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
            // Nested on purpose of the data: a speed restriction has no effect unless the level
            // also tracks speed.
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
            // Shows the count before any hit: with a budget of 3 it reads "0 / 3", and the third
            // hit fails the level.
            ShowHurdleCount();
        }

        // Activates task 0 and moves currentTaskIndex to 1, so during play the running task is the
        // index minus one. A level with no tasks goes straight to its completion delay.
        UpdateTask();
    }

    private void BeginWithoutAnimation()
    {
        // The level's opening scene shows the objective screen and wires its button when it is over.
        if (WiresOwnStartButton) return;
        if (ModeRules is { DirectStart: true })
        {
            // With an objective screen the start waits for its button; without one play begins
            // inside StartLevel itself, with no click to sound.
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
            // Clearing first leaves StartEngine as the only listener; a second one would run
            // UpdateTask twice on one press and skip a task.
            engine.OnClick.RemoveAllListeners();
            engine.OnClick.AddListener(StartEngine);
            engine.SceneObject.SetActive(true);
        }
    }

    private void DirectStart(bool clicked)
    {
        var gc = GC;
        if (clicked) SoundManager.Instance?.PlayOneShotSfx(gc.btnClick);
        UI.startObjectiveScreen?.SetActive(false);
        UI.hud?.SetActive(true);
        // A kinematic body is not moved by forces, so it is released before the engine starts.
        if (gc.currentBusPasseangerHndler?.mybody is { } body) body.IsKinematic = false;
        gc.currentPlayerRcc?.StartEngine();
        StartGameplay();
    }

    /// <summary>
    /// Only swaps the objective screen for the engine button; the timer, the counters and the first
    /// task wait for StartEngine.
    /// </summary>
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
            // One listener does both, so the opponents do not set off before the player has
            // started the engine.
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
                // Set before tracking starts, so progress is measured along this race's waypoints.
                progress.raceWaypoints = race.wayPoints;
                progress.StartTracking(progress.trackedBuses, progress.trackedTexts);
            }
        }

        SoundManager.Instance?.PlayGameBg(true);
    }

    /// <summary>
    /// Both outcomes set the light and the weather, because these belong to the controller and not
    /// to the level: a dry level has to undo what a rainy one left. The thunder flag counts only
    /// when the level has a weather condition.
    /// </summary>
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

    /// <summary>
    /// Switches the camera's whole object; it is off during the start animation, so the bus view
    /// does not compete with it.
    /// </summary>
    private void SetFollowCamera(bool on) => GC.rccCam?.SceneObject.SetActive(on);
}
