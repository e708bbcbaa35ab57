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
    /// Toggles the engine through the kit (the argument does not choose the direction; callers pass false), then
    /// applies full brake and straight steering.
    /// </summary>
    public void ControlBus(bool engine)
    {
        _ = engine;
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
    }

    protected override void Start()
    {
        currentBusRcc ??= GetComponent<VehicleController>();
        mybody ??= GetComponent<RigidBody>();
        gameController ??= Host.FindObjectOfType<GamePlayController>();
    }
}
