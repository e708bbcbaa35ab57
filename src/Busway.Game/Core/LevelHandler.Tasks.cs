using Busway.Game.Bus;
using Busway.Game.Frontend;
using Busway.Game.Racing;
using Busway.Platform.Time;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

// Task progression: each task in turn, hurdle hits, and the hand-off of the completion or the failure.
public sealed partial class LevelHandler
{
    /// <summary>Activates the next task, or finishes the level after its last one.</summary>
    public void UpdateTask()
    {
        var gc = GC;
        var i = currentTaskIndex;
        if (i >= LevelTasks.Length)
        {
            completed = true;
            var delay = lvlComDelayAfterTasks + (ModeRules?.BeforeCompletion(this) ?? 0);
            Schedule(delay, CompleteLevel);
            return;
        }

        LevelTasks[i].taskObject?.SetActive(true);
        SetText(UI.starterMainObectiveText, LevelTasks[i].taskDescription);
        if (i > 0)
        {
            LevelTasks[i - 1].taskObject?.SetActive(false);
            if (InEffect is { } rules) rules.NextTask(this, i);
            else ShowTaskObjective();
        }

        currentTaskIndex += 1;
    }

    /// <summary>A race's next checkpoint: only the counter moves on; the race does not stop for it.</summary>
    internal void PassCheckpoint() => GC.currentRaceInitializer?.UpdateCheckPointCounter();

    /// <summary>The objective screen over the paused play, its start button going on with the next task.</summary>
    internal void ShowTaskObjective()
    {
        var gc = GC;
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

    /// <summary>An open-world route's panel with the task's text and the route's number, its OK button going on.</summary>
    internal void ShowRouteObjective(int task)
    {
        var gc = GC;
        gc.missionTriggerParent?.SetActive(false);
        SetText(UI.routeObjectiveTxt, LevelTasks[task].taskDescription);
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

    /// <summary>The race's finish cut-scene, with the timer and HUD put away; returns the seconds it plays.</summary>
    internal float PlayFinishCutScene()
    {
        var gc = GC;
        gc.racingEndCutScene?.SetActive(true);
        if (gc.timerHandler is { } timer) timer.TimerPaused = true;
        UI.hud?.SetActive(false);
        if (gc.racingEndCutScene?.GetComponent<RacingFinishCutsceneHandler>() is not { } finish) return 0;
        finish.AiCount = gc.currentRaceInitializer?.aiCount ?? 0;
        return finish.cutSceneTime;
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
        SoundManager.Instance?.AdjustGameBG(SoundManager.DuckedGameMusicVolume);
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
