using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// A place in a level, resolved on load: a ground position and a heading in degrees (0 along +Z, 90 along +X).
/// A place given by road keeps its <see cref="Road"/> reference; its position is the centre of that side's
/// kerb lane and its heading the way traffic drives there.
/// </summary>
public sealed record LevelPlace(Vector3 Position, float Heading, RoadRef? Road)
{
    public Vector3 Forward => RoadGeometry.DirectionOf(Heading);

    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Heading * MathF.PI / 180f, 0, 0);
}
