using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>
/// A capsule collider: <see cref="Radius"/> and total <see cref="Height"/> in metres (caps included) along the
/// local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkChanged(); }
    }

    /// <summary>Total length in metres, caps included; never shorter than the diameter.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkChanged(); }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction must be 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            MarkChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Abs(scale);
        float axisScale = direction switch { 0 => s.X, 1 => s.Y, _ => s.Z };
        float radialScale = direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        var r = MathF.Max(1e-3f, MathF.Abs(radius) * radialScale);
        var length = MathF.Max(0f, (MathF.Abs(height) * axisScale) - (2 * r));
        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        var axisTurn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        output.Add(Place(new CapsuleShape(r, length), offset + Vector3.Transform(ScaledCenter(scale), rotation), rotation * axisTurn));
    }
}
