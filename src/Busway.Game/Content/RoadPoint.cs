using System.Numerics;

namespace Busway.Game.Content;

/// <summary>A resolved place on the town's roads: a ground position and the direction traffic drives there.</summary>
public readonly record struct RoadPoint(Vector3 Position, Vector3 Forward)
{
    /// <summary>Compass heading of <see cref="Forward"/> in degrees: 0 along +Z, 90 along +X (the engine's yaw).</summary>
    public float Heading => RoadGeometry.HeadingOf(Forward);

    /// <summary>The rotation that turns +Z onto <see cref="Forward"/> about the vertical axis.</summary>
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Heading * MathF.PI / 180f, 0, 0);
}
