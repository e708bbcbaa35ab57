using System.Numerics;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

public sealed class TownGeometryTests
{
    private static readonly RoadGraph Graph = Town.Build();
    private static readonly IReadOnlyList<GeometryPiece> Pieces = TownGeometry.Generate(Graph, Town.BusStops.Select(s => s.Place));

    private static IEnumerable<GeometryPiece> OfKind(GeometryKind kind) => Pieces.Where(p => p.Kind == kind);

    [Fact]
    public void The_town_gets_every_kind_of_piece_and_the_same_pieces_for_the_same_seed()
    {
        foreach (var kind in Enum.GetValues<GeometryKind>()) Assert.Contains(Pieces, p => p.Kind == kind);
        Assert.Equal(Graph.Roads.Count, OfKind(GeometryKind.RoadSegment).Count());
        Assert.Equal(Graph.Intersections.Count, OfKind(GeometryKind.Intersection).Count());
        Assert.Equal(Town.BusStops.Count, OfKind(GeometryKind.BusShelter).Count());
        Assert.True(OfKind(GeometryKind.Building).Count() > 80, $"only {OfKind(GeometryKind.Building).Count()} buildings");
        Assert.Equal(Pieces, TownGeometry.Generate(Graph, Town.BusStops.Select(s => s.Place)));
    }

    [Fact]
    public void No_two_buildings_overlap()
    {
        var buildings = OfKind(GeometryKind.Building).Select(Corners).ToList();
        for (var i = 0; i < buildings.Count; i++)
        {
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
        var road = OfKind(GeometryKind.RoadSegment).First();
        // Road 0: (0, 0) to (120, 0), heading east.
        Assert.Equal(90f, road.Yaw, 0.01f);
        Assert.Equal(7f, road.Size.X, 0.01f);
        Assert.Equal(120 - Graph.IntersectionRadius(0) - Graph.IntersectionRadius(1), road.Size.Z, 0.01f);
        Assert.All(OfKind(GeometryKind.Pavement), p => Assert.True(p.Position.Y > 0 && p.Size.Y < 0.3f));
    }

    private static Vector2[] Corners(GeometryPiece piece)
    {
        var along = RoadGeometry.Flat(RoadGeometry.DirectionOf(piece.Yaw));
        var across = new Vector2(along.Y, -along.X);
        var c = RoadGeometry.Flat(piece.Position);
        var hx = across * piece.Size.X / 2;
        var hz = along * piece.Size.Z / 2;
        return [c + hx + hz, c + hx - hz, c - hx - hz, c - hx + hz];
    }

    private static IEnumerable<Vector2> SamplePoints(GeometryPiece piece)
    {
        var corners = Corners(piece);
        for (var u = 0; u <= 4; u++)
        {
            for (var v = 0; v <= 4; v++)
            {
                var a = Vector2.Lerp(corners[0], corners[1], u / 4f);
                var b = Vector2.Lerp(corners[3], corners[2], u / 4f);
                yield return Vector2.Lerp(a, b, v / 4f);
            }
        }
    }

    private static bool PolygonsOverlap(Vector2[] a, Vector2[] b)
    {
        foreach (var polygon in new[] { a, b })
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                var edge = polygon[(i + 1) % polygon.Length] - polygon[i];
                var normal = new Vector2(-edge.Y, edge.X);
                var (minA, maxA) = Project(a, normal);
                var (minB, maxB) = Project(b, normal);
                if (maxA <= minB || maxB <= minA) return false;
            }
        }

        return true;

        static (float, float) Project(Vector2[] points, Vector2 axis) =>
            (points.Min(p => Vector2.Dot(p, axis)), points.Max(p => Vector2.Dot(p, axis)));
    }
}
