using System.Globalization;
using System.Numerics;
using Busway.Game.Content;
using Busway.Game.Frontend;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Core;

/// <summary>
/// Guides the player to the running task: plans the drive along the road graph from the bus to the task (into a
/// parking bay up to the bay itself), paints it on the road as chevrons, names the next junction's turn in the HUD,
/// and plans again when the bus leaves the line, turns round on it or the task changes. The line shows while the HUD does and the
/// route-line setting is on; the turn arrow shows whatever the setting.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    /// <summary>How far off the planned line the bus may be before the route is planned again, metres.</summary>
    public const float OffRouteDistance = RoadGraph.LaneWidth;

    /// <summary>Distance between two chevrons on the road, metres.</summary>
    public const float ChevronSpacing = 4f;

    /// <summary>Chevrons laid ahead of the bus: the line reaches this many spacings down the route.</summary>
    public const int ChevronCount = 40;

    /// <summary>Height of the chevrons above the ground, metres: over the road's surface and its markings.</summary>
    public const float LineHeight = 0.07f;

    // Within this much of the end the bus is arriving (or manoeuvring into a bay), so the route is not planned again.
    private const float ArrivingDistance = 25f;

    // Seconds between two plans made because the bus left the line: a bus turning round does not plan every frame.
    private const float ReplanPause = 1f;

    // Heading change, degrees, under which a junction is crossed straight on.
    private const float StraightDegrees = 30f;

    // Seconds of driving against the line, faster than a manoeuvre, after which the bus has turned round on it.
    private const float WrongWaySeconds = 1.5f;

    // Speed, m/s, above which driving against the line counts: slower is shunting, as into a bay.
    private const float WrongWaySpeed = 3f;

    // Heading change, degrees, at which a corner of a way in off the road counts as a turn.
    private const float WayInDegrees = 45f;

    // The chevrons are laid out again once the bus has gone this far along the line.
    private const float RelayDistance = 8f;

    private static readonly Rgba LineColour = new(255, 196, 40);

    // One mesh for every chevron of every scene, built once.
    private static readonly MeshShape Chevron = ChevronShape();

    private readonly List<Vector3> points = [];
    private readonly List<float> along = [];
    private readonly List<(int Entry, int Exit, int Node, TurnDirection Direction, string Street)> turns = [];
    private readonly List<MeshRenderer> chevrons = [];
    private LevelHandler? plannedLevel;
    private Vector3 lastPosition;
    private float wrongWaySeconds;
    private string arrivalStreet = "";
    private int plannedTask = -1;
    private int nearest;
    private float progress;
    private float laidAt = float.NegativeInfinity;
    private double lastPlanTime = double.NegativeInfinity;
    private TurnDirection shownDirection = (TurnDirection)(-1);
    private int shownDistance = -1;
    private (TurnDirection Direction, string Street) shownStreet = ((TurnDirection)(-1), "");

    public GamePlayController? Controller { get; set; }

    public RoadGraph? Graph { get; set; }

    /// <summary>The level data each built level was made from.</summary>
    public IReadOnlyDictionary<LevelHandler, LevelData>? Levels { get; set; }

    public UiImage? Arrow { get; set; }

    public UiText? DistanceText { get; set; }

    public UiText? StreetText { get; set; }

    /// <summary>The planned line on the ground, from the bus to the task.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>How many times a route has been planned in this scene.</summary>
    public int Plans { get; private set; }

    /// <summary>The next junction along the route where it turns, or the task itself when none lies before it.</summary>
    public RouteTurn NextTurn { get; private set; }

    /// <summary>The chevrons' parent object; switched off while the line is hidden.</summary>
    public SceneObject? Line { get; private set; }

    /// <summary>The chevrons, in order down the route.</summary>
    public IReadOnlyList<MeshRenderer> Chevrons => chevrons;

    /// <summary>
    /// The drive from a bus at <paramref name="from"/> facing <paramref name="forward"/> to <paramref name="task"/>:
    /// along the lane of the bus's road the way it faces, over the road graph to the task's place; a bay's way in
    /// and the bay itself close it.
    /// </summary>
    public static List<Vector3> Plan(RoadGraph graph, Vector3 from, Vector3 forward, LevelTask task)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(task);
        var hit = graph.NearestEdge(from);
        var facing = Vector3.Dot(new Vector3(forward.X, 0, forward.Z), graph.Direction(hit.Edge)) >= 0 ? RoadSide.Right : RoadSide.Left;
        var place = task.RoutePlace;
        var target = place.Road ?? graph.NearestEdge(place.Position).ToRef();
        var route = graph.PlanRoute([new RoadRef(hit.Edge, hit.Percent, facing), target]);
        var line = new List<Vector3> { Ground(from) };
        foreach (var p in route.Points) Add(p);
        if (place.Road is null) Add(place.Position);
        foreach (var leg in task.Manoeuvre)
        {
            foreach (var p in leg.Points) Add(p);
        }

        if (task.Manoeuvre.Count > 0) Add(task.Place.Position);
        return line;

        void Add(Vector3 p)
        {
            p = Ground(p);
            if (Vector3.DistanceSquared(line[^1], p) > 0.01f) line.Add(p);
        }
    }

    /// <summary>
    /// The junctions <paramref name="line"/> crosses, in order: the first and last of its points inside each
    /// junction's surface, which way it turns there and the street it leaves on; then the corners of a way in off
    /// the road (node -1, no street) in their place among them.
    /// </summary>
    public static List<(int Entry, int Exit, int Node, TurnDirection Direction, string Street)> Junctions(RoadGraph graph, IReadOnlyList<Vector3> line)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(line);
        var found = new List<(int, int, int, TurnDirection, string)>();
        var i = 0;
        while (i < line.Count)
        {
            var node = NodeAt(graph, line[i]);
            if (node < 0)
            {
                i++;
                continue;
            }

            var entry = i;
            while (i + 1 < line.Count && NodeAt(graph, line[i + 1]) == node) i++;
            var exit = i;
            i++;
            if (exit + 1 >= line.Count) break;
            var dIn = entry > 0 ? line[entry] - line[entry - 1] : line[entry + 1] - line[entry];
            var dOut = line[exit + 1] - line[exit];
            var angle = MathF.Atan2((dIn.Z * dOut.X) - (dIn.X * dOut.Z), Vector3.Dot(dIn, dOut)) * 180f / MathF.PI;
            var direction = MathF.Abs(angle) < StraightDegrees ? TurnDirection.Straight : angle > 0 ? TurnDirection.Right : TurnDirection.Left;
            var street = graph.Roads[graph.NearestEdge(line[exit + 1]).Edge].Name;
            found.Add((entry, exit, node, direction, street));
        }

        // Off the junctions only a way in off the road bends (into a bay, a yard): its corners are turns too.
        for (var k = 2; k + 1 < line.Count; k++)
        {
            var dIn = line[k] - line[k - 1];
            var dOut = line[k + 1] - line[k];
            if (dIn.LengthSquared() < 1 || dOut.LengthSquared() < 1 || NodeAt(graph, line[k]) >= 0) continue;
            var angle = MathF.Atan2((dIn.Z * dOut.X) - (dIn.X * dOut.Z), Vector3.Dot(dIn, dOut)) * 180f / MathF.PI;
            if (MathF.Abs(angle) < WayInDegrees) continue;
            var at = found.FindIndex(f => f.Item1 > k);
            found.Insert(at < 0 ? found.Count : at, (k, k, -1, angle > 0 ? TurnDirection.Right : TurnDirection.Left, ""));
        }

        return found;
    }

    protected override void Start()
    {
        Line = Host.CreateObject("RouteLine");
        for (var i = 0; i < ChevronCount; i++)
        {
            var chevron = new SceneObject($"Chevron{i}", Line).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Chevron;
                r.Color = LineColour;
                r.Emission = 0.6f;
                r.CastShadows = false;
            });
            chevrons.Add(chevron);
        }

        Line.SetActive(false);
    }

    protected override void Update()
    {
        if (Graph is null || Line is null) return;
        if (Controller?.Player is not { } bus || Controller.currentLevelHandler is not { } level
            || Levels is null || !Levels.TryGetValue(level, out var data))
        {
            Line.SetActive(false);
            return;
        }

        var index = level.currentTaskIndex - 1;
        if (index < 0 || index >= data.Tasks.Count || level.completed)
        {
            Line.SetActive(false);
            return;
        }

        var position = bus.Transform.Position;
        if (level != plannedLevel || index != plannedTask)
        {
            Replan(level, index, data.Tasks[index], bus);
        }
        else
        {
            var off = Follow(position);
            var arriving = Vector3.Distance(Ground(position), points[^1]) <= ArrivingDistance;
            var backwards = WrongWay(position);
            if ((off > OffRouteDistance || backwards) && !arriving && Time.Time - lastPlanTime >= ReplanPause)
            {
                Replan(level, index, data.Tasks[index], bus);
            }
        }

        lastPosition = position;
        var show = SettingHandler.ShowRouteLine && Controller.gameplayUI.hud is { ActiveInHierarchy: true };
        if (Line.ActiveSelf != show) Line.SetActive(show);
        if (show && MathF.Abs(progress - laidAt) >= RelayDistance) LayChevrons();
        NextTurn = TurnAhead();
        ShowTurn();
    }

    private static Vector3 Ground(Vector3 p) => new(p.X, 0, p.Z);

    private static int NodeAt(RoadGraph graph, Vector3 p)
    {
        foreach (var n in graph.Intersections)
        {
            var r = graph.IntersectionRadius(n.Id) + 0.5f;
            var dx = p.X - n.Position.X;
            var dz = p.Z - n.Position.Z;
            if ((dx * dx) + (dz * dz) < r * r) return n.Id;
        }

        return -1;
    }

    // A flat arrow head pointing along +Z: two bars meeting at the tip.
    private static MeshShape ChevronShape()
    {
        var size = new Vector3(0.5f, 0.02f, 2f);
        return MeshShape.Compose("route-chevron",
            new MeshPart(MeshShape.Box, new Vector3(-0.62f, 0, -0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.75f), size, Rgba.White),
            new MeshPart(MeshShape.Box, new Vector3(0.62f, 0, -0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.75f), size, Rgba.White));
    }

    private void Replan(LevelHandler level, int index, LevelTask task, SceneObject bus)
    {
        var planned = Plan(Graph!, bus.Transform.Position, bus.Transform.Forward, task);
        points.Clear();
        points.AddRange(planned);
        along.Clear();
        along.Add(0);
        for (var i = 1; i < points.Count; i++) along.Add(along[^1] + Vector3.Distance(points[i - 1], points[i]));
        turns.Clear();
        turns.AddRange(Junctions(Graph!, points));
        var place = task.RoutePlace;
        arrivalStreet = Graph!.Roads[place.Road?.Edge ?? Graph.NearestEdge(place.Position).Edge].Name;
        plannedLevel = level;
        plannedTask = index;
        nearest = 0;
        progress = 0;
        laidAt = float.NegativeInfinity;
        lastPlanTime = Time.Time;
        wrongWaySeconds = 0;
        Plans++;
    }

    // Whether the bus has been driving back along the line for a while: turned round on it without leaving it.
    private bool WrongWay(Vector3 position)
    {
        var moved = Ground(position - lastPosition);
        var dt = Time.DeltaTime;
        var segment = points[Math.Min(nearest + 1, points.Count - 1)] - points[nearest];
        var against = dt > 0 && moved.Length() > WrongWaySpeed * dt && segment.LengthSquared() > 1e-4f
            && Vector3.Dot(moved, Vector3.Normalize(segment)) < -0.5f * moved.Length();
        wrongWaySeconds = against ? wrongWaySeconds + dt : 0;
        return wrongWaySeconds >= WrongWaySeconds;
    }

    // Moves the bus's place on the line on (searching a little way round the last one) and returns how far off it the bus is.
    private float Follow(Vector3 position)
    {
        var p = Ground(position);
        var best = float.MaxValue;
        var bestIndex = nearest;
        var bestAlong = progress;
        var last = Math.Min(points.Count - 2, nearest + 60);
        for (var i = Math.Max(0, nearest - 5); i <= last; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0, 1);
            var d = Vector3.Distance(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestIndex = i;
                bestAlong = along[i] + (MathF.Sqrt(lengthSquared) * t);
            }
        }

        nearest = bestIndex;
        progress = bestAlong;
        return points.Count < 2 ? Vector3.Distance(p, points[0]) : best;
    }

    private void LayChevrons()
    {
        laidAt = progress;
        var segment = nearest;
        for (var k = 0; k < chevrons.Count; k++)
        {
            var at = progress + (ChevronSpacing * (k + 1));
            while (segment < points.Count - 2 && along[segment + 1] < at) segment++;
            var chevron = chevrons[k];
            var visible = points.Count >= 2 && at <= along[^1];
            chevron.Visible = visible;
            if (!visible) continue;
            var a = points[segment];
            var b = points[segment + 1];
            var length = along[segment + 1] - along[segment];
            var t = length < 1e-4f ? 0 : Math.Clamp((at - along[segment]) / length, 0, 1);
            var heading = MathF.Atan2(b.X - a.X, b.Z - a.Z);
            chevron.Transform.SetPositionAndRotation(Vector3.Lerp(a, b, t) + new Vector3(0, LineHeight, 0), Quaternion.CreateFromYawPitchRoll(heading, 0, 0));
        }
    }

    private RouteTurn TurnAhead()
    {
        foreach (var (entry, exit, node, direction, street) in turns)
        {
            // A crossing driven straight over needs no word; the arrow names the next turn.
            if (exit <= nearest || direction == TurnDirection.Straight) continue;
            return new RouteTurn(direction, MathF.Max(0, along[entry] - progress), node, street);
        }

        return new RouteTurn(TurnDirection.Arrive, MathF.Max(0, along.Count > 0 ? along[^1] - progress : 0), -1, arrivalStreet);
    }

    private void ShowTurn()
    {
        var turn = NextTurn;
        if (Arrow is not null && turn.Direction != shownDirection)
        {
            shownDirection = turn.Direction;
            // The sprite points right; straight ahead is up the screen.
            Arrow.Rotation = turn.Direction switch
            {
                TurnDirection.Left => 180f,
                TurnDirection.Right => 0f,
                _ => -90f,
            };
        }

        // Far distances in tens, near ones to the metre, so the text changes only as often as it reads.
        var metres = (int)MathF.Round(turn.Distance);
        if (metres >= 100) metres = (int)MathF.Round(turn.Distance / 10f) * 10;
        if (DistanceText is not null && metres != shownDistance)
        {
            shownDistance = metres;
            DistanceText.Text = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }

        if (StreetText is not null && (turn.Direction, turn.Street) != shownStreet)
        {
            shownStreet = (turn.Direction, turn.Street);
            StreetText.Text = turn.Direction switch
            {
                TurnDirection.Left when turn.Node < 0 => "Left to the task",
                TurnDirection.Right when turn.Node < 0 => "Right to the task",
                TurnDirection.Left => "Left onto " + turn.Street,
                TurnDirection.Right => "Right onto " + turn.Street,
                _ => "To the task on " + turn.Street,
            };
        }
    }
}
