namespace Busway.Platform.UI;

/// <summary>A named point of the parent rectangle an element is pinned to (see <see cref="UiRect.Place"/>).</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
