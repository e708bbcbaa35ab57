using System.Numerics;
using Busway.Game.Art;
using Busway.Game.SceneUtilities;
using Busway.Platform.Animation;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Seats a driver in a bus model's cab, at the front on the left behind the windscreen (the doors are on the right): a character in a seated
/// state whose animator runs its IK pass, with the <see cref="Driver"/> behaviour holding both hands on the
/// steering wheel's rim.
/// </summary>
public static class BusDriver
{
    /// <summary>The seated state the character model shows as sitting.</summary>
    public const string SittingState = "SittingIdle";

    private static readonly CharacterLook Uniform = new(new Rgba(214, 164, 122), new Rgba(120, 170, 220), new Rgba(40, 50, 80), new Rgba(40, 30, 24));

    // The seated pose lowers the body by 0.4 m, leaving the hips 0.46 m above the driver object.
    private const float HipAboveOrigin = 0.46f;

    /// <summary>Builds the driver as a child "Driver" of <paramref name="model"/> and returns its IK behaviour.</summary>
    public static Driver Seat(BusModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var cab = new SceneObject("Driver", model.SceneObject);
        cab.Transform.LocalPosition = model.DriverSeat - new Vector3(0, HipAboveOrigin, 0);

        // The wheel sits ahead of the chest, a little below the shoulders, its rim 0.2 m either side of centre.
        var wheel = new SceneObject("SteeringWheel", cab);
        wheel.Transform.LocalPosition = new Vector3(0, 0.78f, 0.5f);
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        wheel.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = new Rgba(30, 30, 34);
            r.CastShadows = false;
        });
        wheel.Transform.LocalScale = new Vector3(0.42f, 0.04f, 0.42f);
        var left = Grip(cab, "LeftHandGrip", new Vector3(-0.19f, 0.8f, 0.48f));
        var right = Grip(cab, "RightHandGrip", new Vector3(0.19f, 0.8f, 0.48f));

        var animator = cab.AddComponent<Animator>(a =>
        {
            a.AddState(SittingState, 4f, loop: true);
            a.DefaultState = SittingState;
            a.IKPass = true;
        });
        var character = CharacterModel.Build(cab, Uniform);
        character.DefaultPose = CharacterPose.Sit;
        foreach (var (part, goal) in new[] { ("ArmLeft", IKGoal.LeftHand), ("ArmRight", IKGoal.RightHand) })
        {
            var arm = character.Part(part);
            arm.SceneObject.GetComponent<MeshRenderer>()!.PoseSource = new DriverArmPose(arm, animator, goal);
        }

        // Inside the body, so a blob of its own would only darken the bus's.
        foreach (var r in cab.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.CastShadows = false;
        return cab.AddComponent<Driver>(d =>
        {
            d.leftHandTarget = left;
            d.rightHandTarget = right;
        });
    }

    private static Transform Grip(SceneObject cab, string name, Vector3 at)
    {
        var grip = new SceneObject(name, cab);
        grip.Transform.LocalPosition = at;
        return grip.Transform;
    }
}
