namespace Busway.Game.Core;

/// <summary>The game's modes; the numbers are stored and logged, so they never change. Free starts no level.</summary>
public enum GameMode
{
    Career = 0,
    OpenWorld = 1,
    Parking = 2,
    Racing = 3,
    Free = 4,
    Obstacle = 5,
}
