/*
 * Checks, level file by level file, that a 12 m bus can make the planned drive: within the time
 * limit, clear of hurdles and solid town pieces, on the carriageway and without tight bends. The
 * graph, the loaded levels and the generated pieces are built once, shared, and only read by the
 * tests. The theories receive file names and look their level up again. Three of them examine the
 * route from LevelRoute.Plan; the last examines the graph's own lane route, measuring its bends
 * with Circumradius and Deflection.
 */
using System.Numerics;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

public sealed class LevelRouteTests
{
    /// <summary>
    /// Static fields are initialised in the order written, so the graph must stay above the levels
    /// and pieces built from it.
    /// </summary>
    private static readonly RoadGraph Graph = Town.Build();
    private static readonly LevelSet Shipped = new LevelLoader(Graph).LoadFolder(LevelLoader.DefaultFolder);
    private static readonly IReadOnlyList<GeometryPiece> Pieces = TownGeometry.Generate(Graph, Town.BusStops.Select(s => s.Place), yards: [Town.Depot]);

    // The player's bus, 12 m × 2.6 m, centred on the route.
    private static readonly Vector2 BusHalfSize = new(1.3f, 6f);
    private const float RearAxleBehindCentre = 2.7f;

    // Room the swept bus keeps from anything solid, metres, for a driver a little off the line.
    private const float Clearance = 0.25f;

