using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// A line (or, with <see cref="Wrap"/>, lines) of text laid inside the object's rectangle. Texts do not catch
/// the pointer unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    /// <summary>The text shown; null shows nothing. "\n" starts a new line.</summary>
    public string? Text { get; set; } = "";

    /// <summary>Letter height in reference units (the font's line height), scaled with the canvas.</summary>
    public float FontSize { get; set; } = 36f;

    public UiHorizontalAlignment HorizontalAlignment { get; set; } = UiHorizontalAlignment.Centre;

    public UiVerticalAlignment VerticalAlignment { get; set; } = UiVerticalAlignment.Middle;

    /// <summary>Draws the heavier face of the font.</summary>
    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Outline thickness in reference units around every letter; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Black;
}
