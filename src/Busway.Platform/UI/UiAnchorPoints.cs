using System.Numerics;

namespace Busway.Platform.UI;

/// <summary>The fractions of a rectangle that the named anchors stand for.</summary>
public static class UiAnchorPoints
{
    /// <summary>The point as fractions of the width and height, (0, 0) top left and (1, 1) bottom right.</summary>
    public static Vector2 ToPoint(this UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0f, 0f),
        UiAnchor.Top => new(0.5f, 0f),
        UiAnchor.TopRight => new(1f, 0f),
        UiAnchor.Left => new(0f, 0.5f),
        UiAnchor.Centre => new(0.5f, 0.5f),
        UiAnchor.Right => new(1f, 0.5f),
        UiAnchor.BottomLeft => new(0f, 1f),
        UiAnchor.Bottom => new(0.5f, 1f),
        UiAnchor.BottomRight => new(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Not a UI anchor."),
    };
}
