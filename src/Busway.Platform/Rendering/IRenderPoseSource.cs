using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// A component whose object is drawn at a pose it computes rather than at its transform, such as a wheel
/// drawn where its suspension and spin put it. A <see cref="MeshRenderer"/> on the same object uses it.
/// </summary>
public interface IRenderPoseSource
{
    /// <summary>The world position (metres) and rotation to draw at; false to draw at the transform.</summary>
    bool TryGetRenderPose(out Vector3 position, out Quaternion rotation);
}
