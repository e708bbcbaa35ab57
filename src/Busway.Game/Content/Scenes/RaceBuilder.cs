using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Racing;
using Busway.Game.Sound;
using Busway.Platform.Animation;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// A race's scene pieces: the route the opponents drive (given by the level or planned along the lanes through every
/// checkpoint), the grid, the checkpoint gates and the finish banner, and the start and finish cut-scenes.
/// </summary>
public static class RaceBuilder
{
    /// <summary>Distance between the opponents' waypoints along the route, metres: close enough that aiming at the next one keeps a bend's line.</summary>
    public const float WaypointSpacing = 8f;

    /// <summary>Metres the opponents' route runs on past the finish line, so that they cross it at speed and pull up beyond.</summary>
    public const float RunOut = 20f;

    /// <summary>The opponents' line: one lane to the left of the player's, on its centre.</summary>
    public const float OpponentLane = -RoadGraph.LaneWidth;

    /// <summary>The opponents' route begins this far along from the start, so no bus on the grid turns toward a point beside it.</summary>
    public const float ClearOfGrid = 14f;

    /// <summary>Grid spacing: metres between rows, and across to the left lane.</summary>
    public const float GridRow = 16f, GridColumn = 3.5f;

    /// <summary>Seconds the start cut-scene sweeps past the grid before the countdown.</summary>
    public const int StartCutSceneSeconds = 4;

    /// <summary>The text over a checkpoint gate and over the finish.</summary>
    public const string CheckpointText = "CHECKPOINT", FinishText = "FINISH";

    private static readonly Lazy<RoadGraph> TownGraph = new(Town.Build);
    private static readonly Rgba GatePost = new(40, 110, 220);
    private static readonly Rgba GateBeam = new(250, 140, 30);
    private static readonly Rgba Podium = new(236, 236, 240);

