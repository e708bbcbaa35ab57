using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Sound;
using Busway.Platform.Animation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// A fuel station in the town at a level's task place: a pump island with two pumps on the pavement, a canopy
/// over the kerb lane, the lane marked out, and the task's own parts — the trigger volume, where the bus is put,
/// the station's camera, the attendant with his nozzle and hose. Also the filler point on each player bus.
/// </summary>
public static class FuelStationBuilder
{
    // Metres to the right of the lane's centre: the pump island stands on the pavement beyond the kerb.
    private const float IslandX = 3.4f;
    private const float CanopyHeight = 5.2f;
    private const float FillerHeight = 1.3f;

    private static readonly Rgba PumpRed = new(200, 40, 40);
    private static readonly Rgba CanopyWhite = new(240, 240, 236);
    private static readonly Rgba Concrete = new(178, 176, 170);
    private static readonly Rgba LaneYellow = new(250, 200, 40);
    private static readonly Rgba Steel = new(150, 154, 160);
    private static readonly Rgba HoseBlack = new(30, 30, 32);
    private static readonly CharacterLook AttendantLook = new(new Rgba(214, 164, 122), new Rgba(230, 80, 30), new Rgba(40, 50, 80), new Rgba(40, 30, 24));

    /// <summary>
    /// Builds the station for task object <paramref name="task"/> (placed at the task, facing along the lane):
    /// the scenery goes under <paramref name="scenery"/>, which stays up for the whole level, and the working
    /// parts under the task, which is on only while it is the level's task.
    /// </summary>
    public static FuelFillStationTrigger Build(SceneObject task, SceneObject scenery, SceneObject marker, LevelHandler level)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(scenery);
        ArgumentNullException.ThrowIfNull(level);
        var host = task.Host;
        var site = new SceneObject("FuelStation", scenery);
        site.Transform.SetPositionAndRotation(task.Transform.Position, task.Transform.Rotation);
        BuildScenery(site);

