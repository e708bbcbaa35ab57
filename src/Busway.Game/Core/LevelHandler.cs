using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>
/// One level of one mode, or one open-world route: its definition as scene data, and its run from the start
/// animation through the objective screen, the engine start and the tasks to the hand-off of the result.
/// The scene data (the fields up to <see cref="WiresOwnStartButton"/>) is what the level's builder sets; what a
/// run changes lives in one <see cref="LevelRun"/> that <see cref="StartLevel"/> makes afresh. The class is split
/// by concern: the start path (Start) and task progression (Tasks). What differs by mode comes from
/// <see cref="GameModeRules"/>.
/// </summary>
public sealed partial class LevelHandler : Behaviour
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

    /// <summary>The rules of the mode being played; null in Free.</summary>
    private static GameModeRules? ModeRules => GameModeRules.Current;

    /// <summary>The rules the level plays by: the mission kind's while an open-world mission runs, else the mode's.</summary>
    private GameModeRules? InEffect => GameModeRules.InEffect(SaveData.CurrentGameMode, SaveData.AnyMissionInProgess, GC.currentMissionType);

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
}