    /// <summary>Adds the race set-up to a Racing level's object; does nothing for other modes.</summary>
    public static void Build(SceneObject levelObject, LevelData level, LevelHandler handler)
    {
        ArgumentNullException.ThrowIfNull(levelObject);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(handler);
        if (GameModeRules.For(level.Mode) is not { HasRace: true }) return;
        var graph = TownGraph.Value;
        var race = new SceneObject("Race", levelObject);
        var lift = new Vector3(0, BusRig.RideHeight() + 0.05f, 0);

        var route = new SceneObject("Waypoints", race);
        var points = Waypoints(graph, level);
        var waypoints = points.Select((p, i) =>
        {
            var w = new SceneObject($"Waypoint {i:000}", route);
            w.Transform.Position = p;
            return w.Transform;
        }).ToList();

        var start = level.Start;
        var right = RoadGeometry.RightOf(start.Forward);
        var spawns = new SceneObject("Grid", race);
        var spots = Enumerable.Range(0, level.Opponents).Select(i =>
        {
            var spot = new SceneObject($"Slot {i + 1}", spawns);
            var place = i < level.OpponentSpawns.Count ? level.OpponentSpawns[i] : null;
            var at = place?.Position ?? GridSpot(start.Position, start.Forward, right, i);
            spot.Transform.SetPositionAndRotation(at + lift, place?.Rotation ?? start.Rotation);
            return spot.Transform;
        }).ToArray();

        var cutSpot = new SceneObject("StartCutSceneSpot", race);
        cutSpot.Transform.SetPositionAndRotation(start.Position, start.Rotation);

        var finish = level.Tasks[^1].Place;
        var finishSpot = new SceneObject("FinishCutSceneSpot", race);
        finishSpot.Transform.SetPositionAndRotation(finish.Position + (finish.Forward * 18f), finish.Rotation);

        levelObject.AddComponent<RacingLevelInitializer>(r =>
        {
            r.aiCount = level.Opponents;
            r.aiSpawnPoints = spots;
            r.wayPoints = waypoints;
            r.cutSceneSpawnPoint = cutSpot.Transform;
            r.FinishCutSceneSpot = finishSpot.Transform;
            r.OpponentSpeed = level.OpponentSpeed;
        });
        handler.timeToEnd = StartCutSceneSeconds;

        // The last gate is the finish: a chequered banner and a chequered line across the road.
        if (handler.LevelTasks[^1].taskObject?.GetComponentInChildren<RacingCheckPointHandler>(includeInactive: true) is { } last)
        {
            var gate = last.SceneObject;
            if (gate.GetComponentInChildren<WorldLabel>(includeInactive: true) is { } label) label.Text = FinishText;
            foreach (var r in gate.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.SceneObject.Name == "Banner") r.Texture = "checker";
                if (r.SceneObject.Name is "PostLeft" or "PostRight") r.Color = Rgba.White;
            }

            var box = gate.GetComponent<BoxCollider>();
            // An opponent finishes here, as the player does, whatever its route does beyond. Its own volume, on the
            // race's object: the gate's task is switched off until the player has passed every checkpoint before it.
            var opponentsLine = new SceneObject("OpponentFinishLine", race);
            opponentsLine.Transform.SetPositionAndRotation(gate.Transform.Position, gate.Transform.Rotation);
            opponentsLine.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = box?.Size ?? new Vector3(8, 5, 3);
                c.Center = box?.Center ?? new Vector3(0, 2.5f, 0);
            });
            opponentsLine.AddComponent<OpponentFinishLine>();
            var line = new SceneObject("FinishLine", gate);
            line.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
            line.Transform.LocalScale = new Vector3(box?.Size.X ?? 8f, 1, 2);
            line.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshShape.Plane;
                m.Texture = "checker";
            });
        }
    }

    /// <summary>
    /// The opponents' route for <paramref name="level"/>: its own <c>raceRoute</c>, or the player's drive from the start
    /// through every checkpoint moved onto the centre of the lane to its left, evenly spaced, leaving out the stretch
    /// beside the grid; either runs on <see cref="RunOut"/> metres past the finish. The lane does not weave round the
    /// level's hurdles: those stand in the player's lane.
    /// </summary>
    public static List<Vector3> Waypoints(RoadGraph graph, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(level);
        var line = level.RaceRoute.Count > 0
            ? [level.Start.Position, .. level.RaceRoute.Select(p => p.Position)]
            : Offset(LevelRoute.Plan(graph, level with { Hurdles = [] }).Points, OpponentLane);
        if (line.Count >= 2 && Vector3.Normalize(line[^1] - line[^2]) is var ahead && float.IsFinite(ahead.X)) line.Add(line[^1] + (ahead * RunOut));
        return Resample(line, WaypointSpacing, ClearOfGrid);
    }

    /// <summary>
    /// <paramref name="line"/> moved <paramref name="right"/> metres to its right (negative: to its left) at every
    /// point, square to the line's direction there, so a lane's centre line becomes the next lane's.
    /// </summary>
    public static List<Vector3> Offset(IReadOnlyList<Vector3> line, float right)
    {
        ArgumentNullException.ThrowIfNull(line);
        var result = new List<Vector3>(line.Count);
        for (var i = 0; i < line.Count; i++)
        {
            var along = line[Math.Min(i + 1, line.Count - 1)] - line[Math.Max(i - 1, 0)];
            along.Y = 0;
            if (along.LengthSquared() < 1e-8f)
            {
                result.Add(line[i]);
                continue;
            }

            result.Add(line[i] + (RoadGeometry.RightOf(Vector3.Normalize(along)) * right));
        }

        return result;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along <paramref name="line"/> from <paramref name="skip"/> on, always ending on its last point.</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> line, float spacing, float skip)
    {
        ArgumentNullException.ThrowIfNull(line);
        var result = new List<Vector3>();
        if (line.Count == 0) return result;
        var next = skip;
        var travelled = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            var length = Vector3.Distance(a, b);
            while (length > 1e-4f && next <= travelled + length)
            {
                result.Add(Vector3.Lerp(a, b, (next - travelled) / length));
                next += spacing;
            }

            travelled += length;
        }

        // The line's end is the last waypoint, however near the last even point lies.
        if (result.Count > 0 && Vector3.Distance(result[^1], line[^1]) < spacing * 0.4f) result.RemoveAt(result.Count - 1);
        result.Add(line[^1]);
        return result;
    }

    /// <summary>Grid slot <paramref name="slot"/>: the left lane, the first alongside the player's bus and each next a row back.</summary>
    public static Vector3 GridSpot(Vector3 start, Vector3 forward, Vector3 right, int slot) =>
        start - (right * GridColumn) - (forward * GridRow * slot);

    /// <summary>Builds a checkpoint task's gate across the whole carriageway; it advances <paramref name="level"/>'s task when the player drives through.</summary>
    public static void Checkpoint(SceneObject taskObject, LevelTask task, LevelHandler level)
    {
        ArgumentNullException.ThrowIfNull(taskObject);
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(level);
        var graph = TownGraph.Value;
        var place = task.Place;
        var road = place.Road ?? graph.NearestEdge(place.Position).ToRef();
        var halfWidth = graph.HalfWidth(road.Edge);
        var fromCentre = road.Side == RoadSide.Centre ? 0 : halfWidth - (RoadGraph.LaneWidth / 2);
        var width = (2 * halfWidth) + 1f;

        var gate = new SceneObject("Gate", taskObject);
        gate.Transform.SetPositionAndRotation(place.Position - (RoadGeometry.RightOf(place.Forward) * fromCentre), place.Rotation);
        gate.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(width, 5, 3);
            c.Center = new Vector3(0, 2.5f, 0);
        });
        var handler = gate.AddComponent<RacingCheckPointHandler>(h => h.checkpointClip = taskObject.Host.Audio.Clips.Get(ClipNames.Chime));
        handler.onCheckPointEvent.AddPersistentListener(level.UpdateTask);

        const float postHeight = 5.6f;
        Piece(gate, "PostLeft", new Vector3(-(width / 2) - 0.4f, postHeight / 2, 0), new Vector3(0.5f, postHeight, 0.5f), GatePost, null);
        Piece(gate, "PostRight", new Vector3((width / 2) + 0.4f, postHeight / 2, 0), new Vector3(0.5f, postHeight, 0.5f), GatePost, null);
        Piece(gate, "Banner", new Vector3(0, postHeight - 0.3f, 0), new Vector3(width + 1.3f, 1.1f, 0.3f), GateBeam, "stripes");
        var text = new SceneObject("GateLabel", gate);
        text.Transform.LocalPosition = new Vector3(0, postHeight + 0.9f, 0);
        text.AddComponent<WorldLabel>(l =>
        {
            l.Text = CheckpointText;
            l.Height = 1.2f;
            l.MinPixels = 14;
            l.MaxPixels = 48;
            l.MaxDistance = 180;
            l.Color = Rgba.White;
            l.BackgroundColor = new Rgba(200, 90, 10, 170);
        });
    }

    /// <summary>
    /// The race cut-scenes of the gameplay scene, both switched off: the start sweep past the grid, and the finish
    /// with the winner lifting the trophy on the top step and up to two opponents' drivers cheering beside it.
    /// </summary>
    public static (SceneObject Start, SceneObject Finish) BuildCutScenes(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var start = host.CreateObject("RaceStartCutScene");
        var sweep = new SceneObject("GridCamera", start);
        sweep.AddComponent<Camera>(c => c.Depth = 2);
        var gridSweep = sweep.AddComponent<RaceStartCamera>(c => c.Duration = StartCutSceneSeconds);
        sweep.AddComponent<SightClearer>(s =>
        {
            s.SubjectTransform = start.Transform;
            s.SubjectOffset = gridSweep.LookAt;
        });
        start.SetActive(false);

        var finish = host.CreateObject("RaceFinishCutScene");
        // The podium stands on the pavement to the right of the lane, facing the road.
        var stage = new SceneObject("Podium", finish);
        stage.Transform.LocalPosition = new Vector3(4.2f, 0, 0);
        stage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        Animator Step(string name, float along, float height, CharacterLook look, string state)
        {
            Piece(stage, name + "Step", new Vector3(along, height / 2, 0), new Vector3(1.2f, height, 1.2f), Podium, null);
            var person = new SceneObject(name, stage);
            person.Transform.LocalPosition = new Vector3(along, height, 0);
            var animator = person.AddComponent<Animator>(a =>
            {
                a.AddState("Idle", 2f, loop: true);
                a.AddState(state, 2f, loop: true);
                a.DefaultState = "Idle";
                a.UseUnscaledTime = true;
            });
            CharacterModel.Build(person, look);
            return animator;
        }

        var playerLook = new CharacterLook(new Rgba(214, 164, 122), new Rgba(120, 170, 220), new Rgba(40, 50, 80), new Rgba(40, 30, 24));
        var slots = OpponentTemplates.Slots;
        var winner = Step("PlayerDriver", 0, 0.9f, playerLook, "Trophy");
        var second = Step("OpponentOne", -1.3f, 0.6f, slots[0].Driver, "Cheering");
        var third = Step("OpponentTwo", 1.3f, 0.4f, slots[1].Driver, "Cheering");
        var cam = new SceneObject("FinishCamera", finish);
        cam.Transform.LocalPosition = new Vector3(-4.5f, 2.4f, -1.5f);
        cam.Transform.LookAt(new Vector3(4.2f, 1.9f, 0));
        cam.AddComponent<Camera>(c =>
        {
            c.Depth = 10;
            c.FieldOfView = 40;
        });
        cam.AddComponent<SightClearer>(s =>
        {
            s.SubjectTransform = finish.Transform;
            s.SubjectOffset = new Vector3(4.2f, 1.9f, 0);
        });
        cam.SetActive(false);
        var confetti = new SceneObject("Confetti", stage);
        confetti.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        confetti.AddComponent<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Confetti;
            p.Rate = 60;
            p.Area = new Vector3(4, 0.5f, 2);
        });
        var cheer = host.Audio.Clips.Get(ClipNames.CrowdCheer);
        var handler = finish.AddComponent<RacingFinishCutsceneHandler>(h =>
        {
            h.playerDriveAnimator = winner;
            h.aiOneAni = second;
            h.aiTwoAni = third;
            h.aniCam = cam.GetComponent<Camera>();
        });
        // The crowd cheers as the podium comes into view; the confetti stops as the result takes over.
        handler.onStartEvent.AddPersistentListener(() => Frontend.SoundManager.Instance?.PlayOneShotClip(cheer));
        handler.onEndEvent.AddPersistentListener(() => confetti.GetComponent<ParticleEmitter>()!.Emitting = false);
        finish.SetActive(false);
        return (start, finish);
    }

    private static void Piece(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, string? texture)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Box;
            r.Color = color;
            r.Texture = texture;
        });
    }
}
