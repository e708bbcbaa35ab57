using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// One graphic to draw, in drawing order, with its layout resolved for the current window.
/// </summary>
/// <param name="Graphic">The panel, text or image.</param>
/// <param name="Rect">Its rectangle in window pixels.</param>
/// <param name="Scale">Window pixels per reference unit at this element (canvas scale times local scales), for font sizes, radii and outlines.</param>
/// <param name="Clip">The rectangle (window pixels) drawing is clipped to when <paramref name="IsClipped"/>.</param>
/// <param name="IsClipped">True inside a scroll view.</param>
/// <param name="Color">The graphic's colour with its button's state applied (darker while held, faded while not interactable).</param>
/// <param name="Canvas">The canvas it belongs to.</param>
public readonly record struct UiDrawItem(
    UiGraphic Graphic, UiBounds Rect, float Scale, UiBounds Clip, bool IsClipped, Rgba Color, Canvas Canvas);
