/*
 * Copies vector and quaternion components across in the same order, with no normalising, so
 * callers must normalise rotations themselves.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's maths types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// One NaN or infinite component gives false; CastRay then rejects an origin or replaces a
    /// normal.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
