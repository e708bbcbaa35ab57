using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>Signed distances to simple shapes (negative inside), in the sprite's unit square (Y down).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box by centre and half size, with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0, 1);
        return (pa - (ba * h)).Length() - (thickness * 0.5f);
    }

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness * 0.5f);

    /// <summary>Part of a ring from <paramref name="fromDeg"/> clockwise to <paramref name="toDeg"/> (0 = right, 90 = down), round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float fromDeg, float toDeg)
    {
        var d = p - centre;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        var span = Wrap(toDeg - fromDeg);
        if (Wrap(angle - fromDeg) <= span) return MathF.Abs(d.Length() - radius) - (thickness * 0.5f);
        var a = centre + (radius * Direction(fromDeg));
        var b = centre + (radius * Direction(toDeg));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (thickness * 0.5f);
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>The points of a star with <paramref name="points"/> tips, the first tip straight up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            result[i] = centre + (r * Direction(-90f + (i * 180f / points)));
        }

        return result;
    }

    /// <summary>The unit vector at <paramref name="degrees"/> (0 = right, 90 = down).</summary>
    public static Vector2 Direction(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Turns <paramref name="p"/> about <paramref name="centre"/> by <paramref name="degrees"/> (clockwise on screen).</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 centre, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        var d = p - centre;
        return centre + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    private static float Wrap(float degrees)
    {
        var w = degrees % 360f;
        return w < 0 ? w + 360f : w;
    }
}
