using System.Numerics;

namespace Busway.Platform.Vehicle;

/// <summary>
/// A polyline of waypoints measured along its length on the ground plane (heights are ignored for distances):
/// points at a distance, nearest points within a window, and a smoothed curvature sampled every metre.
/// </summary>
internal sealed class WaypointPath
{
    /// <summary>Spacing of the curvature samples, metres.</summary>
    public const float SampleSpacing = 1f;

    // Half the stretch over which the heading change is measured: wide enough that a polyline corner reads as the
    // bend a long vehicle would actually drive round it.
    private const float CurvatureHalfWindow = 5f;

    private readonly Vector3[] points;
    private readonly float[] along;
    private readonly float[] curvature;

    public WaypointPath(IReadOnlyList<Vector3> waypoints)
    {
        points = [.. waypoints];
        along = new float[points.Length];
        for (var i = 1; i < points.Length; i++) along[i] = along[i - 1] + Flat(points[i] - points[i - 1]).Length();
        Length = points.Length > 0 ? along[^1] : 0;
        curvature = new float[(int)MathF.Ceiling(Length / SampleSpacing) + 1];
        for (var i = 0; i < curvature.Length; i++)
        {
            var s = i * SampleSpacing;
            var before = TangentAt(s - CurvatureHalfWindow);
            var after = TangentAt(s + CurvatureHalfWindow);
            var span = Math.Min(s + CurvatureHalfWindow, Length) - Math.Max(s - CurvatureHalfWindow, 0);
            curvature[i] = span > 0.5f ? SignedAngle(before, after) / span : 0;
        }
    }

    public int Count => points.Length;

    /// <summary>Length on the ground plane, metres.</summary>
    public float Length { get; }

    public Vector3 this[int index] => points[index];

    /// <summary>Distance along the path of waypoint <paramref name="index"/>, metres.</summary>
    public float DistanceOf(int index) => along[index];

    /// <summary>The point at <paramref name="s"/> metres along; beyond either end the path runs on straight.</summary>
    public Vector3 PointAt(float s)
    {
        if (points.Length == 1) return points[0];
        var i = SegmentAt(s);
        var t = (s - along[i]) / Math.Max(along[i + 1] - along[i], 1e-6f);
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>Unit direction of travel on the ground plane at <paramref name="s"/>.</summary>
    public Vector3 TangentAt(float s)
    {
        if (points.Length < 2) return Vector3.UnitZ;
        var i = SegmentAt(s);
        // Skip repeated points so a zero-length segment has a direction.
        for (var j = i; j < points.Length - 1; j++)
        {
            var d = Flat(points[j + 1] - points[j]);
            if (d.LengthSquared() > 1e-8f) return Vector3.Normalize(d);
        }

        for (var j = i; j > 0; j--)
        {
            var d = Flat(points[j] - points[j - 1]);
            if (d.LengthSquared() > 1e-8f) return Vector3.Normalize(d);
        }

        return Vector3.UnitZ;
    }

    /// <summary>Smoothed curvature at <paramref name="s"/>, 1/metres, positive for a right-hand bend; 0 beyond the ends.</summary>
    public float CurvatureAt(float s)
    {
        if (s < 0 || s > Length) return 0;
        return curvature[Math.Min((int)(s / SampleSpacing), curvature.Length - 1)];
    }

    /// <summary>
    /// The distance along the path of the point nearest <paramref name="position"/> on the ground plane, looking only
    /// between <paramref name="from"/> and <paramref name="to"/> metres along (so a route that comes back near itself
    /// is not mistaken for a later stretch); ties go to the earlier point.
    /// </summary>
    public float Project(Vector3 position, float from, float to)
    {
        if (points.Length < 2) return 0;
        from = Math.Clamp(from, 0, Length);
        to = Math.Clamp(to, from, Length);
        var p = Flat(position);
        var best = from;
        var bestDistance = float.MaxValue;
        for (var i = SegmentAt(from); i < points.Length - 1 && along[i] <= to; i++)
        {
            var a = Flat(points[i]);
            var ab = Flat(points[i + 1]) - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
            var s = Math.Clamp(along[i] + (t * (along[i + 1] - along[i])), from, to);
            var distance = Vector3.DistanceSquared(Flat(PointAt(s)), p);
            if (distance < bestDistance - 1e-6f)
            {
                bestDistance = distance;
                best = s;
            }
        }

        // Past the end the path runs on straight, so an overshoot reads as a distance beyond the length.
        if (to >= Length && Length > 0 && best >= Length - 1e-3f)
        {
            var beyond = Vector3.Dot(p - Flat(points[^1]), TangentAt(Length));
            if (beyond > 0) return Length + beyond;
        }

        return best;
    }

    /// <summary>Index of the first segment that holds <paramref name="s"/> (clamped to the first and last segment).</summary>
    private int SegmentAt(float s)
    {
        var lo = 0;
        var hi = points.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (along[mid] <= s) lo = mid;
            else hi = mid - 1;
        }

        return lo;
    }

    /// <summary>Signed angle from <paramref name="a"/> to <paramref name="b"/> about the up axis, radians, positive to the right.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b)
    {
        // With +Z forward and +X right, a turn to the right goes from Z toward X.
        var cross = (a.Z * b.X) - (a.X * b.Z);
        var dot = (a.X * b.X) + (a.Z * b.Z);
        return MathF.Atan2(cross, dot);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
