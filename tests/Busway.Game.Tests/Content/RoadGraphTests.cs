using System.Numerics;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

public sealed class RoadGraphTests
{
    private static readonly RoadGraph Graph = Town.Build();

    // Road 0 runs east along South Street from (0, 0, 0) to (120, 0, 0); one 3.5 m lane each way.
    [Theory]
    [InlineData(RoadSide.Right, RoadSpot.Lane, 60, -1.75, 90)]
    [InlineData(RoadSide.Left, RoadSpot.Lane, 60, 1.75, 270)]
    [InlineData(RoadSide.Centre, RoadSpot.Lane, 60, 0, 90)]
    [InlineData(RoadSide.Right, RoadSpot.Kerb, 60, -3.5, 90)]
    [InlineData(RoadSide.Right, RoadSpot.Pavement, 60, -5, 90)]
    [InlineData(RoadSide.Left, RoadSpot.Pavement, 60, 5, 270)]
    public void A_road_reference_resolves_to_its_side_of_the_road_facing_its_traffic(RoadSide side, RoadSpot spot, float x, float z, float heading)
    {
        var point = Graph.PointAt(new RoadRef(0, 50, side), spot);

        AssertNear(new Vector3(x, 0, z), point.Position);
        Assert.Equal(heading, point.Heading, 0.01f);
    }

