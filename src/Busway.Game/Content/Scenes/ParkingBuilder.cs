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
/// The parking side of a level: its bays (painted lines, arrow, volume, celebration camera, particles and sound),
/// its sights (volume, view camera and where the bus waits) and the yard's parked buses and cones.
/// </summary>
public static class ParkingBuilder
{
    /// <summary>A bay's painted size, metres: a 12 m bus with a metre to spare at each end and 0.75 m at each side.</summary>
    public const float BayWidth = 4f, BayLength = 14f;

    /// <summary>
    /// The bay's volume: a strip across the middle of its inner end, this wide and this deep, ending at the end
    /// line. A 12 m bus can touch it only once it is in the bay all the way, nose or tail first, and roughly
    /// square to it: the bus covers the strip only with its centre line within a metre and a half of the bay's.
    /// </summary>
    public const float StripWidth = 1.2f, StripDepth = 1.6f;

    private static readonly Rgba Paint = new(240, 240, 232);
    private static readonly Rgba BayYellow = new(250, 204, 40);
    private static readonly Rgba ArrowGreen = new(80, 220, 120);
    private static readonly Rgba ConeOrange = new(250, 110, 30);
    private static readonly BusLook[] ParkedLooks = [BusLook.City, BusLook.Coach, BusLook.School];

    /// <summary>The level's parked buses and cones, under <paramref name="parent"/>.</summary>
    public static void BuildProps(SceneObject parent, LevelData level)
    {
        if (level.ParkedBuses.Count == 0 && level.Cones.Count == 0) return;
        var yard = new SceneObject("Yard", parent);
        for (var i = 0; i < level.ParkedBuses.Count; i++) BuildParkedBus(yard, level.ParkedBuses[i], ParkedLooks[i % ParkedLooks.Length]);
        foreach (var place in level.Cones) BuildCone(yard, place);
    }

