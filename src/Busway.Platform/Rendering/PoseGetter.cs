using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>A method that reports a world pose, such as a wheel collider's <c>GetWorldPose</c>.</summary>
public delegate void PoseGetter(out Vector3 position, out Quaternion rotation);
