using System.Numerics;
using Busway.Platform.Hosting;

namespace Busway.Platform.Navigation;

/// <summary>
/// The walkable area of a host: its switched-on <see cref="NavSurface"/>s, and the planner that agents use.
/// A path is a straight line when every point of it lies on some surface; otherwise it runs from surface to
/// surface through a point where their faces meet (fewest surfaces crossed), and is then straightened wherever
/// a straight line stays on the walkable area. Distances and paths are horizontal (x and z).
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>A destination this close (metres) to the walkable area counts as reached when the agent gets next to it.</summary>
    public const float DestinationSnap = 0.5f;

    /// <summary>An agent this close (metres) to the walkable area walks onto it first; farther away it has no path.</summary>
    public const float StartSnap = 2f;

    private const float SampleStep = 0.25f;
    private const float JoinMargin = 0.05f;
    private const float CrossingInset = 0.25f;
    private readonly List<NavSurface> surfaces = [];

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>.</summary>
    internal NavigationWorld()
    {
    }

    /// <summary>The surfaces switched on now, in the order they were switched on.</summary>
    public IReadOnlyList<NavSurface> Surfaces => surfaces;

    /// <summary>Goes up each time a surface is switched on or off; agents on a partial path plan again when it moves.</summary>
    public long Version { get; private set; }

    /// <summary>True when the point's horizontal position lies on a switched-on surface.</summary>
    public bool IsWalkable(Vector3 point) => SurfaceAt(point) is not null;

    /// <summary>The height of the walkable area at the point: the highest switched-on face over it, or false off the area.</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        height = 0f;
        var found = false;
        foreach (var s in surfaces)
        {
            if (!s.Contains(point)) continue;
            var h = s.HeightAt(point);
            if (!found || h > height) height = h;
            found = true;
        }

        return found;
    }

    /// <summary>
    /// Plans a path from <paramref name="start"/> toward <paramref name="destination"/>. The corners (first one
    /// after the start, last one where the path ends) go into <paramref name="corners"/>; <paramref name="gap"/>
    /// is the horizontal distance left from the path's end to the destination when it cannot be reached.
    /// </summary>
    public NavPathStatus Plan(Vector3 start, Vector3 destination, List<Vector3> corners, out float gap)
    {
        corners.Clear();
        gap = 0f;
        var from = start;
        if (SurfaceAt(from) is null)
        {
            if (!TryClosestPoint(from, null, out var entry) || Flat(entry - from) > StartSnap) return NavPathStatus.Invalid;
            corners.Add(entry);
            from = entry;
        }

        var reachable = Reachable(from);
        var goal = destination;
        var goalSurface = SurfaceAt(goal, reachable);
        if (goalSurface is null)
        {
            TryClosestPoint(goal, reachable, out var nearest);
            gap = Flat(nearest - goal);
            goal = nearest;
            if (gap <= DestinationSnap) gap = 0f;
        }

        var route = SurfaceRoute(from, goal, reachable);
        var points = new List<Vector3> { from };
        points.AddRange(route);
        points.Add(goal);
        Straighten(points, corners);
        return gap > 0f ? NavPathStatus.Partial : NavPathStatus.Complete;
    }

    /// <summary>True when every point of the horizontal segment lies on a switched-on surface.</summary>
    public bool IsStraightWalkable(Vector3 a, Vector3 b)
    {
        var length = Flat(b - a);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleStep));
        for (var i = 0; i <= steps; i++)
        {
            if (SurfaceAt(Vector3.Lerp(a, b, i / (float)steps)) is null) return false;
        }

        return true;
    }

    internal void Add(NavSurface surface)
    {
        if (surfaces.Contains(surface)) return;
        surfaces.Add(surface);
        Version++;
    }

    internal void Remove(NavSurface surface)
    {
        if (surfaces.Remove(surface)) Version++;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private NavSurface? SurfaceAt(Vector3 point, HashSet<NavSurface>? within = null)
    {
        foreach (var s in surfaces)
        {
            if ((within is null || within.Contains(s)) && s.Contains(point)) return s;
        }

        return null;
    }

    private bool TryClosestPoint(Vector3 point, HashSet<NavSurface>? within, out Vector3 closest)
    {
        closest = point;
        var best = float.MaxValue;
        foreach (var s in surfaces)
        {
            if (within is not null && !within.Contains(s)) continue;
            var p = s.ClosestPoint(point);
            var d = Flat(p - point);
            if (d < best)
            {
                best = d;
                closest = p;
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>The surfaces an agent at <paramref name="from"/> can walk to: those joined to its own, directly or through others.</summary>
    private HashSet<NavSurface> Reachable(Vector3 from)
    {
        var set = new HashSet<NavSurface>();
        var queue = new Queue<NavSurface>();
        foreach (var s in surfaces)
        {
            if (s.Contains(from) && set.Add(s)) queue.Enqueue(s);
        }

        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var other in surfaces)
            {
                if (!set.Contains(other) && TryJoin(s, other, out _))
                {
                    set.Add(other);
                    queue.Enqueue(other);
                }
            }
        }

        return set;
    }

    /// <summary>Crossing points from the start's surface to the goal's, through the fewest surfaces; empty when a straight line will do.</summary>
    private List<Vector3> SurfaceRoute(Vector3 from, Vector3 goal, HashSet<NavSurface> reachable)
    {
        var route = new List<Vector3>();
        if (IsStraightWalkable(from, goal)) return route;
        var previous = new Dictionary<NavSurface, NavSurface>();
        var queue = new Queue<NavSurface>();
        var seen = new HashSet<NavSurface>();
        foreach (var s in surfaces)
        {
            if (reachable.Contains(s) && s.Contains(from) && seen.Add(s)) queue.Enqueue(s);
        }

        NavSurface? end = null;
        while (queue.Count > 0 && end is null)
        {
            var s = queue.Dequeue();
            if (s.Contains(goal, JoinMargin))
            {
                end = s;
                break;
            }

            foreach (var other in surfaces)
            {
                if (!reachable.Contains(other) || seen.Contains(other) || !TryJoin(s, other, out _)) continue;
                seen.Add(other);
                previous[other] = s;
                queue.Enqueue(other);
            }
        }

        var chain = new List<NavSurface>();
        for (var s = end; s is not null; s = previous.GetValueOrDefault(s)) chain.Insert(0, s);
        // Each crossing is the shared point that makes the way from the last one toward the goal shortest.
        var last = from;
        for (var i = 0; i + 1 < chain.Count; i++)
        {
            last = BestCrossing(chain[i], chain[i + 1], last, goal);
            route.Add(last);
        }

        return route;
    }

    /// <summary>Of a grid of points shared by both faces (kept a little inside them), the one with the shortest way from <paramref name="from"/> to <paramref name="toward"/>.</summary>
    private static Vector3 BestCrossing(NavSurface a, NavSurface b, Vector3 from, Vector3 toward)
    {
        TryJoin(a, b, out var best);
        var (aMin, aMax) = a.Bounds();
        var (bMin, bMax) = b.Bounds();
        var min = Vector2.Max(aMin, bMin);
        var max = Vector2.Min(aMax, bMax);
        var inset = Vector2.Min(new Vector2(CrossingInset), Vector2.Max(Vector2.Zero, (max - min) / 2f));
        min += inset;
        max -= inset;
        var bestCost = float.MaxValue;
        const int grid = 6;
        for (var i = 0; i <= grid; i++)
        {
            for (var j = 0; j <= grid; j++)
            {
                var p = new Vector3(min.X + ((max.X - min.X) * i / grid), 0f, min.Y + ((max.Y - min.Y) * j / grid));
                if (!a.Contains(p) || !b.Contains(p)) continue;
                var cost = Flat(p - from) + Flat(toward - p);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = p;
                }
            }
        }

        return best;
    }

    /// <summary>A point that lies on both faces, when their footprints meet or overlap.</summary>
    private static bool TryJoin(NavSurface a, NavSurface b, out Vector3 crossing)
    {
        crossing = default;
        var (aMin, aMax) = a.Bounds();
        var (bMin, bMax) = b.Bounds();
        var min = Vector2.Max(aMin, bMin) - new Vector2(JoinMargin);
        var max = Vector2.Min(aMax, bMax) + new Vector2(JoinMargin);
        if (min.X > max.X || min.Y > max.Y) return false;
        // The centre of the overlap first; turned faces may need a search over it.
        const int grid = 4;
        for (var ring = 0; ring <= grid; ring++)
        {
            for (var i = -ring; i <= ring; i++)
            {
                for (var j = -ring; j <= ring; j++)
                {
                    if (Math.Max(Math.Abs(i), Math.Abs(j)) != ring) continue;
                    var u = 0.5f + (i / (2f * grid));
                    var v = 0.5f + (j / (2f * grid));
                    var p = new Vector3(min.X + ((max.X - min.X) * u), 0f, min.Y + ((max.Y - min.Y) * v));
                    if (a.Contains(p, JoinMargin) && b.Contains(p, JoinMargin))
                    {
                        crossing = p;
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Drops each corner that a straight walkable line from the last kept point can skip.</summary>
    private void Straighten(List<Vector3> points, List<Vector3> corners)
    {
        var i = 0;
        while (i < points.Count - 1)
        {
            var next = i + 1;
            for (var k = points.Count - 1; k > i + 1; k--)
            {
                if (IsStraightWalkable(points[i], points[k]))
                {
                    next = k;
                    break;
                }
            }

            corners.Add(points[next]);
            i = next;
        }
    }
}
