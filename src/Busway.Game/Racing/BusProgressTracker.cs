using System.Globalization;
using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>
/// The race standing: every frame it ranks the tracked buses by how far along the route they are and writes
/// "1st", "2nd", … onto each bus's label. For show only: who wins is decided by who finishes first.
/// </summary>
public sealed class BusProgressTracker : Behaviour
{
    public List<Transform>? raceWaypoints;
    public List<SceneObject> trackedBuses = [];
    public List<WorldLabel> trackedTexts = [];
    public bool isTracking;

    private static readonly string[] Ordinals = [.. Enumerable.Range(0, 17).Select(GetOrdinal)];

    private readonly List<(int Place, SceneObject Bus, WorldLabel? Label, float Score)> records = [];
    private List<Transform>? cachedRoute;
    private Vector3[] routePositions = [];
    private long[] routeVersions = [];

    /// <summary>Starts ranking <paramref name="buses"/>, labelled by <paramref name="texts"/> in the same order.</summary>
    public void StartTracking(List<SceneObject>? buses, List<WorldLabel>? texts)
    {
        if (buses is null || texts is null || buses.Count != texts.Count)
        {
            Log.Error("Buses and Texts must be the same length and not null.");
            return;
        }

        trackedBuses = buses;
        trackedTexts = texts;
        isTracking = true;
    }

    public void StarterTrack() => StartTracking(trackedBuses, trackedTexts);

    /// <summary>Forgets the route and the buses; the route list itself is left as it is, so the race can run again.</summary>
    public void ResetAllRaceData()
    {
        raceWaypoints = null;
        trackedBuses = [];
        trackedTexts = [];
    }

    /// <summary>1 → "1st", 2 → "2nd", 11 → "11th", 21 → "21st"; zero and negatives are the number alone.</summary>
    public static string GetOrdinal(int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (number <= 0) return text;
        if ((number % 100) is 11 or 12 or 13) return text + "th";
        return (number % 10) switch
        {
            1 => text + "st",
            2 => text + "nd",
            3 => text + "rd",
            _ => text + "th",
        };
    }

    /// <summary>How far along <paramref name="route"/> a point is: its nearest waypoint's index × 1000 less the distance to it.</summary>
    public static float Score(IReadOnlyList<Transform> route, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(route);
        var nearest = 0;
        var best = float.MaxValue;
        for (var k = 0; k < route.Count; k++)
        {
            var d = Vector3.Distance(route[k].Position, position);
            if (d < best)
            {
                best = d;
                nearest = k;
            }
        }

        return (nearest * 1000f) - best;
    }

    protected override void Update()
    {
        if (!isTracking || raceWaypoints is not { Count: > 0 } route) return;
        var points = RoutePositions(route);
        records.Clear();
        for (var i = 0; i < trackedBuses.Count; i++)
        {
            var bus = trackedBuses[i];
            if (bus.IsDestroyed) continue;
            records.Add((i, bus, i < trackedTexts.Count ? trackedTexts[i] : null, Score(points, bus.Transform.Position)));
        }

        records.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        for (var r = 0; r < records.Count; r++)
        {
            if (records[r].Label is { IsDestroyed: false } label) label.Text = Ordinal(r + 1);
        }
    }

    // The waypoints' positions, read again only for a waypoint that has moved: every bus is scored against the
    // whole route every frame.
    private Vector3[] RoutePositions(List<Transform> route)
    {
        if (!ReferenceEquals(route, cachedRoute) || route.Count != routePositions.Length)
        {
            cachedRoute = route;
            routePositions = new Vector3[route.Count];
            routeVersions = new long[route.Count];
            Array.Fill(routeVersions, -1);
        }

        for (var k = 0; k < route.Count; k++)
        {
            var t = route[k];
            if (t.WorldVersion == routeVersions[k]) continue;
            routePositions[k] = t.Position;
            routeVersions[k] = t.WorldVersion;
        }

        return routePositions;
    }

    private static float Score(Vector3[] route, Vector3 position)
    {
        var nearest = 0;
        var best = float.MaxValue;
        for (var k = 0; k < route.Length; k++)
        {
            var d = Vector3.Distance(route[k], position);
            if (d < best)
            {
                best = d;
                nearest = k;
            }
        }

        return (nearest * 1000f) - best;
    }

    // The places a race shows, made once rather than every frame.
    private static string Ordinal(int place) => place < Ordinals.Length ? Ordinals[place] : GetOrdinal(place);
}
