using System.Numerics;

namespace Busway.Game.Content;

/// <summary>An oriented rectangle on the ground (X–Z as a 2-vector) used to keep generated pieces apart.</summary>
internal readonly record struct Footprint(Vector2 Centre, Vector2 HalfSize, float Yaw)
{
    /// <summary>Local +X and +Z of the rectangle on the ground.</summary>
    public (Vector2 Across, Vector2 Along) Axes
    {
        get
        {
            var r = Yaw * MathF.PI / 180f;
            var along = new Vector2(MathF.Sin(r), MathF.Cos(r));
            return (new Vector2(along.Y, -along.X), along);
        }
    }

    public static Footprint Segment(Vector2 a, Vector2 b, float halfWidth)
    {
        var d = b - a;
        var yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        return new Footprint((a + b) / 2, new Vector2(halfWidth, d.Length() / 2), yaw);
    }

    public Footprint Grown(float margin) => this with { HalfSize = HalfSize + new Vector2(margin) };

    /// <summary>Separating-axis test: true when the two rectangles share any area.</summary>
    public bool Overlaps(Footprint other)
    {
        var (ax, az) = Axes;
        var (bx, bz) = other.Axes;
        var offset = other.Centre - Centre;
        foreach (var axis in (ReadOnlySpan<Vector2>)[ax, az, bx, bz])
        {
            var ra = (HalfSize.X * MathF.Abs(Vector2.Dot(ax, axis))) + (HalfSize.Y * MathF.Abs(Vector2.Dot(az, axis)));
            var rb = (other.HalfSize.X * MathF.Abs(Vector2.Dot(bx, axis))) + (other.HalfSize.Y * MathF.Abs(Vector2.Dot(bz, axis)));
            if (MathF.Abs(Vector2.Dot(offset, axis)) >= ra + rb) return false;
        }

        return true;
    }

    /// <summary>True when the rectangle comes within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public bool Touches(Vector2 point, float radius)
    {
        var (ax, az) = Axes;
        var d = point - Centre;
        var local = new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, az));
        var clamped = Vector2.Clamp(local, -HalfSize, HalfSize);
        return Vector2.Distance(local, clamped) < radius;
    }
}
