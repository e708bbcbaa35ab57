using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// Something the UI draws in its object's rectangle. A disabled graphic, or one on an inactive object, is
/// neither drawn nor hit; a graphic with <see cref="RaycastTarget"/> catches the pointer even when transparent.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    /// <summary>Tint and opacity; alpha 0 draws nothing.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>True when the pointer stops at this graphic (and goes to the control on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The layout of this graphic's object; added on first use when the object has none.</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Sets the colour's alpha from 0..1 (clamped), keeping red, green and blue; for fades.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color.WithAlpha((byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f));
    }
}
