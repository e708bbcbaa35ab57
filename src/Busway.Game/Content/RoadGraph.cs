using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// The town's roads: intersections as nodes, two-way roads as edges with lanes. Distances are metres on the
/// ground (X–Z, Y up). Traffic drives on the right; lane 0 of a side is its kerb lane. Roads end short of an
/// intersection's centre by its <see cref="IntersectionRadius"/>, where the intersection's own surface begins.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>Width of one lane, metres.</summary>
    public const float LaneWidth = 3.5f;

    /// <summary>Width of the pavement on each side of every road, metres.</summary>
    public const float PavementWidth = 3f;

    /// <summary>
    /// The tightest radius a planned route turns on, metres on the lane centre: a 12 m bus follows it without its
    /// swept path leaving the lane. Every intersection is at least this plus half a lane in radius, so a kerb-lane
    /// turn fits inside it.
    /// </summary>
    public const float MinTurnRadius = 12f;

    /// <summary>
    /// The sharpest change of heading, degrees, a planned route makes at an intersection where any other way
    /// exists; sharper turns (and turning back) cost <see cref="SharpTurnCost"/> metres of detour.
    /// </summary>
    public const float MaxTurnAngle = 120f;

    /// <summary>Detour, metres, the planner accepts to avoid one turn sharper than <see cref="MaxTurnAngle"/>.</summary>
    public const float SharpTurnCost = 1000f;

    // Detour, metres, worth taking to save a quarter turn: among drives of about the same length the straighter wins.
    private const float QuarterTurnCost = 10f;

    // Largest heading change, degrees, drawn as one chord of a rounded turn.
    private const float ArcStepDegrees = 7.5f;

    private readonly Intersection[] intersections;
    private readonly Road[] roads;
    private readonly List<int>[] roadsAt;
    private readonly float[] radii;

    /// <summary>Builds the graph; ids must run 0, 1, 2… in order, and every road must join two different existing intersections.</summary>
    public RoadGraph(IEnumerable<Intersection> intersections, IEnumerable<Road> roads)
    {
        this.intersections = [.. intersections];
        this.roads = [.. roads];
        for (var i = 0; i < this.intersections.Length; i++)
        {
            if (this.intersections[i].Id != i) throw new ArgumentException($"Intersection ids must run 0, 1, 2…; the one at position {i} has id {this.intersections[i].Id}.");
        }

        roadsAt = [.. this.intersections.Select(_ => new List<int>())];
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < this.roads.Length; i++)
        {
            var r = this.roads[i];
            if (r.Id != i) throw new ArgumentException($"Road ids must run 0, 1, 2…; the one at position {i} has id {r.Id}.");
            if (!IsNode(r.From) || !IsNode(r.To) || r.From == r.To) throw new ArgumentException($"Road {i} ('{r.Name}') must join two different intersections; it joins {r.From} and {r.To}.");
            if (r.LanesPerDirection < 1) throw new ArgumentException($"Road {i} ('{r.Name}') needs at least one lane each way.");
            if (!seen.Add((Math.Min(r.From, r.To), Math.Max(r.From, r.To)))) throw new ArgumentException($"Road {i} ('{r.Name}') repeats another road between {r.From} and {r.To}.");
            roadsAt[r.From].Add(i);
            roadsAt[r.To].Add(i);
        }

        radii = [.. this.intersections.Select(n => ComputeRadius(n.Id))];
    }

    public IReadOnlyList<Intersection> Intersections => intersections;

    public IReadOnlyList<Road> Roads => roads;

    /// <summary>Ground bounds of the intersections (min X, min Z, max X, max Z).</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Bounds =>
        (intersections.Min(n => n.Position.X), intersections.Min(n => n.Position.Z),
         intersections.Max(n => n.Position.X), intersections.Max(n => n.Position.Z));

    public bool IsRoad(int edge) => edge >= 0 && edge < roads.Length;

    /// <summary>The roads meeting at an intersection.</summary>
    public IReadOnlyList<int> RoadsAt(int node) => roadsAt[node];

    /// <summary>Centre-to-centre length of a road, metres.</summary>
    public float Length(int edge) => Vector3.Distance(Start(edge), End(edge));

    public Vector3 Start(int edge) => intersections[roads[edge].From].Position;

    public Vector3 End(int edge) => intersections[roads[edge].To].Position;

    /// <summary>Unit ground direction from a road's start to its end.</summary>
    public Vector3 Direction(int edge) => Vector3.Normalize(End(edge) - Start(edge));

    /// <summary>Half the width of a road's carriageway (all lanes both ways), metres.</summary>
    public float HalfWidth(int edge) => roads[edge].LanesPerDirection * LaneWidth;

    /// <summary>Half the width of a road with its pavements, metres.</summary>
    public float HalfCorridor(int edge) => HalfWidth(edge) + PavementWidth;

    /// <summary>
    /// How far from an intersection's centre its roads begin, metres: far enough that no two roads' carriageways
    /// or pavements overlap outside it, whatever the angle they meet at, and at least <see cref="MinTurnRadius"/>
    /// plus half a lane, so a bus turning from a kerb lane stays on its surface.
    /// </summary>
    public float IntersectionRadius(int node) => radii[node];

    /// <summary>The place a road reference names, at <paramref name="spot"/> across its side, facing the way traffic drives there.</summary>
    public RoadPoint PointAt(RoadRef place, RoadSpot spot = RoadSpot.Lane)
    {
        if (!IsRoad(place.Edge)) throw new ArgumentOutOfRangeException(nameof(place), $"No road {place.Edge}; the town has roads 0 to {roads.Length - 1}.");
        var forward = Direction(place.Edge);
        var along = Vector3.Lerp(Start(place.Edge), End(place.Edge), Math.Clamp(place.Percent, 0, 100) / 100f);
        if (place.Side == RoadSide.Centre) return new RoadPoint(along, forward);

        var offset = spot switch
        {
            RoadSpot.Lane => HalfWidth(place.Edge) - (LaneWidth / 2),
            RoadSpot.Kerb => HalfWidth(place.Edge),
            _ => HalfWidth(place.Edge) + (PavementWidth / 2),
        };
        var right = RoadGeometry.RightOf(forward);
        return place.Side == RoadSide.Right
            ? new RoadPoint(along + (right * offset), forward)
            : new RoadPoint(along - (right * offset), -forward);
    }

    /// <summary>
    /// The centre line of lane <paramref name="lane"/> (0 = kerb lane) on one side of a road, in the direction its
    /// traffic drives, between the two intersections' surfaces.
    /// </summary>
    public (Vector3 Start, Vector3 End) LaneCentreLine(int edge, RoadSide side, int lane = 0)
    {
        if (side == RoadSide.Centre) throw new ArgumentException("The centre line has no lanes; ask for the right or left side.", nameof(side));
        if (lane < 0 || lane >= roads[edge].LanesPerDirection) throw new ArgumentOutOfRangeException(nameof(lane), $"Road {edge} has {roads[edge].LanesPerDirection} lane(s) each way.");
        var forward = Direction(edge);
        var offset = RoadGeometry.RightOf(forward) * (HalfWidth(edge) - ((lane + 0.5f) * LaneWidth));
        var a = Start(edge) + (forward * radii[roads[edge].From]) + offset;
        var b = End(edge) - (forward * radii[roads[edge].To]) + offset;
        if (side == RoadSide.Right) return (a, b);
        // The left side mirrors the right about the centre line and runs the other way.
        var mirror = offset * 2;
        return (b - mirror, a - mirror);
    }

    /// <summary>The road whose centre line is nearest <paramref name="point"/> (its height is ignored).</summary>
    public RoadHit NearestEdge(Vector3 point)
    {
        var p = RoadGeometry.Flat(point);
        var best = new RoadHit(-1, 0, RoadSide.Centre, float.MaxValue);
        for (var i = 0; i < roads.Length; i++)
        {
            var a = RoadGeometry.Flat(Start(i));
            var b = RoadGeometry.Flat(End(i));
            var distance = RoadGeometry.DistanceToSegment(p, a, b, out var t);
            if (distance >= best.Distance) continue;
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            // With X right and Z forward, a point on the right of a→b has a negative cross product.
            var side = distance < 1e-3f ? RoadSide.Centre : cross < 0 ? RoadSide.Right : RoadSide.Left;
            best = new RoadHit(i, t * 100f, side, distance);
        }

        return best;
    }

    /// <summary>
    /// The shortest drive through <paramref name="stops"/> in order, along lane centres, reaching each stop on its
    /// side's lane in the direction its traffic drives (a centre reference may be reached either way). Turns at
    /// intersections are rounded on arcs of at least <see cref="MinTurnRadius"/> where the roads allow; turns sharper
    /// than <see cref="MaxTurnAngle"/> and turning back are taken only where no other way exists, and only at
    /// intersections.
    /// </summary>
    public RoadRoute PlanRoute(IReadOnlyList<RoadRef> stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Count == 0) return new RoadRoute([], 0, []);
        var points = new List<Vector3> { PointAt(stops[0]).Position };
        var corners = new Dictionary<int, float>();
        var stopIndices = new List<int> { 0 };
        for (var i = 1; i < stops.Count; i++)
        {
            AppendLeg(points, corners, stops[i - 1], stops[i]);
            stopIndices.Add(points.Count - 1);
        }

        var rounded = RoundCorners(points, corners, stopIndices);
        var length = 0f;
        for (var i = 1; i < rounded.Count; i++) length += Vector3.Distance(rounded[i - 1], rounded[i]);
        return new RoadRoute(rounded, length, stopIndices);
    }

    /// <summary>
    /// Replaces every corner with an arc tangent to both lanes: as wide as the intersection allows (its tangent
    /// points where the lanes meet its surface) and never tighter than <see cref="MinTurnRadius"/> unless the
    /// straights either side are too short. Rewrites <paramref name="stopIndices"/> to the new indices.
    /// </summary>
    private static List<Vector3> RoundCorners(List<Vector3> points, Dictionary<int, float> corners, List<int> stopIndices)
    {
        var output = new List<Vector3> { points[0] };
        var newIndex = new int[points.Count];
        var used = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            if (i == points.Count - 1 || !corners.TryGetValue(i, out var preferred))
            {
                Add(points[i]);
                newIndex[i] = output.Count - 1;
                used = 0;
                continue;
            }

            var p = points[i];
            var inLength = Vector3.Distance(points[i - 1], p) - used;
            var outLength = Vector3.Distance(p, points[i + 1]) * (corners.ContainsKey(i + 1) ? 0.5f : 1f);
            var dIn = Vector3.Normalize(p - points[i - 1]);
            var dOut = Vector3.Normalize(points[i + 1] - p);
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(dIn, dOut), -1, 1));
            var tanHalf = MathF.Tan(turn / 2);
            var tangent = MathF.Min(MathF.Max(preferred, MinTurnRadius * tanHalf), MathF.Max(0, MathF.Min(inLength, outLength)));
            if (tanHalf < 1e-3f || tangent < 1e-3f)
            {
                Add(p);
                newIndex[i] = output.Count - 1;
                used = 0;
                continue;
            }

            var radius = tangent / tanHalf;
            var entry = p - (dIn * tangent);
            var toCentre = Vector3.Normalize(dOut - (dIn * Vector3.Dot(dOut, dIn)));
            var centre = entry + (toCentre * radius);
            var steps = Math.Max(2, (int)MathF.Ceiling(turn * 180f / MathF.PI / ArcStepDegrees));
            for (var k = 0; k <= steps; k++)
            {
                var a = turn * k / steps;
                Add(centre - (toCentre * radius * MathF.Cos(a)) + (dIn * radius * MathF.Sin(a)));
            }

            newIndex[i] = output.Count - 1;
            used = tangent;
        }

        for (var i = 0; i < stopIndices.Count; i++) stopIndices[i] = newIndex[stopIndices[i]];
        return output;

        void Add(Vector3 point)
        {
            if (Vector3.DistanceSquared(output[^1], point) > 1e-6f) output.Add(point);
        }
    }

    /// <summary>
    /// Adds the way from the end of one lane to the start of the next across an intersection: the corner where the
    /// two lane lines meet, to be rounded later, or both ends when the lanes run straight on or turn back.
    /// </summary>
    private static void AddCrossing(List<Vector3> points, Dictionary<int, float> corners, (Vector3 Start, Vector3 End) inLane, (Vector3 Start, Vector3 End) outLane)
    {
        var a = inLane.End;
        var b = outLane.Start;
        var dIn = Vector3.Normalize(inLane.End - inLane.Start);
        var dOut = Vector3.Normalize(outLane.End - outLane.Start);
        var det = (dIn.X * dOut.Z) - (dIn.Z * dOut.X);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(dIn, dOut), -1, 1)) * 180f / MathF.PI;
        if (angle > 2f && angle < 170f && MathF.Abs(det) > 1e-4f)
        {
            // Where a + dIn·s meets b − dOut·t: s and t are how far each lane runs on into the intersection.
            var w = b - a;
            var s = ((w.X * dOut.Z) - (w.Z * dOut.X)) / det;
            var t = ((dIn.X * w.Z) - (dIn.Z * w.X)) / det;
            if (s > 0.01f && t > 0.01f)
            {
                corners[points.Count] = MathF.Min(s, t);
                points.Add(a + (dIn * s));
                return;
            }
        }

        points.Add(a);
        points.Add(b);
    }

    private bool IsNode(int id) => id >= 0 && id < intersections.Length;

    private int Other(int edge, int node) => roads[edge].From == node ? roads[edge].To : roads[edge].From;

    private float ComputeRadius(int node)
    {
        var at = roadsAt[node];
        var radius = at.Count == 0 ? 0 : MathF.Max(at.Max(HalfCorridor), MinTurnRadius + (LaneWidth / 2));
        for (var i = 0; i < at.Count; i++)
        {
            for (var j = 0; j < at.Count; j++)
            {
                if (i == j) continue;
                var di = AwayFrom(at[i], node);
                var dj = AwayFrom(at[j], node);
                var cos = Math.Clamp(Vector3.Dot(di, dj), -1, 1);
                var sin = MathF.Sqrt(1 - (cos * cos));
                if (sin < 0.05f) continue;
                // Where road i's outer edge leaves road j's corridor, measured along road i.
                radius = MathF.Max(radius, (HalfCorridor(at[j]) + (HalfCorridor(at[i]) * MathF.Max(cos, 0))) / sin);
            }
        }

        return radius;
    }

    private Vector3 AwayFrom(int edge, int node) => roads[edge].From == node ? Direction(edge) : -Direction(edge);

    private void AppendLeg(List<Vector3> points, Dictionary<int, float> corners, RoadRef from, RoadRef to)
    {
        var best = (Cost: float.MaxValue, Path: (List<(int Edge, bool Forward)>?)null, Direct: false, FromForward: true, ToForward: true);
        foreach (var fromForward in Directions(from.Side))
        {
            foreach (var toForward in Directions(to.Side))
            {
                var l1 = Length(from.Edge);
                var l2 = Length(to.Edge);
                if (from.Edge == to.Edge && fromForward == toForward && (fromForward ? to.Percent >= from.Percent : to.Percent <= from.Percent))
                {
                    var direct = Math.Abs(to.Percent - from.Percent) / 100f * l1;
                    if (direct < best.Cost) best = (direct, null, true, fromForward, toForward);
                    continue;
                }

                var exitNode = fromForward ? roads[from.Edge].To : roads[from.Edge].From;
                var entryNode = toForward ? roads[to.Edge].From : roads[to.Edge].To;
                var head = (fromForward ? 100 - from.Percent : from.Percent) / 100f * l1;
                var tail = (toForward ? to.Percent : 100 - to.Percent) / 100f * l2;
                var (middle, path) = ShortestPath(exitNode, from.Edge, entryNode, to.Edge);
                if (head + middle + tail < best.Cost) best = (head + middle + tail, path, false, fromForward, toForward);
            }
        }

        if (!best.Direct)
        {
            var lanes = new List<(Vector3 Start, Vector3 End)> { LaneCentreLine(from.Edge, best.FromForward ? RoadSide.Right : RoadSide.Left) };
            lanes.AddRange(best.Path!.Select(step => LaneCentreLine(step.Edge, step.Forward ? RoadSide.Right : RoadSide.Left)));
            lanes.Add(LaneCentreLine(to.Edge, best.ToForward ? RoadSide.Right : RoadSide.Left));
            for (var i = 1; i < lanes.Count; i++) AddCrossing(points, corners, lanes[i - 1], lanes[i]);
        }

        var target = to.Side == RoadSide.Centre
            ? PointAt(to with { Side = best.ToForward ? RoadSide.Right : RoadSide.Left })
            : PointAt(to);
        points.Add(target.Position);
    }

    private static bool[] Directions(RoadSide side) => side switch
    {
        RoadSide.Right => [true],
        RoadSide.Left => [false],
        _ => [true, false],
    };

    /// <summary>
    /// Shortest drive from <paramref name="from"/> (arrived at over <paramref name="arrivedBy"/>) to
    /// <paramref name="to"/> (to leave over <paramref name="leaveBy"/>), counting each turn as a little extra
    /// distance and a sharp one as a long detour, never turning straight back onto the road just driven; a town
    /// with dead ends falls back to allowing that.
    /// </summary>
    private (float Distance, List<(int Edge, bool Forward)> Path) ShortestPath(int from, int arrivedBy, int to, int leaveBy)
    {
        return Search(noTurningBack: true) ?? Search(noTurningBack: false)
            ?? throw new InvalidOperationException($"Intersection {to} cannot be reached from {from}.");

        (float, List<(int, bool)>)? Search(bool noTurningBack)
        {
            // States are (intersection, road arrived by); -1 is "no road" for the start when turning back is allowed,
            // and -2 marks having turned onto the road to leave by at the goal.
            const int goal = -2;
            var distance = new Dictionary<(int Node, int By), float>();
            var previous = new Dictionary<(int Node, int By), (int Node, int By)>();
            var queue = new PriorityQueue<(int Node, int By), float>();
            var start = (from, noTurningBack ? arrivedBy : -1);
            distance[start] = 0;
            queue.Enqueue(start, 0);
            while (queue.TryDequeue(out var state, out var d))
            {
                if (d > distance[state]) continue;
                if (state.By == goal)
                {
                    var path = new List<(int, bool)>();
                    for (var s = previous[state]; s != start; s = previous[s]) path.Add((s.By, roads[s.By].To == s.Node));
                    path.Reverse();
                    return (d, path);
                }

                if (state.Node == to && (!noTurningBack || state.By != leaveBy))
                {
                    Relax((to, goal), d + TurnCost(to, state.By, leaveBy), state);
                }

                foreach (var edge in roadsAt[state.Node])
                {
                    if (noTurningBack && edge == state.By) continue;
                    Relax((Other(edge, state.Node), edge), d + TurnCost(state.Node, state.By, edge) + Length(edge), state);
                }
            }

            return null;

            void Relax((int Node, int By) next, float nd, (int Node, int By) before)
            {
                if (distance.TryGetValue(next, out var known) && known <= nd) return;
                distance[next] = nd;
                previous[next] = before;
                queue.Enqueue(next, nd);
            }
        }
    }

    /// <summary>What turning at <paramref name="node"/> from one road onto another adds to a drive's cost, metres.</summary>
    private float TurnCost(int node, int arrivedBy, int leaveBy)
    {
        if (arrivedBy < 0) return 0;
        var arriving = -AwayFrom(arrivedBy, node);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(arriving, AwayFrom(leaveBy, node)), -1, 1)) * 180f / MathF.PI;
        return angle > MaxTurnAngle ? SharpTurnCost : angle / 90f * QuarterTurnCost;
    }
}
