using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>Puts a follow camera's cockpit view at this bus's own eye point, behind the driver under the roof.</summary>
public sealed class BusCockpit : Behaviour
{
    public BusModel? model;

    protected override void LateUpdate()
    {
        if (model is null) return;
        foreach (var camera in VehicleCameras.For(Host).All)
        {
            // The eye is in the model's frame; the model sits below the rig's origin.
            if (camera.Target == Transform) camera.CockpitOffset = model.CockpitEye + model.Transform.LocalPosition;
        }
    }
}
