using System.Numerics;
using Busway.Platform.Vehicle;
using Xunit.Abstractions;

namespace Busway.Platform.Tests.Vehicle;

public class WaypointDriverTests(ITestOutputHelper output)
{
    private const float CornerRadius = 12f;

    public static TheoryData<string> Routes => new() { "L corner", "S bend", "sharp polyline corner" };

    [Fact]
    public void Drives_a_straight_line_and_stops_at_its_end()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 200), 10));
        var finished = 0;
        run.Driver.Finished += () => finished++;

        var seconds = run.DriveToEnd(60);

        var end = run.Route[^1];
        output.WriteLine($"{seconds:0.0} s, off by {Vector3.Distance(Flat(run.Position), Flat(end)):0.00} m");
        Assert.True(run.Driver.IsFinished);
        Assert.Equal(1, finished);
        Assert.InRange(Vector3.Distance(Flat(run.Position), Flat(end)), 0, 2);
        run.Track.Host.RunFor(3);
        Assert.True(run.Track.Controller.Speed < 0.5f, $"still moving at {run.Track.Controller.Speed} km/h");
        Assert.False(run.Track.Controller.IsReversing);
        Assert.InRange(Vector3.Distance(Flat(run.Position), Flat(end)), 0, 2);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Follows_bends_keeping_the_bus_near_the_route(string name)
    {
        var route = name switch
        {
            "L corner" => LCorner(),
            "S bend" => SBend(),
            _ => SharpCorner(),
        };
        var run = new RouteRun(route);
        var worst = new float[3];
        var seconds = run.DriveToEnd(120, () =>
        {
            var axles = run.Axles();
            worst[0] = MathF.Max(worst[0], DistanceToRoute(route, run.Position));
            worst[1] = MathF.Max(worst[1], DistanceToRoute(route, axles.Front));
            worst[2] = MathF.Max(worst[2], DistanceToRoute(route, axles.Rear));
        });

        output.WriteLine($"{name}: {seconds:0.0} s; worst distance centre {worst[0]:0.00} m, front axle {worst[1]:0.00} m, rear axle {worst[2]:0.00} m");
        Assert.True(run.Driver.IsFinished);
        Assert.All(worst, w => Assert.InRange(w, 0, 2.5f));
    }

    // ---- Fixture.

    private sealed class RouteRun
    {
        public RouteRun(IReadOnlyList<Vector3> route, IEnumerable<int>? stops = null, float cruise = 35f)
        {
            Route = route;
            Track = new BusTrack();
            Driver = Track.Bus.AddComponent<WaypointDriver>(d =>
            {
                d.CruiseSpeed = cruise;
                d.SetRoute(route, stops);
            });
        }

        public IReadOnlyList<Vector3> Route { get; }

        public BusTrack Track { get; }

        public WaypointDriver Driver { get; }

        public Vector3 Position => Track.Position;

        public (Vector3 Front, Vector3 Rear) Axles()
        {
            var c = Track.Controller;
            Vector3 Mid(Busway.Platform.Physics.WheelCollider a, Busway.Platform.Physics.WheelCollider b) =>
                (a.Transform.Position + b.Transform.Position) / 2;
            return (Mid(c.FrontLeftWheel!, c.FrontRightWheel!), Mid(c.RearLeftWheel!, c.RearRightWheel!));
        }

        /// <summary>Steps until the driver finishes; returns the seconds of game time it took.</summary>
        public double DriveToEnd(double maxSeconds, Action? eachFrame = null)
        {
            var start = Track.Host.Time.Time;
            var end = start + maxSeconds;
            while (!Driver.IsFinished && Track.Host.Time.Time < end)
            {
                Track.Host.Step();
                eachFrame?.Invoke();
            }

            return Track.Host.Time.Time - start;
        }
    }

    // ---- Routes: the bus starts at the origin facing +Z.

    private static List<Vector3> Line(Vector3 from, Vector3 to, float spacing)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / spacing));
        return [.. Enumerable.Range(0, n + 1).Select(i => Vector3.Lerp(from, to, i / (float)n))];
    }

    /// <summary>Appends an arc turning by <paramref name="degrees"/> (positive right) from the last point and heading.</summary>
    private static void Arc(List<Vector3> points, float radius, float degrees)
    {
        var last = points[^1];
        var heading = Vector3.Normalize(last - points[^2]);
        var right = Vector3.Cross(Vector3.UnitY, heading);
        var sign = MathF.Sign(degrees);
        var centre = last + (right * radius * sign);
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 5f);
        for (var i = 1; i <= steps; i++)
        {
            var a = degrees * MathF.PI / 180f * i / steps;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            points.Add(centre + Vector3.Transform(last - centre, rotation));
        }
    }

    private static void Straight(List<Vector3> points, float length)
    {
        var last = points[^1];
        var heading = Vector3.Normalize(last - points[^2]);
        points.AddRange(Line(last, last + (heading * length), 5).Skip(1));
    }

    private static List<Vector3> LCorner()
    {
        var points = Line(Vector3.Zero, new Vector3(0, 0, 60), 5);
        Arc(points, CornerRadius, 90);
        Straight(points, 60);
        return points;
    }

    private static List<Vector3> SBend()
    {
        var points = Line(Vector3.Zero, new Vector3(0, 0, 40), 5);
        Arc(points, 20, 70);
        Straight(points, 10);
        Arc(points, 20, -70);
        Straight(points, 40);
        return points;
    }

    /// <summary>A town crossing as lanes meet it: a straight lane end, a diagonal across the junction, the next lane.</summary>
    private static List<Vector3> SharpCorner() =>
        [new(0, 0, 0), new(0, 0, 60), new(6, 0, 66), new(66, 0, 66)];

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Distance on the ground to the route run on straight beyond its ends (where the bus's ends stick out).</summary>
    private static float DistanceToRoute(IReadOnlyList<Vector3> points, Vector3 p)
    {
        var route = new List<Vector3>(points);
        route.Insert(0, route[0] + (Vector3.Normalize(route[0] - route[1]) * 20));
        route.Add(route[^1] + (Vector3.Normalize(route[^1] - route[^2]) * 20));
        var best = float.MaxValue;
        var q = Flat(p);
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = Flat(route[i]);
            var ab = Flat(route[i + 1]) - a;
            var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(q, a + (ab * t)));
        }

        return best;
    }
}
