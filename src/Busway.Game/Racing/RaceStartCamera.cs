using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>
/// The race-start cut-scene's camera: it sweeps past the front of the grid, from one side of the road to the other,
/// looking at the buses. Points are in the parent's frame, so the sweep moves with the cut-scene to each race's grid.
/// </summary>
public sealed class RaceStartCamera : Behaviour
{
    public Vector3 From { get; set; } = new(-9, 6, 32);
    public Vector3 To { get; set; } = new(9, 3.5f, 18);
    public Vector3 LookAt { get; set; } = new(0, 1.2f, -6);

    /// <summary>Seconds the sweep takes; the camera rests at its end after that.</summary>
    public float Duration { get; set; } = 4;

    private double startedAt;

    protected override void OnEnable()
    {
        startedAt = Time.Time;
        Place(0);
    }

    protected override void LateUpdate() => Place((float)((Time.Time - startedAt) / Math.Max(0.01f, Duration)));

    private void Place(float t)
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var u = Math.Clamp(t, 0, 1);
        u = u * u * (3 - (2 * u));
        Transform.Position = parent.TransformPoint(Vector3.Lerp(From, To, u));
        Transform.LookAt(parent.TransformPoint(LookAt));
    }
}
