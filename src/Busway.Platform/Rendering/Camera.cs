using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// A viewpoint the renderer draws the scene from: its object's position and forward axis, a vertical field of
/// view and clip distances. Every enabled camera draws, lowest <see cref="Depth"/> first; a camera that clears
/// to the sky hides the ones below it, a depth-only camera draws over them. Changes take effect at the next drawing.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera among several.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;
    private float depth;

    /// <summary>Vertical field of view in degrees, from 1 to 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance in metres of the near clip plane; at least 0.01.</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = Math.Max(0.01f, value);
    }

    /// <summary>Distance in metres of the far clip plane; kept beyond the near plane.</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = Math.Max(value, nearClip + 0.01f);
    }

    public ClearMode ClearMode { get; set; } = ClearMode.Sky;

    /// <summary>Drawing order: higher draws later, on top. Equal depths draw in the order the cameras were enabled.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            if (IsActiveAndEnabled) Host.Services.Get<RenderScene>().InvalidateOrder();
        }
    }

    /// <summary>Bit mask of object layers this camera draws (bit n for <see cref="SceneObject.Layer"/> n); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The order in which this camera was last enabled; breaks ties of equal depth.</summary>
    internal long EnableOrder { get; set; }

    /// <summary>The main camera of a host: the topmost enabled camera tagged <see cref="MainCameraTag"/>, else the topmost enabled one.</summary>
    public static Camera? GetMain(GameHost host) => host.Services.Get<RenderScene>().MainCamera;

    /// <summary>True when objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Where a world point appears in the window, in pixels from the top left, and its distance in front of the
    /// camera in metres (negative: behind it). Uses the host's current screen size.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Host.Screen;
        var rotation = Transform.Rotation;
        var offset = world - Transform.Position;
        var x = Vector3.Dot(offset, Vector3.Transform(Vector3.UnitX, rotation));
        var y = Vector3.Dot(offset, Vector3.Transform(Vector3.UnitY, rotation));
        var z = Vector3.Dot(offset, Vector3.Transform(Vector3.UnitZ, rotation));
        var halfHeight = screen.Height / 2f;
        var focal = halfHeight / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return new Vector3((screen.Width / 2f) + (x / depth * focal), halfHeight - (y / depth * focal), z);
    }

    protected override void OnEnable() => Host.Services.Get<RenderScene>().Add(this);

    protected override void OnDisable() => Host.Services.Get<RenderScene>().Remove(this);
}
