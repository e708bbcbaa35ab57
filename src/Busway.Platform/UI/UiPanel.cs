using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>A filled rectangle with optional rounded corners and outline.</summary>
public sealed class UiPanel : UiGraphic
{
    /// <summary>Corner radius in reference units; 0 for square corners, capped at half the shorter side when drawn.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline thickness in reference units, drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Black;
}
