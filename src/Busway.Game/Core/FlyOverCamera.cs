using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>A level's start animation: the camera glides through its points over the animation's time, looking ahead or at a fixed point.</summary>
public sealed class FlyOverCamera : Behaviour
{
    public Vector3[] Points { get; set; } = [];
    public float Duration { get; set; } = 5;
    public Vector3? LookAt { get; set; }

    private double startedAt;

    protected override void OnEnable()
    {
        startedAt = Time.Time;
        Place(0);
    }

    protected override void LateUpdate() => Place((float)((Time.Time - startedAt) / Math.Max(0.01f, Duration)));

    private void Place(float t)
    {
        if (Points.Length == 0) return;
        var position = PointAt(Math.Clamp(t, 0, 1));
        var target = LookAt ?? PointAt(Math.Clamp(t + 0.05f, 0, 1)) + new Vector3(0, -4, 0);
        Transform.Position = position;
        if (Vector3.DistanceSquared(target, position) > 1e-4f) Transform.LookAt(target);
    }

    private Vector3 PointAt(float t) => Glide(Points, t);

    /// <summary>The point <paramref name="t"/> (0 to 1) of the way along a Catmull-Rom curve through <paramref name="points"/>, so a glide has no corners.</summary>
    internal static Vector3 Glide(IReadOnlyList<Vector3> points, float t)
    {
        if (points.Count == 0) return Vector3.Zero;
        if (points.Count == 1) return points[0];
        var scaled = Math.Clamp(t, 0, 1) * (points.Count - 1);
        var i = Math.Min((int)scaled, points.Count - 2);
        var u = scaled - i;
        var p0 = points[Math.Max(i - 1, 0)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(i + 2, points.Count - 1)];
        return 0.5f * ((2 * p1) + ((p2 - p0) * u) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * u * u) + (((3 * p1) - p0 - (3 * p2) + p3) * u * u * u));
    }
}
