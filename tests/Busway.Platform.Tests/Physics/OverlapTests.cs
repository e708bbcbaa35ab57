/*
 * Drops two dynamic bodies onto the same spot and watches the physics world separate them. Body
 * builds each one from a shape name, from a plain box up to a hull on wheels. They first settle
 * apart on the ground, are then moved to one shared pose, and are checked after each of 180 steps
 * for non-finite values. At the end their centres must have moved clearly apart.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Physics;

/// <summary>Bodies put inside one another: the world pushes them apart and never turns a pose into NaN.</summary>
public class OverlapTests
{
    /// <summary>
    /// The flag chooses how the pair is moved: true goes through the Transform, false sets the pose
    /// on the RigidBody. Boxes and carts are tried both ways.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs() => new()
    {
        { "box", "box", false },
        { "box", "box", true },
        { "sphere", "sphere", false },
        { "capsule", "capsule", false },
        { "box", "sphere", true },
        { "capsule", "box", false },
        { "cart", "cart", false },
        { "cart", "cart", true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_dynamic_bodies_teleported_into_the_same_place_stay_finite_and_end_apart(string first, string second, bool byTransform)
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        // The two start 6 m apart, so they settle for half a second without touching, and the
        // overlap comes purely from the teleport.
        var a = Body(host, "A", first, new Vector3(-3, 0.6f, 0));
        var b = Body(host, "B", second, new Vector3(3, 0.6f, 0));
        host.RunFor(0.5);

        var at = new Vector3(0, 0.6f, 0.3f);
        foreach (var body in new[] { a, b })
        {
            if (byTransform) body.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            else
            {
                body.Position = at;
                body.Rotation = Quaternion.Identity;
            }
        }

        for (var i = 0; i < 180; i++)
        {
            host.Step();
            foreach (var body in new[] { a, b })
            {
                // Checked inside the loop so that a failure names the first bad step; once a NaN
                // is in a pose, later values would say little about its source. The body and its
                // Transform are both read, as they hold the position separately.
                Assert.True(Finite(body.Position) && Finite(body.Velocity) && Finite(body.AngularVelocity) && Finite(body.Transform.Position),
                    $"{body.SceneObject.Name} at step {i}: position {body.Position}, velocity {body.Velocity}, spin {body.AngularVelocity}");
            }
        }

        // Unit boxes side by side have centres 1 m apart, so 0.9 allows a little remaining overlap
        // but not a pair still stuck together.
        Assert.True(Vector3.Distance(a.Position, b.Position) > 0.9f, $"still together: {a.Position} and {b.Position}");
    }

    private static RigidBody Body(GameHost host, string name, string shape, Vector3 position)
    {
        RigidBody body = null!;
        // One Build holds back waking until the callback ends, so the body wakes with its
        // colliders and wheels already in place. The callback has run by the time Build returns,
        // which is why body can be returned below.
        host.Build(() =>
        {
            var obj = host.CreateObject(name);
            obj.Transform.Position = position;
            switch (shape)
            {
                case "box": obj.AddComponent<BoxCollider>(c => c.Size = Vector3.One); break;
                case "sphere": obj.AddComponent<SphereCollider>(c => c.Radius = 0.5f); break;
                case "capsule": obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.2f; }); break;
                default:
                    // A hull on four wheels: the wheels' rays start inside the other one's hull.
                    var hull = new SceneObject("Hull", obj);
                    hull.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
                    hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.4f, 0.6f, 2.4f));
                    // The wheels sit at 0.6 and 1 from the middle, inside the hull's half sizes of
                    // 0.7 and 1.2. The hull spans heights -0.2 to 0.4 around the object, so the
                    // wheel centres at 0 lie within it.
                    foreach (var (x, z) in new[] { (-0.6f, 1f), (0.6f, 1f), (-0.6f, -1f), (0.6f, -1f) })
                    {
                        var wheel = new SceneObject($"Wheel {x} {z}", obj);
                        wheel.Transform.LocalPosition = new Vector3(x, 0, z);
                        wheel.AddComponent<WheelCollider>(c => { c.Radius = 0.3f; c.SuspensionDistance = 0.3f; c.Spring = 20000; c.Damper = 2500; });
                    }

                    break;
            }

            body = obj.AddComponent<RigidBody>(r => r.Mass = shape == "cart" ? 400 : 10);
        });
        return body;
    }

    /// <summary>
    /// IsFinite rejects NaN and both infinities, so one bad component fails the whole vector.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
