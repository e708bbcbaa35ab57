/*
 * Checks the generated town geometry by measuring it: buildings, furniture, pavements, junctions
 * and the land around them. Graph and Pieces are built once and shared by the tests, which only
 * read them. Most checks work on the ground plane, where a piece is a rectangle turned by its yaw;
 * Corners, SamplePoints and Local turn pieces into points that can be compared with roads and
 * intersections. One test also follows the planned route of each level file, to show that a bus
 * fits through the junctions.
 */
using System.Numerics;
using Busway.Game.Content;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Content;

public sealed class TownGeometryTests
{
    /// <summary>
    /// Must stay above Pieces: static fields are initialised from top to bottom, and Pieces is
    /// generated from this graph.
    /// </summary>
    private static readonly RoadGraph Graph = Town.Build();
    private static readonly IReadOnlyList<GeometryPiece> Pieces = TownGeometry.Generate(Graph, Town.BusStops.Select(s => s.Place), yards: [Town.Depot]);

    private static IEnumerable<GeometryPiece> OfKind(GeometryKind kind) => Pieces.Where(p => p.Kind == kind);

    [Fact]
    public void The_town_gets_every_kind_of_piece_and_the_same_pieces_for_the_same_seed()
    {
        foreach (var kind in Enum.GetValues<GeometryKind>()) Assert.Contains(Pieces, p => p.Kind == kind);
        Assert.Equal(Graph.Roads.Count, OfKind(GeometryKind.RoadSegment).Count());
        Assert.Equal(Graph.Intersections.Count, OfKind(GeometryKind.Intersection).Count());
        Assert.Equal(Town.BusStops.Count, OfKind(GeometryKind.BusShelter).Count());
        Assert.True(OfKind(GeometryKind.Building).Count() > 80, $"only {OfKind(GeometryKind.Building).Count()} buildings");
        // Generates the town a second time from the same input and compares it piece by piece, so
        // the order of the pieces must repeat as well.
        Assert.Equal(Pieces, TownGeometry.Generate(Graph, Town.BusStops.Select(s => s.Place), yards: [Town.Depot]));
    }

