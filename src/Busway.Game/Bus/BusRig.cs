using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// Builds a standard bus: a root with <see cref="RigidBody"/> and <see cref="VehicleController"/>, a "Body" child
/// with the hull's <see cref="BoxCollider"/>, and four wheel children ("WheelFL", "WheelFR", "WheelRL", "WheelRR")
/// with <see cref="WheelCollider"/>s. The root sits at the centre of the hull box; the engine is off.
/// A controller owns its wheels' torques and steer angles at every physics step.
/// </summary>
public static class BusRig
{
    public const string BodyName = "Body";

    /// <summary>
    /// Builds the rig as a new root object named <paramref name="name"/> at a world pose. Without
    /// <paramref name="withController"/> the wheels are left for other code (an AI driver) to drive.
    /// </summary>
    public static SceneObject Build(GameHost host, Vector3 position, Quaternion rotation, VehicleTuning? tuning = null,
        string name = "Bus", bool withController = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        SceneObject root = null!;
        host.Build(() =>
        {
            root = host.CreateObject(name);
            root.Transform.SetPositionAndRotation(position, rotation);
            if (withController) AddTo(root, tuning);
            else AddChassis(root, tuning);
        });
        return root;
    }

    /// <summary>Adds the rig's components and children, controller included, to an existing object (a template being built).</summary>
    public static VehicleController AddTo(SceneObject root, VehicleTuning? tuning = null)
    {
        var t = tuning ?? VehicleTuning.Default;
        var wheels = AddChassis(root, t);
        return root.AddComponent<VehicleController>(v =>
        {
            v.ApplyTuning(t);
            v.FrontLeftWheel = wheels[0];
            v.FrontRightWheel = wheels[1];
            v.RearLeftWheel = wheels[2];
            v.RearRightWheel = wheels[3];
        });
    }

    /// <summary>
    /// Adds the body, the hull collider and the four wheels without a controller; returns the wheels as front left,
    /// front right, rear left, rear right. A <see cref="VehicleController"/> sets its wheels' torques at every
    /// physics step, so code that drives the wheels itself uses this.
    /// </summary>
    public static WheelCollider[] AddChassis(SceneObject root, VehicleTuning? tuning = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var t = tuning ?? VehicleTuning.Default;
        root.AddComponent<RigidBody>(t.ApplyTo);
        var hull = new SceneObject(BodyName, root);
        hull.AddComponent<BoxCollider>(c => c.Size = t.BodySize);

        WheelCollider Wheel(string wheelName, float x, float z)
        {
            var obj = new SceneObject(wheelName, root);
            obj.Transform.LocalPosition = new Vector3(x, t.WheelMountHeight, z);
            return obj.AddComponent<WheelCollider>(t.ApplyTo);
        }

        return
        [
            Wheel("WheelFL", -t.HalfTrack, t.FrontAxle),
            Wheel("WheelFR", t.HalfTrack, t.FrontAxle),
            Wheel("WheelRL", -t.HalfTrack, t.RearAxle),
            Wheel("WheelRR", t.HalfTrack, t.RearAxle),
        ];
    }

    /// <summary>Height of the root above flat ground when the bus stands on its wheels at rest.</summary>
    public static float RideHeight(VehicleTuning? tuning = null)
    {
        var t = tuning ?? VehicleTuning.Default;
        var staticCompression = t.Mass * 9.81f / 4f / t.Spring;
        return -t.WheelMountHeight + t.SuspensionDistance - staticCompression + t.WheelRadius;
    }
}
