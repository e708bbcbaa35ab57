using Busway.Game.Art;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>Lights the bus's brake lights while it brakes and its headlights while the engine runs.</summary>
public sealed class BusLights : Behaviour
{
    public BusModel? Model;
    private VehicleController? rcc;

    protected override void Start() => rcc = GetComponent<VehicleController>();

    protected override void LateUpdate()
    {
        if (Model is null || rcc is null) return;
        Model.BrakeLightsOn = rcc.BrakeInput > 0.05f && rcc.Speed > 0.5f;
        Model.HeadLightsOn = rcc.IsEngineRunning;
    }
}
