using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Game.Content;

/// <summary>
/// Turns a road graph into the town's static geometry: ground, carriageways with lane markings, intersection
/// surfaces, pavements, building blocks set back from every road, trees, lamp posts, benches and bus-stop
/// shelters. Pure data and deterministic for a seed; nothing is drawn here. Buildings never overlap each other,
/// a road with its pavements, an intersection or a shelter.
/// </summary>
public static class TownGeometry
{
    private const float RoadThickness = 0.04f;
    private const float PavementHeight = 0.15f;
    private const float MarkingHeight = 0.01f;
    private const float BuildingSetback = 1.5f;
    private const float BuildingGap = 2f;
    private const float DashLength = 3f;
    private const float DashGap = 6f;

    // A zebra crossing begins this far down a road from its intersection's surface; its stripes are this long,
    // this wide and this far apart centre to centre, metres.
    private const float ZebraInset = 0.8f;
    private const float ZebraLength = 3f;
    private const float ZebraStripe = 0.5f;
    private const float ZebraPitch = 1f;

    // Depth of the stop line before a zebra, and the stretch at each road end kept clear of lane paint, metres.
    private const float StopLineDepth = 0.4f;
    private const float PaintClear = ZebraInset + ZebraLength + 0.8f + StopLineDepth + 0.6f;

    // Widest arc, degrees, one straight slab of a corner pavement covers round an intersection's edge.
    private const float CornerStepDegrees = 15f;

    // Street furniture keeps this far along its road from an intersection's surface, metres: clear of the front and
    // rear of a 12 m bus still swinging out of a turn.
    private const float CornerSetback = 16f;

    // How far a lamp post stands back from the kerb, metres: out of reach of a bus's nose swinging past a hurdle.
    private const float LampKerbOffset = 1f;

    // The town's ground reaches this far past the outermost intersections, metres.
    private const float GroundMargin = 80f;

    // The countryside reaches this far past the town's ground, metres: beyond the thinnest fog's reach from any
    // point of the town (the default fog leaves 1 % of a colour at about 510 m), so no edge is ever seen.
    public const float CountrysideReach = 900f;

    // The beach between the town's ground and the sea on the harbour (east) side, metres wide.
    private const float BeachWidth = 30f;

    private static readonly Rgba Grass = new(96, 140, 74);
    private static readonly Rgba FieldGrass = new(104, 146, 78);
    private static readonly Rgba Sand = new(222, 206, 164);
    private static readonly Rgba Sea = new(52, 104, 140);
    private static readonly Rgba Asphalt = new(76, 78, 84);
    private static readonly Rgba Paving = new(170, 166, 158);
    private static readonly Rgba WhitePaint = new(236, 236, 228);
    private static readonly Rgba YellowPaint = new(232, 196, 64);
    private static readonly Rgba Foliage = new(62, 120, 58);
    private static readonly Rgba Metal = new(70, 74, 80);
    private static readonly Rgba Wood = new(128, 92, 60);
    private static readonly Rgba Shelter = new(90, 130, 170);
    private static readonly Rgba YardConcrete = new(214, 212, 204);

    private static readonly Rgba[] Facades =
    [
        new(196, 120, 96), new(214, 196, 160), new(150, 160, 172), new(188, 170, 130), new(120, 132, 150),
        new(222, 210, 190), new(170, 96, 80), new(140, 150, 120), new(200, 180, 200), new(232, 226, 214),
    ];

