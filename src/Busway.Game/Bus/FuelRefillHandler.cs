using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>On each player bus: what a fuel station needs of it — where the attendant stands, its kit and its body.</summary>
public sealed class FuelRefillHandler : Behaviour
{
    /// <summary>Where the attendant stands beside this bus model, at its filler.</summary>
    public Transform? ChtrPosAtStation;

    public VehicleController? currentBusRcc;
    public RigidBody? mybody;
    public GamePlayController? gameController;

    /// <summary>
    /// Toggles the engine through the kit, then applies full brake and straight steering. <paramref name="engine"/>
    /// does not choose the direction (callers pass false): the station calls this once to stop the bus and once to
    /// hand it back, so the toggle alone gives the bus back the engine state it came in with.
    /// </summary>
    public void ControlBus(bool engine)
    {
        var rcc = currentBusRcc ?? GetComponent<VehicleController>();
        if (rcc is null) return;
        rcc.ToggleEngine();
        rcc.BrakeInput = 1;
        rcc.SteerAngle = 0;
    }

    protected override void Awake()
    {
        currentBusRcc ??= GetComponent<VehicleController>();
        mybody ??= GetComponent<RigidBody>();
        gameController ??= Host.Services.Require<GamePlayController>(this);
    }

    protected override void Start()
    {
        currentBusRcc ??= GetComponent<VehicleController>();
        mybody ??= GetComponent<RigidBody>();
    }
}
