using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>
/// A race level's set-up: how many opponents, their spawn points and shared route, the cut-scene's spot and the
/// checkpoint counter. The counter works; the opponents only get their drive switch, as no opponent drives until
/// the AI bus driver is built. No shipped level is a race, so no scene creates one yet.
/// </summary>
public sealed class RacingLevelInitializer : Behaviour
{
    public int aiCount;
    public Transform[] aiSpawnPoints = [];
    public Transform[] wayPoints = [];
    public Transform? cutSceneSpawnPoint;
    public UiText? checkPointCounterText;
    public int totalCheckPoints;
    public int passedcheckPoints;
    public List<AIBusController> AiRuningBuses = [];

    /// <summary>Sets every opponent's drive switch; nothing acts on it until the AI bus driver is built.</summary>
    public void StartAI(bool status)
    {
        foreach (var bus in AiRuningBuses) bus.CanDrive = status;
    }

    public void UpdateCheckPointCounter()
    {
        passedcheckPoints += 1;
        if (checkPointCounterText is not null) checkPointCounterText.Text = $"{passedcheckPoints} / {totalCheckPoints}";
    }
}
