using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Adapts any pose-reporting method to <see cref="IRenderPoseSource"/>:
/// <c>renderer.PoseSource = new DelegatePoseSource(wheelCollider.GetWorldPose);</c>
/// </summary>
public sealed class DelegatePoseSource : IRenderPoseSource
{
    private readonly PoseGetter getter;
    private readonly Func<bool>? isLive;

    /// <param name="getter">Reports the world pose (metres, rotation) to draw at.</param>
    /// <param name="isLive">When given and false, the renderer falls back to the transform (a disabled or destroyed wheel).</param>
    public DelegatePoseSource(PoseGetter getter, Func<bool>? isLive = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        this.getter = getter;
        this.isLive = isLive;
    }

    public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        if (isLive is not null && !isLive())
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }

        getter(out position, out rotation);
        return true;
    }
}