        // Caught once the bus's nose is well into the bay, so it has slowed for it.
        task.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4, 4, 5);
            c.Center = new Vector3(0, 2, 2.5f);
        });

        var busPosition = new SceneObject("BusPosition", task);
        busPosition.Transform.LocalPosition = new Vector3(0, BusRig.RideHeight() + 0.05f, 0);

        var cam = new SceneObject("StationCam", task);
        cam.Transform.LocalPosition = new Vector3(2.7f, 3.4f, -12.5f);
        var stationSubject = task.Transform.TransformPoint(new Vector3(1.5f, 1.1f, -2.6f));
        cam.Transform.LookAt(stationSubject);
        cam.AddComponent<SightClearer>(s => s.Subject = stationSubject);
        var stationCam = cam.AddComponent<Camera>(c =>
        {
            c.Depth = 6;
            c.FieldOfView = 50;
            c.FarClip = 600;
        });
        cam.SetActive(false);

        var attendantStart = new SceneObject("AttendantStart", task);
        attendantStart.Transform.LocalPosition = new Vector3(IslandX - 0.9f, 0, -1.6f);

        var attendant = new SceneObject("Attendant", task);
        var animator = attendant.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", 2, loop: true);
            a.AddState("Walk", 1, loop: true);
            a.AddState("PipeIn", 0.6f, loop: false);
            a.AddState("PipeOut", 0.6f, loop: false);
            a.DefaultState = "Idle";
        });
        var person = CharacterModel.Build(attendant, AttendantLook);
        var nozzle = Nozzle(person.Part("ArmRight").SceneObject);
        attendant.SetActive(false);

        // The hose comes off the near pump's side and follows the nozzle; laid after the attendant is posed.
        var outlet = new SceneObject("HoseOutlet", site);
        outlet.Transform.LocalPosition = new Vector3(IslandX - 0.4f, 1.0f, -1.4f);
        var tube = new SceneObject("Hose", scenery).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = HoseBlack;
            r.CastShadows = false;
            r.Visible = false;
        });
        scenery.AddComponent<FuelHose>(h =>
        {
            h.From = outlet.Transform;
            h.To = nozzle;
            h.Tube = tube;
        });

        var station = task.AddComponent<FuelFillStationTrigger>(s =>
        {
            s.FinishPointObj = marker;
            s.stationCam = stationCam;
            s.busPosition = busPosition.Transform;
            s.stationChtr = attendant;
            s.ChtrAni = animator;
            s.fuelFilling = host.Audio.Clips.Get(ClipNames.FuelPump);
            s.AttendantStart = attendantStart.Transform;
        });
        station.TaskCompleteEvent.AddPersistentListener(level.UpdateTask);
        return station;
    }

    /// <summary>Puts the filler cap and the attendant's place on a player bus, on its kerb side near the back.</summary>
    public static FuelRefillHandler AddRefillPoint(SceneObject bus, BusLook look)
    {
        ArgumentNullException.ThrowIfNull(bus);
        var design = BusDesign.For(look);
        var ground = -BusRig.RideHeight();
        var z = -(design.Length / 2) + 2.2f;
        var cap = new SceneObject("FillerCap", bus);
        cap.Transform.LocalPosition = new Vector3((design.Width / 2) + 0.01f, ground + FillerHeight, z + 0.26f);
        cap.Transform.LocalScale = new Vector3(0.04f, 0.24f, 0.3f);
        cap.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Box;
            r.Color = new Rgba(50, 52, 56);
            r.CastShadows = false;
        });

        // Half a metre out from the side, facing it, so the raised right hand meets the cap.
        var stand = new SceneObject("ChtrPosAtStation", bus);
        stand.Transform.LocalPosition = new Vector3((design.Width / 2) + 0.62f, ground, z);
        stand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        return bus.AddComponent<FuelRefillHandler>(f => f.ChtrPosAtStation = stand.Transform);
    }

    private static Transform Nozzle(SceneObject arm)
    {
        // In the arm's frame the limb hangs down -Y, so raised forward the spout points where the hand reaches.
        var grip = new SceneObject("Nozzle", arm);
        grip.Transform.LocalPosition = new Vector3(0, -0.62f, 0.02f);
        Part(grip, "Handle", new Vector3(0, 0, 0.04f), new Vector3(0.07f, 0.14f, 0.12f), MeshShape.Box, new Rgba(40, 120, 60));
        Part(grip, "Spout", new Vector3(0, -0.15f, 0), new Vector3(0.035f, 0.22f, 0.035f), MeshShape.Cylinder, Steel);
        return grip.Transform;
    }

    private static void BuildScenery(SceneObject site)
    {
        // The island: a raised concrete strip along the pavement, a pump at each end.
        Part(site, "Island", new Vector3(IslandX, 0.1f, -1.5f), new Vector3(1.4f, 0.22f, 9f), MeshShape.Box, Concrete);
        foreach (var z in (ReadOnlySpan<float>)[-1.4f, 2.0f]) Pump(site, new Vector3(IslandX, 0.21f, z));

        // The canopy stands on the island and reaches out over the lane.
        foreach (var z in (ReadOnlySpan<float>)[-5.6f, 2.6f])
        {
            var post = Part(site, "CanopyPost", new Vector3(IslandX, CanopyHeight / 2, z), new Vector3(0.36f, CanopyHeight, 0.36f), MeshShape.Cylinder, Steel);
            post.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        }

        var roof = Part(site, "Canopy", new Vector3(1.4f, CanopyHeight + 0.25f, -1.5f), new Vector3(7.2f, 0.5f, 11f), MeshShape.Box, CanopyWhite);
        roof.Gloss = 0.3f;
        var band = Part(site, "CanopyBand", new Vector3(1.4f, CanopyHeight + 0.25f, -1.5f), new Vector3(7.3f, 0.3f, 11.1f), MeshShape.Box, PumpRed);
        band.Emission = 0.15f;
        var glow = Part(site, "CanopyLight", new Vector3(1.4f, CanopyHeight - 0.02f, -1.5f), new Vector3(5.5f, 0.04f, 8.5f), MeshShape.Box, new Rgba(255, 250, 230));
        glow.Emission = 0.9f;
        glow.CastShadows = false;

        // The bay in the lane: yellow edges, a hatched entry and a stop bar at the pump.
        foreach (var x in (ReadOnlySpan<float>)[-1.6f, 1.6f]) Paint(site, new Vector3(x, 0.03f, -1.5f), new Vector3(0.15f, 1, 15f), LaneYellow);
        Paint(site, new Vector3(0, 0.03f, 5.9f), new Vector3(3.35f, 1, 0.4f), Rgba.White);
        for (var i = 0; i < 4; i++)
        {
            var stripe = Paint(site, new Vector3(0, 0.031f, -7.4f + (i * 1.2f)), new Vector3(3.2f, 1, 0.25f), LaneYellow);
            stripe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            stripe.Transform.LocalScale = new Vector3(2.2f, 1, 0.25f);
        }
    }

    private static void Pump(SceneObject site, Vector3 at)
    {
        var pump = new SceneObject("Pump", site);
        pump.Transform.LocalPosition = at;
        pump.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.7f, 1.9f, 1.0f);
            c.Center = new Vector3(0, 0.95f, 0);
        });
        Part(pump, "Body", new Vector3(0, 0.95f, 0), new Vector3(0.7f, 1.9f, 1.0f), MeshShape.Box, PumpRed);
        Part(pump, "Top", new Vector3(0, 1.98f, 0), new Vector3(0.78f, 0.16f, 1.08f), MeshShape.Box, CanopyWhite);
        var screen = Part(pump, "Display", new Vector3(-0.36f, 1.45f, 0), new Vector3(0.04f, 0.32f, 0.6f), MeshShape.Box, new Rgba(40, 200, 120));
        screen.Emission = 0.8f;
        Part(pump, "Holster", new Vector3(-0.38f, 1.0f, 0), new Vector3(0.08f, 0.24f, 0.16f), MeshShape.Box, HoseBlack);
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 at, Vector3 size, MeshShape shape, Rgba color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
        });
    }

    private static MeshRenderer Paint(SceneObject parent, Vector3 at, Vector3 size, Rgba color)
    {
        var mark = Part(parent, "Marking", at, size, MeshShape.Plane, color);
        mark.CastShadows = false;
        return mark;
    }
}
