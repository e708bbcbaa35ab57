using System.Numerics;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

public sealed class LevelRouteTests
{
    private static readonly RoadGraph Graph = Town.Build();
    private static readonly LevelSet Shipped = new LevelLoader(Graph).LoadFolder(LevelLoader.DefaultFolder);

    public static TheoryData<string> LevelFiles => [.. Shipped.Levels.Select(l => l.FileName)];

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_route_passes_every_stop_and_can_be_driven_within_the_time_limit_at_25_kmh(string file)
    {
        var level = Shipped.Levels.Single(l => l.FileName == file);
        var route = LevelRoute.Plan(Graph, level);

        const float metresPerSecond = 25f / 3.6f;
        Assert.True(level.TimeLimit >= route.Length / metresPerSecond,
            $"{route.Length:0} m needs {route.Length / metresPerSecond:0} s at 25 km/h; the limit is {level.TimeLimit} s");
        Assert.Equal(level.Tasks.Count + 1, route.StopPointIndices.Count);
        var places = new[] { level.Start }.Concat(level.Tasks.Select(t => t.Place)).ToList();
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
            var closest = Enumerable.Range(1, route.Points.Count - 1)
                .Min(i => RoadGeometry.DistanceToSegment(RoadGeometry.Flat(hurdle.Position), RoadGeometry.Flat(route.Points[i - 1]), RoadGeometry.Flat(route.Points[i]), out _));
            Assert.True(closest >= LevelRoute.HurdleClearance - 0.05f, $"the route passes {closest:0.00} m from the hurdle at {hurdle.Road}");
        }

        foreach (var point in route.Points)
        {
            var hit = Graph.NearestEdge(point);
            var inJunction = Graph.Intersections.Any(n => Vector3.Distance(n.Position, point) < Graph.IntersectionRadius(n.Id));
            Assert.True(inJunction || hit.Distance <= Graph.HalfWidth(hit.Edge) - 1.25f, $"{point} is {hit.Distance:0.00} m off the centre of road {hit.Edge}");
        }
    }
}
