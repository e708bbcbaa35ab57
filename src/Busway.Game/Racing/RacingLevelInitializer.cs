using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>A race level's set-up: opponents, their spawn points and waypoints, and the checkpoint counter.</summary>
public sealed class RacingLevelInitializer : Behaviour
{
    public int aiCount;
    public Transform[] aiSpawnPoints = [];
    public Transform[] wayPoints = [];
    public Transform? cutSceneSpawnPoint;
    public UiText? checkPointCounterText;
    public int totalCheckPoints;
    public int passedCheckPoints;
    public List<AIBusController> AiRuningBuses = [];

    /// <summary>Lets the opponents drive (true) or holds them (false).</summary>
    public void StartAI(bool status)
    {
        foreach (var bus in AiRuningBuses) bus.canDrive = status;
    }

    public void UpdateCheckPointCounter()
    {
        passedCheckPoints += 1;
        if (checkPointCounterText is not null) checkPointCounterText.Text = $"{passedCheckPoints} / {totalCheckPoints}";
    }
}
