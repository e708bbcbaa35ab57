/*
 * Checks the bus that BusRig builds by setting it on flat ground and letting the physics run, with
 * default and lighter tuning, and with or without a controller. The nested Track does the shared
 * setup: it makes a host and ground, builds the bus and runs one second, so the tests start from a
 * bus already at rest on its wheels.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

public class BusRigTests
{
    [Fact]
    public void A_built_bus_stands_level_on_four_wheels_at_its_ride_height()
    {
        var track = new Track();
        var c = track.Controller;

        Assert.Equal(["Body", "WheelFL", "WheelFR", "WheelRL", "WheelRR"], track.Bus.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(11000, track.Body.Mass);
        Assert.Equal(new Vector3(0, -1, 0), track.Body.CenterOfMass);
        // The body's box hangs on a child object but must belong to the rigid body on the root, or
        // it would not move with the bus as one mass.
        Assert.Same(track.Body, track.Bus.Transform.Find(BusRig.BodyName)!.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.All(c.Wheels, w => Assert.True(w.IsGrounded));
        Assert.Equal(4, c.Wheels.Count());
        Assert.InRange(track.Position.Y, BusRig.RideHeight() - 0.02f, BusRig.RideHeight() + 0.02f);
        Assert.True(Vector3.Dot(track.Bus.Transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.False(c.IsEngineRunning);
    }

    [Fact]
    public void A_lighter_tuning_builds_a_lighter_bus()
    {
        var tuning = VehicleTuning.Default with { Mass = 6000, MaxEngineTorque = 400 };
        var track = new Track(tuning);

        Assert.Equal(6000, track.Body.Mass);
        Assert.Equal(400, track.Controller.MaxEngineTorque);
        // The expected height is computed from the same tuning, as the lighter bus need not settle
        // where the default one does.
        Assert.InRange(track.Position.Y, BusRig.RideHeight(tuning) - 0.02f, BusRig.RideHeight(tuning) + 0.02f);
    }

    [Fact]
    public void A_chassis_without_a_controller_is_driven_through_its_wheels()
    {
        var track = new Track();
        // Placed 20 m to the side, clear of the bus the track has already built at the origin.
        var bus = BusRig.Build(track.Host, new Vector3(20, BusRig.RideHeight(), 0), Quaternion.Identity, name: "AiBus", withController: false);
        Assert.Null(bus.GetComponent<VehicleController>());
        var wheels = bus.GetComponentsInChildren<WheelCollider>();
        track.Host.RunFor(1);

        // Indices 2 and 3 are the rear pair, following the child order WheelFL, WheelFR, WheelRL,
        // WheelRR. The torque is set once and keeps driving for the five seconds.
        wheels[2].MotorTorque = wheels[3].MotorTorque = 2500;
        track.Host.RunFor(5);

        // Only the speed along the bus's nose counts, turned from m/s into km/h by 3.6, so rolling
        // backwards would come out negative and fail.
        var speed = Vector3.Dot(bus.GetComponent<RigidBody>()!.Velocity, bus.Transform.Forward) * 3.6f;
        Assert.InRange(speed, 10, 25); // 5 kN of drive on 11 t for 5 s
    }

    /// <summary>A rig built on a large flat ground and left a second to settle.</summary>
    private sealed class Track
    {
        public Track(VehicleTuning? tuning = null)
        {
            var ground = Host.CreateObject("Ground");
            // A box 1 m thick centred at -0.5 has its top at height 0, the level from which
            // RideHeight is measured.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(4000, 1, 4000));
            Bus = BusRig.Build(Host, new Vector3(0, BusRig.RideHeight(tuning), 0), Quaternion.Identity, tuning);
            Controller = Bus.GetComponent<VehicleController>()!;
            Body = Bus.GetComponent<RigidBody>()!;
            Host.RunFor(1);
        }

        /// <summary>
        /// The initializer runs before the constructor's body, which already uses the host.
        /// </summary>
        public HeadlessHost Host { get; } = new();

        public SceneObject Bus { get; }

        public VehicleController Controller { get; }

        public RigidBody Body { get; }

        public Vector3 Position => Bus.Transform.Position;
    }
}
