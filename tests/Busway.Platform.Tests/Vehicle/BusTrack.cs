using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Tests.Vehicle;

/// <summary>A default bus standing on a large flat ground, settled, with helpers that drive it and measure.</summary>
public sealed class BusTrack
{
    public BusTrack(VehicleTuning? tuning = null)
    {
        Host = new HeadlessHost();
        var ground = Host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(4000, 1, 4000));
        var t = tuning ?? VehicleTuning.Default;
        SceneObject bus = null!;
        VehicleController controller = null!;
        Host.Build(() =>
        {
            bus = Host.CreateObject("Bus");
            bus.Transform.Position = new Vector3(0, RideHeight(t), 0);
            controller = AddVehicle(bus, t);
        });
        Bus = bus;
        Controller = controller;
        Body = Bus.GetComponent<RigidBody>()!;
        Host.RunFor(1);
    }

    public HeadlessHost Host { get; }

    public SceneObject Bus { get; }

    public VehicleController Controller { get; }

    public RigidBody Body { get; }

    public Vector3 Position => Bus.Transform.Position;

    /// <summary>Full throttle until the bus reaches <paramref name="kmh"/>; returns the seconds it took.</summary>
    public double AccelerateTo(float kmh, double maxSeconds = 60)
    {
        Controller.BrakeInput = 0;
        Controller.ThrottleInput = 1;
        var start = Host.Time.Time;
        Host.RunUntil(() => Controller.ForwardSpeed >= kmh, maxSeconds);
        return Host.Time.Time - start;
    }

    /// <summary>Holds about <paramref name="kmh"/> with a simple throttle/brake controller for <paramref name="seconds"/>.</summary>
    public void Cruise(float kmh, double seconds, Action? eachFrame = null)
    {
        var end = Host.Time.Time + seconds;
        while (Host.Time.Time < end)
        {
            var error = kmh - Controller.ForwardSpeed;
            Controller.ThrottleInput = Math.Clamp(error * 0.5f, 0f, 1f);
            Controller.BrakeInput = error < -3 ? Math.Clamp(-error * 0.1f, 0f, 1f) : 0f;
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Puts a vehicle of <paramref name="t"/> on <paramref name="root"/>: a rigid body, a hull box and four wheels
    /// (front left, front right, rear left, rear right) under a controller, the engine off.
    /// </summary>
    public static VehicleController AddVehicle(SceneObject root, VehicleTuning t)
    {
        root.AddComponent<RigidBody>(t.ApplyTo);
        new SceneObject("Body", root).AddComponent<BoxCollider>(c => c.Size = t.BodySize);

        WheelCollider Wheel(string name, float x, float z)
        {
            var obj = new SceneObject(name, root);
            obj.Transform.LocalPosition = new Vector3(x, t.WheelMountHeight, z);
            return obj.AddComponent<WheelCollider>(t.ApplyTo);
        }

        var fl = Wheel("WheelFL", -t.HalfTrack, t.FrontAxle);
        var fr = Wheel("WheelFR", t.HalfTrack, t.FrontAxle);
        var rl = Wheel("WheelRL", -t.HalfTrack, t.RearAxle);
        var rr = Wheel("WheelRR", t.HalfTrack, t.RearAxle);
        return root.AddComponent<VehicleController>(v =>
        {
            v.ApplyTuning(t);
            v.FrontLeftWheel = fl;
            v.FrontRightWheel = fr;
            v.RearLeftWheel = rl;
            v.RearRightWheel = rr;
        });
    }

    /// <summary>Height of the root above flat ground when a vehicle of <paramref name="t"/> rests on its wheels.</summary>
    public static float RideHeight(VehicleTuning t) =>
        -t.WheelMountHeight + t.SuspensionDistance - (t.Mass * 9.81f / 4f / t.Spring) + t.WheelRadius;

    /// <summary>Full brake until the bus stands; returns the metres it travelled.</summary>
    public float BrakeToStop(double maxSeconds = 30)
    {
        var start = Position;
        Controller.ThrottleInput = 0;
        Controller.BrakeInput = 1;
        Host.RunUntil(() => Controller.Speed < 0.5f, maxSeconds);
        var d = Position - start;
        return new Vector2(d.X, d.Z).Length();
    }
}
