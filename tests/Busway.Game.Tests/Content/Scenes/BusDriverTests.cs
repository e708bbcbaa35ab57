/*
 * Builds buses on the headless host, seats a driver in each and checks where the driver's meshes
 * end up as drawn. Positions come from the renderers' draw matrices after a few host steps,
 * because the arms can be drawn elsewhere than their transforms say. One test covers the seat and
 * grip for three bus looks, the other the arms once both hand targets are gone.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Content.Scenes;
using Busway.Platform.Animation;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Content.Scenes;

public sealed class BusDriverTests : GameTest
{
    // The arm mesh's hand sits this far down the arm from the shoulder joint.
    private const float HandReach = 0.58f;

    /// <summary>
    /// The translation of the draw matrix is the shoulder joint, and the arm hangs along its local
    /// -Y. Normalising that direction keeps any scale in the matrix from stretching the reach.
    /// </summary>
    private static Vector3 DrawnHand(MeshRenderer arm)
    {
        var m = arm.GetDrawMatrix();
        var shoulder = m.Translation;
        var down = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitY, m));
        return shoulder + (down * HandReach);
    }

    [Theory]
    [InlineData(BusLook.City)]
    [InlineData(BusLook.Coach)]
    [InlineData(BusLook.School)]
    public void The_driver_sits_front_left_clear_of_the_kerb_side_doors_with_both_hands_drawn_on_the_wheel(BusLook look)
    {
        var bus = Host.CreateObject("Bus");
        // The bus is turned by 0.7 radians, about 40 degrees, so that world and bus axes differ
        // and a mix-up of the two shows.
        bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var model = BusModel.Build(bus, look);
        var driver = BusDriver.Seat(model);
        Host.Step(3);

        var seat = driver.Transform.LocalPosition;
        Assert.True(seat.X < 0 && seat.Z > model.Size.Z / 8, $"The driver sits at {seat}.");
        // Passengers board from the kerb through the front door on the right: the whole driver stays left of the aisle.
        var door = model.Doors[0].LocalPosition;
        foreach (var r in driver.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Brought back into the bus's own space, where X runs from the driver's side
            // (negative) to the doors.
            var at = Vector3.Transform(r.GetDrawMatrix().Translation, model.Transform.WorldToLocal);
            Assert.True(at.X < door.X - 1f, $"{r.SceneObject.Name} at {at} reaches into the doorway at x {door.X}.");
        }

        var character = driver.SceneObject.GetComponentInChildren<CharacterModel>()!;
        Assert.Equal(CharacterPose.Sit, character.Pose);
        Assert.True(driver.animator!.IKPass);
        foreach (var (part, target) in new[] { ("ArmLeft", driver.leftHandTarget!), ("ArmRight", driver.rightHandTarget!) })
        {
            var hand = DrawnHand(character.Part(part).SceneObject.GetComponent<MeshRenderer>()!);
            Assert.True(Vector3.Distance(hand, target.Position) < 0.1f, $"{part} drawn at {hand}, grip at {target.Position}.");
        }
    }

    [Fact]
    public void Without_targets_the_arms_are_drawn_as_animated()
    {
        var model = BusModel.Build(Host.CreateObject("Bus"), BusLook.City);
        var driver = BusDriver.Seat(model);
        driver.leftHandTarget = null;
        driver.rightHandTarget = null;
        Host.Step(2);

        var arm = driver.SceneObject.GetComponentInChildren<CharacterModel>()!.Part("ArmLeft");
        // With no target the goal has no weight, so the draw matrix must equal the animated
        // transform exactly, not just nearly.
        Assert.Equal(0f, driver.animator!.GetIKGoal(IKGoal.LeftHand).PositionWeight);
        Assert.Equal(arm.LocalToWorld, arm.SceneObject.GetComponent<MeshRenderer>()!.GetDrawMatrix());
    }
}
