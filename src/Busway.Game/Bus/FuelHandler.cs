using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// The level's fuel rules. So far it records only the bus whose tank is watched and whether refuelling is limited
/// to a pump: the tank runs down in the vehicle kit and <see cref="Core.HudControls"/> draws the fuel bar. The
/// low-fuel warning, the refill offers and the empty-tank panel are not built yet.
/// </summary>
public sealed class FuelHandler : Behaviour
{
    /// <summary>Set when the level has a fuel station: refuelling is only possible at its pump.</summary>
    public bool onlyPumpFillAllowed;

    /// <summary>The bus whose tank is shown; set when consumption starts.</summary>
    public SceneObject? Bus;

    /// <summary>Records the bus whose tank the level watches.</summary>
    public void StartFuelConsume(SceneObject? bus) => Bus = bus;
}
