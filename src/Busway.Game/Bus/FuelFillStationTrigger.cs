using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>A fuel station's pump area; its presence under a level limits refuelling to the pump.</summary>
public sealed class FuelFillStationTrigger : Behaviour
{
}
