namespace Busway.Game.Core;

/// <summary>The kind of open-world mission running; Default when none is.</summary>
public enum OpenWorldMissionType
{
    Career = 0,
    Obstacle = 1,
    Parking = 2,
    Racing = 3,
    Default = 4,
}
