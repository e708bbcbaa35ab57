namespace Busway.Game.Core;

/// <summary>Which way a route leaves a junction, as the HUD's turn arrow shows it.</summary>
public enum TurnDirection
{
    Straight,
    Left,
    Right,

    /// <summary>No junction before the task: the arrow points on to it.</summary>
    Arrive,
}
