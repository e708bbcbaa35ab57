namespace Busway.Platform.UI;

/// <summary>How a canvas turns its reference size into window pixels.</summary>
public enum UiScaleMode
{
    /// <summary>
    /// The whole reference area stays visible: the scale is the smaller of width and height ratios, and the
    /// canvas grows along the other axis (wider on a 21:9 window, taller on a 4:3 one).
    /// </summary>
    Expand,

    /// <summary>The reference height fills the window height; the canvas width follows the window's aspect.</summary>
    MatchHeight,

    /// <summary>The reference width fills the window width; the canvas height follows the window's aspect.</summary>
    MatchWidth,
}
