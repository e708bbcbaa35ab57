namespace Busway.Game.Core;

/// <summary>
/// What one run of a level changes, apart from the level's scene data: made afresh each time the level starts,
/// so a level played again in the same visit begins from its first task.
/// </summary>
internal sealed class LevelRun
{
    /// <summary>The controller that started the level.</summary>
    public GamePlayController? Controller { get; set; }

    /// <summary>Runs once, when the player confirms the next task's panel.</summary>
    public Action? AfterAnyTask { get; set; }

    /// <summary>The time limit in seconds; 0 when the level has none.</summary>
    public float TotalTime { get; set; }

    public int HurdleHits { get; set; }

    /// <summary>Index of the next task to activate.</summary>
    public int TaskIndex { get; set; }

    public bool Failed { get; set; }

    /// <summary>Every task is done; the level can no longer fail.</summary>
    public bool Completed { get; set; }
}
