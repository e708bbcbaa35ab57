/*
 * Checks how a RigidBody falls, sleeps, goes kinematic, follows its transform, answers to forces
 * and is switched off or destroyed, and which masses it refuses. Each test makes its own host, and
 * most compare poses or velocities after some simulated time. Sixty steps make one second, which
 * the loops that push a body step by step rely on. A unit box at rest has its centre at 0.5, hence
 * the range 0.45 to 0.56 that returns in many checks.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var box = PhysicsScene.Box(host, "Crate", new Vector3(0, 3, 0), Vector3.One, mass: 20);
        var body = box.GetComponent<RigidBody>()!;

        // The fall of 2.5 m takes about 0.7 s; the rest is time to settle.
        host.RunFor(3);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// Each name needs a case in the switch below. One without a case would leave the barrier
    /// asleep and fail the check that it is active.
    /// </summary>
    public static TheoryData<string> WakeUps() => ["force", "velocity", "teleport", "hit"];

    [Theory]
    [MemberData(nameof(WakeUps))]
    public void A_body_that_may_sleep_rests_still_and_wakes_when_pushed_moved_or_hit(string wakeUp)
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var box = PhysicsScene.Box(host, "Barrier", new Vector3(0, 0.6f, 0), Vector3.One, mass: 40);
        var body = box.GetComponent<RigidBody>()!;
        body.MaySleep = true;
        // The crate does not get MaySleep, so it serves as the control: it must stay active after
        // the same three seconds at rest. It also does the hitting in the "hit" case.
        var awake = PhysicsScene.Box(host, "Crate", new Vector3(6, 0.6f, 0), Vector3.One, mass: 40).GetComponent<RigidBody>()!;
        host.RunFor(3);
        Assert.False(body.Body!.IsActive);
        Assert.True(awake.Body!.IsActive);
        var rested = box.Transform.Position;

        switch (wakeUp)
        {
            case "force":
                for (var i = 0; i < 30; i++)
                {
                    // A force acts for one step only, so it is added again before each. 2000 N is
                    // about five times the barrier's weight of 392 N, enough to shift it against
                    // friction.
                    body.AddForce(new Vector3(2000, 0, 0));
                    host.Step();
                }

                break;
            case "velocity":
                body.Velocity = new Vector3(3, 0, 0);
                break;
            case "teleport":
                // Dropping from 4 to 0.5 takes about 0.84 s, so the barrier has landed by the time
                // of the check.
                box.Transform.Position = new Vector3(0, 4, 0);
                break;
            case "hit":
                // The crate has 5 m to cover, about 0.6 s at this speed before friction slows it.
                awake.Velocity = new Vector3(-8, 0, 0);
                break;
        }

        // One second is long enough for each wake-up to show. After a much longer wait the barrier
        // could have come to rest and fallen asleep again.
        host.RunFor(1);
        Assert.True(body.Body!.IsActive, "still asleep");
        if (wakeUp == "teleport")
        {
            // It fell from where it was put and landed again.
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
            Assert.True(Vector3.Distance(box.Transform.Position, rested) < 0.2f);
        }
        else
        {
            // Pushed or set going along +X; hit by the crate coming the other way, along −X.
            var moved = (box.Transform.Position.X - rested.X) * (wakeUp == "hit" ? -1 : 1);
            Assert.True(moved > 0.1f, $"{wakeUp}: the barrier stayed at {box.Transform.Position}");
        }
    }

    [Fact]
    public void A_kinematic_body_keeps_its_pose_under_gravity_and_forces()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var box = PhysicsScene.Box(host, "Lift", new Vector3(0, 5, 0), Vector3.One, mass: 50);
        var body = box.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        box.Transform.Rotation = rotation;

        for (var i = 0; i < 60; i++)
        {
            body.AddForce(new Vector3(5000, 0, 0));
            body.AddTorque(new Vector3(0, 0, 800));
            // Force, torque and velocity are given anew on every step, and a kinematic body must
            // ignore all three.
            body.Velocity = new Vector3(3, 0, 0);
            host.Step();
        }

        // The position must match exactly. The rotation gets a tolerance, and the velocity reads
        // zero although it was set to 3 before each step.
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, box.Transform.Rotation) > 0.99999f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_it_falls_from_there()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var box = PhysicsScene.Box(host, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 10);
        host.RunFor(0.5);

        box.Transform.Position = new Vector3(30, 4, -7);
        host.Step();

        // After one step the body is at the new place and has fallen only about 0.003 m, so y lies
        // just under 4. A body that had kept its old pose would pull the transform back to x = 0.
        Assert.InRange(box.Transform.Position.X, 29.99f, 30.01f);
        Assert.InRange(box.Transform.Position.Y, 3.9f, 4f);
        host.RunFor(2);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.InRange(box.Transform.Position.Z, -7.01f, -6.99f);
    }

    [Fact]
    public void Going_dynamic_again_lets_the_body_fall_and_the_centre_of_mass_sits_in_the_body_frame()
    {
        var host = new HeadlessHost();
        var box = PhysicsScene.Box(host, "Crate", new Vector3(0, 10, 0), new Vector3(2, 1, 1), mass: 10);
        var body = box.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        // Half a metre along the body's own X. The quarter turn about Y takes +X to −Z, so the
        // world centre must come out at (0, 10, −0.5).
        body.CenterOfMass = new Vector3(0.5f, 0, 0);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 10, -0.5f), body.WorldCenterOfMass) < 1e-4f, $"{body.WorldCenterOfMass}");

        // There is no ground in this scene, so the body falls freely for the whole second.
        body.IsKinematic = false;
        host.RunFor(1);

        Assert.InRange(box.Transform.Position.Y, 10 - 5.2f, 10 - 4.5f); // about g/2 t² with a little drag
    }

    [Fact]
    public void Forces_and_point_velocity_follow_newtons_laws()
    {
        var host = new HeadlessHost();
        var box = PhysicsScene.Box(host, "Puck", Vector3.Zero, Vector3.One, mass: 2);
        var body = box.GetComponent<RigidBody>()!;
        // With gravity and angular drag off, the motion comes from the pushes and from the
        // velocities set below.
        body.UseGravity = false;
        body.AngularDrag = 0;
        host.Step();

        for (var i = 0; i < 60; i++)
        {
            body.AddForce(new Vector3(4, 0, 0));
            host.Step();
        }

        Assert.InRange(body.Velocity.X, 1.99f, 2.01f); // 4 N on 2 kg for one second
        // Clears the linear part, so the point velocity comes from the spin alone: (0, 1, 0) × (1,
        // 0, 0) = (0, 0, −1).
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = new Vector3(0, 1, 0);
        var v = body.GetPointVelocity(body.WorldCenterOfMass + new Vector3(1, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), v) < 1e-4f, $"{v}");
    }

    [Fact]
    public void A_switched_off_body_leaves_its_colliders_as_static_geometry_and_a_destroyed_one_leaves_nothing()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var box = PhysicsScene.Box(host, "Crate", new Vector3(0, 3, 0), Vector3.One, mass: 5);
        var body = box.GetComponent<RigidBody>()!;
        var collider = box.GetComponent<BoxCollider>()!;
        // The crate falls about 0.2 m here, to roughly 2.8. Another second of falling would bring
        // it to the ground, so y > 2 below shows that it stopped.
        host.RunFor(0.2);
        Assert.Same(body, collider.AttachedRigidBody);

        body.Enabled = false;
        host.RunFor(1);
        var y = box.Transform.Position.Y;
        Assert.True(y > 2, "a switched-off body does not fall");
        // The collider no longer belongs to a body, yet the ray still finds it as an obstacle.
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(host.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(collider, hit.Collider);

        // Switching the body on again picks up where it was left, and the crate finishes its fall.
        body.Enabled = true;
        host.RunFor(2);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);

        host.Destroy(box);
        host.Step(2);
        Assert.Equal(0, host.Physics.BodyCount);
        // The same ray now reaches the ground, so the collider has gone along with the body.
        Assert.True(host.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
    }

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule lying along Z", 0.3f)]
    [InlineData("capsule standing", 1.0f)]
    [InlineData("mesh ground under a box", 0.5f)]
    public void Each_shape_rests_on_the_ground_at_its_size(string shape, float restHeight)
    {
        var host = new HeadlessHost();
        if (shape.StartsWith("mesh"))
        {
            var ground = host.CreateObject("Road");
            ground.AddComponent<MeshCollider>().SetPlane(100, 100);
        }
        else
        {
            PhysicsScene.Ground(host);
        }

        var obj = host.CreateObject("Thing");
        obj.Transform.Position = new Vector3(0, 2, 0);
        switch (shape)
        {
            case "sphere": obj.AddComponent<SphereCollider>(c => c.Radius = 0.5f); break;
            // Direction 2 lays the capsule along Z, so it rests on its side at its radius, 0.3.
            case "capsule lying along Z": obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2; c.Direction = 2; }); break;
            // Standing, it rests at half its height, 2 / 2 = 1, which shows that Height includes
            // the round ends.
            case "capsule standing": obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2; }); break;
            default: obj.AddComponent<BoxCollider>(); break;
        }

        obj.AddComponent<RigidBody>(b => b.Mass = 10);
        host.RunFor(3);

        // Allows more room below the rest height than above it, as a shape may sink slightly into
        // the ground.
        Assert.InRange(obj.Transform.Position.Y, restHeight - 0.05f, restHeight + 0.02f);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false: a check written as
    /// mass &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused_with_the_object_named(float mass)
    {
        var host = new HeadlessHost();
        var body = host.CreateObject("Crate").AddComponent<RigidBody>();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);

        Assert.Contains("Crate", e.Message);
        // The refused value must leave the old mass in place.
        Assert.Equal(1f, body.Mass);
        // The same refusal must come out of AddComponent unwrapped when the mass is set in its
        // setup callback, since Assert.Throws accepts only the exact type.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.CreateObject("Other").AddComponent<RigidBody>(b => b.Mass = mass));
    }
}
