/*
 * Tests wheel suspension, drive, brakes, steering and tyre grip on a small cart whose readings can
 * be worked out by hand. Every test builds the cart through Cart, lets it run, then sets torques,
 * steering or grip and compares forces, spin and poses with the expected values. The order of the
 * wheel array matters: 0 and 1 sit at z = 1 and do the steering, 2 and 3 sit at z = −1. At rest
 * each wheel carries 400 · 9.81 / 4 = 981 N.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>A 400 kg sled on four wheels, its mounts 0.6 m above the ground.</summary>
    private static (HeadlessHost Host, SceneObject Cart, WheelCollider[] Wheels) Cart(float height = 0.6f)
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        SceneObject cart = null!;
        var wheels = new List<WheelCollider>();
        host.Build(() =>
        {
            cart = host.CreateObject("Cart");
            cart.Transform.Position = new Vector3(0, height, 0);
            cart.AddComponent<RigidBody>(b => { b.Mass = 400; b.CenterOfMass = new Vector3(0, -0.2f, 0); });
            var hull = new SceneObject("Hull", cart);
            // The hull's underside is 0.2 below the mounts, which ride at about 0.55, so it stays
            // clear of the ground and the wheels carry the whole weight.
            hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.4f, 0.4f, 2.4f));
            foreach (var (x, z) in new[] { (-0.6f, 1f), (0.6f, 1f), (-0.6f, -1f), (0.6f, -1f) })
            {
                var w = new SceneObject($"W{wheels.Count}", cart);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                // At the default height the wheels just touch: 0.6 − 0.3 travel − 0.3 radius = 0.
                // The springs start unloaded and the cart sinks onto them.
                wheels.Add(w.AddComponent<WheelCollider>(c => { c.Radius = 0.3f; c.SuspensionDistance = 0.3f; c.Spring = 20000; c.Damper = 2500; }));
            }
        });
        return (host, cart, wheels.ToArray());
    }

    [Fact]
    public void The_suspension_carries_the_body_and_the_visible_wheel_sits_on_the_ground()
    {
        var (host, cart, wheels) = Cart();
        host.RunFor(3);

        // Load per wheel over spring rate: 981 / 20000 ≈ 0.049 m.
        var expectedCompression = 400 * 9.81f / 4 / 20000;
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.Compression, expectedCompression - 0.02f, expectedCompression + 0.02f);
            Assert.InRange(w.SuspensionForce, 900, 1060);
            w.GetWorldPose(out var centre, out _);
            // A wheel standing on the ground has its centre one radius above it.
            Assert.InRange(centre.Y, 0.29f, 0.31f);
            Assert.Equal("Ground", w.GroundCollider!.SceneObject.Name);
        }

        // Radius plus full travel minus compression, about 0.551.
        var rideHeight = 0.3f + 0.3f - expectedCompression;
        Assert.InRange(cart.Transform.Position.Y, rideHeight - 0.01f, rideHeight + 0.01f);
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_travel_and_spins_up_with_motor_torque()
    {
        var (host, cart, wheels) = Cart(height: 5);
        // Holds the cart in the air, so the wheels cannot reach the ground during the test.
        cart.GetComponent<RigidBody>()!.IsKinematic = true;
        wheels[2].MotorTorque = 50;
        host.RunFor(1);

        Assert.False(wheels[2].IsGrounded);
        wheels[2].GetWorldPose(out var centre, out _);
        // With no ground below, the wheel hangs the full 0.3 of travel under its mount, at 4.7.
        Assert.InRange(centre.Y, 5 - 0.3f - 0.001f, 5 - 0.3f + 0.001f);
        Assert.True(wheels[2].Rpm > 10);
        // Wheel 3 got no torque and must not turn at all, so the spin of wheel 2 comes from its
        // own motor.
        Assert.Equal(0, wheels[3].Rpm);
    }

    [Fact]
    public void Motor_torque_drives_brake_torque_stops_and_the_pose_shows_steer_and_spin()
    {
        var (host, cart, wheels) = Cart();
        host.RunFor(1);
        wheels[2].MotorTorque = wheels[3].MotorTorque = 300;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 30;
        host.RunFor(0.5);
        // The wheels are straightened after half a second; by then the cart has turned, so it
        // keeps drifting to +X while it speeds up.
        wheels[0].SteerAngle = wheels[1].SteerAngle = 0;
        host.RunFor(2.5);

        var body = cart.GetComponent<RigidBody>()!;
        Assert.True(Vector3.Dot(body.Velocity, cart.Transform.Forward) > 2);
        Assert.True(cart.Transform.Position.X > 0.05f, "a right turn moves the cart to +X");
        Assert.True(wheels[2].Rpm > 60);

        wheels[0].SteerAngle = 30;
        // Read without a step in between, so the pose must take up the new steer angle at once.
        wheels[0].GetWorldPose(out _, out var rotation);
        // Spin turns the wheel about its local X axis and leaves that axis alone. Following the
        // axis therefore shows the steer of 30° (π/6) and the cart's heading, whatever the spin
        // angle is.
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        var expectedAxle = Vector3.Transform(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6)), cart.Transform.Rotation);
        Assert.True(Vector3.Dot(axle, expectedAxle) > 0.999f, "spin turns about the axle; steer turns the axle");

        foreach (var w in wheels) { w.MotorTorque = 0; w.BrakeTorque = 2000; }
        host.RunFor(3);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.InRange(MathF.Abs(wheels[2].Rpm), 0, 1);
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(600f, true)]
    public void Torque_beyond_the_grip_spins_the_wheel_faster_than_the_ground(float torque, bool spins)
    {
        var (host, cart, wheels) = Cart();
        host.RunFor(1);
        // Over the radius of 0.3, 100 asks for 333 N at the rim, well under the standing load of
        // 981 N; 600 asks for 2000 N, about twice that load.
        wheels[2].MotorTorque = wheels[3].MotorTorque = torque;
        host.RunFor(1);

        var w = wheels[2];
        var rim = w.AngularVelocity * w.Radius;
        var speed = Vector3.Dot(cart.GetComponent<RigidBody>()!.Velocity, cart.Transform.Forward);
        // The most the tyre can push at its present load.
        var grip = w.ForwardFriction * w.SuspensionForce;
        if (spins)
        {
            Assert.True(rim > speed + 1, $"rim {rim} m/s over ground {speed} m/s");
            Assert.True(w.SlipRatio > w.PeakSlipRatio, $"slip ratio {w.SlipRatio}");
            // A spinning tyre still pushes, but at no more than its peak grip.
            Assert.InRange(w.ForwardForce, 0.6f * grip, grip * 1.001f);
        }
        else
        {
            // While the tyre holds, the rim moves as fast as the ground passes below.
            Assert.InRange(rim, speed - 0.05f, speed + 0.05f);
            Assert.InRange(w.SlipRatio, -0.01f, 0.01f);
            // The wheel's own inertia (heavy wheels on a light cart) takes a share of the torque; the rest pushes.
            Assert.InRange(w.ForwardForce, 0.8f * torque / w.Radius, torque / w.Radius);
        }
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(3000f, true)]
    public void A_brake_beyond_the_grip_locks_the_wheels_and_the_tyres_slide(float brake, bool locks)
    {
        var (host, cart, wheels) = Cart();
        host.RunFor(1);
        var body = cart.GetComponent<RigidBody>()!;
        foreach (var w in wheels) w.MotorTorque = 250;
        // The cart needs speed before braking, as a slip ratio says little at a standstill; 20
        // limits the wait.
        host.RunUntil(() => Vector3.Dot(body.Velocity, cart.Transform.Forward) > 8, 20);
        foreach (var w in wheels) { w.MotorTorque = 0; w.BrakeTorque = brake; }
        // Kept short so the cart is still rolling: sliding at about 1 g takes some 3 m/s off the
        // 8.
        host.RunFor(0.3);

        var speed = Vector3.Dot(body.Velocity, cart.Transform.Forward);
        Assert.True(speed > 2, $"still moving at {speed} m/s");
        foreach (var w in wheels)
        {
            if (locks)
            {
                Assert.Equal(0, w.AngularVelocity);
                // A ratio of −1 means that the wheel stands still while the ground moves under it.
                Assert.Equal(-1, w.SlipRatio, 3);
                // A sliding tyre gives less than its peak grip.
                Assert.InRange(-w.ForwardForce, 0.6f * w.SuspensionForce, 0.999f * w.SuspensionForce);
            }
            else
            {
                // Here the brake asks for only 100 / 0.3 = 333 N, so the wheel slows together with
                // the cart and does not slide.
                Assert.InRange(w.AngularVelocity * w.Radius, w.ForwardSpeed - 0.05f, w.ForwardSpeed + 0.05f);
            }
        }
    }

    [Fact]
    public void Less_grip_lowers_the_force_a_spinning_tyre_gives()
    {
        float SlideForce(float grip, float torque, float brake)
        {
            var (host, cart, wheels) = Cart();
            foreach (var w in wheels) w.GripFactor = grip;
            host.RunFor(1);
            wheels[2].MotorTorque = torque;
            wheels[2].BrakeTorque = brake;
            host.RunFor(0.5);
            // Dividing by the load leaves a plain friction figure, so runs with different loads on
            // the wheel can be compared.
            return MathF.Abs(wheels[2].ForwardForce) / wheels[2].SuspensionForce;
        }

        // 600 spins the wheel at either grip, so the force follows the grip: half the factor gives
        // about half the force.
        Assert.InRange(SlideForce(0.5f, 600, 0) / SlideForce(1, 600, 0), 0.45f, 0.55f);
    }

    [Fact]
    public void A_held_body_keeps_its_wheels_on_the_ground_without_pushing()
    {
        var (host, cart, wheels) = Cart();
        host.RunFor(2);
        wheels[0].GetWorldPose(out var before, out _);
        // From here on the body is held in place, after two seconds of settling on its springs.
        cart.GetComponent<RigidBody>()!.IsKinematic = true;
        wheels[2].MotorTorque = 300;

        host.RunFor(1);

        wheels[0].GetWorldPose(out var after, out _);
        Assert.True(Vector3.Distance(before, after) < 0.005f, $"{before} -> {after}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Unlike the wheel in the air, this one touches ground that does not move past it, so the
        // torque may neither spin it nor push the cart.
        Assert.Equal(0, wheels[2].Rpm);
    }
}
