namespace Busway.Game.Content;

/// <summary>
/// A side of a road seen from its start intersection looking toward its end. Traffic drives on the right, so
/// the right side's lanes run from start to end and the left side's from end to start.
/// </summary>
public enum RoadSide
{
    Right,
    Left,
    Centre,
}
