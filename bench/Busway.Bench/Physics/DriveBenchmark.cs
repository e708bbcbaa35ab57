using System.Diagnostics;
using System.Numerics;
using Busway.Game.Bus;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Vehicle;

namespace Busway.Bench.Physics;

/// <summary>60 s of simulated driving of one bus (accelerating, turning, braking) with the host headless.</summary>
public static class DriveBenchmark
{
    public const double SimulatedSeconds = 60;

    /// <summary>Runs the drive once and returns the wall-clock seconds it took.</summary>
    public static double Run()
    {
        var host = new HeadlessHost();
        var ground = host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(3000, 1, 3000));
        var bus = BusRig.Build(host, new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity);
        var controller = bus.GetComponent<VehicleController>()!;
        controller.StartEngine();
        var start = Stopwatch.GetTimestamp();
        var end = host.Time.Time + SimulatedSeconds;
        while (host.Time.Time < end)
        {
            // A 20 s cycle: accelerate, turn, brake.
            var phase = host.Time.Time % 20;
            controller.ThrottleInput = phase < 12 ? 1 : 0;
            controller.SteerInput = phase is > 6 and < 10 ? 0.6f : 0;
            controller.BrakeInput = phase >= 14 ? 1 : 0;
            host.Step();
        }

        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
