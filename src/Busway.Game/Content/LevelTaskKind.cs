namespace Busway.Game.Content;

/// <summary>What a level task's object is.</summary>
public enum LevelTaskKind
{
    Finish,
    BusStop,
    FuelStation,
    Checkpoint,
    ParkingBay,
    SiteView,
}
