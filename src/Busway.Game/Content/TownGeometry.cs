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

    // Street furniture keeps this far along its road from an intersection's surface, metres: clear of the front and
    // rear of a 12 m bus still swinging out of a turn.
    private const float CornerSetback = 16f;

    // How far a lamp post stands back from the kerb, metres: out of reach of a bus's nose swinging past a hurdle.
    private const float LampKerbOffset = 1f;

    private static readonly Rgba Grass = new(96, 140, 74);
    private static readonly Rgba Asphalt = new(58, 60, 64);
    private static readonly Rgba JunctionAsphalt = new(64, 66, 70);
    private static readonly Rgba Paving = new(170, 166, 158);
    private static readonly Rgba WhitePaint = new(236, 236, 228);
    private static readonly Rgba YellowPaint = new(232, 196, 64);
    private static readonly Rgba Foliage = new(62, 120, 58);
    private static readonly Rgba Metal = new(70, 74, 80);
    private static readonly Rgba Wood = new(128, 92, 60);
    private static readonly Rgba Shelter = new(90, 130, 170);

    private static readonly Rgba[] Facades =
    [
        new(196, 120, 96), new(214, 196, 160), new(150, 160, 172), new(188, 170, 130), new(120, 132, 150),
        new(222, 210, 190), new(170, 96, 80), new(140, 150, 120), new(200, 180, 200), new(232, 226, 214),
    ];

    /// <summary>Generates the pieces; <paramref name="busStops"/> get a shelter and a bench on their pavement.</summary>
    public static IReadOnlyList<GeometryPiece> Generate(RoadGraph graph, IEnumerable<RoadRef>? busStops = null, int seed = 7)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var pieces = new List<GeometryPiece>();
        var blocked = new List<Footprint>();
        var random = new SplitMix(seed);

        AddGround(graph, pieces);
        for (var edge = 0; edge < graph.Roads.Count; edge++) AddRoad(graph, edge, pieces);
        foreach (var node in graph.Intersections)
        {
            var r = graph.IntersectionRadius(node.Id);
            pieces.Add(new GeometryPiece(GeometryKind.Intersection, node.Position + new Vector3(0, (RoadThickness + 0.005f) / 2, 0), 0,
                new Vector3(r * 2, RoadThickness + 0.005f, r * 2), JunctionAsphalt));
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
        const float margin = 80f;
        var centre = new Vector3((minX + maxX) / 2, -0.05f, (minZ + maxZ) / 2);
        pieces.Add(new GeometryPiece(GeometryKind.Ground, centre, 0,
            new Vector3(maxX - minX + (2 * margin), 0.1f, maxZ - minZ + (2 * margin)), Grass));
    }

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

        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var centre = middle + (right * side * (halfWidth + (RoadGraph.PavementWidth / 2))) + new Vector3(0, PavementHeight / 2, 0);
            pieces.Add(new GeometryPiece(GeometryKind.Pavement, centre, yaw, new Vector3(RoadGraph.PavementWidth, PavementHeight, span), Paving));
        }

        var markY = RoadThickness + (MarkingHeight / 2);
        if (road.LanesPerDirection > 1)
        {
            // A solid double yellow line down the middle of a multi-lane road.
            foreach (var side in (ReadOnlySpan<float>)[0.12f, -0.12f])
            {
                pieces.Add(new GeometryPiece(GeometryKind.LaneMarking, middle + (right * side) + new Vector3(0, markY, 0), yaw,
                    new Vector3(0.1f, MarkingHeight, span), YellowPaint));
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
            for (var s = DashGap / 2; s + DashLength <= span; s += DashLength + DashGap)
            {
                var centre = a + (forward * (s + (DashLength / 2))) + (right * offset) + new Vector3(0, markY, 0);
                pieces.Add(new GeometryPiece(GeometryKind.LaneMarking, centre, yaw, new Vector3(0.15f, MarkingHeight, DashLength), WhitePaint));
            }
        }
    }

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
