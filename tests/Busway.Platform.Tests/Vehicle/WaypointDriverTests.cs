/*
 * Drives a simulated bus along routes with a WaypointDriver and checks how it follows bends,
 * stops, holds, recovers and finishes. Most tests build a RouteRun, which puts a driver and its
 * route on the bus of a new BusTrack, then step it to a condition while a callback records the
 * worst values seen. The helpers at the end build routes point by point and measure distance from
 * them. Running out of time raises no error in those stepping helpers, so a test has to assert the
 * outcome itself. Routes lie on the ground, and comparisons with the bus mostly drop height.
 */
using System.Numerics;
using Busway.Platform.Vehicle;
using Xunit.Abstractions;

namespace Busway.Platform.Tests.Vehicle;

public class WaypointDriverTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shared by the L corner and the square loop, so changing it alters both their shape and the
    /// loop's length.
    /// </summary>
    private const float CornerRadius = 12f;

    // A town crossing's lanes meet at sharper kinks than a bus can turn, so there the bus may stray a little further.
    public static TheoryData<string, float> Routes => new() { { "L corner", 2.5f }, { "S bend", 2.5f }, { "sharp polyline corner", 3f } };

    [Fact]
    public void Drives_a_straight_line_and_stops_at_its_end()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 200), 10));
        var finished = 0;
        run.Driver.Finished += () => finished++;
        // The pedal is 1 for throttle, -1 for brake and 0 for coasting; lastPedal keeps the last
        // one that was not 0.
        var (worstSlip, pedalSwaps, lastPedal) = (0f, 0, 0);

        var seconds = run.DriveToEnd(60, () =>
        {
            // Rear-wheel rim speed against ground speed: a hard-pressed throttle or brake shows as spin or lock.
            var wheel = run.Track.Controller.RearLeftWheel!;
            var speed = run.Track.Controller.ForwardSpeed / 3.6f;
            // Slip is relative to ground speed: a rim at 10.5 m/s on a bus at 10 m/s gives 0.05.
            // Below 1.5 m/s the small divisor would blow up tiny differences, so those frames are
            // left out.
            if (speed > 1.5f) worstSlip = MathF.Max(worstSlip, MathF.Abs((wheel.AngularVelocity * wheel.Radius) - speed) / speed);
            var pedal = run.Driver.Throttle > 0.02f ? 1 : run.Driver.Brake > 0.02f ? -1 : 0;
            // Coasting neither counts nor resets anything, so throttle, coast, brake is one swap
            // and throttle, coast, throttle is none.
            if (pedal != 0 && lastPedal != 0 && pedal != lastPedal) pedalSwaps++;
            if (pedal != 0) lastPedal = pedal;
        });

        var end = run.Route[^1];
        output.WriteLine($"{seconds:0.0} s, off by {Vector3.Distance(Flat(run.Position), Flat(end)):0.00} m, worst slip {worstSlip:P1}, {pedalSwaps} swaps between throttle and brake");
        Assert.True(run.Driver.IsFinished);
        Assert.Equal(1, finished);
        Assert.True(worstSlip < 0.1f, $"wheel slip up to {worstSlip:P0}");
        // One swap is needed, from driving to braking for the end; a second leaves room for a
        // single correction, but not for pumping the pedals.
        Assert.InRange(pedalSwaps, 1, 2);
        Assert.InRange(Vector3.Distance(Flat(run.Position), Flat(end)), 0, 2);
        // Finishing is not enough: the bus must also stay put afterwards, without rolling on or
        // slipping into reverse.
        run.Track.Host.RunFor(3);
        Assert.True(run.Track.Controller.Speed < 0.5f, $"still moving at {run.Track.Controller.Speed} km/h");
        Assert.False(run.Track.Controller.IsReversing);
        Assert.InRange(Vector3.Distance(Flat(run.Position), Flat(end)), 0, 2);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Follows_bends_keeping_the_bus_near_the_route(string name, float limit)
    {
        var route = name switch
        {
            "L corner" => LCorner(),
            "S bend" => SBend(),
            _ => SharpCorner(),
        };
        var run = new RouteRun(route);
        // Holds the worst distance of the centre, the front axle and the rear axle, in that order.
        // The axles are tracked separately because in a bend the rear cuts inside the line the
        // front takes.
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
        Assert.All(worst, w => Assert.InRange(w, 0, limit));
    }

    [Fact]
    public void Drives_a_square_loop_at_an_average_speed_in_keeping_with_its_cruise_speed()
    {
        var route = SquareLoop(120);
        var run = new RouteRun(route, cruise: 35);

        var seconds = run.DriveToEnd(300);

        var length = Length(route);
        // Metres per second times 3.6 gives km/h. The loop is about 459 m, four straights of 96 m
        // and four quarter circles, so an average of 20 km/h allows some 83 seconds.
        var average = length / (float)seconds * 3.6f;
        output.WriteLine($"{length:0} m in {seconds:0.0} s: {average:0.0} km/h on average");
        Assert.True(run.Driver.IsFinished);
        Assert.True(average >= 20, $"{average:0.0} km/h on average");
        Assert.InRange(Vector3.Distance(Flat(run.Position), Flat(route[^1])), 0, 2);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3f)]
    public void Stops_at_a_middle_stop_waits_and_drives_on(float dwell)
    {
        var route = Line(Vector3.Zero, new Vector3(0, 0, 150), 10);
        // Waypoints are 10 m apart, so index 7 lies at Z = 70, which the distance check below
        // confirms before the bus has moved.
        var run = new RouteRun(route, stops: [7]);
        run.Driver.StopDwell = dwell;
        var reached = new List<int>();
        run.Driver.ReachedStop += reached.Add;
        var reversed = false;
        Assert.Equal(7, run.Driver.NextStopIndex);
        Assert.InRange(run.Driver.DistanceToNextStop, 69, 71);

        run.Track.Host.RunUntil(() => run.Driver.IsAtStop, 60);
        Assert.Equal([7], reached);
        Assert.InRange(Vector3.Distance(Flat(run.Position), route[7]), 0, run.Driver.StopTolerance + 0.05f);
        Assert.InRange(MathF.Abs(run.Driver.DistanceToNextStop), 0, run.Driver.StopTolerance);
        var waitedAt = run.Position;
        // Shorter than the 3 second dwell, so the bus must still be waiting in both cases.
        run.Track.Host.RunFor(2.5);
        Assert.True(run.Driver.IsAtStop);
        Assert.True(Vector3.Distance(waitedAt, run.Position) < 0.05f, "the bus should stand still at the stop");

        // An infinite dwell never runs out by itself: ten more seconds change nothing, and only
        // Resume sends the bus on. The finite case leaves without a call.
        if (float.IsInfinity(dwell))
        {
            run.Track.Host.RunFor(10);
            Assert.True(run.Driver.IsAtStop);
            Assert.True(Vector3.Distance(waitedAt, run.Position) < 0.05f, "the bus should wait for Resume");
            run.Driver.Resume();
        }

        run.DriveToEnd(60, () => reversed |= run.Track.Controller.IsReversing);
        Assert.True(run.Driver.IsFinished);
        // Still a single entry, so driving off did not report the same stop again.
        Assert.Equal([7], reached);
        Assert.False(reversed, "a stop made in time needs no reversing");
        // -1 means that no stop is left ahead.
        Assert.Equal(-1, run.Driver.NextStopIndex);
    }

    [Fact]
    public void A_stop_overshot_is_backed_up_to_and_then_reached()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 400), 10));
        run.Track.Host.RunUntil(() => run.Track.Controller.ForwardSpeed > 34, 30);
        var here = run.Position;
        // A stop 6 m ahead of a bus at 35 km/h cannot be made.
        var route = Line(here, here + new Vector3(0, 0, 100), 2);
        var reached = 0;
        var reversed = false;
        run.Driver.ReachedStop += _ => reached++;
        // Replaces the route while the bus is moving. Points are 2 m apart, so index 3 is the stop
        // 6 m ahead; halting there from 35 km/h would take nearly 8 m/s² of braking.
        run.Driver.SetRoute(route, [3]);

        run.RunUntil(() => run.Driver.IsAtStop, 60, () => reversed |= run.Track.Controller.IsReversing);

        Assert.True(reversed, "the bus should have backed up to the stop");
        Assert.Equal(1, reached);
        Assert.InRange(Vector3.Distance(Flat(run.Position), Flat(route[3])), 0, run.Driver.StopTolerance + 0.05f);
        run.Track.Host.RunFor(3);
        Assert.True(run.Track.Controller.Speed < 0.5f);
    }

    [Fact]
    public void Hold_keeps_the_bus_standing_and_brings_a_moving_bus_to_a_standstill()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 300), 10));
        // Set before the first step, so the bus has no chance to creep.
        run.Driver.Hold = true;
        var start = run.Position;
        run.Track.Host.RunFor(10);
        Assert.True(Vector3.Distance(start, run.Position) < 0.05f, $"held bus moved to {run.Position}");

        run.Driver.Hold = false;
        run.Track.Host.RunUntil(() => run.Track.Controller.ForwardSpeed > 30, 30);
        run.Driver.Hold = true;
        run.Track.Host.RunUntil(() => run.Track.Controller.Speed < 0.1f, 30);
        var stoppedAt = run.Position;
        // The controller takes a brake pressed at a standstill as a request for reverse, so a
        // driver that merely kept braking could back the bus away. The ten seconds that follow
        // watch for that.
        var reversed = false;
        run.RunFor(10, () => reversed |= run.Track.Controller.IsReversing);
        Assert.True(Vector3.Distance(stoppedAt, run.Position) < 0.05f, "a held bus should stand still");
        Assert.False(reversed, "holding the bus must not put it in reverse");
        Assert.False(run.Driver.IsFinished);

        run.Driver.Hold = false;
        run.DriveToEnd(60);
        Assert.True(run.Driver.IsFinished);
    }

    [Fact]
    public void A_stop_line_is_braked_for_in_time_waited_at_without_backing_up_and_left_once_cleared()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 300), 10));
        run.Track.Host.RunUntil(() => run.Track.Controller.ForwardSpeed > 35, 30);
        // A stop line is given as a distance along the route, on the same scale as Progress, which
        // puts this one 60 m ahead.
        var line = run.Driver.Progress + 60;
        run.Driver.StopLine = line;
        var (hardest, reversed, stuck) = (0f, false, false);
        // Seeded with the present speed, so the first frame does not register a false jump.
        var last = run.Track.Controller.ForwardSpeed / 3.6f;
        run.Driver.Stuck += () => stuck = true;
        run.RunFor(20, () =>
        {
            // The loss of speed in one frame times 60 frames a second gives the deceleration: from
            // 10.00 to 9.95 m/s is 3 m/s². The factor must match the host's step rate.
            var v = run.Track.Controller.ForwardSpeed / 3.6f;
            // The last moment, as the handbrake takes a crawling bus, does not count.
            if (v > 2) hardest = MathF.Max(hardest, (last - v) * 60);
            last = v;
            reversed |= run.Track.Controller.IsReversing;
        });

        output.WriteLine($"stood {line - run.Driver.Progress:0.00} m short of the line, hardest braking {hardest:0.0} m/s²");
        Assert.True(run.Track.Controller.Speed < 0.5f, $"still moving at {run.Track.Controller.Speed} km/h");
        // The lower bound of 0 means the bus may stop short of the line but not beyond it.
        Assert.InRange(line - run.Driver.Progress, 0, 1.5f);
        Assert.True(hardest < 4f, $"braked at {hardest} m/s²");
        Assert.False(reversed || stuck, "waiting at a line is neither reversing nor being stuck");
        Assert.False(run.Driver.IsFinished);

        // Infinity stands for no line at all, which frees the bus to go on.
        run.Driver.StopLine = float.PositiveInfinity;
        run.DriveToEnd(60);
        Assert.True(run.Driver.IsFinished);
    }

    [Fact]
    public void Without_stopping_at_the_end_it_finishes_as_it_passes_the_last_waypoint()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 150), 10));
        run.Driver.StopAtEnd = false;
        var speedAtFinish = 0f;
        // Read inside the event, because the speed that matters is the one at the moment of
        // finishing.
        run.Driver.Finished += () => speedAtFinish = run.Track.Controller.Speed;

        run.DriveToEnd(60);

        Assert.True(run.Driver.IsFinished);
        Assert.True(speedAtFinish > 30, $"finished at {speedAtFinish} km/h");
        Assert.Equal(run.Route.Count - 1, run.Driver.CurrentIndex);
        Assert.True(float.IsPositiveInfinity(run.Driver.DistanceToNextStop) || run.Driver.IsFinished);
    }

    [Fact]
    public void A_lateral_offset_drives_alongside_the_route_and_still_stops_at_its_end()
    {
        var route = Line(Vector3.Zero, new Vector3(0, 0, 150), 10);
        var run = new RouteRun(route);
        run.Driver.LateralOffset = 2;

        run.DriveToEnd(60);

        Assert.True(run.Driver.IsFinished);
        // The bus heads along +Z, so a positive offset puts it to the right, at X = 2.
        Assert.InRange(run.Position.X, 1.6f, 2.4f);
        Assert.InRange(run.Position.Z, 149 - run.Driver.StopTolerance, 150 + run.Driver.StopTolerance);
        // The error is near 0 while the bus is 2 m off the route, so it is measured from the
        // shifted line.
        Assert.InRange(run.Driver.CrossTrackError, -0.4f, 0.4f);
    }

    [Fact]
    public void A_driver_on_another_object_drives_the_vehicle_it_is_given()
    {
        var track = new BusTrack();
        var route = Line(Vector3.Zero, new Vector3(0, 0, 100), 10);
        var pilot = track.Host.CreateObject("Pilot");
        // Well away from the bus, so a driver that steered by its own object's position instead of
        // the vehicle's would go astray.
        pilot.Transform.Position = new Vector3(50, 0, -30);
        var driver = pilot.AddComponent<WaypointDriver>(d =>
        {
            d.Vehicle = track.Controller;
            d.SetRoute(route);
        });

        track.Host.RunUntil(() => driver.IsFinished, 60);

        Assert.Same(driver, track.Controller.Driver);
        Assert.InRange(Vector3.Distance(Flat(track.Position), Flat(route[^1])), 0, 2);
    }

    [Fact]
    public void A_bus_stuck_against_a_wall_backs_up_and_drives_on_once_it_is_gone()
    {
        var run = new RouteRun(Line(Vector3.Zero, new Vector3(0, 0, 120), 10));
        var wall = run.Track.Host.CreateObject("Wall");
        // Centred 1.5 m up, the 3 m high wall stands on the ground; being 1 m thick, its near face
        // is at Z = 29.5.
        wall.Transform.Position = new Vector3(0, 1.5f, 30);
        wall.AddComponent<Busway.Platform.Physics.BoxCollider>(c => c.Size = new Vector3(20, 3, 1));
        var stuck = 0;
        var stuckAt = Vector3.Zero;
        // Remembers where the bus got stuck, as the distance backed up is measured from there.
        run.Driver.Stuck += () => (stuck, stuckAt) = (stuck + 1, run.Position);

        run.RunUntil(() => stuck > 0, 40);
        Assert.Equal(1, stuck);
        Assert.True(stuckAt.Z < 30, $"stuck at {stuckAt}");
        var backed = 0f;
        // Keeps the furthest point reached, in case the bus rolls forward again before recovery
        // ends.
        run.RunUntil(() => !run.Driver.IsRecovering, 10, () => backed = MathF.Max(backed, stuckAt.Z - run.Position.Z));
        Assert.InRange(backed, 2, 6);
        // Removed only after recovery, so the backing up is tested with the wall in place and the
        // drive on without it.
        run.Track.Host.Destroy(wall);

        run.DriveToEnd(60);
        Assert.True(run.Driver.IsFinished);
        Assert.Equal(1, stuck);
    }

    [Fact]
    public void The_same_drive_twice_ends_in_the_same_pose()
    {
        (Vector3, Quaternion) Drive()
        {
            var run = new RouteRun(SBend());
            run.DriveToEnd(120);
            return (run.Position, run.Track.Bus.Transform.Rotation);
        }

        // Exact equality, with no tolerance. The S bend makes the bus steer both ways, so more of
        // the driver's state has to repeat.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void Bad_routes_and_settings_are_refused_with_what_is_wrong()
    {
        var driver = new RouteRun([Vector3.Zero, new Vector3(0, 0, 10)]).Driver;

        // Indexes start at 0, so 2 is the first one outside a route of two waypoints.
        var outside = Assert.Throws<ArgumentException>(() => driver.SetRoute([Vector3.Zero, Vector3.UnitZ], [2]));
        Assert.Contains("Stop index 2 is outside the route of 2 waypoints", outside.Message);
        var nan = Assert.Throws<ArgumentException>(() => driver.SetRoute([Vector3.Zero, new Vector3(float.NaN, 0, 0)]));
        Assert.Contains("Waypoint 1 is not a finite position", nan.Message);
        var single = Assert.Throws<ArgumentException>(() => driver.SetRoute([Vector3.Zero]));
        Assert.Contains("A route needs at least two waypoints; got 1", single.Message);
        // After three refusals the driver still has as many waypoints as the route it was built
        // with.
        Assert.Equal(2, driver.Waypoints.Count);
        var speed = Assert.Throws<ArgumentOutOfRangeException>(() => driver.CruiseSpeed = 0);
        Assert.Contains("Cruise speed must be a positive number of km/h", speed.Message);
        // NaN needs a case of its own, because comparisons such as "less than or equal to 0" are
        // false for it and would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => driver.Deceleration = float.NaN);
        Assert.Equal(35, driver.CruiseSpeed);
    }

    // ---- Fixture.

    private sealed class RouteRun
    {
        public RouteRun(IReadOnlyList<Vector3> route, IEnumerable<int>? stops = null, float cruise = 35f)
        {
            Route = route;
            Track = new BusTrack();
            // Speed and route are set in the callback given to AddComponent, as part of adding the
            // driver and before the host takes a step.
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

        /// <summary>
        /// Takes the midpoint of each left and right wheel pair as the axle's position, so the
        /// controller must have its four wheels assigned.
        /// </summary>
        public (Vector3 Front, Vector3 Rear) Axles()
        {
            var c = Track.Controller;
            Vector3 Mid(Busway.Platform.Physics.WheelCollider a, Busway.Platform.Physics.WheelCollider b) =>
                (a.Transform.Position + b.Transform.Position) / 2;
            return (Mid(c.FrontLeftWheel!, c.FrontRightWheel!), Mid(c.RearLeftWheel!, c.RearRightWheel!));
        }

        /// <summary>Steps until the driver finishes; returns the seconds of game time it took.</summary>
        public double DriveToEnd(double maxSeconds, Action? eachFrame = null) => RunUntil(() => Driver.IsFinished, maxSeconds, eachFrame);

        /// <summary>Steps until <paramref name="condition"/> holds or the time is up; returns the seconds of game time it took.</summary>
        public double RunUntil(Func<bool> condition, double maxSeconds, Action? eachFrame = null)
        {
            var start = Track.Host.Time.Time;
            var end = start + maxSeconds;
            // The condition is tested before each step, so one that already holds returns 0
            // without stepping. The callback runs after the step and therefore also sees the final
            // state. When time runs out the loop just ends.
            while (!condition() && Track.Host.Time.Time < end)
            {
                Track.Host.Step();
                eachFrame?.Invoke();
            }

            return Track.Host.Time.Time - start;
        }

        /// <summary>
        /// The condition never holds, so this runs for the full time.
        /// </summary>
        public void RunFor(double seconds, Action? eachFrame) => RunUntil(() => false, seconds, eachFrame);
    }

    // ---- Routes: the bus starts at the origin facing +Z.

    private static List<Vector3> Line(Vector3 from, Vector3 to, float spacing)
    {
        // Spacing is an upper limit: 25 m at 10 gives 3 segments of 8.33 m. At least one segment
        // is made, so there are always two points, even when both ends coincide.
        var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / spacing));
        return [.. Enumerable.Range(0, n + 1).Select(i => Vector3.Lerp(from, to, i / (float)n))];
    }

    /// <summary>Appends an arc turning by <paramref name="degrees"/> (positive right) from the last point and heading.</summary>
    private static void Arc(List<Vector3> points, float radius, float degrees)
    {
        var last = points[^1];
        // The heading comes from the last two points, so the list must already hold two different
        // ones.
        var heading = Vector3.Normalize(last - points[^2]);
        // For a heading of +Z this gives +X, the bus's right. A negative angle flips the sign and
        // puts the centre on the left.
        var right = Vector3.Cross(Vector3.UnitY, heading);
        var sign = MathF.Sign(degrees);
        var centre = last + (right * radius * sign);
        // Steps are 5° at most, so a 90° bend gets 18.
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 5f);
        for (var i = 1; i <= steps; i++)
        {
            var a = degrees * MathF.PI / 180f * i / steps;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            // Turns the spoke from the centre to the last point. From (0, 0, 60) heading +Z with
            // radius 12, the centre is (12, 0, 60) and a 90° arc ends at (12, 0, 72). Counting
            // from 1 avoids repeating the last point.
            points.Add(centre + Vector3.Transform(last - centre, rotation));
        }
    }

    private static void Straight(List<Vector3> points, float length)
    {
        var last = points[^1];
        var heading = Vector3.Normalize(last - points[^2]);
        // Skips the first point, which the list already has; a repeat would make a segment of no
        // length.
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
        // A bend to the right, then after 10 m an equal one to the left, so the driver must swing
        // the wheel over quickly.
        Arc(points, 20, 70);
        Straight(points, 10);
        Arc(points, 20, -70);
        Straight(points, 40);
        return points;
    }

    /// <summary>A town crossing as lanes meet it: a straight lane end, a diagonal across the junction, the next lane.</summary>
    private static List<Vector3> SharpCorner() =>
        [new(0, 0, 0), new(0, 0, 60), new(6, 0, 66), new(66, 0, 66)];

    /// <summary>A closed square of four right-hand bends of <see cref="CornerRadius"/>, back to the start.</summary>
    private static List<Vector3> SquareLoop(float side)
    {
        // Each bend takes one radius from both ends of a side: 120 - 2 * 12 leaves 96 m.
        var straight = side - (2 * CornerRadius);
        // Starts halfway along a side, and the last straight is likewise half as long, so the bus
        // neither sets off nor stops in a bend.
        var points = Line(Vector3.Zero, new Vector3(0, 0, straight / 2), 5);
        for (var i = 0; i < 4; i++)
        {
            Arc(points, CornerRadius, 90);
            Straight(points, i < 3 ? straight : straight / 2);
        }

        return points;
    }

    private static float Length(IReadOnlyList<Vector3> route) =>
        Enumerable.Range(1, route.Count - 1).Sum(i => Vector3.Distance(Flat(route[i - 1]), Flat(route[i])));

    /// <summary>
    /// Drops the height, since the bus's origin need not lie at the height of the route.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Distance on the ground to the route run on straight beyond its ends (where the bus's ends stick out).</summary>
    private static float DistanceToRoute(IReadOnlyList<Vector3> points, Vector3 p)
    {
        // Works on a copy, because the extensions below must not end up in the caller's route.
        var route = new List<Vector3>(points);
        route.Insert(0, route[0] + (Vector3.Normalize(route[0] - route[1]) * 20));
        route.Add(route[^1] + (Vector3.Normalize(route[^1] - route[^2]) * 20));
        var best = float.MaxValue;
        var q = Flat(p);
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = Flat(route[i]);
            var ab = Flat(route[i + 1]) - a;
            // Finds the nearest point on the segment as a fraction of its length, held to 0 to 1
            // so it stays between the ends. For a segment from the origin to (0, 0, 10) and a
            // point at (3, 0, 4), t is 0.4 and the distance 3. A segment of no length uses its
            // start, avoiding a division by zero.
            var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(q, a + (ab * t)));
        }

        return best;
    }
}
