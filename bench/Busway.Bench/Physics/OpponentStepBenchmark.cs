using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Game.Bus;
using Busway.Game.Racing;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Bench.Physics;

/// <summary>
/// One race opponent's physics and steering: a bus on its bare chassis driven by <see cref="AIBusController"/> round
/// a looping 60 m circle of waypoints on flat ground, one 1/60 s frame (one physics step) at a time.
/// </summary>
[MemoryDiagnoser]
public class OpponentStepBenchmark
{
    private HeadlessHost host = null!;

    public AIBusController Driver { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var ground = host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000, 1, 2000));
        // A 60 m circle of waypoints 6 m apart, driven clockwise for ever.
        var route = new List<Transform>();
        for (var k = 0; k < 63; k++)
        {
            var a = k * 2 * MathF.PI / 63;
            var w = host.CreateObject($"Waypoint {k}");
            w.Transform.Position = new Vector3(60 - (60 * MathF.Cos(a)), 0, 60 * MathF.Sin(a));
            route.Add(w.Transform);
        }

        host.Build(() =>
        {
            var bus = host.CreateObject("Opponent");
            bus.Transform.Position = new Vector3(0, BusRig.RideHeight(), -4);
            var wheels = BusRig.AddChassis(bus);
            Driver = bus.AddComponent<AIBusController>(d =>
            {
                d.frontLeftWheel = wheels[0];
                d.frontRightWheel = wheels[1];
                d.rearLeftWheel = wheels[2];
                d.rearRightWheel = wheels[3];
                d.waypoints = route;
                d.maxSpeed = 32;
                d.engineTorque = 3200;
                d.brakeForce = 30000;
                d.stoppingDistance = 9;
            });
        });
        host.RunFor(0.5);
        Driver.StartMove();
        host.RunFor(5);
    }

    /// <summary>One 1/60 s frame: the driver's FixedUpdate, one physics step with its four wheels, callbacks.</summary>
    [Benchmark]
    public void Step() => host.Step();
}
