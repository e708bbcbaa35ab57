using System.Globalization;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>
/// A race level's set-up: how many opponents, their spawn points and shared route, where the start cut-scene
/// stands, the checkpoint counter and the staggered start of the opponents.
/// </summary>
public sealed class RacingLevelInitializer : Behaviour
{
    /// <summary>Real seconds between one opponent's start and the next.</summary>
    public const float StartInterval = 1.5f;

    public Transform? cutSceneSpawnPoint;
    public Transform[] aiSpawnPoints = [];
    public int aiCount = 1;
    public List<Transform> wayPoints = [];
    public List<AIBusController> AiRuningBuses = [];
    public UiText? checkPointCounterText;
    public int passedcheckPoints;
    public int totalCheckPoints;

    /// <summary>Where the finish cut-scene is staged: beyond the last checkpoint. Not part of the opponents' set-up.</summary>
    public Transform? FinishCutSceneSpot { get; set; }

    /// <summary>Top speed of the level's opponents in km/h, or 0 to keep each bus's own.</summary>
    public float OpponentSpeed { get; set; }

    public void UpdateCheckPointCounter()
    {
        if (checkPointCounterText is null) return;
        passedcheckPoints += 1;
        checkPointCounterText.Text = passedcheckPoints.ToString(CultureInfo.InvariantCulture) + " / " + totalCheckPoints.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts (or halts) the opponents one after another. Halting does not report the race lost: only an opponent
    /// that reaches the end of its route does that.
    /// </summary>
    /// <remarks>Starts them, <see cref="StartInterval"/> real seconds apart, the first at once.</remarks>
    public void StartAI(bool status) => StartRoutine(StartOneByOne(status));

    private IEnumerator<object?> StartOneByOne(bool status)
    {
        foreach (var bus in AiRuningBuses.ToList())
        {
            if (bus.IsDestroyed) continue;
            if (status) bus.StartMove();
            else bus.Halt();
            yield return Wait.Real(StartInterval);
        }
    }
}
