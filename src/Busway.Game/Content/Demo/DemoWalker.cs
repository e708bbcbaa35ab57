/*
 * Each leg is measured from the point where the last one ended, along the rotation the object had
 * at Start, whichever way it is turned now.
 */
using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Demo;

/// <summary>Walks its object back and forth along its facing, 8 m each way, at walking pace.</summary>
internal sealed class DemoWalker : Behaviour
{
    private Vector3 start;
    private Quaternion facing;
    private float travelled;
    private bool back;

    protected override void Start()
    {
        start = Transform.Position;
        facing = Transform.Rotation;
    }

    protected override void Update()
    {
        travelled += 1.3f * Time.DeltaTime;
        if (travelled > 8f)
        {
            travelled = 0;
            back = !back;
            // Taking the current position as the new start keeps the walk unbroken when travelled
            // drops to 0.
            start = Transform.Position;
        }

        var dir = Vector3.Transform(Vector3.UnitZ, facing) * (back ? -1f : 1f);
        Transform.Position = start + (dir * travelled);
        Transform.Rotation = back ? facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : facing;
    }
}
