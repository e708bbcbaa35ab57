namespace Busway.Game.Content;

/// <summary>Which sequence a bus-stop task runs: passengers board, or riding passengers get off.</summary>
public enum LevelStopType
{
    PickUp,
    Destination,
}
