using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// Draws a generated mesh at its object's transform with a colour, an optional generated texture and simple
/// material settings. Changes show at the next drawing.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private float emission;
    private float gloss;
    private MeshShape mesh = MeshShape.Box;
    private Rgba color = Rgba.White;
    private string? texture;
    private float textureScale;
    private bool isStatic;
    private bool visible = true;

    /// <summary>The shape drawn; unit shapes are sized by the transform's scale.</summary>
    public MeshShape Mesh
    {
        get => mesh;
        set => Change(ref mesh, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Colour of the surface; multiplies the texture and a composite's part colours. Alpha below 255 draws see-through.</summary>
    public Rgba Color
    {
        get => color;
        set => Change(ref color, value);
    }

    /// <summary>
    /// Name of a texture registered in the host's <see cref="TextureRegistry"/> ("asphalt", "grass", "brick"…), or
    /// null for a flat colour. Textures are laid on in metres, not stretched with the scale.
    /// </summary>
    public string? Texture
    {
        get => texture;
        set => Change(ref texture, value);
    }

    /// <summary>Metres covered by one repeat of the texture; 0 uses the texture's own size.</summary>
    public float TextureScale
    {
        get => textureScale;
        set => Change(ref textureScale, value);
    }

    /// <summary>Whether the object lays a soft shadow on the ground below it.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Marks geometry that never moves (roads, buildings, trees). The renderer merges static renderers that share a
    /// look into a few large meshes when the scene loads; moving, hiding or recolouring one later rebuilds its batch
    /// (a change of its object's layer alone is not noticed), and one that keeps changing is drawn as a moving one.
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            Change(ref isStatic, value);
            if (IsLive) Host.Services.Get<RenderScene>().NoteStaticChanged();
        }
    }

    /// <summary>Draws the mesh when true; an invisible renderer still counts as enabled.</summary>
    public bool Visible
    {
        get => visible;
        set => Change(ref visible, value);
    }

    /// <summary>How much the surface glows by itself, 0 (lit only by the sun) to 1 (its full colour in the dark): lamps, lights.</summary>
    public float Emission
    {
        get => emission;
        set => Change(ref emission, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Shine of the sun's highlight, 0 (matt) to 1 (glass, fresh paint).</summary>
    public float Gloss
    {
        get => gloss;
        set => Change(ref gloss, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Draws at this source's pose instead of the transform; when null, a pose source on the same object is used if present.</summary>
    public IRenderPoseSource? PoseSource { get; set; }

    /// <summary>
    /// The world matrix to draw with (System.Numerics row-vector order): the transform's, or the pose source's
    /// position and rotation with the transform's world scale.
    /// </summary>
    public Matrix4x4 GetDrawMatrix()
    {
        var source = PoseSource ?? (SceneObject.Components.Count > 1 ? GetComponent<IRenderPoseSource>() : null);
        if (source is not null && source.TryGetRenderPose(out var position, out var rotation))
        {
            return Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }

        return Transform.LocalToWorld;
    }

    /// <summary>Goes up by one whenever a property that changes the picture (not the pose) is set to a new value.</summary>
    public long ChangeVersion { get; private set; }

    /// <summary>Per-renderer state the desktop renderer keeps here instead of in a lookup table; nothing else uses it.</summary>
    public object? RendererState { get; set; }

    protected override void OnEnable() => Host.Services.Get<RenderScene>().Add(this);

    protected override void OnDisable() => Host.Services.Get<RenderScene>().Remove(this);

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ChangeVersion++;
    }
}
