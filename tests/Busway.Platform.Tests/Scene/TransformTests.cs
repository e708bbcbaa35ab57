/*
 * Checks how transforms turn local poses into world poses and back through a tree of objects,
 * mostly with tolerances that allow for float rounding. Forward is +Z, Euler angles are in degrees
 * and a positive yaw turns right. World values follow from the parents, so changing a parent moves
 * its children, while reparenting keeps the world pose and recomputes the local one.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Scene;

public class TransformTests
{
    private readonly HeadlessHost host = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parents_and_survives_reparenting()
    {
        var parent = host.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Forward of a parent turned 90° right is +X; scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Detaching keeps the world pose. Attaching again works the local offset out anew: 2 units
        // from the parent, divided by its scale of 2, gives 1.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Pitches stay well short of 90° either way, where yaw and roll can no longer be told apart.
    /// The 350 must read back as 350, not -10, because the angles are compared as plain numbers.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 10, 0, 0 }, { 0, 45, 0 }, { 0, 0, 30 }, { 20, 200, 5 }, { 350, 90, 0 }, { 6, 180, 0 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var t = host.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // The var pattern matches whatever it is given and only names the rotation, so the first
        // branch is taken: +Z turned by it must equal Forward.
        Near(Transform.FromEuler(new Vector3(x, y, z)) is var q ? Vector3.Transform(Vector3.UnitZ, q) : default, t.Forward);
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Raising_and_lowering_a_pitch_restores_it()
    {
        var t = host.CreateObject("Camera").Transform;
        t.LocalEulerAngles = new Vector3(12, 30, 0);
        // Each compound assignment reads the angles, changes the pitch and writes all three back,
        // 12 to 18 to 12, and yaw and roll must not drift.
        t.LocalEulerAngles += new Vector3(6, 0, 0);
        t.LocalEulerAngles -= new Vector3(6, 0, 0);
        Near(new Vector3(12, 30, 0), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = host.CreateObject("Eye").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        // Forward alone leaves the roll open; this rules out an upside-down result.
        Assert.True(t.Up.Y > 0);
    }

    [Fact]
    public void Children_keep_their_order_and_a_cycle_is_refused()
    {
        var root = host.CreateObject("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", root);
        var c = new SceneObject("C", root);
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["C", "A", "B"], root.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Same(a.Transform, root.Transform.GetChild(1));
        // B is already under Root, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Moving_a_parent_bumps_the_world_version_of_its_children()
    {
        var root = host.CreateObject("Root");
        var child = new SceneObject("Child", root);
        var before = child.Transform.WorldVersion;
        root.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(before, child.Transform.WorldVersion);
        Near(new Vector3(1, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_position_and_rotation_together_gives_the_pose_of_setting_them_apart_and_dirties_the_children_once()
    {
        var parent = host.CreateObject("Parent");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.EulerAngles = new Vector3(10, 70, 5);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var together = new SceneObject("Together", parent);
        var apart = new SceneObject("Apart", parent);
        // Hangs under Together only, so moving Apart leaves its version alone and the single
        // increase checked below comes from the combined call.
        var grandchild = new SceneObject("Grandchild", together);
        var position = new Vector3(4, 2, 7);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.9f);

        var before = grandchild.Transform.WorldVersion;
        together.Transform.SetPositionAndRotation(position, rotation);
        apart.Transform.Position = position;
        apart.Transform.Rotation = rotation;

        // Compared exactly, not with Near: both ways must arrive at the same floats.
        Assert.Equal(apart.Transform.LocalPosition, together.Transform.LocalPosition);
        Assert.Equal(apart.Transform.LocalRotation, together.Transform.LocalRotation);
        Assert.Equal(before + 1, grandchild.Transform.WorldVersion);
        Near(position, together.Transform.Position);
    }
}