    /// <summary>Generates the pieces; <paramref name="busStops"/> get a shelter and a bench on their pavement.</summary>
    public static IReadOnlyList<GeometryPiece> Generate(RoadGraph graph, IEnumerable<RoadRef>? busStops = null, int seed = 7,
        IEnumerable<DepotYard>? yards = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var pieces = new List<GeometryPiece>();
        var blocked = new List<Footprint>();
        var random = new SplitMix(seed);

        AddGround(graph, pieces);
        AddCountryside(graph, pieces, new SplitMix(seed + 1));
        for (var edge = 0; edge < graph.Roads.Count; edge++) AddRoad(graph, edge, pieces);
        foreach (var node in graph.Intersections)
        {
            // An octagon whose flat sides face the first road: on a grid crossing every road meets a side square on,
            // and its inner circle is the intersection's whole surface.
            var r = graph.IntersectionRadius(node.Id);
            var roads = graph.RoadsAt(node.Id);
            var yaw = roads.Count > 0 ? Leaving(graph, roads[0], node.Id).Heading % 90f : 0f;
            pieces.Add(new GeometryPiece(GeometryKind.Intersection, node.Position + new Vector3(0, (RoadThickness + 0.005f) / 2, 0), yaw,
                new Vector3(r * 2, RoadThickness + 0.005f, r * 2), Asphalt));
            AddCornerPavements(graph, node.Id, pieces);
            foreach (var edge in graph.RoadsAt(node.Id)) AddCrossing(graph, edge, node.Id, pieces);
        }

        // Everything a building must keep clear of: every road with its pavements end to end, every intersection.
        var roadCorridors = Enumerable.Range(0, graph.Roads.Count)
            .Select(e => Footprint.Segment(RoadGeometry.Flat(graph.Start(e)), RoadGeometry.Flat(graph.End(e)), graph.HalfCorridor(e)))
            .ToList();
        blocked.AddRange(roadCorridors);

        foreach (var stop in busStops ?? [])
        {
            AddShelter(graph, stop, pieces, blocked);
        }

        foreach (var yard in yards ?? []) AddYard(yard, pieces, blocked);

        for (var edge = 0; edge < graph.Roads.Count; edge++)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f]) AddBuildings(graph, edge, side, random, pieces, blocked);
        }

        for (var edge = 0; edge < graph.Roads.Count; edge++) AddStreetFurniture(graph, edge, random, pieces, blocked);
        return pieces;

        // Intersections are discs: a building may not come within their radius plus a pavement.
        bool Clear(Footprint f) => !blocked.Any(b => b.Overlaps(f))
            && !graph.Intersections.Any(n => f.Touches(RoadGeometry.Flat(n.Position), graph.IntersectionRadius(n.Id) + RoadGraph.PavementWidth));

        void AddBuildings(RoadGraph g, int edge, float side, SplitMix rnd, List<GeometryPiece> output, List<Footprint> taken)
        {
            var forward = g.Direction(edge);
            var right = RoadGeometry.RightOf(forward) * side;
            var length = g.Length(edge);
            var start = g.IntersectionRadius(g.Roads[edge].From) + RoadGraph.PavementWidth;
            var end = length - g.IntersectionRadius(g.Roads[edge].To) - RoadGraph.PavementWidth;
            var s = start;
            while (s < end - 8)
            {
                var width = rnd.Range(10, 18);
                var depth = rnd.Range(10, 22);
                var height = rnd.Range(6, 12) + (rnd.Next(4) == 0 ? rnd.Range(6, 18) : 0);
                if (s + width > end)
                {
                    width = end - s;
                    if (width < 8) break;
                }

                var offset = g.HalfCorridor(edge) + BuildingSetback + (depth / 2);
                var centre = g.Start(edge) + (forward * (s + (width / 2))) + (right * offset);
                // A building faces its road: its +Z points away from it, its X runs along it.
                var yaw = RoadGeometry.HeadingOf(right);
                var footprint = new Footprint(RoadGeometry.Flat(centre), new Vector2(width / 2, depth / 2), yaw);
                if (Clear(footprint.Grown(BuildingGap / 2)))
                {
                    taken.Add(footprint);
                    output.Add(new GeometryPiece(GeometryKind.Building, centre + new Vector3(0, height / 2, 0), yaw,
                        new Vector3(width, height, depth), Facades[rnd.Next(Facades.Length)]));
                    s += width + BuildingGap + rnd.Range(0, 3);
                }
                else
                {
                    s += 2;
                }
            }
        }
    }

    private static void AddGround(RoadGraph graph, List<GeometryPiece> pieces)
    {
        var (minX, minZ, maxX, maxZ) = graph.Bounds;
        var centre = new Vector3((minX + maxX) / 2, -0.05f, (minZ + maxZ) / 2);
        pieces.Add(new GeometryPiece(GeometryKind.Ground, centre, 0,
            new Vector3(maxX - minX + (2 * GroundMargin), 0.1f, maxZ - minZ + (2 * GroundMargin)), Grass));
    }

    private static void AddCountryside(RoadGraph graph, List<GeometryPiece> pieces, SplitMix random)
    {
        // Bands that meet the town's ground edge to edge, so nothing overlaps to flicker: fields west, north and
        // south, a beach and the sea east, off the harbour.
        var (minX, minZ, maxX, maxZ) = graph.Bounds;
        float x0 = minX - GroundMargin, x1 = maxX + GroundMargin, z0 = minZ - GroundMargin, z1 = maxZ + GroundMargin;
        const float r = CountrysideReach;
        Band(pieces, GeometryKind.Countryside, x0 - r, x0, z0 - r, z1 + r, 0f, FieldGrass);
        Band(pieces, GeometryKind.Countryside, x0, x1, z1, z1 + r, 0f, FieldGrass);
        Band(pieces, GeometryKind.Countryside, x0, x1, z0 - r, z0, 0f, FieldGrass);
        Band(pieces, GeometryKind.Beach, x1, x1 + BeachWidth, z0 - r, z1 + r, -0.02f, Sand);
        Band(pieces, GeometryKind.Water, x1 + BeachWidth, x1 + r, z0 - r, z1 + r, -0.06f, Sea);

        // A ring of low hills in the fields, close enough to show through the haze, far enough to leave the town open.
        for (var i = 0; i < 14; i++)
        {
            var width = random.Range(90f, 220f);
            var height = random.Range(10f, 30f);
            var depth = width * random.Range(0.6f, 1.1f);
            var across = random.Range(-0.1f, 1.1f);
            // Far enough out that the whole dome, turned any way, stands in the fields.
            var outward = random.Range((width / 2) + 20f, 420f);
            var (x, z) = (i % 3) switch
            {
                0 => (x0 - outward, z0 + (across * (z1 - z0))),
                1 => (x0 + (across * (x1 - x0)), z1 + outward),
                _ => (x0 + (across * (x1 - x0)), z0 - outward),
            };
            if (x + (width / 2) > x1 - 20f) continue; // the harbour side stays open to the sea
            pieces.Add(new GeometryPiece(GeometryKind.Hill, new Vector3(x, 0, z), random.Range(0f, 180f), new Vector3(width, height, depth), FieldGrass));
        }
    }

    private static void Band(List<GeometryPiece> pieces, GeometryKind kind, float x0, float x1, float z0, float z1, float y, Rgba color) =>
        pieces.Add(new GeometryPiece(kind, new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2), 0, new Vector3(x1 - x0, 1f, z1 - z0), color));

    private static void AddRoad(RoadGraph graph, int edge, List<GeometryPiece> pieces)
    {
        var road = graph.Roads[edge];
        var forward = graph.Direction(edge);
        var right = RoadGeometry.RightOf(forward);
        var yaw = RoadGeometry.HeadingOf(forward);
        var startTrim = graph.IntersectionRadius(road.From);
        var endTrim = graph.IntersectionRadius(road.To);
        var span = graph.Length(edge) - startTrim - endTrim;
        if (span <= 0.5f) return;
        var a = graph.Start(edge) + (forward * startTrim);
        var middle = a + (forward * (span / 2));
        var halfWidth = graph.HalfWidth(edge);

        pieces.Add(new GeometryPiece(GeometryKind.RoadSegment, middle + new Vector3(0, RoadThickness / 2, 0), yaw,
            new Vector3(halfWidth * 2, RoadThickness, span), Asphalt));

        // Each pavement runs on until its kerb meets the intersection's edge, so it joins the corner pavement there.
        var startReach = startTrim - MathF.Sqrt(Math.Max(0, (startTrim * startTrim) - (halfWidth * halfWidth)));
        var endReach = endTrim - MathF.Sqrt(Math.Max(0, (endTrim * endTrim) - (halfWidth * halfWidth)));
        var pavementMiddle = middle + (forward * ((endReach - startReach) / 2));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var centre = pavementMiddle + (right * side * (halfWidth + (RoadGraph.PavementWidth / 2))) + new Vector3(0, PavementHeight / 2, 0);
            pieces.Add(new GeometryPiece(GeometryKind.Pavement, centre, yaw,
                new Vector3(RoadGraph.PavementWidth, PavementHeight, span + startReach + endReach), Paving));
        }

        var markY = RoadThickness + (MarkingHeight / 2);
        var clear = span > (2 * PaintClear) + DashLength ? PaintClear : 0f;
        if (road.LanesPerDirection > 1 && span > 2 * clear)
        {
            // A solid double yellow line down the middle of a multi-lane road.
            foreach (var side in (ReadOnlySpan<float>)[0.12f, -0.12f])
            {
                pieces.Add(new GeometryPiece(GeometryKind.LaneMarking, middle + (right * side) + new Vector3(0, markY, 0), yaw,
                    new Vector3(0.1f, MarkingHeight, span - (2 * clear)), YellowPaint));
            }
        }

        // Dashed lines: the centre line of a one-lane road, the lane dividers of a wider one.
        var offsets = new List<float>();
        if (road.LanesPerDirection == 1) offsets.Add(0);
        for (var lane = 1; lane < road.LanesPerDirection; lane++)
        {
            offsets.Add(lane * RoadGraph.LaneWidth);
            offsets.Add(-lane * RoadGraph.LaneWidth);
        }

        foreach (var offset in offsets)
        {
            for (var s = clear + (DashGap / 2); s + DashLength <= span - clear; s += DashLength + DashGap)
            {
                var centre = a + (forward * (s + (DashLength / 2))) + (right * offset) + new Vector3(0, markY, 0);
                pieces.Add(new GeometryPiece(GeometryKind.LaneMarking, centre, yaw, new Vector3(0.15f, MarkingHeight, DashLength), WhitePaint));
            }
        }
    }

    /// <summary>The heading, degrees, a road leaves an intersection by, and its unit ground direction that way.</summary>
    private static (float Heading, Vector3 Outward) Leaving(RoadGraph graph, int edge, int node)
    {
        var outward = graph.Roads[edge].From == node ? graph.Direction(edge) : -graph.Direction(edge);
        return (RoadGeometry.HeadingOf(outward), outward);
    }

    // Between each pair of neighbouring roads the pavement follows the intersection's edge round the corner, so the
    // kerb curves from one road's pavement to the next and no grass meets the asphalt. Straight slabs stand just
    // outside the edge: none reaches into the intersection's surface or onto a road.
    private static void AddCornerPavements(RoadGraph graph, int node, List<GeometryPiece> pieces)
    {
        var r = graph.IntersectionRadius(node);
        var centre = graph.Intersections[node].Position;
        var arms = graph.RoadsAt(node)
            .Select(e => (Leaving(graph, e, node).Heading, HalfWidth: graph.HalfWidth(e)))
            .OrderBy(a => a.Heading)
            .ToList();
        if (arms.Count == 0) return;
        const float width = RoadGraph.PavementWidth;
        for (var i = 0; i < arms.Count; i++)
        {
            var from = arms[i];
            var to = arms[(i + 1) % arms.Count];
            var gap = to.Heading - from.Heading;
            if (gap <= 0) gap += 360f;
            // Each road's carriageway meets the edge this many degrees either side of its centre line.
            var startOff = Degrees(MathF.Asin(Math.Min(1f, from.HalfWidth / r)));
            var endOff = Degrees(MathF.Asin(Math.Min(1f, to.HalfWidth / r)));
            var span = gap - startOff - endOff;
            if (span <= 1f) continue;
            var count = (int)MathF.Ceiling(span / CornerStepDegrees);
            var step = span / count;
            // A slab's outer corners meet its neighbours'; its inner corners overhang by this much each end.
            // The inner edge is a chord whose ends touch the edge; it dips under the kerb by a hand's width at most.
            var inner = r * MathF.Cos(Radians(step / 2));
            var overhang = Degrees(MathF.Atan((inner + width) * MathF.Tan(Radians(step / 2)) / inner)) - (step / 2);
            span -= 2 * overhang;
            if (span <= 1f) continue;
            step = span / count;
            inner = r * MathF.Cos(Radians(step / 2));
            var length = 2 * (inner + width) * MathF.Tan(Radians(step / 2));
            for (var k = 0; k < count; k++)
            {
                var heading = from.Heading + startOff + overhang + ((k + 0.5f) * step);
                var outward = new Vector3(MathF.Sin(Radians(heading)), 0, MathF.Cos(Radians(heading)));
                var at = centre + (outward * (inner + (width / 2))) + new Vector3(0, PavementHeight / 2, 0);
                pieces.Add(new GeometryPiece(GeometryKind.Pavement, at, Wrap(heading + 90f), new Vector3(width, PavementHeight, length), Paving));
            }
        }
    }

    /// <summary>
    /// The kerb-lane place, on <paramref name="place"/>'s road and side, of the front edge of the stop line painted
    /// where that side arrives at its junction, when <paramref name="place"/> lies between <paramref name="reach"/>
    /// metres short of that line and the junction; null otherwise, for the centre side, or where the road is too short
    /// for a crossing.
    /// </summary>
    public static RoadRef? JunctionStopLine(RoadGraph graph, RoadRef place, float reach)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (place.Side == RoadSide.Centre || !graph.IsRoad(place.Edge)) return null;
        var road = graph.Roads[place.Edge];
        var length = graph.Length(place.Edge);
        var span = length - graph.IntersectionRadius(road.From) - graph.IntersectionRadius(road.To);
        if (span <= (2 * PaintClear) + DashLength || length <= 0) return null;
        // Metres from the junction ahead: right-side traffic drives toward the road's end, left-side toward its start.
        var node = place.Side == RoadSide.Right ? road.To : road.From;
        var line = graph.IntersectionRadius(node) + ZebraInset + ZebraLength + 0.8f + StopLineDepth;
        var along = length * place.Percent / 100f;
        var fromJunction = place.Side == RoadSide.Right ? length - along : along;
        if (fromJunction > line + reach) return null;
        var percent = (place.Side == RoadSide.Right ? length - line : line) / length * 100f;
        return place with { Percent = percent };
    }

    // Where a road meets an intersection: a zebra crossing from pavement to pavement, and a stop line across the lanes
    // that arrive, just before it.
    private static void AddCrossing(RoadGraph graph, int edge, int node, List<GeometryPiece> pieces)
    {
        var road = graph.Roads[edge];
        var span = graph.Length(edge) - graph.IntersectionRadius(road.From) - graph.IntersectionRadius(road.To);
        if (span <= (2 * PaintClear) + DashLength) return;
        var (heading, outward) = Leaving(graph, edge, node);
        var right = RoadGeometry.RightOf(outward);
        var halfWidth = graph.HalfWidth(edge);
        var r = graph.IntersectionRadius(node);
        var y = new Vector3(0, RoadThickness + (MarkingHeight / 2), 0);
        var mouth = graph.Intersections[node].Position + (outward * r);
        var stripes = (int)MathF.Floor(((2 * halfWidth) - ZebraStripe) / ZebraPitch) + 1;
        var first = -(stripes - 1) * ZebraPitch / 2;
        for (var k = 0; k < stripes; k++)
        {
            var at = mouth + (outward * (ZebraInset + (ZebraLength / 2))) + (right * (first + (k * ZebraPitch))) + y;
            pieces.Add(new GeometryPiece(GeometryKind.LaneMarking, at, heading, new Vector3(ZebraStripe, MarkingHeight, ZebraLength), WhitePaint));
        }

        // Arriving traffic drives toward the intersection, on the right of that way: the left of the outward one.
        var stop = mouth + (outward * (ZebraInset + ZebraLength + 0.8f + (StopLineDepth / 2))) - (right * (halfWidth / 2)) + y;
        pieces.Add(new GeometryPiece(GeometryKind.LaneMarking, stop, heading, new Vector3(halfWidth - 0.2f, MarkingHeight, StopLineDepth), WhitePaint));
    }

    private static float Degrees(float radians) => radians * 180f / MathF.PI;

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private static float Wrap(float degrees) => degrees >= 360f ? degrees - 360f : degrees;

    private static void AddShelter(RoadGraph graph, RoadRef stop, List<GeometryPiece> pieces, List<Footprint> blocked)
    {
        var kerb = graph.PointAt(stop, RoadSpot.Kerb);
        // Right of the driving direction is away from the road on either side.
        var outward = RoadGeometry.RightOf(kerb.Forward);
        // The shelter stands at the back of the pavement, open toward the road.
        var toRoad = -outward;
        var centre = kerb.Position + (outward * 2.0f);
        var yaw = RoadGeometry.HeadingOf(toRoad);
        var size = new Vector3(4f, 2.6f, 1.8f);
        pieces.Add(new GeometryPiece(GeometryKind.BusShelter, centre + new Vector3(0, PavementHeight + (size.Y / 2), 0), yaw, size, Shelter));
        blocked.Add(new Footprint(RoadGeometry.Flat(centre), new Vector2(size.X / 2, size.Z / 2), yaw));
        var bench = kerb.Position + (outward * 2.2f) + (kerb.Forward * 3.4f);
        pieces.Add(new GeometryPiece(GeometryKind.Bench, bench + new Vector3(0, 0.45f + PavementHeight, 0), yaw, new Vector3(1.8f, 0.9f, 0.6f), Wood));
    }

    // The yard's paving, its apron over the pavement, and its walls; nothing else may stand on any of it.
    private static void AddYard(DepotYard yard, List<GeometryPiece> pieces, List<Footprint> blocked)
    {
        const float surface = RoadThickness + 0.005f;
        var centre = yard.Centre;
        pieces.Add(new GeometryPiece(GeometryKind.Yard, new Vector3(centre.X, surface / 2, centre.Y), 0, new Vector3(yard.Size.X, surface, yard.Size.Y), YardConcrete));
        var roadEdge = yard.OpensNorth ? yard.Max.Y : yard.Min.Y;
        var apronDepth = MathF.Abs(yard.KerbZ - roadEdge);
        var apronZ = (yard.KerbZ + roadEdge) / 2;
        // Just above the pavement, so the drive in reads as a dropped kerb.
        const float apronTop = PavementHeight + 0.03f;
        pieces.Add(new GeometryPiece(GeometryKind.Yard, new Vector3(centre.X, apronTop / 2, apronZ), 0, new Vector3(yard.Size.X, apronTop, apronDepth), YardConcrete));

        const float h = DepotYard.WallHeight, t = DepotYard.WallThickness;
        var farZ = yard.OpensNorth ? yard.Min.Y : yard.Max.Y;
        pieces.Add(new GeometryPiece(GeometryKind.YardWall, new Vector3(centre.X, h / 2, farZ), 0, new Vector3(yard.Size.X + t, h, t), Paving));
        foreach (var x in (ReadOnlySpan<float>)[yard.Min.X, yard.Max.X])
        {
            pieces.Add(new GeometryPiece(GeometryKind.YardWall, new Vector3(x, h / 2, centre.Y), 0, new Vector3(t, h, yard.Size.Y), Paving));
        }

        var reach = new Vector2(yard.Size.X / 2, (MathF.Max(yard.Max.Y, yard.KerbZ) - MathF.Min(yard.Min.Y, yard.KerbZ)) / 2);
        var middle = new Vector2(centre.X, (MathF.Max(yard.Max.Y, yard.KerbZ) + MathF.Min(yard.Min.Y, yard.KerbZ)) / 2);
        blocked.Add(new Footprint(middle, reach + new Vector2(t), 0));
    }

    private static void AddStreetFurniture(RoadGraph graph, int edge, SplitMix random, List<GeometryPiece> pieces, List<Footprint> blocked)
    {
        var road = graph.Roads[edge];
        var forward = graph.Direction(edge);
        var right = RoadGeometry.RightOf(forward);
        var start = graph.IntersectionRadius(road.From) + CornerSetback;
        var end = graph.Length(edge) - graph.IntersectionRadius(road.To) - CornerSetback;
        var halfWidth = graph.HalfWidth(edge);

        // The leading footprints are the road corridors, one per road in id order; furniture stands on its own
        // road's pavement, so only the other roads, the shelters and the buildings keep it away.
        bool Free(Vector2 spot, float radius) =>
            !blocked.Where((b, i) => i != edge).Any(b => b.Touches(spot, radius))
            && !graph.Intersections.Any(n => Vector2.Distance(spot, RoadGeometry.Flat(n.Position)) < graph.IntersectionRadius(n.Id) + radius);

        var lampSide = 1f;
        for (var s = start; s <= end; s += 30)
        {
            var lamp = graph.Start(edge) + (forward * s) + (right * lampSide * (halfWidth + LampKerbOffset));
            if (Free(RoadGeometry.Flat(lamp), 0.3f))
            {
                pieces.Add(new GeometryPiece(GeometryKind.LampPost, lamp + new Vector3(0, 3 + PavementHeight, 0), RoadGeometry.HeadingOf(-right * lampSide),
                    new Vector3(0.3f, 6f, 0.3f), Metal));
            }

            lampSide = -lampSide;
        }

        // Offset from the lamps (9 + 18k never meets 30j), so no tree grows round a lamp post.
        for (var s = start + 9; s <= end; s += 18)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                if (random.Next(3) == 0) continue;
                // At the back of the pavement; the crown (at most 4 m) stays short of the buildings' setback.
                var tree = graph.Start(edge) + (forward * s) + (right * side * (graph.HalfCorridor(edge) - 0.7f));
                var crown = random.Range(3, 4);
                var height = random.Range(5, 8);
                if (!Free(RoadGeometry.Flat(tree), crown / 2)) continue;
                pieces.Add(new GeometryPiece(GeometryKind.Tree, tree + new Vector3(0, height / 2, 0), random.Range(0, 360),
                    new Vector3(crown, height, crown), Foliage));
            }
        }
    }

    /// <summary>A small seeded generator, so a seed gives the same town on every platform and runtime.</summary>
    private sealed class SplitMix(int seed)
    {
        private ulong state = (ulong)seed * 0x9E3779B97F4A7C15UL;

        public int Next(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);

        public float Range(float min, float max) => min + ((max - min) * (float)((NextULong() >> 11) * (1.0 / (1UL << 53))));

        private ulong NextULong()
        {
            var z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
