using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Content.Scenes;

/// <summary>The player's buses, by bus index: a city bus, a coach and a school bus, each on the standard rig.</summary>
public static class BusTemplates
{
    /// <summary>Names shown to the player, by bus index.</summary>
    public static IReadOnlyList<string> Names { get; } = ["City Bus", "Coach", "School Bus"];

    private static readonly BusLook[] Looks = [BusLook.City, BusLook.Coach, BusLook.School];

    // Fuel burnt per second (percent of the tank) at full load and at idle: a tank lasts four minutes or so of town driving.
    private static readonly (float Full, float Idle)[] FuelRates = [(1.0f, 0.08f), (1.1f, 0.09f), (0.95f, 0.075f)];

    public static Prefab[] Create() => [.. Enumerable.Range(0, Looks.Length).Select(i => Template(Names[i], Looks[i], FuelRates[i]))];

    private static Prefab Template(string name, BusLook look, (float Full, float Idle) fuelRate) => new(name, root =>
    {
        root.Tag = "Player";
        var rcc = BusRig.AddTo(root);
        rcc.FuelConsumptionRate = fuelRate.Full;
        rcc.IdleFuelConsumption = fuelRate.Idle;
        var model = BusModel.Build(root, look);
        model.Transform.LocalPosition = new Vector3(0, -BusRig.RideHeight(), 0);
        WheelCollider?[] wheels = [rcc.FrontLeftWheel, rcc.FrontRightWheel, rcc.RearLeftWheel, rcc.RearRightWheel];
        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is not { } wheel) continue;
            model.SetWheelPoseSource(i, new DelegatePoseSource(wheel.GetWorldPose, () => !wheel.IsDestroyed));
        }

        root.AddComponent<BusLights>(l => l.Model = model);
        BusDriver.Seat(model);
        root.AddComponent<AudioSource>();
        root.AddComponent<EngineSound>();
        // Far and high enough to see a 12 m bus and the road ahead of it.
        root.AddComponent<VehicleCameraSettings>(v =>
        {
            v.Distance = 17;
            v.Height = 5.5f;
            v.Pitch = 12;
            // The model's eye point is in its own frame, and the model sits below the rig's origin.
            v.CockpitOffset = model.CockpitEye + model.Transform.LocalPosition;
        });
        BusCabin.Fit(root, model, root.AddComponent<BusPassengersHandler>());
        var hurdleCam = new SceneObject("HurdleLookCam", root);
        hurdleCam.Transform.LocalPosition = new Vector3(4, 4, 10);
        hurdleCam.AddComponent<Camera>(c => c.Depth = 5);
        hurdleCam.AddComponent<SightClearer>(s => s.ViewDistance = new Vector3(4, 4, 10).Length());
        hurdleCam.SetActive(false);
        root.AddComponent<PlayerTriggerHandler>(p => p.HurdleLookCam = hurdleCam);
        FuelStationBuilder.AddRefillPoint(root, look);
        root.GetComponent<PlayerTriggerHandler>()!.positionTxt = OpponentTemplates.AddPositionLabel(root);
    });
}