    /// <summary>Builds a parking bay on its task object (placed and turned already); parking in it advances <paramref name="level"/>.</summary>
    public static void BuildBay(SceneObject obj, SceneObject marker, LevelTask task, LevelHandler level)
    {
        // The task object stands at the bay's centre; its forward is the way in, from the open end to the end line.
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(StripWidth, 3f, StripDepth);
            c.Center = new Vector3(0, 1.5f, (BayLength / 2) - (StripDepth / 2));
        });
        // The free bay in yellow among the white ones, and the strip the bus must reach striped, so the player sees where "in" is.
        PaintBay(obj, BayYellow);
        Line(obj, "EndStrip", new Vector3(0, 0, (BayLength / 2) - (StripDepth / 2)), new Vector3(BayWidth - 0.6f, 1, StripDepth), BayYellow, "stripes");

        // The task's ring, narrowed to sit inside the bay's lines.
        if (marker.Transform.Find("Ring") is { } ring) ring.LocalScale = new Vector3(BayWidth - 0.6f, ring.LocalScale.Y, BayWidth - 0.6f);
        var arrow = BuildArrow(marker);
        arrow.Transform.LocalPosition = new Vector3(0, 3.2f, -1f);

        var celebration = new SceneObject("Celebration", obj);
        celebration.Transform.LocalPosition = new Vector3(0, 5f, 0);
        celebration.AddComponent<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Confetti;
            p.Color = BayYellow;
            p.Area = new Vector3(BayWidth + 2, 0.5f, BayLength);
            p.Rate = 120;
        });
        celebration.SetActive(false);

        var camera = new SceneObject("CelebrationCamera", obj);
        camera.AddComponent<Camera>(c => c.Depth = 3);
        camera.AddComponent<Animator>(a => a.AddState("Celebrate", task.CelebrationTime, loop: false));
        var centre = obj.Transform.Position;
        var forward = task.Place.Forward;
        var right = RoadGeometry.RightOf(forward);
        camera.AddComponent<SightCameraPath>(p =>
        {
            p.State = "Celebrate";
            p.Points =
            [
                centre - (forward * 17) + (right * 11) + new Vector3(0, 9, 0),
                centre - (forward * 15) + new Vector3(0, 11, 0),
                centre - (forward * 13) - (right * 10) + new Vector3(0, 8, 0),
            ];
            p.LookAt = centre + new Vector3(0, 1, 0);
        });
        camera.AddComponent<SightClearer>(s => s.Subject = centre + new Vector3(0, 1, 0));
        camera.SetActive(false);

        var bay = obj.AddComponent<ParkingFinishLine>(b =>
        {
            b.aniCam = camera;
            b.particleEffects = celebration;
            b.arrowSign = marker;
            b.aniCompleteTime = task.CelebrationTime;
            b.celecbrationAudio = obj.Host.Audio.Clips.Get(ClipNames.Parked);
        });
        bay.ontaskComplete.AddPersistentListener(level.UpdateTask);

        obj.AddComponent<BayApproach>(a =>
        {
            a.Legs = task.Manoeuvre.Count > 0
                ? [.. task.Manoeuvre.Select(l => (l.Reverse, l.Points))]
                : [(false, (IReadOnlyList<Vector3>)[centre - (forward * 20), centre + (forward * ((BayLength / 2) - 0.5f))])];
        });
    }

    /// <summary>Builds a sight on its task object (placed and turned already); its view over, it advances <paramref name="level"/>.</summary>
    public static void BuildSight(SceneObject obj, SceneObject marker, LevelTask task, LevelHandler level)
    {
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(8, 4, 3);
            c.Center = new Vector3(0, 2, 0);
        });

        // A viewpoint sign at the kerb: a post and a board with a lens on it.
        var sign = new SceneObject("ViewpointSign", marker);
        sign.Transform.LocalPosition = new Vector3(3.4f, 0, 0);
        Solid(sign, "Post", new Vector3(0, 1.3f, 0), new Vector3(0.12f, 2.6f, 0.12f), new Rgba(70, 74, 80));
        Solid(sign, "Board", new Vector3(0, 2.7f, 0), new Vector3(1.4f, 0.9f, 0.08f), new Rgba(40, 110, 200)).Emission = 0.3f;
        var lens = Solid(sign, "Lens", new Vector3(0, 2.7f, -0.06f), new Vector3(0.5f, 0.06f, 0.5f), Rgba.White);
        lens.Mesh = MeshShape.Cylinder;
        lens.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        lens.Emission = 0.5f;

        var place = task.Place;
        var forward = place.Forward;
        var right = RoadGeometry.RightOf(forward);
        var at = place.Position;
        var lookAt = task.ViewLookAt ?? at + (forward * 40);
        Vector3[] points = task.ViewCamera.Count > 0
            ? [.. task.ViewCamera]
            : [at - (forward * 12) + new Vector3(0, 6, 0), at + (right * 15) + new Vector3(0, 14, 0), at + (forward * 25) + (right * 20) + new Vector3(0, 20, 0)];

        var view = new SceneObject("SiteViewCamera", obj);
        var camera = view.AddComponent<Camera>(c => c.Depth = 3);
        view.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", 1, loop: true);
            a.AddState(SightCameraPath.ShotState, MathF.Max(task.ViewTime + 1.2f, 0.5f), loop: false);
        });
        view.AddComponent<SightCameraPath>(p =>
        {
            p.Points = points;
            p.LookAt = lookAt;
        });
        view.AddComponent<SightClearer>(s => s.Subject = lookAt);
        view.SetActive(false);

        var busAt = new SceneObject("BusPosition", obj);
        busAt.Transform.SetPositionAndRotation(at + new Vector3(0, BusRig.RideHeight() + 0.05f, 0), place.Rotation);

        var sight = obj.AddComponent<SiteViewTrigger>(s =>
        {
            s.siteViewCamera = camera;
            s.particleObject = marker;
            s.busPosition = busAt.Transform;
            s.aniEndTime = task.ViewTime;
        });
        sight.TaskCompleteEvent.AddPersistentListener(level.UpdateTask);
    }

    private static SceneObject BuildArrow(SceneObject parent)
    {
        // A green arrow hovering over the bay, pointing in.
        var arrow = new SceneObject("ArrowSign", parent);
        var shaft = Solid(arrow, "Shaft", new Vector3(0, 0, -1.2f), new Vector3(0.6f, 0.25f, 2.6f), ArrowGreen);
        shaft.Emission = 0.6f;
        var tip = Solid(arrow, "Tip", new Vector3(0, 0, 0.9f), new Vector3(1.6f, 1.6f, 0.25f), ArrowGreen);
        tip.Mesh = MeshShape.Cone;
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        tip.Emission = 0.6f;
        arrow.AddComponent<ObjectBob>();
        return arrow;
    }

    private static void PaintBay(SceneObject parent, Rgba color)
    {
        const float line = 0.15f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Line(parent, "SideLine", new Vector3(side * ((BayWidth / 2) - (line / 2)), 0, 0), new Vector3(line, 1, BayLength), color);
        }

        Line(parent, "EndLine", new Vector3(0, 0, (BayLength / 2) - (line / 2)), new Vector3(BayWidth, 1, line), color);
    }

    private static void Line(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, string? texture = null)
    {
        var obj = new SceneObject(name, parent);
        // Just above the yard's paving.
        obj.Transform.LocalPosition = at + new Vector3(0, 0.06f, 0);
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Plane;
            r.Color = color;
            r.Texture = texture;
            r.CastShadows = false;
        });
    }

    private static MeshRenderer Solid(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Box;
            r.Color = color;
        });
    }

    private static void BuildParkedBus(SceneObject parent, LevelPlace place, BusLook look)
    {
        // Standing on its own painted bay: a static hull to hit and the bus's own model on the ground.
        var obj = new SceneObject("ParkedBus", parent);
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var size = Platform.Vehicle.VehicleTuning.Default.BodySize;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0, BusRig.RideHeight(), 0);
        });
        BusModel.Build(obj, look);
        PaintBay(obj, Paint);
    }

    private static void BuildCone(SceneObject parent, LevelPlace place)
    {
        // A light body: the bus shoves it, and in a level that counts hits the contact counts as one.
        var size = new Vector3(0.6f, 0.9f, 0.6f);
        var obj = new SceneObject("Cone", parent) { Tag = "Hurdle" };
        obj.Transform.SetPositionAndRotation(place.Position + new Vector3(0, 0.01f, 0), place.Rotation);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0, size.Y / 2, 0);
        });
        obj.AddComponent<RigidBody>(b =>
        {
            b.Mass = 6;
            b.CenterOfMass = new Vector3(0, size.Y * 0.3f, 0);
            b.Drag = 1.5f;
            b.AngularDrag = 2f;
        });
        var look = new SceneObject("Look", obj);
        look.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        look.Transform.LocalScale = size;
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cone;
            r.Color = ConeOrange;
            r.Texture = "stripes";
        });
    }
}
