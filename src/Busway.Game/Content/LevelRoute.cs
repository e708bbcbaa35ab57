using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// The drive a level asks for: from the bus's start through every task in order along the lanes, weaving round
/// the level's hurdles (the oncoming lane is free in a course) while staying on the carriageway. The autopilot
/// follows it; tests use its length to check time limits.
/// </summary>
public static class LevelRoute
{
    /// <summary>Distance kept between the route and a hurdle's centre, metres (half a bus plus a cone, with room).</summary>
    public const float HurdleClearance = 3f;

    /// <summary>Distance over which the route eases out to pass a hurdle and back, metres each way.</summary>
    public const float WeaveLength = 15f;

    private const float SampleStep = 1f;

    // About half a bus's width with a little room: the route keeps this far inside the kerbs.
    private const float BusHalfRoom = 1.3f;

    /// <summary>Plans the route of <paramref name="level"/>; places given by coordinates join the nearest road.</summary>
    public static RoadRoute Plan(RoadGraph graph, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(level);
        var stops = new[] { level.Start }.Concat(level.Tasks.Select(t => t.RoutePlace))
            .Select(p => p.Road ?? graph.NearestEdge(p.Position).ToRef())
            .ToList();
        var lanes = graph.PlanRoute(stops);
        return level.Hurdles.Count == 0 ? lanes : WeaveRound(graph, lanes, level.Hurdles.Select(h => h.Position).ToList());
    }

    private static RoadRoute WeaveRound(RoadGraph graph, RoadRoute route, List<Vector3> hurdles)
    {
        // Resample evenly, keeping the stops as their own samples so they can be found again.
        var samples = new List<(Vector3 Point, Vector3 Forward, float Distance)>();
        var stopSamples = new List<int>();
        var travelled = 0f;
        for (var i = 0; i < route.Points.Count; i++)
        {
            if (route.StopPointIndices.Contains(i)) stopSamples.Add(samples.Count);
            if (i == route.Points.Count - 1)
            {
                var last = samples.Count > 0 ? samples[^1].Forward : Vector3.UnitZ;
                samples.Add((route.Points[i], last, travelled));
                break;
            }

            var a = route.Points[i];
            var b = route.Points[i + 1];
            var length = Vector3.Distance(a, b);
            if (length < 1e-4f) continue;
            var forward = (b - a) / length;
            for (var s = 0f; s < length; s += SampleStep) samples.Add((a + (forward * s), forward, travelled + s));
            travelled += length;
        }

        // Each hurdle the plain route passes too close to pushes it sideways, eased in and out along the way.
        var shifts = new float[samples.Count];
        foreach (var hurdle in hurdles)
        {
            var nearest = 0;
            for (var i = 1; i < samples.Count; i++)
            {
                if (Vector3.DistanceSquared(samples[i].Point, hurdle) < Vector3.DistanceSquared(samples[nearest].Point, hurdle)) nearest = i;
            }

            var (point, forward, at) = samples[nearest];
            var right = RoadGeometry.RightOf(forward);
            var lateral = Vector3.Dot(hurdle - point, right);
            if (MathF.Abs(lateral) >= HurdleClearance || Vector3.Distance(point, hurdle) > HurdleClearance * 2) continue;
            // Pass on whichever side needs the smaller swerve and still leaves the bus on the carriageway.
            var hit = graph.NearestEdge(point);
            var centre = Vector3.Lerp(graph.Start(hit.Edge), graph.End(hit.Edge), hit.Percent / 100f);
            var fromCentre = Vector3.Dot(point - centre, right);
            var limit = graph.HalfWidth(hit.Edge) - BusHalfRoom;
            var side = lateral >= 0 ? 1f : -1f;
            var candidates = new[] { -side * (HurdleClearance - MathF.Abs(lateral)), side * (HurdleClearance + MathF.Abs(lateral)) };
            var fitting = candidates.Where(c => MathF.Abs(fromCentre + c) <= limit + 0.01f).ToList();
            var shift = fitting.Count > 0 ? fitting.MinBy(MathF.Abs) : candidates.MinBy(MathF.Abs);
            for (var i = 0; i < samples.Count; i++)
            {
                var along = MathF.Abs(samples[i].Distance - at);
                if (along > WeaveLength) continue;
                var weight = along < 3 ? 1f : 0.5f * (1 + MathF.Cos(MathF.PI * (along - 3) / (WeaveLength - 3)));
                if (MathF.Abs(shift * weight) > MathF.Abs(shifts[i])) shifts[i] = shift * weight;
            }
        }

        var points = new List<Vector3>(samples.Count);
        for (var i = 0; i < samples.Count; i++)
        {
            if (shifts[i] == 0)
            {
                points.Add(samples[i].Point);
                continue;
            }

            var p = samples[i].Point + (RoadGeometry.RightOf(samples[i].Forward) * shifts[i]);
            points.Add(KeepOnCarriageway(graph, p));
        }

        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        return new RoadRoute(points, total, stopSamples);
    }

    private static Vector3 KeepOnCarriageway(RoadGraph graph, Vector3 p)
    {
        var hit = graph.NearestEdge(p);
        var limit = graph.HalfWidth(hit.Edge) - BusHalfRoom;
        if (hit.Distance <= limit) return p;
        var centre = Vector3.Lerp(graph.Start(hit.Edge), graph.End(hit.Edge), hit.Percent / 100f);
        centre.Y = p.Y;
        return centre + (Vector3.Normalize(p - centre) * limit);
    }
}
