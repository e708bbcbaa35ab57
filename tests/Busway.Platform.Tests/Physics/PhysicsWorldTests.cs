/*
 * Exercises the physics world through a headless host: the pair table, trigger and collision
 * callbacks, ray and overlap queries, moved statics, repeatability and scene loading. Each test
 * makes its own host, fills it mainly through PhysicsScene, and checks poses, query results or the
 * lines a ContactJournal wrote. Simulated time passes only when a test calls Step or RunFor, and
 * several queries are made without either, to show that a change counts at once. StopScene serves
 * the trigger tests and the child-collider test; its journals write to one shared list, so the
 * order of callbacks across objects can be checked too.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void The_pair_table_grows_with_a_crowd_of_bodies_keeping_every_contact_and_shrinks_once_they_are_gone()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        host.Step();
        // With nothing but the ground in the world the table is at its smallest, the size it must
        // return to at the end.
        Assert.Equal(PairTableTrim.MinimumSlots, host.Physics.PairTable.Slots);

        // 400 crates in a 20 × 20 grid, each touching the ground and its neighbours' bounds.
        var crates = new List<SceneObject>();
        for (var x = 0; x < 20; x++)
        {
            // A spacing of 1.05 leaves 0.05 between unit crates, and a centre at 0.6 puts each
            // bottom face 0.1 above the ground.
            for (var z = 0; z < 20; z++) crates.Add(PhysicsScene.Box(host, $"Crate {x} {z}", new Vector3(x * 1.05f, 0.6f, z * 1.05f), Vector3.One, mass: 20));
        }

        host.RunFor(2);
        var (slots, pairs) = host.Physics.PairTable;
        // Each of the 400 crates resting on the ground accounts for one pair; pairs between
        // neighbours only add to that.
        Assert.True(pairs >= 400, $"{pairs} pairs");
        Assert.True(slots > pairs, $"{slots} slots for {pairs} pairs");
        // A unit crate rests with its centre at 0.5. One whose ground contact got lost while the
        // table grew would sink out of this range.
        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, 0.45f, 0.56f));

        foreach (var c in crates) host.Destroy(c);
        host.Step(3);
        // Both numbers matter: no pair may outlive its crate, and the slots must be back at the
        // minimum within three steps.
        Assert.Equal((PairTableTrim.MinimumSlots, 0), host.Physics.PairTable);
    }

    /// <summary>A stop trigger on the road and a bus-like body whose collider is a child, journals on both roots.</summary>
    private static (HeadlessHost Host, SceneObject Stop, SceneObject Bus, SceneObject Hull, List<string> Lines) StopScene()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        PhysicsScene.Ground(host);
        // The trigger covers z from 8 to 12 and y from 0 to 2.
        var stop = PhysicsScene.Box(host, "Stop", new Vector3(0, 1, 10), new Vector3(4, 2, 4), trigger: true);
        stop.AddComponent<ContactJournal>(j => j.Lines = lines);
        SceneObject bus = null!, hull = null!;
        host.Build(() =>
        {
            bus = host.CreateObject("Bus");
            bus.Transform.Position = new Vector3(0, 0.6f, 0);
            bus.AddComponent<RigidBody>(b => b.Mass = 100);
            bus.AddComponent<ContactJournal>(j => j.Lines = lines);
            // The hull has a collider but no body of its own, so it belongs to the body on its
            // parent. It spans one metre either way along z, and its underside starts 0.1 above
            // the ground.
            hull = new SceneObject("Hull", bus);
            hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 2));
            hull.AddComponent<ContactJournal>(j => j.Lines = lines);
        });
        return (host, stop, bus, hull, lines);
    }

    /// <summary>
    /// Teleports the bus to z and runs one step, so that the world sees every position on the way.
    /// Setting y back to 0.6 each time undoes the little it fell in the step before; otherwise the
    /// hull would reach the ground and add "hit" lines to the shared journal.
    /// </summary>
    private static void Slide(HeadlessHost host, SceneObject bus, float z)
    {
        bus.Transform.Position = new Vector3(0, 0.6f, z);
        host.Step();
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_each_to_both_sides_and_the_body_root()
    {
        var (host, _, bus, _, lines) = StopScene();
        // The hull ends at z = 1, well short of the trigger at 8. Five steps of 1/60 s drop it by
        // about 0.04, less than its 0.1 clearance, so not even a ground hit is written.
        host.Step(5);
        Assert.Empty(lines);

        // The hull's front reaches the trigger at z = 7 and its rear leaves it at z = 13. The
        // half-metre steps between put it inside many times over, which must not repeat the enter.
        for (var z = 0f; z <= 20f; z += 0.5f) Slide(host, bus, z);

        // The order is part of the check: the trigger's object first, then the object holding the
        // collider, then the root with the body.
        Assert.Equal(
        [
            "Stop:enter:Hull", "Hull:enter:Stop", "Bus:enter:Stop",
            "Stop:exit:Hull", "Hull:exit:Stop", "Bus:exit:Stop",
        ], lines);
    }

    /// <summary>
    /// Each name needs its own case in the switch of the test below. One without a case would leave
    /// the hull in the trigger, and the exit counts would fail.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "collider off", "object inactive", "object destroyed", "trigger off" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_trigger_reports_exit_when_the_collider_inside_goes_away(string how)
    {
        var (host, stop, bus, hull, lines) = StopScene();
        // At z = 10 the hull sits in the middle of the trigger.
        Slide(host, bus, 10);
        Assert.Contains("Stop:enter:Hull", lines);
        // Drops the enter lines, so that an enter found at the end can only come from what
        // follows.
        lines.Clear();

        switch (how)
        {
            case "collider off": hull.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object inactive": hull.SetActive(false); break;
            case "object destroyed": host.Destroy(hull); break;
            // Here the trigger itself goes while the hull stays where it is; the same exits are
            // expected.
            case "trigger off": stop.GetComponent<BoxCollider>()!.Enabled = false; break;
        }

        host.Step(3);

        // Only the lines of Stop and Bus are counted. Whether Hull hears of its own exit is left
        // open.
        Assert.Equal(1, lines.Count(l => l == "Stop:exit:Hull"));
        Assert.Equal(1, lines.Count(l => l == "Bus:exit:Stop"));
        Assert.DoesNotContain(lines, l => l.Contains("enter"));
    }

    [Fact]
    public void Two_bodies_colliding_report_one_collision_each_with_the_other_object()
    {
        var host = new HeadlessHost();
        var left = PhysicsScene.Box(host, "Left", new Vector3(-3, 5, 0), Vector3.One, mass: 10);
        var right = PhysicsScene.Box(host, "Right", new Vector3(3, 5, 0), Vector3.One, mass: 10);
        // These journals keep separate lists, so each side's collisions can be counted alone.
        var leftJournal = left.AddComponent<ContactJournal>();
        var rightJournal = right.AddComponent<ContactJournal>();
        // Without gravity both boxes stay at y = 5 and meet face to face on the X axis.
        foreach (var o in new[] { left, right }) o.GetComponent<RigidBody>()!.UseGravity = false;
        left.GetComponent<RigidBody>()!.Velocity = new Vector3(4, 0, 0);
        // The faces start 5 m apart and close at 8 m/s, so they meet after about 0.6 s, near x =
        // 0.
        right.GetComponent<RigidBody>()!.Velocity = new Vector3(-4, 0, 0);

        host.RunFor(2);

        var hit = Assert.Single(leftJournal.Collisions);
        Assert.Equal("Right", hit.Other.Name);
        Assert.Same(right.GetComponent<BoxCollider>(), hit.OtherCollider);
        // The relative velocity is the journal owner's minus the other's: 4 − (−4) = 8.
        Assert.InRange(hit.RelativeVelocity.X, 7.9f, 8.1f);
        Assert.InRange(hit.ContactPoint.X, -0.2f, 0.2f);
        Assert.Equal("Left", Assert.Single(rightJournal.Collisions).Other.Name);
    }

    [Fact]
    public void A_body_landing_on_static_ground_reports_to_both_objects()
    {
        var host = new HeadlessHost();
        var ground = PhysicsScene.Ground(host);
        var groundJournal = ground.AddComponent<ContactJournal>();
        var box = PhysicsScene.Box(host, "Crate", new Vector3(0, 2, 0), Vector3.One, mass: 5);
        var boxJournal = box.AddComponent<ContactJournal>();

        host.RunFor(2);

        // Comparing the whole list also proves that a crate lying on the ground reports no further
        // hits after the first.
        Assert.Equal(["Crate:hit:Ground"], boxJournal.Lines);
        Assert.Equal(["Ground:hit:Crate"], groundJournal.Lines);
        // A fall of 1.5 m gives about 5.4 m/s at the ground. The sign is negative because the
        // crate's own velocity counts, not the ground's.
        Assert.True(boxJournal.Collisions[0].RelativeVelocity.Y < -3, "the crate was falling when it hit");
        // The normal points towards the object that gets the callback, so the two sides see
        // opposite signs.
        Assert.True(boxJournal.Collisions[0].Normal.Y > 0.99f, "the ground pushes the crate up");
        Assert.True(groundJournal.Collisions[0].Normal.Y < -0.99f, "the crate pushes the ground down");
        Assert.InRange(boxJournal.Collisions[0].ContactPoint.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_collision_of_a_child_collider_reaches_the_body_root_too()
    {
        var (host, _, bus, _, lines) = StopScene();
        // Lifts the bus clear of the ground and moves it away from the trigger at z = 8 to 12, so
        // that only ground hits can be written.
        bus.Transform.Position = new Vector3(0, 3, -10);

        host.RunFor(2);

        Assert.Equal(["Hull:hit:Ground", "Bus:hit:Ground"], lines);
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_the_asked_layers_and_passes_through_triggers()
    {
        var host = new HeadlessHost();
        PhysicsScene.Box(host, "Near", new Vector3(0, 0, 5), Vector3.One);
        PhysicsScene.Box(host, "Far", new Vector3(0, 0, 12), Vector3.One);
        // The trigger stands in front of both boxes; a ray that stopped at it would report 1.5
        // instead of 4.5.
        PhysicsScene.Box(host, "Mist", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var near = host.Find("Near")!;
        near.Layer = 3;

        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal("Near", hit.Collider.SceneObject.Name);
        // The near face lies at 5 − 0.5 = 4.5.
        Assert.InRange(hit.Distance, 4.49f, 4.51f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);

        // Clearing bit 3 of the mask leaves out layer 3, the one Near was put on, so the ray goes
        // on to Far.
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit, layerMask: ~(1 << 3)));
        Assert.Equal("Far", hit.Collider.SceneObject.Name);
        // A reach of 4 ends half a metre before Near's front face.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4, out _));
        Assert.False(host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100, out _));
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    public void A_static_collider_moved_by_code_blocks_rays_where_it_now_is_after_steps_with_nothing_moved(string moved)
    {
        var host = new HeadlessHost();
        var holder = host.CreateObject("Holder");
        var wall = PhysicsScene.Box(host, "Wall", new Vector3(0, 0, 5), Vector3.One);
        // Keeps the wall at z = 5 while making it follow the holder, so either transform can move
        // it.
        wall.Transform.SetParent(holder.Transform, worldPositionStays: true);
        PhysicsScene.Box(host, "Other", new Vector3(30, 0, 0), Vector3.One);
        // Idle steps come first, so the move below is made on statics that have already come to
        // rest in the world.
        host.Step(3);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.InRange(hit.Distance, 4.49f, 4.51f);

        (moved == "itself" ? wall.Transform : holder.Transform).Position += new Vector3(0, 0, 3);
        // No step lies between the move and this ray: the wall's face must already be at 8 − 0.5 =
        // 7.5.
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit));
        Assert.InRange(hit.Distance, 7.49f, 7.51f);

        host.Step(3);
        (moved == "itself" ? wall.Transform : holder.Transform).Position -= new Vector3(0, 0, 1);
        host.Step();
        // The second move is followed by a step before the ray, and the face is now at 7 − 0.5 =
        // 6.5.
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit));
        Assert.Equal("Wall", hit.Collider.SceneObject.Name);
        Assert.InRange(hit.Distance, 6.49f, 6.51f);
    }

    [Fact]
    public void Of_many_statics_only_the_moved_ones_follow_and_one_destroyed_after_moving_is_simply_gone()
    {
        var host = new HeadlessHost();
        var walls = Enumerable.Range(0, 3).Select(i => PhysicsScene.Box(host, $"Wall{i}", new Vector3(i * 10, 0, 5), Vector3.One)).ToList();
        host.Step(2);

        walls[0].Transform.Position += new Vector3(0, 0, 3);
        walls[2].Transform.Position += new Vector3(0, 0, 1);
        // Two moves before one step must add up: 5 + 1 + 1 − 0.5 = 6.5.
        walls[2].Transform.Position += new Vector3(0, 0, 1);
        walls[1].Transform.Position += new Vector3(0, 0, 2);
        // The wall is destroyed while its move has not yet been through a step; that step must
        // neither fail nor bring it back.
        host.Destroy(walls[1]);
        host.Step();

        // A miss gives NaN, which no distance range can accept by accident.
        float Distance(int i) => host.Physics.Raycast(new Vector3(i * 10, 0, 0), Vector3.UnitZ, 100, out var hit) ? hit.Distance : float.NaN;
        Assert.InRange(Distance(0), 7.49f, 7.51f);
        Assert.True(float.IsNaN(Distance(1)));
        Assert.InRange(Distance(2), 6.49f, 6.51f);
    }

    [Fact]
    public void Overlap_queries_find_colliders_and_triggers_in_the_volume()
    {
        var host = new HeadlessHost();
        PhysicsScene.Box(host, "A", new Vector3(0, 0, 0), Vector3.One);
        PhysicsScene.Box(host, "B", new Vector3(3, 0, 0), Vector3.One, mass: 1);
        PhysicsScene.Box(host, "Zone", new Vector3(-3, 0, 0), Vector3.One, trigger: true);

        // B and Zone have their nearest faces 2.5 from the centre, inside the radius of 3.2.
        // Unlike the rays, the overlap also returns triggers. Sorting the names keeps the check
        // free of the order of results.
        var names = host.Physics.OverlapSphere(Vector3.Zero, 3.2f).Select(c => c.SceneObject.Name).Order().ToList();
        Assert.Equal(["A", "B", "Zone"], names);
        // The second argument holds half extents: x runs from 0.3 to 2.7, which reaches A (up to
        // 0.5) and B (from 2.5).
        names = host.Physics.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.5f, 0.5f), Quaternion.Identity).Select(c => c.SceneObject.Name).Order().ToList();
        Assert.Equal(["A", "B"], names);
    }

    [Fact]
    public void A_disabled_collider_stops_blocking_and_a_body_falls_through_until_it_is_back()
    {
        var host = new HeadlessHost();
        var floor = PhysicsScene.Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = PhysicsScene.Box(host, "Crate", new Vector3(0, 1, 0), Vector3.One, mass: 1);
        host.RunFor(1);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        // At x = 4 the ray passes beside the crate, so only the floor could stop it, and no step
        // has run since the switch.
        Assert.False(host.Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, 10, out _));
        // Half a second of free fall is about 1.2 m, which takes the crate from 0.5 to below zero.
        host.RunFor(0.5);
        Assert.True(box.Transform.Position.Y < 0);

        floor.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(host.Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Floor", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void The_same_inputs_give_the_same_poses_twice()
    {
        // Builds a fresh host on each call and captures nothing, so the two runs share no state of
        // this test.
        static List<Vector3> Run()
        {
            var host = new HeadlessHost();
            PhysicsScene.Ground(host);
            var boxes = new List<SceneObject>();
            for (var i = 0; i < 6; i++)
            {
                var b = PhysicsScene.Box(host, $"B{i}", new Vector3(i * 0.3f, 1 + (i * 1.1f), i * 0.2f), Vector3.One, mass: 1 + i);
                // Offsets and tilts make the boxes tumble over one another, so a small difference
                // early on would grow into different poses.
                b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.2f, 0.1f);
                boxes.Add(b);
            }

            host.RunFor(4);
            return boxes.Select(b => b.Transform.Position).ToList();
        }

        // Compares the positions exactly, with no tolerance.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Loading_a_scene_clears_its_bodies_and_colliders_but_keeps_survivors()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("Yard", h =>
        {
            PhysicsScene.Ground(h);
            PhysicsScene.Box(h, "Crate", new Vector3(0, 2, 0), Vector3.One, mass: 5);
            PhysicsScene.Box(h, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        });
        var keeper = PhysicsScene.Box(host, "Keeper", new Vector3(50, 2, 0), Vector3.One, mass: 1);
        // Without this the keeper would go with the other objects when the scene loads.
        keeper.DontDestroyOnLoad();
        host.Scenes.LoadNow("Yard");
        host.RunFor(1);
        // The two bodies are Keeper and Crate, the static is Ground and the trigger is Zone.
        Assert.Equal((2, 1, 1), (host.Physics.BodyCount, host.Physics.StaticColliderCount, host.Physics.TriggerCount));

        host.Scenes.LoadNow("Yard");
        host.Step();

        // Had the first load's objects stayed behind, the counts would be 3, 2 and 2.
        Assert.Equal((2, 1, 1), (host.Physics.BodyCount, host.Physics.StaticColliderCount, host.Physics.TriggerCount));
        // Keeper must still be found by queries, not just counted; if its collider were gone, the
        // ray would hit the ground below.
        Assert.True(host.Physics.Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Keeper", hit.Collider.SceneObject.Name);
    }
}
