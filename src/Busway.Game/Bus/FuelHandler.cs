using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>The level's fuel display and refuelling rules.</summary>
public sealed class FuelHandler : Behaviour
{
    /// <summary>Set when the level has a fuel station: refuelling is only possible at its pump.</summary>
    public bool onlyPumpFillAllowed;

    /// <summary>The bus whose tank is shown; set when consumption starts.</summary>
    public SceneObject? bus;

    /// <summary>Starts showing the bus's fuel as it runs down.</summary>
    public void StartFuelConsume(SceneObject? bus) => this.bus = bus;
}
