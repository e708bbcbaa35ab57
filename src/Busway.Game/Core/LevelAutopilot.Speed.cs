using Busway.Game.Bus;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

// Speed rules: well under the warning in a speed-restricted level, and hands off the pedals while the brakes have
// failed (the system slows the bus; the autopilot only steers), then the route again from where the bus was put.
public sealed partial class LevelAutopilot
{
    /// <summary>Cruise speed in a speed-restricted level, km/h: well under the 60 km/h warning.</summary>
    public const float RestrictedCruiseSpeed = 45;

    private SteerOnly? steerOnly;
    private LevelHandler? brakeFailuresOf;
    private List<SpeedUpOnStart> brakeFailures = [];

    private void KeepSpeedLimit()
    {
        if (Driver is null || Controller?.currentLevelHandler is not { } level) return;
        if (level.isSpeedRestricted && Driver.CruiseSpeed > RestrictedCruiseSpeed) Driver.CruiseSpeed = RestrictedCruiseSpeed;
    }

    internal void RideOutBrakeFailure()
    {
        if (Driver is null || Controller?.currentLevelHandler is not { } level) return;
        if (Controller.currentPlayerRcc is not { } rcc || ShownBrakeFailure(level) is not { } brakeFailure) return;

        if (brakeFailure.Phase is BrakeFailurePhase.SlowingDown or BrakeFailurePhase.Celebrating)
        {
            steerOnly ??= new SteerOnly(Driver);
            rcc.Driver = steerOnly;
            Driver.StartsEngine = false;
        }
        else if (brakeFailure.Phase == BrakeFailurePhase.Over && steerOnly is not null)
        {
            steerOnly = null;
            Driver.StartsEngine = true;
            rcc.Driver = Driver;
            // The celebration put the bus elsewhere on the route: find it again from there.
            Driver.SetRoute(Driver.Waypoints, Driver.StopIndices);
        }
    }

    // The first brake failure of the level on a shown object. A level's are built with it, so they are collected
    // once, not by walking the whole level tree every frame.
    private SpeedUpOnStart? ShownBrakeFailure(LevelHandler level)
    {
        if (brakeFailuresOf != level)
        {
            brakeFailuresOf = level;
            brakeFailures = level.SceneObject.GetComponentsInChildren<SpeedUpOnStart>(includeInactive: true);
        }

        if (!level.SceneObject.ActiveInHierarchy) return null;
        foreach (var b in brakeFailures)
        {
            if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy) return b;
        }

        return null;
    }

    /// <summary>The waypoint driver's steering with the pedals left alone.</summary>
    private sealed class SteerOnly(WaypointDriver driver) : IVehicleInput
    {
        public float Steer => driver.Steer;

        public float Throttle => 0;

        public float Brake => 0;

        public float Handbrake => 0;
    }
}
