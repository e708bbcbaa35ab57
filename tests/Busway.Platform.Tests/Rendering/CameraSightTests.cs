/*
 * Checks which static props CameraSight reports between two points, and that its kept collection
 * follows the scene. The first test makes one sight check to fill that collection, applies a
 * single named change and checks again with the same line. Results are compared in order, nearest
 * to the start first. The second test covers a line with width and a prop far larger than the
 * sight line. Where a change makes or destroys an object, a host step comes before the next check.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Rendering;

public class CameraSightTests
{
    /// <summary>
    /// The line runs 40 m along +Z at x = 0 and height 2, so a prop's Z position below is also its
    /// distance along the line.
    /// </summary>
    private static readonly Vector3 From = new(0, 2, 0);
    private static readonly Vector3 To = new(0, 2, 40);

    private readonly HeadlessHost host = new();

    private MeshRenderer Prop(string name, Vector3 at, bool isStatic = true)
    {
        var prop = host.CreateObject(name);
        prop.Transform.Position = at;
        prop.Transform.LocalScale = new Vector3(4, 4, 4);
        return prop.AddComponent<MeshRenderer>(r => r.IsStatic = isStatic);
    }

    // The props are gathered once and kept; each change to the scene between two sight checks must still be seen.
    public static TheoryData<string> Changes => ["moved in", "moved out", "parent moved in", "turned static", "turned moving", "made", "destroyed", "disabled", "grown"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_sight_line_sees_every_change_to_the_props_since_the_last_check(string change)
    {
        var far = Prop("Far", new Vector3(200, 2, 20));
        var inWay = Prop("InWay", new Vector3(0, 2, 20));
        var moving = Prop("Moving", new Vector3(0, 2, 10), isStatic: false);
        var parent = host.CreateObject("Parent");
        // The parent's offset puts the child at x = -300. With the parent at the origin the child
        // stands at (0, 2, 30), on the line, without its own local values having changed.
        parent.Transform.Position = new Vector3(-300, 0, 0);
        var child = host.CreateObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 30);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var held = child.AddComponent<MeshRenderer>(r => r.IsStatic = true);
        // Across a cell line from the sight line, until it grows across it.
        var thin = Prop("Thin", new Vector3(17, 2, 35));
        thin.Transform.LocalScale = new Vector3(1, 1, 1);
        host.Step();
        // This check makes later ones meaningful, since the props have now been gathered. Moving
        // stands on the line at z = 10 but is not static, so it is left out.
        Assert.Equal([inWay], CameraSight.Blockers(host, From, To));

        List<MeshRenderer> expected;
        switch (change)
        {
            case "moved in":
                far.Transform.Position = new Vector3(0, 2, 5);
                // Far now stands at z = 5, ahead of InWay at 20, so it must come first in the
                // list.
                expected = [far, inWay];
                break;
            case "moved out":
                inWay.Transform.Position = new Vector3(-150, 2, 20);
                expected = [];
                break;
            case "parent moved in":
                parent.Transform.Position = Vector3.Zero;
                expected = [inWay, held];
                break;
            case "turned static":
                // Its place has not changed, so the flag alone must bring it in, ahead of InWay
                // because 10 is less than 20.
                moving.IsStatic = true;
                expected = [moving, inWay];
                break;
            case "turned moving":
                inWay.IsStatic = false;
                expected = [];
                break;
            case "made":
                var made = Prop("Made", new Vector3(0, 2, 32));
                host.Step();
                expected = [inWay, made];
                break;
            case "destroyed":
                host.Destroy(inWay.SceneObject);
                host.Step();
                expected = [];
                break;
            case "disabled":
                // No step follows: disabling a renderer must show in the very next check.
                inWay.Enabled = false;
                expected = [];
                break;
            default:
                // At x = 17 a width of 36 reaches 18 to each side, so the near edge lies at -1,
                // just past the line at x = 0. The centre stays where it was, so the size has to
                // be looked at too.
                thin.Transform.LocalScale = new Vector3(36, 1, 1);
                expected = [inWay, thin];
                break;
        }

        Assert.Equal(expected, CameraSight.Blockers(host, From, To));
        // FirstBlocker must agree with the head of the list, and give null when nothing is in the
        // way.
        Assert.Equal(expected.Count == 0 ? null : expected[0], CameraSight.FirstBlocker(host, From, To)?.Renderer);
    }

    [Fact]
    public void A_wide_sight_line_finds_a_prop_beside_it_in_the_next_cell_over_and_a_prop_wider_than_the_town()
    {
        // Just across a cell line from the sight line, within its width.
        var beside = Prop("Beside", new Vector3(17.5f, 2, 20));
        beside.Transform.LocalScale = new Vector3(1, 4, 1);
        var ground = host.CreateObject("Slab");
        ground.Transform.Position = new Vector3(0, 2, 500);
        // Centred at z = 500 and 5000 long, the slab spans z = -2000 to 3000, so the line starts
        // inside it and it sorts ahead of Beside.
        ground.Transform.LocalScale = new Vector3(5000, 1, 5000);
        var slab = ground.AddComponent<MeshRenderer>(r => r.IsStatic = true);
        host.Step();

        var from = new Vector3(15.5f, 2, 0);
        var to = new Vector3(15.5f, 2, 40);
        Assert.Equal([slab], CameraSight.Blockers(host, from, to));
        // Beside begins at x = 17. The bare line at 15.5 misses it, while a reach of 1.6 to the
        // side gets to 17.1.
        Assert.Equal([slab, beside], CameraSight.Blockers(host, from, to, width: 1.6f));
    }
}
