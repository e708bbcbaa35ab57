using Busway.Game.Bus;

namespace Busway.Game.Core;

/// <summary>Bus stops: the stop takes the bus for its sequence and puts it back in its bay; the pilot then drives on from there.</summary>
public sealed partial class LevelAutopilot
{
    private BusStopHandler? heldAt;

    /// <summary>True while a stop's sequence has the bus and the pilot keeps its hands off.</summary>
    public bool AtStopSequence => heldAt is not null;

    internal void FollowStops()
    {
        if (Driver is null || Controller?.currentLevelHandler is not { } level) return;
        var tasks = level.LevelTasks;
        if (heldAt is null)
        {
            for (var k = 0; k < tasks.Length; k++)
            {
                if (tasks[k].taskObject?.GetComponent<BusStopHandler>() is not { SequenceRunning: true } stop) continue;
                // Hands off: the stop brakes the bus, stops and restarts its engine itself.
                heldAt = stop;
                Driver.Enabled = false;
                return;
            }

            return;
        }

        if (heldAt.SequenceRunning || Controller.gameplayUI.hud is not { ActiveInHierarchy: true }) return;
        var index = Array.FindIndex(tasks, t => t.taskObject == heldAt.SceneObject);
        heldAt = null;
        // Drive on from the bay the stop left the bus in: the whole route again, so distances along it stay those
        // the rest of the pilot measures, found afresh from where the bus stands, with the stops still to come.
        Driver.SetRoute(RoutePoints, RouteStops.Skip(index + 2).Where(i => i > 0));
        Driver.Enabled = true;
    }
}
