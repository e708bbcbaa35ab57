using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>
/// The race standing's lists: the tracked buses with their position labels, and the race's waypoints. Nothing ranks
/// them until the race standing is built: no label shows 1st, 2nd, …, and <see cref="StartTracking"/> only records
/// what to track.
/// </summary>
public sealed class BusProgressTracker : Behaviour
{
    public List<SceneObject> trackedBuses = [];
    public List<UiText> trackedTexts = [];
    public Transform[] raceWaypoints = [];
    public bool isTracking;

    public void StartTracking(List<SceneObject> buses, List<UiText> texts)
    {
        trackedBuses = buses;
        trackedTexts = texts;
        isTracking = true;
    }
}
