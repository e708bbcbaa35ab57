using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Sound;
using Busway.Platform.Navigation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Builds a level's bus stop at its place (the centre of the kerb lane, facing the way traffic drives, the
/// pavement to its right): the trigger volume with its <see cref="BusStopHandler"/>, a painted bay on the road,
/// a stop pole, the people waiting on the pavement, the drop points, the bus's place, the pavement's walkable
/// surface and the stop's camera framing the front door.
/// </summary>
public static class StopBuilder
{
    /// <summary>From the stop's place to the kerb, metres (half a lane).</summary>
    public const float KerbOffset = StopLayout.PavementFrom;

    /// <summary>How many drop points a destination stop has unless its level gives them: one for every seat of the biggest bus.</summary>
    public const int DropPoints = LevelLoader.MaxDropPoints;

    /// <summary>Where the bus's centre stands, metres behind the stop's place, so the front doors of every bus open by the waiting people.</summary>
    public const float BusBack = 3f;

    // The town's pavement stands this high over the road.
    private const float PavementTop = 0.15f;

    private static readonly Rgba BayPaint = new(250, 210, 40);
    private static readonly Rgba PoleGrey = new(150, 156, 164);
    private static readonly Rgba SignBlue = new(40, 110, 200);

    /// <summary>Makes <paramref name="obj"/> the stop of <paramref name="task"/>; it reports to <paramref name="level"/>.</summary>
    public static BusStopHandler Build(SceneObject obj, LevelTask task, SceneObject marker, LevelHandler level)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(level);
        var pickUp = task.StopType != LevelStopType.Destination;
        var firstId = pickUp ? FirstPassengerId(obj) : 0;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(5, 4, 14);
            c.Center = new Vector3(0, 2, 0);
        });

        var busPosition = Child(obj, "BusPosition", new Vector3(0, 0, -BusBack));
        var drops = new SceneObject("DropPoints", obj);
        Transform[] dropPoints;
        if (task.DropPoints is { } given)
        {
            dropPoints = [.. given.Select((p, i) => World(drops, $"Drop {i + 1}", p + new Vector3(0, PavementTop, 0)))];
        }
        else
        {
            // Along the pavement ahead of the door, in three files, out of the way of the next to come.
            dropPoints = [.. Enumerable.Range(0, DropPoints).Select(i =>
                Child(drops, $"Drop {i + 1}", new Vector3(KerbOffset + 0.7f + (0.8f * (i % 3)), PavementTop, 4.5f + (1.3f * (i / 3)))))];
        }

        var waiting = new SceneObject("Waiting", obj);
        var passengers = new List<Passenger>();
        for (var k = 0; pickUp && k < task.Passengers; k++)
        {
            var id = firstId + k;
            // A loose queue along the kerb, facing the road and a little toward the bus coming.
            var at = new Vector3(KerbOffset + 0.75f + (0.35f * ((k * 7) % 3) / 2f), PavementTop, 2.6f + (0.95f * k));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.85f + (0.25f * ((k % 3) - 1)));
            var resting = k % 4 == 3 ? PassengerAni.StandGreeting : PassengerAni.StandIdle;
            var p = PassengerFigures.Build(waiting, $"Waiting {k + 1}", id, at, turn, resting, seated: false);
            p.startPos = Child(waiting, $"Place {k + 1}", at, turn);
            passengers.Add(p);
        }

        // The pavement by the stop, walkable for the people getting on and off.
        Child(obj, "Pavement", Vector3.Zero).SceneObject.AddComponent<NavSurface>(s =>
        {
            s.Center = new Vector3((StopLayout.PavementFrom + StopLayout.PavementTo) / 2, PavementTop, (StopLayout.PavementAhead - StopLayout.PavementBehind) / 2);
            s.Size = new Vector3(RoadGraph.PavementWidth, 0, StopLayout.PavementAhead + StopLayout.PavementBehind);
        });

        // From the pavement ahead of the bus, looking back at its front door and the people by it, unless the
        // level places it.
        var camObj = task.StopCamera is { } placed
            ? World(obj, "StopCam", placed.At).SceneObject
            : Child(obj, "StopCam", new Vector3(KerbOffset + 2.5f, 2.5f, 10f)).SceneObject;
        var stopSubject = task.StopCamera?.LookAt ?? obj.Transform.TransformPoint(new Vector3(KerbOffset - 0.9f, 1.2f, 1.5f));
        camObj.Transform.LookAt(stopSubject);
        camObj.AddComponent<SightClearer>(s => s.Subject = stopSubject);
        var cam = camObj.AddComponent<Camera>(c =>
        {
            c.Depth = 4;
            c.FieldOfView = 58;
            c.Enabled = false;
        });

        PaintBay(obj);
        Pole(obj);

        var clips = obj.Host.Audio.Clips;
        var stop = obj.AddComponent<BusStopHandler>(s =>
        {
            s.busStopType = pickUp ? BusStopType.PickUpStop : BusStopType.DestinationStop;
            s.StopPassengerParent = waiting.Transform;
            s.StopCam = cam;
            s.particleObject = marker;
            s.busPosition = busPosition;
            s.BusDropPoints = dropPoints;
            s.openDoor = clips.Get(ClipNames.DoorOpen);
            s.closeDoor = clips.Get(ClipNames.DoorClose);
            s.footSteps = clips.Get(ClipNames.Footsteps);
            s.driveStartClips = [.. VoiceClips.DriveStart.Select(clips.Get)];
            s.inbtnDriveClip = [.. VoiceClips.DriveOn.Select(clips.Get)];
            s.driveEndClips = [.. VoiceClips.DriveEnd.Select(clips.Get)];
            s.driverInstructions = [.. VoiceClips.DriverInstructions.Select(clips.Get)];
        });
        obj.AddComponent<StopCrowd>(c =>
        {
            c.Stop = stop;
            c.Wavers = [.. passengers.Where((_, k) => k % 2 == 0)];
        });

        // The clock stands still while the stop has the bus and until the next task's panel is confirmed.
        stop.OnTriggerEnterEvent.AddPersistentListener(() => level.PauseTimer(true));
        stop.TaskCompleteEvent.AddPersistentListener(level.UpdateTask);
        return stop;
    }

    /// <summary>
    /// The id of this stop's first waiting person: after those of the pick-ups since the last destination stop,
    /// so everybody on board has a seat of their own.
    /// </summary>
    private static int FirstPassengerId(SceneObject obj)
    {
        var tasks = obj.Transform.Parent;
        if (tasks is null) return 0;
        var id = 0;
        for (var i = 0; i < tasks.ChildCount; i++)
        {
            var before = tasks.GetChild(i).SceneObject;
            if (before == obj) break;
            if (before.GetComponent<BusStopHandler>() is not { } stop) continue;
            id = stop.busStopType == BusStopType.DestinationStop ? 0 : id + (stop.StopPassengerParent?.SceneObject.GetComponentsInChildren<Passenger>(includeInactive: true).Count ?? 0);
        }

        return id;
    }

    // A yellow box on the kerb lane, split down its middle: where the bus pulls in.
    private static void PaintBay(SceneObject obj)
    {
        var bay = new SceneObject("Bay", obj);
        const float length = 16f;
        const float width = RoadGraph.LaneWidth - 0.4f;
        const float line = 0.18f;
        var z0 = -BusBack - (length / 2) + 1.5f;
        var centre = z0 + (length / 2);
        Paint(bay, new Vector3(0.1f, 0, centre), new Vector3(line, 0.02f, length));
        Paint(bay, new Vector3(0.1f - (width / 2), 0, centre), new Vector3(line, 0.02f, length));
        Paint(bay, new Vector3(0.1f + (width / 2), 0, centre), new Vector3(line, 0.02f, length));
        Paint(bay, new Vector3(0.1f, 0, z0), new Vector3(width, 0.02f, line));
        Paint(bay, new Vector3(0.1f, 0, z0 + length), new Vector3(width, 0.02f, line));
    }

    private static void Paint(SceneObject bay, Vector3 at, Vector3 size)
    {
        var stripe = new SceneObject("Stripe", bay);
        // Just over the road's surface (0.04 m thick), like the town's own markings.
        stripe.Transform.LocalPosition = at + new Vector3(0, 0.048f, 0);
        stripe.Transform.LocalScale = size with { Y = 0.012f };
        stripe.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Box;
            r.Color = BayPaint;
            r.Emission = 0.15f;
            r.CastShadows = false;
        });
    }

    // The stop's pole with its sign, at the kerb by the bay's back end, out of the stop camera's way.
    private static void Pole(SceneObject obj)
    {
        var pole = new SceneObject("StopPole", obj);
        pole.Transform.LocalPosition = new Vector3(KerbOffset + 0.45f, PavementTop, -BusBack - 6.8f);
        var post = new SceneObject("Post", pole);
        post.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        post.Transform.LocalScale = new Vector3(0.09f, 2.8f, 0.09f);
        post.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = PoleGrey;
            r.Gloss = 0.6f;
        });
        var sign = new SceneObject("Sign", pole);
        sign.Transform.LocalPosition = new Vector3(0, 2.65f, 0);
        sign.Transform.LocalScale = new Vector3(0.06f, 0.6f, 0.6f);
        sign.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = SignBlue;
            r.Emission = 0.25f;
        });
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var plate = new SceneObject("Plate", pole);
        plate.Transform.LocalPosition = new Vector3(0, 2.65f, 0);
        plate.Transform.LocalScale = new Vector3(0.07f, 0.16f, 0.42f);
        plate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Box;
            r.Color = Rgba.White;
            r.Emission = 0.3f;
        });
    }

    private static Transform World(SceneObject parent, string name, Vector3 at)
    {
        var child = new SceneObject(name, parent);
        child.Transform.Position = at;
        return child.Transform;
    }

    private static Transform Child(SceneObject parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var child = new SceneObject(name, parent);
        child.Transform.LocalPosition = at;
        if (rotation is { } r) child.Transform.LocalRotation = r;
        return child.Transform;
    }
}
