using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Game.Bus;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Vehicle;

namespace Busway.Bench.Physics;

/// <summary>One frame holding one physics step: four buses driving in circles inside a grid of 500 static boxes on flat ground.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    public const int Vehicles = 4;
    public const int StaticBoxes = 500;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var ground = host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000, 1, 2000));
        // A town block grid: buildings on a 25 m raster, leaving the middle 400 m free for the buses.
        var placed = 0;
        for (var gx = -15; gx <= 15 && placed < StaticBoxes; gx++)
        {
            for (var gz = -15; gz <= 15 && placed < StaticBoxes; gz++)
            {
                if (Math.Abs(gx) < 8 && Math.Abs(gz) < 8) continue;
                var b = host.CreateObject($"Building{placed++}");
                b.Transform.Position = new Vector3(gx * 25, 5, gz * 25);
                b.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 10, 12));
            }
        }

        for (var i = 0; i < Vehicles; i++)
        {
            // One bus per quadrant, each on its own circle, so they drive without touching.
            var spot = new Vector3(i % 2 == 0 ? -60 : 60, BusRig.RideHeight(), i < 2 ? -60 : 60);
            var bus = BusRig.Build(host, spot, Quaternion.Identity, name: $"Bus{i}");
            var controller = bus.GetComponent<VehicleController>()!;
            controller.StartEngine();
            controller.ThrottleInput = 0.4f;
            controller.SteerInput = 0.5f;
        }

        host.RunFor(5);
    }

    /// <summary>One 1/60 s frame: FixedUpdate of the controllers, one physics step, callbacks.</summary>
    [Benchmark]
    public void Step() => host.Step();
}
