using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping what it cannot see.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes of the view-projection matrix <paramref name="m"/> (row-vector order, clip = p · M, OpenGL depth range).</summary>
    public static Frustum From(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Normalize(c3 + c0), p1 = Normalize(c3 - c0), p2 = Normalize(c3 + c1),
            p3 = Normalize(c3 - c1), p4 = Normalize(c3 + c2), p5 = Normalize(c3 - c2),
        };
    }

    public readonly bool IntersectsSphere(Vector3 c, float r) =>
        Dist(p0, c) > -r && Dist(p1, c) > -r && Dist(p2, c) > -r && Dist(p3, c) > -r && Dist(p4, c) > -r && Dist(p5, c) > -r;

    public readonly bool IntersectsBox(Vector3 min, Vector3 max) =>
        BoxIn(p0, min, max) && BoxIn(p1, min, max) && BoxIn(p2, min, max) && BoxIn(p3, min, max) && BoxIn(p4, min, max) && BoxIn(p5, min, max);

    private static float Dist(Vector4 p, Vector3 c) => (p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W;

    private static bool BoxIn(Vector4 p, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane's normal decides.
        var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return Dist(p, v) >= 0;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        var l = MathF.Sqrt((p.X * p.X) + (p.Y * p.Y) + (p.Z * p.Z));
        return l > 0 ? p / l : p;
    }
}
