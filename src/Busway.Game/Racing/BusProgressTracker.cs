using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Racing;

/// <summary>The race standing: which tracked bus is ahead along the race's waypoints.</summary>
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