    [Fact]
    public void No_two_buildings_overlap()
    {
        var buildings = OfKind(GeometryKind.Building).Select(Corners).ToList();
        for (var i = 0; i < buildings.Count; i++)
        {
            // Starts at i + 1, so each pair is tested once and no building is tested against
            // itself.
            for (var j = i + 1; j < buildings.Count; j++)
            {
                Assert.False(PolygonsOverlap(buildings[i], buildings[j]), $"buildings {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Buildings_and_street_furniture_stand_off_every_carriageway_and_buildings_off_every_pavement_and_intersection()
    {
        foreach (var building in OfKind(GeometryKind.Building))
        {
            foreach (var point in SamplePoints(building))
            {
                for (var edge = 0; edge < Graph.Roads.Count; edge++)
                {
                    var d = RoadGeometry.DistanceToSegment(point, RoadGeometry.Flat(Graph.Start(edge)), RoadGeometry.Flat(Graph.End(edge)), out _);
                    // Buildings are held to HalfCorridor, which has to take in the pavement as
                    // well, while the furniture below is held only to HalfWidth, the carriageway.
                    Assert.True(d > Graph.HalfCorridor(edge), $"building at {building.Position} reaches road {edge} ({d:0.00} m from its centre line)");
                }

                foreach (var node in Graph.Intersections)
                {
                    Assert.True(Vector2.Distance(point, RoadGeometry.Flat(node.Position)) > Graph.IntersectionRadius(node.Id),
                        $"building at {building.Position} reaches intersection {node.Id}");
                }
            }
        }

        foreach (var tree in OfKind(GeometryKind.Tree).Concat(OfKind(GeometryKind.LampPost)).Concat(OfKind(GeometryKind.BusShelter)).Concat(OfKind(GeometryKind.Bench)))
        {
            // Furniture is judged by its centre point alone, so its size plays no part here.
            var trunk = RoadGeometry.Flat(tree.Position);
            for (var edge = 0; edge < Graph.Roads.Count; edge++)
            {
                var d = RoadGeometry.DistanceToSegment(trunk, RoadGeometry.Flat(Graph.Start(edge)), RoadGeometry.Flat(Graph.End(edge)), out _);
                Assert.True(d > Graph.HalfWidth(edge), $"{tree.Kind} at {tree.Position} stands on road {edge}");
            }
        }
    }

    [Fact]
    public void Roads_and_pavements_lie_flat_along_their_road_between_the_intersections()
    {
        // Relies on the segments coming in the order of the graph's roads, so that the first one
        // belongs to road 0.
        var road = OfKind(GeometryKind.RoadSegment).First();
        // Road 0: (0, 0) to (120, 0), heading east.
        Assert.Equal(90f, road.Yaw, 0.01f);
        Assert.Equal(7f, road.Size.X, 0.01f);
        // The segment stops at the edge of each intersection, so its length is that of the road
        // less the two radii.
        Assert.Equal(120 - Graph.IntersectionRadius(0) - Graph.IntersectionRadius(1), road.Size.Z, 0.01f);
        Assert.All(OfKind(GeometryKind.Pavement), p => Assert.True(p.Position.Y > 0 && p.Size.Y < 0.3f));
    }

    [Fact]
    public void Pavements_keep_off_every_carriageway_and_reach_into_no_intersection_beyond_their_kerb_line()
    {
        // Corner slabs are straight chords round an intersection's edge: their middles dip under it by r(1 - cos 7.5°).
        foreach (var pavement in OfKind(GeometryKind.Pavement))
        {
            foreach (var point in SamplePoints(pavement))
            {
                foreach (var node in Graph.Intersections)
                {
                    var r = Graph.IntersectionRadius(node.Id);
                    var d = Vector2.Distance(point, RoadGeometry.Flat(node.Position));
                    // For a radius of 8, cos 7.5° is 0.9914, so a point may come as near as 7.93
                    // to the centre, less 0.01 for rounding.
                    Assert.True(d >= (r * MathF.Cos(7.5f * MathF.PI / 180f)) - 0.01f, $"pavement at {pavement.Position} reaches {r - d:0.00} m into intersection {node.Id}");
                }

                for (var edge = 0; edge < Graph.Roads.Count; edge++)
                {
                    var d = RoadGeometry.DistanceToSegment(point, RoadGeometry.Flat(Graph.Start(edge)), RoadGeometry.Flat(Graph.End(edge)), out _);
                    Assert.True(d >= Graph.HalfWidth(edge) - 0.02f, $"pavement at {pavement.Position} lies on road {edge} ({d:0.00} m from its centre line)");
                }
            }
        }
    }

    /// <summary>
    /// Gives file names and not level objects, so that each level is a test case of its own that
    /// can be told apart by its name. The test then loads the level again by that name.
    /// </summary>
    public static TheoryData<string> LevelFiles => [.. new LevelLoader(Graph).LoadFolder(LevelLoader.DefaultFolder).Levels.Select(l => l.FileName)];

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_point_a_bus_covers_along_a_planned_route_through_a_junction_is_on_its_surface_and_off_the_kerb(string file)
    {
        var level = new LevelLoader(Graph).LoadFolder(LevelLoader.DefaultFolder).Levels.Single(l => l.FileName == file);
        var route = LevelRoute.Plan(Graph, level);
        var junctions = OfKind(GeometryKind.Intersection).ToList();
        var pavements = OfKind(GeometryKind.Pavement).ToList();
        for (var i = 1; i < route.Points.Count; i++)
        {
            var a = RoadGeometry.Flat(route.Points[i - 1]);
            var b = RoadGeometry.Flat(route.Points[i]);
            var length = Vector2.Distance(a, b);
            // Points that practically coincide have no direction, and dividing by a length of 0
            // would make across useless.
            if (length < 0.01f) continue;
            // The unit vector at right angles to the route: from (0, 0) to (0, 10) it is (1, 0).
            var across = new Vector2(b.Y - a.Y, a.X - b.X) / length;
            // Checks the route every 0.5; a remainder shorter than that at the end of a stretch is
            // not sampled.
            for (var t = 0f; t <= length; t += 0.5f)
            {
                var centre = Vector2.Lerp(a, b, t / length);
                // Finds the intersection the middle of the bus is in; on the open road there is
                // none and the point is skipped.
                var node = Graph.Intersections.FirstOrDefault(n => Vector2.Distance(RoadGeometry.Flat(n.Position), centre) < Graph.IntersectionRadius(n.Id));
                if (node is null) continue;
                // Both sides of a 2.6 m bus, where they are within the intersection (beyond it the road's kerb rules).
                foreach (var point in new[] { centre + (across * 1.3f), centre - (across * 1.3f) })
                {
                    if (Vector2.Distance(point, RoadGeometry.Flat(node.Position)) >= Graph.IntersectionRadius(node.Id)) continue;
                    // Asphalt is either the junction's own octagon or the carriageway of some road
                    // running into it, since the two surfaces overlap near the edge.
                    var onSurface = junctions.Any(j => InOctagon(j, point))
                        || Enumerable.Range(0, Graph.Roads.Count).Any(e =>
                            RoadGeometry.DistanceToSegment(point, RoadGeometry.Flat(Graph.Start(e)), RoadGeometry.Flat(Graph.End(e)), out _) <= Graph.HalfWidth(e));
                    Assert.True(onSurface, $"{point} at junction {node.Id} is off the asphalt");
                    // When no pavement holds the point, FirstOrDefault gives a default piece of
                    // size zero. InBox compares strictly, so a piece of size zero can never be a
                    // real hit and the two cases stay apart.
                    var kerb = pavements.FirstOrDefault(p => InBox(p, point));
                    Assert.True(kerb.Size == default, $"{point} at junction {node.Id} is on the pavement at {kerb.Position}");
                }
            }
        }
    }

    // An intersection's surface: the square of its size and the same square turned 45°, about its yaw.
    private static bool InOctagon(GeometryPiece junction, Vector2 point)
    {
        var (x, z) = Local(junction, point);
        var half = junction.Size.X / 2;
        // The first two conditions are the square, the third is the turned one. With a size of 10,
        // half is 5 and the limit on the sum 7.07: (5, 2) is inside, while the square's corner (5,
        // 5) is cut off.
        return MathF.Abs(x) <= half && MathF.Abs(z) <= half && MathF.Abs(x) + MathF.Abs(z) <= half * MathF.Sqrt(2);
    }

    /// <summary>
    /// Strict comparison: a point exactly on the edge of a piece counts as outside it.
    /// </summary>
    private static bool InBox(GeometryPiece piece, Vector2 point)
    {
        var (x, z) = Local(piece, point);
        return MathF.Abs(x) < piece.Size.X / 2 && MathF.Abs(z) < piece.Size.Z / 2;
    }

    /// <summary>
    /// Gives the point in the piece's own axes, measured from its centre, with Z along its yaw and
    /// X across it. At yaw 90 along is (1, 0) and across is (0, -1), so a point offset by (2, 3)
    /// becomes X = -3, Z = 2.
    /// </summary>
    private static (float X, float Z) Local(GeometryPiece piece, Vector2 point)
    {
        var along = RoadGeometry.Flat(RoadGeometry.DirectionOf(piece.Yaw));
        var across = new Vector2(along.Y, -along.X);
        var d = point - RoadGeometry.Flat(piece.Position);
        return (Vector2.Dot(d, across), Vector2.Dot(d, along));
    }

    private static Vector2[] Corners(GeometryPiece piece)
    {
        var along = RoadGeometry.Flat(RoadGeometry.DirectionOf(piece.Yaw));
        var across = new Vector2(along.Y, -along.X);
        var c = RoadGeometry.Flat(piece.Position);
        var hx = across * piece.Size.X / 2;
        var hz = along * piece.Size.Z / 2;
        // The corners go round the outline, so neighbours in the array share a side.
        // PolygonsOverlap takes its edges from that order and SamplePoints its opposite sides.
        return [c + hx + hz, c + hx - hz, c - hx - hz, c - hx + hz];
    }

    /// <summary>
    /// Yields a grid of 5 by 5 points over the piece, with its corners and edges included. The
    /// spacing is a quarter of each side, so a building 20 long is sampled every 5, and something
    /// narrower than that could slip between two points.
    /// </summary>
    private static IEnumerable<Vector2> SamplePoints(GeometryPiece piece)
    {
        var corners = Corners(piece);
        for (var u = 0; u <= 4; u++)
        {
            for (var v = 0; v <= 4; v++)
            {
                // a and b move along two opposite sides in step, and v then goes across from one
                // to the other; u = 2 and v = 2 give the centre.
                var a = Vector2.Lerp(corners[0], corners[1], u / 4f);
                var b = Vector2.Lerp(corners[3], corners[2], u / 4f);
                yield return Vector2.Lerp(a, b, v / 4f);
            }
        }
    }

    /// <summary>
    /// Separating axis test: two convex shapes are apart exactly when, at right angles to some edge
    /// of either, their shadows do not overlap. It returns false at the first such axis and true
    /// when none is found. It holds for convex outlines only, which the rectangles from Corners
    /// are.
    /// </summary>
    private static bool PolygonsOverlap(Vector2[] a, Vector2[] b)
    {
        foreach (var polygon in new[] { a, b })
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                var edge = polygon[(i + 1) % polygon.Length] - polygon[i];
                // Left at its full length, because both shapes are projected on the same axis and
                // only the order of the results matters.
                var normal = new Vector2(-edge.Y, edge.X);
                var (minA, maxA) = Project(a, normal);
                var (minB, maxB) = Project(b, normal);
                // Touching does not count as overlap: shadows 0 to 4 and 4 to 9 are apart, so
                // buildings may share a wall.
                if (maxA <= minB || maxB <= minA) return false;
            }
        }

        return true;

        static (float, float) Project(Vector2[] points, Vector2 axis) =>
            (points.Min(p => Vector2.Dot(p, axis)), points.Max(p => Vector2.Dot(p, axis)));
    }

    [Fact]
    public void Fields_a_beach_and_the_sea_meet_the_ground_edge_to_edge_out_past_the_fog()
    {
        // Land pieces are treated as lying square to the axes: the rectangles come from position
        // and size alone, without yaw.
        var land = Pieces.Where(p => p.Kind is GeometryKind.Ground or GeometryKind.Countryside or GeometryKind.Beach or GeometryKind.Water)
            .Select(p => (X0: p.Position.X - (p.Size.X / 2), X1: p.Position.X + (p.Size.X / 2), Z0: p.Position.Z - (p.Size.Z / 2), Z1: p.Position.Z + (p.Size.Z / 2)))
            .ToList();
        var (x0, x1) = (land.Min(r => r.X0), land.Max(r => r.X1));
        var (z0, z1) = (land.Min(r => r.Z0), land.Max(r => r.Z1));

        // Tiled: the pieces' areas add up to the whole and no two overlap, so nothing is missing and nothing flickers.
        Assert.Equal((x1 - x0) * (z1 - z0), land.Sum(r => (r.X1 - r.X0) * (r.Z1 - r.Z0)), (x1 - x0) * (z1 - z0) * 1e-5f);
        // The total area alone could hide a gap made up for by an overlap of the same size, so
        // each pair is checked too.
        for (var i = 0; i < land.Count; i++)
        {
            for (var j = i + 1; j < land.Count; j++)
            {
                // Two rectangles overlap only if they do so on both axes. Pieces that share an
                // edge give 0 on one of them, and 0.01 is left for rounding.
                var overlap = MathF.Min(land[i].X1, land[j].X1) - MathF.Max(land[i].X0, land[j].X0) > 0.01f
                    && MathF.Min(land[i].Z1, land[j].Z1) - MathF.Max(land[i].Z0, land[j].Z0) > 0.01f;
                Assert.False(overlap, $"pieces {i} and {j} overlap");
            }
        }

        // From any place a level may use (100 m round the town), the default fog has all but hidden a colour
        // (1 % left) before the land ends.
        var host = new HeadlessHost();
        // A fresh SceneLighting is made only to read its default FogDensity, so a change of that
        // default is measured against the land here.
        var fog = host.CreateObject("Sky").AddComponent<SceneLighting>();
        // With fog that leaves exp(-(density * d)²) of a colour, 1 % is left at d = sqrt(ln 100) /
        // density, or about 2.146 / density. A density of 0.01 would give 215.
        var hidden = MathF.Sqrt(MathF.Log(100)) / fog.FogDensity;
        var (minX, minZ, maxX, maxZ) = Graph.Bounds;
        // The smallest of the margins on the four sides decides, so the land must reach far enough
        // out in each direction.
        Assert.True(MathF.Min(MathF.Min(minX - x0, x1 - maxX), MathF.Min(minZ - z0, z1 - maxZ)) > 100 + hidden);

        // Hills stand wholly in the fields, clear of the town's ground and the beach.
        var town = OfKind(GeometryKind.Ground).Single();
        var ground = (X0: town.Position.X - (town.Size.X / 2), X1: town.Position.X + (town.Size.X / 2), Z0: town.Position.Z - (town.Size.Z / 2), Z1: town.Position.Z + (town.Size.Z / 2));
        Assert.NotEmpty(OfKind(GeometryKind.Hill));
        foreach (var hill in OfKind(GeometryKind.Hill))
        {
            // Half the longer side is used on both axes, whichever way the hill is turned.
            var reach = MathF.Max(hill.Size.X, hill.Size.Z) / 2;
            var intoTown = hill.Position.X + reach > ground.X0 && hill.Position.X - reach < ground.X1
                && hill.Position.Z + reach > ground.Z0 && hill.Position.Z - reach < ground.Z1;
            Assert.False(intoTown, $"a hill at {hill.Position} reaches onto the town's ground");
            // The beach is taken to begin at the ground's +X edge, so a hill may not reach past
            // that X even where it lies clear of the town along Z.
            Assert.True(hill.Position.X + reach < ground.X1, $"a hill at {hill.Position} reaches the beach");
        }
    }
}
