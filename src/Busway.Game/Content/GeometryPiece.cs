using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Game.Content;

/// <summary>
/// One piece of static town geometry as plain data. <see cref="Position"/> is the centre of its box in metres,
/// <see cref="Size"/> its full extents in its own axes (X across, Y up, Z along), <see cref="Yaw"/> the heading
/// in degrees that turns its +Z (0 along +Z, 90 along +X).
/// </summary>
public readonly record struct GeometryPiece(GeometryKind Kind, Vector3 Position, float Yaw, Vector3 Size, Rgba Color)
{
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, 0, 0);
}