    [Fact]
    public void Sides_of_a_northbound_road_follow_its_direction()
    {
        // Road 12 runs north along West Lane from (0, 0, 0) to (0, 0, 120): its right is +X.
        var right = Graph.PointAt(new RoadRef(12, 25, RoadSide.Right));
        var left = Graph.PointAt(new RoadRef(12, 25, RoadSide.Left));

        AssertNear(new Vector3(1.75f, 0, 30), right.Position);
        AssertNear(new Vector3(-1.75f, 0, 30), left.Position);
        Assert.Equal(0f, right.Heading, 0.01f);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, right.Rotation));
    }

    [Fact]
    public void Two_lane_roads_put_the_kerb_lane_outside_the_inner_one()
    {
        // Road 3 is Market Avenue, (0, 0, 120) to (120, 0, 120), two lanes each way.
        var kerbLane = Graph.LaneCentreLine(3, RoadSide.Right, 0);
        var innerLane = Graph.LaneCentreLine(3, RoadSide.Right, 1);
        var leftKerbLane = Graph.LaneCentreLine(3, RoadSide.Left, 0);

        Assert.Equal(120 - 5.25f, kerbLane.Start.Z, 0.01f);
        Assert.Equal(120 - 1.75f, innerLane.Start.Z, 0.01f);
        Assert.Equal(120 + 5.25f, leftKerbLane.Start.Z, 0.01f);
        // Lanes stop at the intersections' surfaces and run the way their traffic drives.
        Assert.Equal(Graph.IntersectionRadius(4), kerbLane.Start.X, 0.01f);
        Assert.Equal(120 - Graph.IntersectionRadius(5), kerbLane.End.X, 0.01f);
        Assert.True(leftKerbLane.Start.X > leftKerbLane.End.X);
    }

    [Theory]
    [InlineData(30, 2, 0, 25, RoadSide.Left)]
    [InlineData(90, -3, 0, 75, RoadSide.Right)]
    [InlineData(-2, 60, 12, 50, RoadSide.Left)]
    [InlineData(180, 180, 24, 50, RoadSide.Centre)]
    public void The_nearest_edge_gives_the_road_how_far_along_and_the_side(float x, float z, int edge, float percent, RoadSide side)
    {
        var hit = Graph.NearestEdge(new Vector3(x, 5, z));

        Assert.Equal(edge, hit.Edge);
        Assert.Equal(percent, hit.Percent, 0.1f);
        Assert.Equal(side, hit.Side);
        // A resolved reference comes back to itself.
        var back = Graph.NearestEdge(Graph.PointAt(new RoadRef(edge, percent, side == RoadSide.Centre ? RoadSide.Right : side)).Position);
        Assert.Equal(edge, back.Edge);
        Assert.Equal(percent, back.Percent, 0.1f);
    }

    [Fact]
    public void The_town_has_a_grid_of_at_least_twelve_intersections_with_a_diagonal_and_irregular_roads()
    {
        Assert.True(Graph.Intersections.Count >= 12);
        Assert.Contains(Graph.Roads, r => r.Name == "Cathedral Way");
        var diagonal = Graph.Direction(24);
        Assert.Equal(45f, RoadGeometry.HeadingOf(diagonal), 0.01f);
        // Every intersection is reachable: a route from the first to every other exists.
        foreach (var road in Graph.Roads)
        {
            var route = Graph.PlanRoute([new RoadRef(0, 10, RoadSide.Right), new RoadRef(road.Id, 50, RoadSide.Right)]);
            Assert.True(route.Length > 0);
        }
    }

    [Fact]
    public void A_route_ahead_on_the_same_lane_is_straight_and_one_behind_goes_round_the_block()
    {
        var ahead = Graph.PlanRoute([new RoadRef(0, 20, RoadSide.Right), new RoadRef(0, 70, RoadSide.Right)]);
        Assert.Equal(60f, ahead.Length, 0.01f);
        Assert.Equal(2, ahead.Points.Count);

        var behind = Graph.PlanRoute([new RoadRef(0, 70, RoadSide.Right), new RoadRef(0, 20, RoadSide.Right)]);
        // Round the 120 m block and back onto South Street heading east: about 4 × 120 less the corners cut.
        Assert.InRange(behind.Length, 380f, 480f);
        Assert.Equal([0, behind.Points.Count - 1], behind.StopPointIndices);
        // Every point of the drive is on a lane: within a lane's half width of some lane centre line.
        Assert.All(behind.Points, p => Assert.True(Graph.NearestEdge(p).Distance < 6));
    }

    // Turns at Market Cross (5), (120, 120), in degrees to the right: onto and off the two-lane Market Avenue, both
    // ways round, and onto the diagonal.
    [Theory]
    [InlineData(15, RoadSide.Right, 4, RoadSide.Right, 90)]
    [InlineData(15, RoadSide.Right, 3, RoadSide.Left, -90)]
    [InlineData(3, RoadSide.Right, 16, RoadSide.Right, -90)]
    [InlineData(4, RoadSide.Left, 16, RoadSide.Right, 90)]
    [InlineData(15, RoadSide.Right, 24, RoadSide.Right, 45)]
    public void A_turn_at_a_junction_is_one_arc_a_bus_can_follow_on_the_carriageway(int fromEdge, RoadSide fromSide, int toEdge, RoadSide toSide, float turn)
    {
        var route = Graph.PlanRoute([new RoadRef(fromEdge, 50, fromSide), new RoadRef(toEdge, 50, toSide)]);
        var points = route.Points.Select(RoadGeometry.Flat).ToList();

        var turned = 0f;
        for (var i = 1; i < points.Count - 1; i++)
        {
            var u = points[i] - points[i - 1];
            var v = points[i + 1] - points[i];
            var deflection = MathF.Atan2((u.Y * v.X) - (u.X * v.Y), Vector2.Dot(u, v)) * 180f / MathF.PI;
            turned += deflection;
            Assert.True(MathF.Abs(deflection) <= 10, $"the route kinks {deflection:0} degrees at {points[i]}");
            var a = Vector2.Distance(points[i - 1], points[i]);
            var b = Vector2.Distance(points[i], points[i + 1]);
            var c = Vector2.Distance(points[i - 1], points[i + 1]);
            var area2 = MathF.Abs((u.X * v.Y) - (u.Y * v.X));
            if (area2 > 1e-4f) Assert.True(a * b * c / (2 * area2) >= RoadGraph.MinTurnRadius - 0.01f, $"the route turns tighter than a bus can at {points[i]}");
        }

        // A right turn (clockwise seen from above) counts positive.
        Assert.Equal(turn, turned, 0.5f);
        var junction = RoadGeometry.Flat(Graph.Intersections[5].Position);
        foreach (var point in points)
        {
            var hit = Graph.NearestEdge(new Vector3(point.X, 0, point.Y));
            var inJunction = Vector2.Distance(point, junction) < Graph.IntersectionRadius(5) - 1.25f;
            Assert.True(inJunction || hit.Distance <= Graph.HalfWidth(hit.Edge) - 1.25f, $"{point} leaves the carriageway");
        }
    }

    [Fact]
    public void A_route_goes_round_the_block_rather_than_turn_back_sharply()
    {
        // From the Station stop northbound to the Cathedral stop on the diagonal: the short way turns 135 degrees at
        // Market Cross, from Market Avenue westbound onto Cathedral Way; going round by Park West is as short.
        var route = Graph.PlanRoute([new RoadRef(16, 50, RoadSide.Right), new RoadRef(24, 55, RoadSide.Right)]);
        var points = route.Points.Select(RoadGeometry.Flat).ToList();

        Assert.Contains(points, p => Vector2.Distance(p, new Vector2(0, 240)) < 20);
        Assert.DoesNotContain(points, p => Vector2.Distance(p, new Vector2(240, 120)) < 20);
        Assert.InRange(route.Length, 450f, 540f);
    }

    [Fact]
    public void A_graph_with_a_road_to_nowhere_is_refused_with_its_name()
    {
        var error = Assert.Throws<ArgumentException>(() => new RoadGraph(
            [new Intersection(0, "A", Vector3.Zero), new Intersection(1, "B", Vector3.UnitX * 100)],
            [new Road(0, "Dead End", 0, 5, 1)]));
        Assert.Contains("'Dead End'", error.Message);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
