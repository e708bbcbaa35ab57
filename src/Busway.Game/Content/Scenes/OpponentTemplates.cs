using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Racing;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The race opponents, one template per grid slot: the game's buses in racing liveries, each with its driver in
/// the cab, a place label over the roof and an <see cref="AIBusController"/> on a bare chassis (rigid body and
/// four wheel colliders, no vehicle controller). Each slot keeps its own line across the road.
/// </summary>
public static class OpponentTemplates
{
    /// <summary>Height of a bus's place label above its root, metres: clear of the tallest roof.</summary>
    public const float LabelHeight = 3.2f;

    /// <summary>A waypoint counts as reached this close, metres.</summary>
    public const float ReachAhead = 9f;

    /// <summary>One opponent slot: its bus, paint, driver's colours, line across the road and pace.</summary>
    public sealed record Slot(string Name, BusLook Look, BusLivery Livery, CharacterLook Driver, float LateralOffset, float MaxSpeed, float EngineTorque);

    /// <summary>
    /// The slots, in grid order. Offsets are metres right of the route, which keeps the centre of the lane left of
    /// the player's: each opponent a little apart from the others, none beyond its lane's markings.
    /// </summary>
    public static IReadOnlyList<Slot> Slots { get; } =
    [
        new("Green Arrow", BusLook.City, new BusLivery("Green", new Rgba(40, 160, 80), new Rgba(230, 236, 230), new Rgba(250, 220, 60), new Rgba(220, 226, 220)),
            new CharacterLook(new Rgba(241, 200, 166), new Rgba(40, 160, 80), new Rgba(30, 30, 34), new Rgba(90, 60, 30)), 0f, 32f, 3200f),
        new("Orange Comet", BusLook.Coach, new BusLivery("Orange", new Rgba(240, 120, 30), new Rgba(40, 40, 44), new Rgba(250, 250, 250), new Rgba(230, 230, 230)),
            new CharacterLook(new Rgba(164, 112, 76), new Rgba(240, 120, 30), new Rgba(40, 50, 80), new Rgba(20, 20, 20)), 0.4f, 32f, 3300f),
        new("Purple Streak", BusLook.School, new BusLivery("Purple", new Rgba(130, 60, 180), new Rgba(130, 60, 180), new Rgba(250, 250, 250), new Rgba(236, 236, 240)),
            new CharacterLook(new Rgba(214, 164, 122), new Rgba(130, 60, 180), new Rgba(60, 60, 64), new Rgba(200, 170, 100)), -0.4f, 31f, 3100f),
    ];

    public static Prefab[] Create() => [.. Slots.Select(Template)];

    /// <summary>Adds an empty place label over <paramref name="bus"/>'s roof, switched off until a race shows it.</summary>
    public static WorldLabel AddPositionLabel(SceneObject bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        var obj = new SceneObject("PositionLabel", bus);
        obj.Transform.LocalPosition = new Vector3(0, LabelHeight, 0);
        var label = obj.AddComponent<WorldLabel>(l =>
        {
            l.Height = 1.1f;
            l.MinPixels = 22;
            l.MaxPixels = 56;
            l.MaxDistance = 350;
            l.Color = new Rgba(255, 230, 90);
            l.OutlineColor = new Rgba(0, 0, 0, 220);
            l.BackgroundColor = new Rgba(20, 24, 34, 150);
        });
        obj.SetActive(false);
        return label;
    }

    private static Prefab Template(Slot slot) => new(slot.Name, root =>
    {
        var wheels = BusRig.AddChassis(root);
        var model = BusModel.Build(root, slot.Look, slot.Livery);
        model.Transform.LocalPosition = new Vector3(0, -BusRig.RideHeight(), 0);
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            model.SetWheelPoseSource(i, new DelegatePoseSource(wheel.GetWorldPose, () => !wheel.IsDestroyed));
        }

        BusDriver.Seat(model);
        var label = AddPositionLabel(root);
        // The route keeps the lane's centre, so the next waypoint is aimed at from close by: a longer reach would
        // cut the inside of a bend onto the pavement.
        var reach = MathF.Max(ReachAhead, MathF.Abs(slot.LateralOffset) + 3f);
        root.AddComponent<AIBusController>(ai =>
        {
            ai.positionTxt = label;
            ai.frontLeftWheel = wheels[0];
            ai.frontRightWheel = wheels[1];
            ai.rearLeftWheel = wheels[2];
            ai.rearRightWheel = wheels[3];
            ai.lateralOffset = slot.LateralOffset;
            ai.loopPath = false;
            ai.maxSpeed = slot.MaxSpeed;
            ai.engineTorque = slot.EngineTorque;
            ai.minSpeedOnTurn = 18f;
            ai.hardBrakeAngle = 60f;
            // An 11 t bus needs this much on the rear wheels to shed speed before a town corner.
            ai.brakeForce = 30000f;
            ai.stoppingDistance = reach;
            ai.FinishesAtLine = true;
            // The wheel follows the aim quickly: a slow wheel lags the bus into a weave at race pace.
            ai.steerSmoothSpeed = 5f;
            // About a braking distance from race pace down to a corner's speed.
            ai.BrakeLookAhead = 4;
        });
        root.AddComponent<AudioSource>();
        root.AddComponent<OpponentBusEffects>(e => e.Model = model);
    });
}
