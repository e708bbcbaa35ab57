/*
 * Tests how an opponent bus follows waypoints, brakes for bends, finishes, and frees itself when
 * blocked. Two setups serve different needs. Opponent puts a full chassis on the ground, and after
 * StartMove the stepping host drives it, so those tests wait for a state with RunUntil. Rig makes
 * a bare controller with four wheels, so a test can call DriveToWaypoint itself and read torque
 * and steering straight off the wheels. The last tests check the angle and speed calculations
 * alone.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Racing;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Racing;

/// <summary>An opponent on a flat ground with a straight fixture route along +Z, driven by its own wheels.</summary>
public sealed class AIBusControllerTests : GameTest
{
    /// <summary>
    /// Waypoint i stands at (i + 1) * spacing, so the first one is already ahead of the bus at the
    /// origin: 8 waypoints 10 m apart run from z = 10 to z = 80.
    /// </summary>
    private AIBusController Opponent(int waypoints, float spacing, bool loop = false)
    {
        var ground = Host.CreateObject("Ground");
        // The box is 1 m high and centred half a metre down, which puts its top at y = 0, the
        // level that the ride height is measured from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000, 1, 2000));
        var route = Enumerable.Range(1, waypoints).Select(i =>
        {
            var w = Host.CreateObject($"Waypoint {i - 1}");
            w.Transform.Position = new Vector3(0, 0, i * spacing);
            return w.Transform;
        }).ToList();
        AIBusController driver = null!;
        Host.Build(() =>
        {
            var bus = Host.CreateObject("Opponent");
            bus.Transform.Position = new Vector3(0, BusRig.RideHeight(), 0);
            var wheels = BusRig.AddChassis(bus);
            driver = bus.AddComponent<AIBusController>(d =>
            {
                d.frontLeftWheel = wheels[0];
                d.frontRightWheel = wheels[1];
                d.rearLeftWheel = wheels[2];
                d.rearRightWheel = wheels[3];
                // The route has to be in place by the first step, because a controller that finds
                // no waypoints then switches itself off.
                d.waypoints = route;
                d.loopPath = loop;
                d.maxSpeed = 40;
                d.engineTorque = 3000;
            });
        });
        // Half a second lets the bus settle on its wheels before a test starts it.
        Host.RunFor(0.5);
        return driver;
    }

    [Fact]
    public void An_opponent_drives_its_route_with_its_own_wheels_and_stops_at_the_end_of_a_route_that_does_not_loop()
    {
        var driver = Opponent(waypoints: 8, spacing: 10);
        driver.StartMove();

        Host.RunUntil(() => !driver.isMoving, 60);

        // The last waypoint is at z = 80. A waypoint counts as reached from a little way off, so
        // the bus may stop up to 5 m short of it.
        Assert.True(driver.Transform.Position.Z > 75, $"stopped at z = {driver.Transform.Position.Z}");
        // The list holds the four waypoints reached last, oldest first; backing up relies on that
        // order.
        Assert.Equal([4, 5, 6, 7], driver.lastWaypoints);
        // At the end of an ordinary route both throttle and brake are let go. A bus with
        // FinishesAtLine set brakes there instead, as the next test shows.
        Assert.Equal((0f, 0f), (driver.rearLeftWheel!.MotorTorque, driver.rearLeftWheel.BrakeTorque));
        Assert.DoesNotContain(Logged.Messages, m => m.Contains("Reversing", StringComparison.Ordinal));
    }

    [Fact]
    public void An_opponent_that_finishes_at_the_line_finishes_crossing_it_and_only_pulls_up_at_the_end_of_its_run_out()
    {
        var driver = Opponent(waypoints: 8, spacing: 10);
        driver.FinishesAtLine = true;
        driver.brakeForce = 30000;
        var line = Host.CreateObject("FinishLine");
        line.Transform.Position = new Vector3(0, 0, 55);
        line.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // The trigger is 3 m deep around z = 55, so it spans 53.5 to 56.5. The position
            // checked below is the bus's centre, which is still short of that when the front of
            // the bus touches it; hence the low bound of 45.
            c.Size = new Vector3(8, 5, 3);
            c.Center = new Vector3(0, 2.5f, 0);
        });
        line.AddComponent<OpponentFinishLine>();
        driver.StartMove();

        Host.RunUntil(() => driver.HasFinished, 60);
        // The last waypoint is 25 m on, well beyond reach: the line alone finished the bus.
        Assert.InRange(driver.Transform.Position.Z, 45f, 58f);
        Assert.True(driver.isMoving);
        Assert.Equal(Host.Time.Time, driver.FinishTime, 2);

        Host.RunUntil(() => !driver.isMoving, 60);
        Assert.Equal(driver.brakeForce, driver.rearLeftWheel!.BrakeTorque);
        Host.RunFor(6);
        Assert.True(driver.rb!.Velocity.Length() < 0.5f, "the bus pulls up beyond the line");
    }

    /// <summary>
    /// The bus heads straight for the first waypoint, so without looking ahead it sees no bend.
    /// Looking four waypoints ahead takes in the 90 degree turn at z = 16, which is past the
    /// threshold of 25.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void An_opponent_looking_ahead_brakes_for_a_corner_while_still_heading_straight(int lookAhead, bool brakes)
    {
        var driver = Rig(25f);
        driver.BrakeLookAhead = lookAhead;
        // The speed is set by hand, since nothing moves this bus.
        driver.currentSpeed = 45;
        driver.maxSpeed = 50;
        // Straight on for 16 m, then a right-angle turn to the right.
        driver.waypoints = [At(new Vector3(0, 0, 8)), At(new Vector3(0, 0, 16)), At(new Vector3(8, 0, 16)), At(new Vector3(16, 0, 16))];

        driver.DriveToWaypoint(0, driver.engineTorque, isReverse: false);

        Assert.Equal(brakes, driver.rearLeftWheel!.BrakeTorque > 0);
        Assert.Equal(brakes, driver.rearLeftWheel.MotorTorque == 0);
    }

    [Fact]
    public void A_blocked_opponent_backs_up_toward_a_waypoint_it_passed_and_then_drives_on()
    {
        var driver = Opponent(waypoints: 12, spacing: 8, loop: true);
        // A wall across the road 40 m ahead, past four waypoints.
        var wall = Host.CreateObject("Wall");
        // Waypoints are 8 m apart, so the wall stands right on waypoint 5 (6 * 8 = 48).
        wall.Transform.Position = new Vector3(0, 2, 48);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(30, 4, 1));
        driver.StartMove();

        Host.RunUntil(() => driver.isReversing, 60);
        // A copy, because the driver's own list may change as it drives on, and the checks below
        // need the indices as they stood when it began to reverse.
        var reachedBefore = driver.lastWaypoints.ToArray();
        Assert.Equal(4, reachedBefore.Length);
        // It backs toward the oldest of the four remembered waypoints, to gain room, and
        // afterwards resumes from the newest.
        Assert.Equal(reachedBefore[0], driver.reverseTargetIndex);
        Assert.Equal(reachedBefore[^1], driver.resumeForwardIndex);
        Host.Step(2);
        Assert.True(driver.isReversing);
        Assert.True(driver.rearLeftWheel!.MotorTorque < 0);
        var stuckAt = driver.Transform.Position.Z;

        Host.RunUntil(() => !driver.isReversing, 10);
        Assert.True(driver.Transform.Position.Z < stuckAt - 1, "the opponent did not back away from the wall");
        Assert.Equal(reachedBefore[^1], driver.currentWaypointIndex);
        Assert.Contains(Logged.Messages, m => m == $"🟡 Reversing to waypoint {reachedBefore[0]}");
        Assert.Contains(Logged.Messages, m => m == $"🟢 Recovered. Resuming from waypoint {reachedBefore[^1]}");
        Host.Step(2);
        Assert.True(driver.isMoving);
        Assert.True(driver.rearLeftWheel.MotorTorque >= 0);
    }

    /// <summary>
    /// Past the threshold the brake values follow 5000 * (angle - threshold) / (90 - threshold),
    /// held at 5000. For 57.5 with a threshold of 25 that is 5000 * 32.5 / 65 = 2500, and 25.1
    /// gives 7.69. In the last row the throttle is still cut, though no brake is applied.
    /// </summary>
    [Theory]
    // At the threshold the bus still drives; just past it the throttle is cut and the brakes barely touch.
    [InlineData(25f, 25f, 2500f, 0f)]
    [InlineData(25.1f, 25f, 0f, 7.69f)]
    [InlineData(57.5f, 25f, 0f, 2500f)]
    [InlineData(120f, 25f, 0f, 5000f)]
    // A threshold of 90 never brakes.
    [InlineData(120f, 90f, 0f, 0f)]
    public void A_bend_past_the_threshold_cuts_the_throttle_and_brakes_by_how_sharp_it_is(float angle, float threshold, float motor, float brake)
    {
        var driver = Rig(threshold);
        // A point 20 m away, turned by the angle to the right of the bus's +Z heading: sine goes
        // to X, cosine to Z.
        var aim = new Vector3(MathF.Sin(angle * MathF.PI / 180), 0, MathF.Cos(angle * MathF.PI / 180)) * 20;
        driver.waypoints = [At(aim)];

        driver.DriveToWaypoint(0, driver.engineTorque, isReverse: false);

        Assert.Equal(motor, driver.rearLeftWheel!.MotorTorque, 0.01f);
        Assert.Equal(brake, driver.rearRightWheel!.BrakeTorque, 0.05f);
        // Drive and brakes act on the rear wheels; the front pair only steers here.
        Assert.Equal((0f, 0f), (driver.frontLeftWheel!.MotorTorque, driver.frontLeftWheel.BrakeTorque));
    }

    /// <summary>
    /// Almost straight behind, the angle is close to 180 either way, so the tiny sideways offset
    /// alone decides which way the wheels turn.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f)]
    [InlineData(-0.01f, -1f)]
    public void A_waypoint_right_behind_turns_the_wheels_toward_its_side_at_full_lock(float x, float side)
    {
        var driver = Rig(25);
        driver.waypoints = [At(new Vector3(x, 0, -20))];
        // The wheels ease toward the target each step; many steps take them all the way.
        for (var i = 0; i < 600; i++) driver.DriveToWaypoint(0, driver.engineTorque, isReverse: false);

        Assert.Equal(side * driver.maxSteerAngle, driver.frontLeftWheel!.SteerAngle, 0.1f);
        Assert.Equal(driver.frontLeftWheel.SteerAngle, driver.frontRightWheel!.SteerAngle);
    }

    [Fact]
    public void An_opponent_without_waypoints_says_so_and_stays_switched_off()
    {
        var driver = Rig(25);
        driver.waypoints = [];
        Host.Step();

        Assert.False(driver.Enabled);
        Assert.Contains("Waypoints are not assigned.", Logged.Messages);
    }

    /// <summary>
    /// Adds no ground and no route, and the bus is not driven by stepping, so the wheels hold
    /// whatever the last DriveToWaypoint call wrote. The wheel order matches the fields: front
    /// left, front right, rear left, rear right.
    /// </summary>
    private AIBusController Rig(float threshold)
    {
        var bus = Host.CreateObject("Opponent");
        var wheels = new[] { "FL", "FR", "RL", "RR" }.Select(n => new Busway.Platform.Scene.SceneObject(n, bus).AddComponent<WheelCollider>()).ToArray();
        return bus.AddComponent<AIBusController>(d =>
        {
            d.frontLeftWheel = wheels[0];
            d.frontRightWheel = wheels[1];
            d.rearLeftWheel = wheels[2];
            d.rearRightWheel = wheels[3];
            d.slowdownAngleThreshold = threshold;
            d.currentSpeed = 10;
        });
    }

    private Transform At(Vector3 position)
    {
        var w = Host.CreateObject("Waypoint");
        w.Transform.Position = position;
        return w.Transform;
    }

    /// <summary>
    /// The speed is 100 up to 25 degrees, falls evenly to 51.5 at 70, and drops to 30 just beyond.
    /// Halfway, at 47.5, it is (100 + 51.5) / 2, about 75.8.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f)]
    [InlineData(47.5f, 75.8f)]
    [InlineData(70f, 51.5f)]
    [InlineData(70.1f, 30f)]
    [InlineData(0f, 100f)]
    public void A_bend_sets_the_target_speed(float angle, float speed)
    {
        var driver = Add<AIBusController>("Opponent");
        Assert.Equal(speed, driver.GetTargetSpeedFromAngle(angle), 0.1f);
    }

    /// <summary>
    /// The last two rows lie either side of straight back, where the sign flips between nearly 180
    /// and nearly -180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(1, 0, 1, 45f)]
    [InlineData(-1, 0, 1, -45f)]
    [InlineData(0.001f, 0, -1, 179.9f)]
    [InlineData(-0.001f, 0, -1, -179.9f)]
    public void The_angle_to_the_aim_is_positive_to_the_right(float x, float y, float z, float angle) =>
        Assert.Equal(angle, AIBusController.SignedAngle(Vector3.UnitZ, new Vector3(x, y, z)), 0.1f);
}
