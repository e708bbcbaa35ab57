namespace Busway.Game.Bus;

/// <summary>Which sequence a bus stop runs.</summary>
public enum BusStopType
{
    PickUpStop = 0,
    DestinationStop = 1,
}
