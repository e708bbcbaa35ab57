using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> metres (scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in metres; applies at the next physics step.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; MarkChanged(); }
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Abs(scale);
        var r = MathF.Max(1e-3f, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        output.Add(Place(new SphereShape(r), offset + Vector3.Transform(ScaledCenter(scale), rotation), rotation));
    }
}
