namespace Busway.Platform.UI;

/// <summary>
/// Where a fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones, any of the four
/// for radial fills (the pie starts at the middle of that edge). A horizontal fill given Bottom or Top starts
/// at the left, a vertical one given Left or Right at the bottom.
/// </summary>
public enum UiFillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
