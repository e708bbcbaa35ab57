using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Racing;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Racing;

/// <summary>An opponent on a flat ground with a straight fixture route along +Z, driven by its own wheels.</summary>
public sealed class AIBusControllerTests : GameTest
{
    private AIBusController Opponent(int waypoints, float spacing, bool loop = false)
    {
        var ground = Host.CreateObject("Ground");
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
                d.waypoints = route;
                d.loopPath = loop;
                d.maxSpeed = 40;
                d.engineTorque = 3000;
            });
        });
        Host.RunFor(0.5);
        return driver;
    }

    [Fact]
    public void An_opponent_drives_its_route_with_its_own_wheels_and_stops_at_the_end_of_a_route_that_does_not_loop()
    {
        var driver = Opponent(waypoints: 8, spacing: 10);
        driver.StartMove();

        Host.RunUntil(() => !driver.isMoving, 60);

        Assert.True(driver.Transform.Position.Z > 75, $"stopped at z = {driver.Transform.Position.Z}");
        Assert.Equal([4, 5, 6, 7], driver.lastWaypoints);
        Assert.Equal((0f, 0f), (driver.rearLeftWheel!.MotorTorque, driver.rearLeftWheel.BrakeTorque));
        Assert.DoesNotContain(Logged.Messages, m => m.Contains("Reversing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_blocked_opponent_backs_up_toward_a_waypoint_it_passed_and_then_drives_on()
    {
        var driver = Opponent(waypoints: 12, spacing: 8, loop: true);
        // A wall across the road 40 m ahead, past four waypoints.
        var wall = Host.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, 48);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(30, 4, 1));
        driver.StartMove();

        Host.RunUntil(() => driver.isReversing, 60);
        var reachedBefore = driver.lastWaypoints.ToArray();
        Assert.Equal(4, reachedBefore.Length);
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

    [Theory]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(1, 0, 1, 45f)]
    [InlineData(-1, 0, 1, -45f)]
    [InlineData(0.001f, 0, -1, 179.9f)]
    [InlineData(-0.001f, 0, -1, -179.9f)]
    public void The_angle_to_the_aim_is_positive_to_the_right(float x, float y, float z, float angle) =>
        Assert.Equal(angle, AIBusController.SignedAngle(Vector3.UnitZ, new Vector3(x, y, z)), 0.1f);
}
