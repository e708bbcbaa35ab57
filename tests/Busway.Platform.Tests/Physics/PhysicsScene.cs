/*
 * Builds the objects that the physics tests share, a flat ground and single boxes, on whichever
 * host the caller passes in. Each method returns the finished object, so a test can go on to add
 * journals or set its body going.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Physics;

/// <summary>Small fixture scenes: flat ground, boxes, bodies.</summary>
public static class PhysicsScene
{
    /// <summary>A static box 400 m square whose top face is at y = 0.</summary>
    public static SceneObject Ground(GameHost host, float size = 400f)
    {
        var ground = host.CreateObject("Ground");
        // Centre at −0.5 plus half the height of 1 gives the top face at 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1, size));
        return ground;
    }

    public static SceneObject Box(GameHost host, string name, Vector3 position, Vector3 size, float mass = 0, bool trigger = false)
    {
        SceneObject obj = null!;
        host.Build(() =>
        {
            obj = host.CreateObject(name);
            obj.Transform.Position = position;
            obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
            // Without mass no body is added, so the collider stays static.
            if (mass > 0) obj.AddComponent<RigidBody>(b => b.Mass = mass);
        });
        return obj;
    }
}