    /// <summary>
    /// A failing case shows up under its file name. The tests find the level with Single, so two
    /// levels sharing a name would throw.
    /// </summary>
    public static TheoryData<string> LevelFiles => [.. Shipped.Levels.Select(l => l.FileName)];

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_route_passes_every_stop_and_can_be_driven_within_the_time_limit_at_25_kmh(string file)
    {
        var level = Shipped.Levels.Single(l => l.FileName == file);
        var route = LevelRoute.Plan(Graph, level);

        // 25 km/h is about 6.94 m/s, so a 1000 m route needs a limit of at least 144 s; time spent
        // standing at stops is not counted.
        const float metresPerSecond = 25f / 3.6f;
        Assert.True(level.TimeLimit >= route.Length / metresPerSecond,
            $"{route.Length:0} m needs {route.Length / metresPerSecond:0} s at 25 km/h; the limit is {level.TimeLimit} s");
        Assert.Equal(level.Tasks.Count + 1, route.StopPointIndices.Count);
        // RoutePlace differs from Place for a bay with a way in: the lanes lead only to where that
        // way begins.
        var places = new[] { level.Start }.Concat(level.Tasks.Select(t => t.RoutePlace)).ToList();
        for (var i = 0; i < places.Count; i++)
        {
            Assert.True(Vector3.Distance(places[i].Position, route.Points[route.StopPointIndices[i]]) < 0.5f, $"stop {i} is not on the route");
        }
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_route_keeps_clear_of_every_hurdle_and_on_the_carriageway(string file)
    {
        var level = Shipped.Levels.Single(l => l.FileName == file);
        var route = LevelRoute.Plan(Graph, level);

        foreach (var hurdle in level.Hurdles)
        {
            // Measures to the segments between points, not to the points alone, so a hurdle beside
            // a long straight is not missed. Heights are dropped first.
            var closest = Enumerable.Range(1, route.Points.Count - 1)
                .Min(i => RoadGeometry.DistanceToSegment(RoadGeometry.Flat(hurdle.Position), RoadGeometry.Flat(route.Points[i - 1]), RoadGeometry.Flat(route.Points[i]), out _));
            Assert.True(closest >= LevelRoute.HurdleClearance - 0.05f, $"the route passes {closest:0.00} m from the hurdle at {hurdle.Road}");
        }

        foreach (var point in route.Points)
        {
            var hit = Graph.NearestEdge(point);
            // Inside a junction the distance to one road's centre says little, as the bus is
            // crossing from road to road, so the width check is waived there.
            var inJunction = Graph.Intersections.Any(n => Vector3.Distance(n.Position, point) < Graph.IntersectionRadius(n.Id));
            Assert.True(inJunction || hit.Distance <= Graph.HalfWidth(hit.Edge) - 1.25f, $"{point} is {hit.Distance:0.00} m off the centre of road {hit.Edge}");
        }
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void A_bus_swept_along_the_route_touches_no_building_tree_trunk_lamp_post_or_shelter(string file)
    {
        var level = Shipped.Levels.Single(l => l.FileName == file);
        var route = LevelRoute.Plan(Graph, level);
        var solids = Pieces.Select(Solid).OfType<Footprint>().ToList();

        // The bus's centre runs along the route; its rear axle, 2.7 m behind, is towed after it as on a real bus, so the
        // body points along the line from that axle to the centre and its nose swings out of a turn.
        var hits = new List<string>();
        // Radius of the circle round the widened bus, about 6.44 m; it lets the sweep skip distant
        // solids before the exact overlap test.
        var reach = (BusHalfSize + new Vector2(Clearance)).Length();
        var start = RoadGeometry.Flat(route.Points[0]);
        // The bus starts straight, its axle behind the first point along the first segment, so the
        // first two points must differ.
        var rear = start - (Vector2.Normalize(RoadGeometry.Flat(route.Points[1]) - start) * RearAxleBehindCentre);
        for (var i = 1; i < route.Points.Count; i++)
        {
            var a = RoadGeometry.Flat(route.Points[i - 1]);
            var b = RoadGeometry.Flat(route.Points[i]);
            var length = Vector2.Distance(a, b);
            // Stops short of b because the next segment samples it at s = 0. A segment of no
            // length is skipped, which keeps s / length from dividing by zero.
            for (var s = 0f; s < length; s += 0.25f)
            {
                var centre = Vector2.Lerp(a, b, s / length);
                // The heading must come from the axle's previous position; only then is the axle
                // pulled up to 2.7 m behind the new centre. Swapping the steps would lose the
                // towing effect.
                var heading = Vector2.Normalize(centre - rear);
                rear = centre - (heading * RearAxleBehindCentre);
                // Atan2 takes X first, giving degrees clockwise from +Z: (0, 1) is 0 and (1, 0) is
                // 90.
                var bus = new Footprint(centre, BusHalfSize + new Vector2(Clearance), MathF.Atan2(heading.X, heading.Y) * 180f / MathF.PI);
                var hit = solids.FirstOrDefault(f => Vector2.Distance(f.Centre, centre) < f.HalfSize.Length() + reach && f.Overlaps(bus));
                if (hit != default) hits.Add($"the bus at {centre} (route point {i}) touches the solid at {hit.Centre}");
            }
        }

        Assert.True(hits.Count == 0, string.Join("\n", hits.Distinct().Take(10)));
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_lane_route_turns_no_tighter_than_a_bus_can_and_never_sharply(string file)
    {
        var level = Shipped.Levels.Single(l => l.FileName == file);
        // A place given by coordinates has no road of its own, so the nearest one stands in.
        // Hurdles play no part in this plan.
        var stops = new[] { level.Start }.Concat(level.Tasks.Select(t => t.Place)).Select(p => p.Road ?? Graph.NearestEdge(p.Position).ToRef()).ToList();
        var points = Graph.PlanRoute(stops).Points.Select(RoadGeometry.Flat).ToList();

        // Turns are drawn as arcs, not kinks, on a radius a bus can follow.
        for (var i = 1; i < points.Count - 1; i++)
        {
            var radius = Circumradius(points[i - 1], points[i], points[i + 1]);
            Assert.True(radius >= RoadGraph.MinTurnRadius - 0.01f, $"the route turns on a {radius:0.0} m radius at {points[i]}");
            Assert.True(MathF.Abs(Deflection(points[i - 1], points[i], points[i + 1])) <= 10, $"the route kinks at {points[i]}");
        }

        // Heading change within any 30 m of the drive: one junction's turn.
        for (var i = 1; i < points.Count - 1; i++)
        {
            var turned = 0f;
            var driven = 0f;
            // Absolute bends add up, so 45 degrees right and then 45 left count as 90. The step
            // that crosses 30 m is still included.
            for (var j = i; j < points.Count - 1 && driven < 30; j++)
            {
                turned += MathF.Abs(Deflection(points[j - 1], points[j], points[j + 1]));
                driven += Vector2.Distance(points[j], points[j + 1]);
            }

            Assert.True(turned <= RoadGraph.MaxTurnAngle, $"the route turns {turned:0} degrees at {points[i]}");
        }
    }

    // The footprint the bus would hit, or none for pieces it drives over.
    private static Footprint? Solid(GeometryPiece piece)
    {
        var centre = RoadGeometry.Flat(piece.Position);
        // Footprint takes half sizes, hence the division. A kind not listed here counts as
        // drivable, so a new solid kind needs its own case.
        return piece.Kind switch
        {
            GeometryKind.Building or GeometryKind.BusShelter or GeometryKind.Bench => new Footprint(centre, new Vector2(piece.Size.X, piece.Size.Z) / 2, piece.Yaw),
            // The colliders of a tree's trunk and a lamp's pole, as the scene builds them.
            GeometryKind.Tree => new Footprint(centre, new Vector2(0.175f), 0),
            GeometryKind.LampPost => new Footprint(centre, new Vector2(0.09f), 0),
            _ => null,
        };
    }

    private static float Deflection(Vector2 a, Vector2 b, Vector2 c)
    {
        // Signed angle between the two legs, in degrees; a right turn on the map comes out
        // negative, and callers take the absolute value.
        var u = b - a;
        var v = c - b;
        return MathF.Atan2((u.X * v.Y) - (u.Y * v.X), Vector2.Dot(u, v)) * 180f / MathF.PI;
    }

    private static float Circumradius(Vector2 a, Vector2 b, Vector2 c)
    {
        // Twice the triangle's area, so the radius abc / (4 × area) becomes abc / (2 × area2):
        // sides 3, 4 and 5 give 60 / 24 = 2.5. Points nearly in line would divide by almost zero
        // and count as infinitely wide.
        var area2 = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));
        return area2 < 1e-4f ? float.PositiveInfinity : Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(c, a) / (2 * area2);
    }
}
