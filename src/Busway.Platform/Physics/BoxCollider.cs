using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> in metres along the object's local axes (scaled by the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in metres; applies at the next physics step.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; MarkChanged(); }
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Max(Abs(size * scale), new Vector3(1e-3f));
        var inner = new BoxShape(s.X, s.Y, s.Z);
        output.Add(Place(inner, offset + Vector3.Transform(ScaledCenter(scale), rotation), rotation));
    }
}
