using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// One piece of a composite mesh: a shape placed by position (metres), rotation and scale in the composite's
/// own axes, and a colour that multiplies the renderer's colour.
/// </summary>
public readonly record struct MeshPart(MeshShape Shape, Vector3 Position, Quaternion Rotation, Vector3 Scale, Rgba Color)
{
    /// <summary>A part without rotation.</summary>
    public MeshPart(MeshShape shape, Vector3 position, Vector3 scale, Rgba color)
        : this(shape, position, Quaternion.Identity, scale, color)
    {
    }

    /// <summary>The part's placement as a matrix (System.Numerics row-vector order: scale, rotate, translate).</summary>
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
