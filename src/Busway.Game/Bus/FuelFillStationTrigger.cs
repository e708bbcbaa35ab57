using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// Marks a fuel station's pump area: its presence under a level limits refuelling to the pump. The station's stop
/// and refuelling scene are not built yet, and no shipped level has a station, so no scene creates one.
/// </summary>
public sealed class FuelFillStationTrigger : Behaviour
{
}
