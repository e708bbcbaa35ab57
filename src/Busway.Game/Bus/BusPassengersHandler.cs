using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>The player's bus side of the passenger sequences; every staged sequence stops and releases the bus through it.</summary>
public sealed class BusPassengersHandler : Behaviour
{
    public GamePlayController? controller;

    /// <summary>The bus's rigid body.</summary>
    public RigidBody? mybody;

    public Transform? BusPassengersParent;

    /// <summary>
    /// Toggles the engine through the vehicle kit (the argument does not choose the direction), then applies full
    /// brake and straight steering.
    /// </summary>
    public void ControlBus(bool status)
    {
        var rcc = GetComponent<VehicleController>() ?? controller?.currentPlayerRcc;
        if (rcc is null) return;
        rcc.ToggleEngine();
        rcc.BrakeInput = 1;
        rcc.SteerInput = 0;
    }

    protected override void Awake() => mybody ??= GetComponent<RigidBody>();
}
