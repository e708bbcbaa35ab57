using System.Numerics;

namespace Busway.Game.Content;

/// <summary>Small plane helpers: the ground is X–Z, headings are degrees from +Z toward +X.</summary>
public static class RoadGeometry
{
    /// <summary>Compass heading of a direction, in [0, 360).</summary>
    public static float HeadingOf(Vector3 direction)
    {
        var degrees = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>The unit ground direction of a heading in degrees.</summary>
    public static Vector3 DirectionOf(float headingDegrees)
    {
        var r = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>The right-hand ground direction of a forward direction (Y up, +Z forward, +X right).</summary>
    public static Vector3 RightOf(Vector3 forward) => Vector3.Normalize(new Vector3(forward.Z, 0, -forward.X));

    /// <summary>Distance from <paramref name="p"/> to the segment a–b on the ground, and where along it (0..1) the nearest point is.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return Vector2.Distance(p, a + (ab * t));
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
