using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// A short text that hangs at its object's position in the world and always faces the viewer (a name tag, a place
/// in a race, a countdown over a signal). Its size follows the distance like any object's, but never shrinks below
/// <see cref="MinPixels"/>, so it stays readable far away, nor grows beyond <see cref="MaxPixels"/> up close. It is
/// drawn over the world and under the UI canvases, by the topmost camera in the picture.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    private float height = 1f;
    private float minPixels = 18f;
    private float maxPixels = 64f;
    private float maxDistance = 400f;

    /// <summary>The text; nothing is drawn while it is empty.</summary>
    public string Text { get; set; } = "";

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The outline round each letter; fully transparent for none.</summary>
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 200);

    /// <summary>The plate behind the text; fully transparent for none.</summary>
    public Rgba BackgroundColor { get; set; } = new(0, 0, 0, 0);

    public bool Bold { get; set; } = true;

    /// <summary>Height of the letters in metres, as if the text were a sign at its position.</summary>
    public float Height
    {
        get => height;
        set => height = float.IsFinite(value) ? MathF.Max(0.01f, value) : 1f;
    }

    /// <summary>The smallest letter height in pixels, kept however far the label is.</summary>
    public float MinPixels
    {
        get => minPixels;
        set => minPixels = float.IsFinite(value) ? MathF.Max(1, value) : 18f;
    }

    /// <summary>The largest letter height in pixels, however near the label is.</summary>
    public float MaxPixels
    {
        get => maxPixels;
        set => maxPixels = float.IsFinite(value) ? MathF.Max(1, value) : 64f;
    }

    /// <summary>Beyond this many metres from the camera the label is not drawn.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(0, value) : 400f;
    }

    /// <summary>
    /// Where the label appears for <paramref name="camera"/>: its centre in window pixels and its letter height in
    /// pixels; false when it is empty, behind the camera or beyond <see cref="MaxDistance"/>.
    /// </summary>
    public bool TryPlace(Camera camera, out float x, out float y, out float pixels)
    {
        ArgumentNullException.ThrowIfNull(camera);
        x = y = pixels = 0;
        if (Text.Length == 0) return false;
        var position = Transform.Position;
        var screen = camera.WorldToScreenPoint(position);
        if (screen.Z < camera.NearClip) return false;
        var distance = System.Numerics.Vector3.Distance(position, camera.Transform.Position);
        if (distance > MaxDistance) return false;
        var focal = Host.Screen.Height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        pixels = Math.Clamp(Height * focal / screen.Z, MinPixels, MathF.Max(MinPixels, MaxPixels));
        x = screen.X;
        y = screen.Y;
        return true;
    }

    protected override void OnEnable() => Host.Services.Get<RenderScene>().Add(this);

    protected override void OnDisable() => Host.Services.Get<RenderScene>().Remove(this);
}
