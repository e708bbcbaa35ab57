using Busway.Game.Bus;

namespace Busway.Game.Core;

// Fuel: pays for a refill as a player with the coins would, and holds the bus while a station refuels it.
public sealed partial class LevelAutopilot
{
    // A video offered with no network to show it does nothing, so the autopilot asks again only now and then.
    private const float VideoRetrySeconds = 3;

    private double nextVideoPress;
    private bool heldForStation;
    private LevelHandler? stationsOf;
    private FuelFillStationTrigger[] stations = [];

    // Any level that burns fuel may run dry, station or none.
    private void PayForFuel()
    {
        if (Controller?.fuelHandler is not { } fuel || fuel.fuelFillingPanel is not { ActiveInHierarchy: true }) return;
        if (SaveData.Coins >= FuelHandler.RefillPrice) Press(fuel.coinsBtn);
        else if (Time.RealTime >= nextVideoPress)
        {
            nextVideoPress = Time.RealTime + VideoRetrySeconds;
            Press(fuel.videoBtn);
        }
    }

    // The station moves the bus to its pump and gives it back; the driver waits rather than pushing against it.
    internal void WaitAtStation()
    {
        if (Controller?.fuelHandler is null) return;
        var level = Controller.currentLevelHandler;
        if (level != stationsOf)
        {
            stationsOf = level;
            stations = level is null ? [] : [.. level.SceneObject.GetComponentsInChildren<FuelFillStationTrigger>(includeInactive: true)];
        }

        var busy = false;
        foreach (var station in stations) busy |= station.IsBusy;
        if (Driver is null || busy == heldForStation) return;
        heldForStation = busy;
        Driver.Hold = busy;
    }
}
