using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Platform.Animation;
using Busway.Platform.Navigation;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Fits a player bus out for the passenger sequences: a seated character on every passenger seat (hidden until
/// its id boards), the walking points at the front door, the walkable step and aisle, the door states and the
/// bus's place in a stop's bay.
/// </summary>
public static class BusCabin
{
    // The hips sit this far above a character's origin in the seated pose, at the standard height.
    private const float SeatedHipHeight = 0.46f;

    /// <summary>How far toward the kerb from the lane's centre a stop puts the bus, metres: close enough for the door step to reach the pavement.</summary>
    public const float KerbShift = 0.25f;

    /// <summary>Fits <paramref name="root"/>'s bus out and sets its <paramref name="handler"/>'s scene fields.</summary>
    public static void Fit(SceneObject root, BusModel model, BusPassengersHandler handler)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(handler);
        root.AddComponent<Animator>(a =>
        {
            a.AddState("BusDoorClose", BusModel.DoorSwingSeconds);
            a.AddState("BusDoorOpen", BusModel.DoorSwingSeconds);
            a.DefaultState = "BusDoorClose";
        });

        var m = model.SceneObject;
        var parent = new SceneObject("Passengers", m);
        var seats = new SceneObject("Seats", m);
        var places = model.PassengerSeats;
        for (var i = 0; i < places.Count; i++)
        {
            var height = CharacterLook.ForPassenger(i).Height;
            var seat = new SceneObject($"Seat {i + 1}", seats);
            seat.Transform.LocalPosition = places[i] - new Vector3(0, SeatedHipHeight * height, 0);
            // Every third rider chats with a neighbour; the rest sit quietly.
            var resting = i % 3 == 1 ? PassengerAni.SittingTalking : PassengerAni.SittingIdle;
            var p = PassengerFigures.Build(parent, $"Seated {i + 1}", i, seat.Transform.LocalPosition, Quaternion.Identity, resting, seated: true);
            p.startPos = seat.Transform;
            p.SceneObject.SetActive(false);
        }

        var door = model.FrontDoor;
        var floor = model.FloorHeight + 0.06f;
        var half = model.Size.X / 2;
        var cabFront = model.DriverSeat.Z + 1.35f;
        handler.busDoorPoint = Point(m, "BusDoorPoint", new Vector3(half + 0.65f, floor, door.Z));
        handler.busOutPoint = Point(m, "BusOutPoint", new Vector3(0.15f, floor, door.Z - 0.3f));
        handler.busInnerPoint = Point(m, "BusInnerPoint", new Vector3(0, floor, cabFront - 3.3f));

        // Walkable only while people walk: the step outside the door down to the pavement, the space inside the
        // door and the aisle down the bus.
        var nav = new SceneObject("SurfaceNav", m);
        Surface(nav, new Vector3(half + 0.5f, floor, door.Z), new Vector3(1.6f, 0, 1.0f));
        Surface(nav, new Vector3((half - 0.35f) / 2, floor, door.Z - 0.15f), new Vector3(half + 0.35f, 0, 0.7f));
        var aisleBack = -(model.Size.Z / 2) + 0.6f;
        Surface(nav, new Vector3(0, floor, (aisleBack + door.Z) / 2), new Vector3(0.6f, 0, door.Z - aisleBack));
        nav.SetActive(false);

        handler.BusPassengersParent = parent.Transform;
        handler.surfaceNavObject = nav;
        handler.busCollider = root.Transform.Find(BusRig.BodyName)?.SceneObject.GetComponent<BoxCollider>();
        handler.stopPointOffset = new Vector3(KerbShift, BusRig.RideHeight() + 0.02f, 0);
    }

    private static Transform Point(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        return obj.Transform;
    }

    private static void Surface(SceneObject parent, Vector3 top, Vector3 size)
    {
        var obj = new SceneObject("Surface", parent);
        obj.AddComponent<NavSurface>(s =>
        {
            s.Center = top;
            s.Size = size;
        });
    }
}
