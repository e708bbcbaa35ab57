/*
 * Checks the bus model built by BusModel.Build: its doors, wheels, lights, proportions, shadow and
 * the view through its glass. Each test builds a bus on an object in a HeadlessHost and moves time
 * only through Step and RunFor, so door movement depends on simulated time. The doors are driven
 * by the state an animation component on the bus plays, or by DoorsOpen where there is none. The
 * sight line test intersects the drawn triangles itself, through Crosses.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Animation;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Art;

public class BusModelTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Puts an AnimationStateHolder on the root before building, so a test can drive the doors by
    /// playing a state name on the returned holder.
    /// </summary>
    private (BusModel Model, AnimationStateHolder Animator) Bus(BusLook look = BusLook.City)
    {
        var root = host.CreateObject("Bus");
        var animator = root.AddComponent<AnimationStateHolder>();
        return (BusModel.Build(root, look), animator);
    }

    private static float DoorAngle(BusModel model)
    {
        // Angles above 180 are turned into their negative equivalent, so 270 reads as -90 and can
        // be compared with a signed opening angle.
        var y = Transform.ToEuler(model.Doors[0].LocalRotation).Y;
        return y > 180 ? y - 360 : y;
    }

    [Fact]
    public void Doors_swing_open_on_an_open_state_and_shut_on_a_close_state()
    {
        var (model, animator) = Bus();
        host.Step();
        Assert.Equal(0f, model.DoorOpenAmount);

        animator.Play("BusDoorOpen");
        // Half the swing time should give about half the opening; the wide range leaves room for
        // the size of the time steps.
        host.RunFor(BusModel.DoorSwingSeconds / 2);
        Assert.InRange(model.DoorOpenAmount, 0.3f, 0.7f);
        // One and a half swing times have now passed, so the amount must have stopped at exactly 1
        // and not run past it.
        host.RunFor(BusModel.DoorSwingSeconds);
        Assert.Equal(1f, model.DoorOpenAmount);
        Assert.Equal(BusModel.DoorOpenAngle, DoorAngle(model), 1);
        // Both doors move together, outwards (the hinge turns the leaf's free edge away from the body).
        Assert.Equal(model.Doors[0].LocalRotation, model.Doors[1].LocalRotation);
        // A point one unit along the leaf from its hinge. Turned about Y by an angle, it moves
        // sideways by the sine of that angle, so more than 0.9 needs a turn beyond about 64
        // degrees, and the sign of X proves the direction.
        var freeEdge = model.Doors[0].TransformPoint(new Vector3(0, 0, 1));
        Assert.True(freeEdge.X > model.Doors[0].Position.X + 0.9f);

        animator.Play("BusDoorClose");
        host.RunFor(BusModel.DoorSwingSeconds + 0.1);
        Assert.Equal(0f, model.DoorOpenAmount);
    }

    [Fact]
    public void An_animator_on_the_bus_drives_the_doors_through_its_states()
    {
        var root = host.CreateObject("Bus");
        // The doors must also follow a full Animator with registered states, not only the plain
        // state holder the other tests use.
        var animator = root.AddComponent<Animator>(a => a.AddState("BusDoorClose").AddState("BusDoorOpen"));
        var model = BusModel.Build(root, BusLook.School);
        host.Step();

        animator.Play("BusDoorOpen");
        host.RunFor(1);
        Assert.Equal(1f, model.DoorOpenAmount);

        animator.Play("BusDoorClose");
        host.RunFor(1);
        Assert.Equal(0f, model.DoorOpenAmount);
    }

    [Fact]
    public void Doors_stop_where_they_are_while_game_time_is_paused()
    {
        var (model, animator) = Bus();
        animator.Play("Open");
        host.RunFor(0.2);
        var part = model.DoorOpenAmount;

        // With a time scale of 0 the two seconds add no game time, so the amount must stay exactly
        // equal, with no drift.
        host.Time.TimeScale = 0;
        host.RunFor(2);

        Assert.Equal(part, model.DoorOpenAmount);
    }

    [Fact]
    public void Without_a_state_source_the_doors_follow_DoorsOpen()
    {
        var model = BusModel.Build(host.CreateObject("Bare"), BusLook.Coach);
        model.DoorsOpen = true;
        host.RunFor(1);
        Assert.Equal(1f, model.DoorOpenAmount);
    }

    [Fact]
    public void Wheels_follow_their_pose_sources_like_a_wheel_collider_world_pose()
    {
        var (model, _) = Bus();
        var centre = new Vector3(4, 0.55f, -3);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // The source supplies position and rotation when the draw matrix is asked for; no host
        // step is needed in between.
        model.SetWheelPoseSource(1, new DelegatePoseSource((out Vector3 p, out Quaternion q) =>
        {
            p = centre;
            q = turned;
        }));

        Assert.Equal(centre, model.Wheels[1].GetDrawMatrix().Translation);
        // Wheel 0 has no source, so it is still drawn at its own transform.
        Assert.Equal(model.Wheels[0].Transform.Position, model.Wheels[0].GetDrawMatrix().Translation);
        // The four wheels have indexes 0 to 3, so 4 is refused even when the source is null.
        Assert.Throws<ArgumentOutOfRangeException>(() => model.SetWheelPoseSource(4, null));
    }

    [Fact]
    public void The_three_looks_have_their_own_proportions_and_put_wheels_under_the_body()
    {
        var sizes = Enum.GetValues<BusLook>().Select(look => BusModel.Build(host.CreateObject(look.ToString()), look)).ToArray();
        // A new BusLook member makes this count fail, as does a size shared by two looks.
        Assert.Equal(3, sizes.Select(m => m.Size).Distinct().Count());
        foreach (var m in sizes)
        {
            Assert.Equal(4, m.Wheels.Count);
            for (var i = 0; i < 4; i++)
            {
                var w = m.WheelLocalPosition(i);
                // A centre height equal to the radius makes the wheel's lowest point touch the
                // model's zero level.
                Assert.Equal(m.WheelRadius, w.Y, 3);
                Assert.InRange(MathF.Abs(w.X), 0.5f, m.Size.X / 2);
                Assert.InRange(MathF.Abs(w.Z), 1f, m.Size.Z / 2);
            }

            Assert.True(m.WheelLocalPosition(0).Z > 0 && m.WheelLocalPosition(2).Z < 0, "front wheels are ahead (+Z)");
        }
    }

    [Theory]
    [InlineData(BusLook.City)]
    [InlineData(BusLook.Coach)]
    [InlineData(BusLook.School)]
    public void A_bus_casts_one_shadow_the_size_of_its_body(BusLook look)
    {
        var (model, _) = Bus(look);
        // The search covers the root and its children, so a caster added to a part as well would
        // fail here. The one caster must sit on the root.
        var caster = Assert.Single(model.SceneObject.GetComponentsInChildren<ShadowCaster>());
        Assert.Same(model.SceneObject, caster.SceneObject);
        Assert.Equal(new Vector2(model.Size.X / 2, model.Size.Z / 2), caster.HalfExtents);
        Assert.Equal(model.Size.Y, caster.Height);
    }

    [Fact]
    public void Brake_and_head_lights_glow_when_switched_on()
    {
        var (model, _) = Bus();
        var brake = model.SceneObject.Transform.Find("BrakeLights")!.SceneObject.GetComponent<MeshRenderer>()!;
        model.BrakeLightsOn = true;
        Assert.Equal(1f, brake.Emission);
        model.BrakeLightsOn = false;
        // Switched off need not mean zero emission, only clearly dimmer than the lit value of 1.
        Assert.True(brake.Emission < 0.5f);
    }

    public static TheoryData<BusLook, string> SightLines => new()
    {
        { BusLook.City, "front" }, { BusLook.City, "left" }, { BusLook.City, "right" },
        { BusLook.Coach, "front" }, { BusLook.Coach, "left" }, { BusLook.Coach, "right" },
        { BusLook.School, "front" }, { BusLook.School, "left" }, { BusLook.School, "right" },
    };

    [Theory]
    [MemberData(nameof(SightLines))]
    public void The_drivers_seat_is_in_sight_from_outside_through_see_through_glass_only(BusLook look, string from)
    {
        var (model, _) = Bus(look);
        host.Step();
        // Where a seated driver's head is, and an eye outside: ahead and a little above (over a bonnet), from the
        // left and front, or square from the kerb on the right (where passengers wait at the front door).
        var head = model.DriverSeat + new Vector3(0, 0.7f, 0);
        var eye = head + from switch
        {
            "front" => new Vector3(0, 1f, 10f),
            "left" => new Vector3(-8f, 0f, 0f),
            _ => new Vector3(8f, 0.3f, 2f),
        };

        var renderers = model.SceneObject.GetComponentsInChildren<MeshRenderer>();
        var glass = renderers.Where(r => r.SceneObject.Name == "Glass").ToList();
        // Alpha from 1 to 254 rules out panes that are fully invisible or fully opaque.
        Assert.Equal(3, glass.Count);
        Assert.All(glass, g => Assert.InRange(g.Color.A, 1, 254));
        var seenThrough = renderers.Where(r => Crosses(r, eye, head)).Select(r => r.SceneObject.Name).ToList();
        // Needed beside the next check, which would pass on an empty list: the line must really go
        // through glass, and through nothing else.
        Assert.Contains("Glass", seenThrough);
        Assert.All(seenThrough, name => Assert.Equal("Glass", name));
    }

    // Whether any triangle of the renderer's mesh, as drawn, cuts the segment from a to b.
    private static bool Crosses(MeshRenderer r, Vector3 a, Vector3 b)
    {
        // Solves for the point where the segment meets each triangle's plane, expressed in the
        // triangle's own edges. Vertices are read in threes, each three forming one triangle, and
        // are moved by the draw matrix first so that the test sees the mesh where it is drawn.
        var g = MeshGeometry.From(r.Mesh);
        var m = r.GetDrawMatrix();
        var dir = b - a;
        for (var i = 0; i < g.VertexCount; i += 3)
        {
            var p0 = Vector3.Transform(g.GetPosition(i), m);
            var e1 = Vector3.Transform(g.GetPosition(i + 1), m) - p0;
            var e2 = Vector3.Transform(g.GetPosition(i + 2), m) - p0;
            var h = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, h);
            // A determinant near zero means the segment runs parallel to the triangle or the
            // triangle has no area; skipping it avoids dividing by almost nothing. Its sign is not
            // tested, so both faces count.
            if (MathF.Abs(det) < 1e-9f) continue;
            var sv = a - p0;
            var u = Vector3.Dot(sv, h) / det;
            var q = Vector3.Cross(sv, e1);
            var v = Vector3.Dot(dir, q) / det;
            var t = Vector3.Dot(e2, q) / det;
            // u and v place the hit within the triangle, and t is the fraction of the way from a
            // to b, since dir is not normalized. From the front eye, t = 0.5 lies 5 units ahead of
            // the head; t = 1.2 would be behind it and does not count.
            if (u >= 0 && v >= 0 && u + v <= 1 && t > 0 && t < 1) return true;
        }

        return false;
    }
}
