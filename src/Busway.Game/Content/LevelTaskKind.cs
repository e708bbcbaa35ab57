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

    /// <summary>The scripted brake failure; its place is where the bus is put for the celebration once it has stopped.</summary>
    BrakeFailure,
}
