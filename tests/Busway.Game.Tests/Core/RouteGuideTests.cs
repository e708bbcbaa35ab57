using System.Numerics;
using Busway.Game.Content;
using Busway.Game.Core;

namespace Busway.Game.Tests.Core;

/// <summary>The route guide's plan over the town's road graph and the turns it names, without a scene.</summary>
public sealed class RouteGuideTests
{
    private static readonly RoadGraph Graph = Town.Build();

    private static LevelTask StopOn(RoadRef place) =>
        new(LevelTaskKind.BusStop, "Stop", new LevelPlace(Graph.PointAt(place).Position, 0, place));

    private static List<Vector3> PlanFrom(RoadRef bus, RoadRef task)
    {
        var start = Graph.PointAt(bus);
        return RouteGuide.Plan(Graph, start.Position, start.Forward, StopOn(task));
    }

    private static bool OnTheRoads(Vector3 p) =>
        Graph.NearestEdge(p) is var hit && hit.Distance <= Graph.HalfWidth(hit.Edge) + 0.01f
        || Graph.Intersections.Any(n => Vector2.Distance(RoadGeometry.Flat(p), RoadGeometry.Flat(n.Position)) <= Graph.IntersectionRadius(n.Id));

    [Theory]
    // East along South Street, left at Mill South up Mill Road.
    [InlineData(0, RoadSide.Right, 19, RoadSide.Right, 2, TurnDirection.Left, "Mill Road")]
    // North up Station Road, right at Market Cross along Market Avenue.
    [InlineData(15, RoadSide.Right, 4, RoadSide.Right, 5, TurnDirection.Right, "Market Avenue")]
    // West along North Street (its left side), left at North-West Corner down West Lane.
    [InlineData(10, RoadSide.Left, 13, RoadSide.Left, 12, TurnDirection.Left, "West Lane")]
    public void The_first_turn_of_a_known_drive_is_named_at_its_junction(int fromEdge, RoadSide fromSide, int toEdge, RoadSide toSide,
        int node, TurnDirection direction, string street)
    {
        var line = PlanFrom(new RoadRef(fromEdge, 50, fromSide), new RoadRef(toEdge, 50, toSide));

        var first = RouteGuide.Junctions(Graph, line).First(j => j.Direction != TurnDirection.Straight);

        Assert.Equal((node, direction, street), (first.Node, first.Direction, first.Street));
    }

    [Theory]
    [InlineData(0, RoadSide.Right, 19, RoadSide.Right)]
    [InlineData(0, RoadSide.Left, 26, RoadSide.Right)]
    [InlineData(24, RoadSide.Right, 9, RoadSide.Left)]
    [InlineData(29, RoadSide.Left, 14, RoadSide.Right)]
    public void The_plan_runs_on_the_roads_from_the_bus_to_the_task_in_the_way_the_bus_faces(int fromEdge, RoadSide fromSide, int toEdge, RoadSide toSide)
    {
        var bus = Graph.PointAt(new RoadRef(fromEdge, 50, fromSide));
        var line = PlanFrom(new RoadRef(fromEdge, 50, fromSide), new RoadRef(toEdge, 50, toSide));

        Assert.Equal(bus.Position, line[0]);
        Assert.True(Vector3.Distance(Graph.PointAt(new RoadRef(toEdge, 50, toSide)).Position, line[^1]) < 0.01f, "The line stops short of the task.");
        Assert.All(line, p => Assert.True(OnTheRoads(p), $"({p.X:0.0}, {p.Z:0.0}) is off the roads."));
        // It sets off the way the bus faces, not back behind it.
        Assert.True(Vector3.Dot(Vector3.Normalize(line[2] - line[0]), bus.Forward) > 0.7f);
    }

    [Theory]
    [InlineData(GameMode.Career, 3)]
    [InlineData(GameMode.Career, 6)]
    [InlineData(GameMode.Parking, 0)]
    public void Each_task_s_line_runs_along_the_drive_the_autopilot_completes_the_level_on(GameMode mode, int index)
    {
        var level = new LevelLoader(Graph).LoadFolder(LevelLoader.DefaultFolder).ForMode(mode)[index];
        var drive = LevelRoute.Plan(Graph, level).Points.ToList();
        var from = (level.Start.Position, level.Start.Forward);
        foreach (var task in level.Tasks)
        {
            var line = RouteGuide.Plan(Graph, from.Position, from.Forward, task);
            List<Vector3> reference = [.. drive, .. task.Manoeuvre.SelectMany(l => l.Points), task.Place.Position];

            // Past the first point (the bus itself), the line never strays a lane from the drive the level is won on.
            Assert.All(line.Skip(1), p => Assert.True(DistanceTo(reference, p) <= RoadGraph.LaneWidth,
                $"{level.FileName}, task '{task.Description}': ({p.X:0.0}, {p.Z:0.0}) is {DistanceTo(reference, p):0.0} m off the drive."));
            var end = task.RoutePlace.Road is { } road ? Graph.PointAt(road) : new RoadPoint(task.RoutePlace.Position, task.RoutePlace.Forward);
            from = (end.Position, end.Forward);
        }
    }

    private static float DistanceTo(IReadOnlyList<Vector3> polyline, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < polyline.Count; i++)
        {
            best = MathF.Min(best, RoadGeometry.DistanceToSegment(RoadGeometry.Flat(p), RoadGeometry.Flat(polyline[i]), RoadGeometry.Flat(polyline[i + 1]), out _));
        }

        return best;
    }
}
