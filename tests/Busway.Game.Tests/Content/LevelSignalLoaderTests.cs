/*
 * Parses a small career level whose only varying part is its list of traffic lights, then checks
 * the lights that come out or the error raised. Load puts a test's JSON into the fixed level text
 * and hands it to the loader. Lights near a junction are compared with the town's stop lines, both
 * by distance from the junction and against the generated markings, while others must stay where
 * they were put. Faulty entries must raise a LevelFormatException whose message begins with Where.
 */
using System.Text.Json.Nodes;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

/// <summary>The traffic lights of a level file: where they stand, their phase and the faults in them.</summary>
public sealed class LevelSignalLoaderTests
{
    /// <summary>
    /// Must agree with the file name and level name that Load passes in, since the loader's
    /// messages quote both.
    /// </summary>
    private const string Where = "career-02.json, level 'Harbour Run': field ";

    private static readonly RoadGraph Graph = Town.Build();
    private readonly LevelLoader loader = new(Graph);

    /// <summary>
    /// With two dollar signs, only doubled braces insert a value, so the JSON's own braces can
    /// stand as they are.
    /// </summary>
    private LevelData Load(string signals) => loader.Parse("career-02.json", $$"""
        {
          "name": "Harbour Run", "mode": "Career", "level": 2,
          "start": { "edge": 2, "percent": 20, "side": "right" },
          "tasks": [ { "type": "finish", "description": "Finish", "at": { "edge": 3, "percent": 50 } } ],
          "trafficSignals": {{signals}}
        }
        """);

    [Fact]
    public void A_light_near_a_junction_stands_on_the_town_stop_line_of_its_side_with_its_phase()
    {
        // Percent runs from the road's start on both sides. Right-hand traffic nears the end at
        // 85, left-hand traffic nears the start at 20.
        var level = Load("""[ { "edge": 3, "percent": 85, "side": "right", "phase": 12.5 }, { "edge": 3, "percent": 20, "side": "left" } ]""");

        var (east, west) = (level.TrafficSignals[0], level.TrafficSignals[1]);
        Assert.Equal(12.5f, east.Phase);
        // The second light gives no phase, which reads as 0.
        Assert.Equal(0f, west.Phase);
        // Market Avenue has two lanes each way; the line lies the same distance before the junction either way.
        Assert.Equal((2, false, 2, false), (east.Lanes, east.PaintsLine, west.Lanes, west.PaintsLine));
        // The eastbound light belongs to the junction at the road's end and the westbound one to
        // that at its start, so the subtractions below are turned round to keep both distances
        // positive.
        var ahead = Graph.Intersections[Graph.Roads[3].To].Position;
        var behind = Graph.Intersections[Graph.Roads[3].From].Position;
        // Road 3 runs east: the line is the zebra crossing and a little more short of each junction's surface.
        Assert.InRange(ahead.X - east.Place.Position.X, Graph.IntersectionRadius(5) + 4, Graph.IntersectionRadius(5) + 6);
        Assert.InRange(west.Place.Position.X - behind.X, Graph.IntersectionRadius(4) + 4, Graph.IntersectionRadius(4) + 6);
        Assert.Equal(90f, east.Place.Heading, 0.01f);
        Assert.Equal(270f, west.Place.Heading, 0.01f);
    }

    [Theory]
    [InlineData(3, "right")]
    [InlineData(3, "left")]
    [InlineData(25, "right")]
    [InlineData(19, "right")]
    public void A_light_at_a_junction_stands_at_the_front_edge_of_the_stop_line_the_town_paints(int edge, string side)
    {
        // 90 percent is close to the junction for right-hand traffic; left-hand traffic drives
        // towards the road's start, so its light goes at 10.
        var level = Load($$"""[ { "edge": {{edge}}, "percent": {{(side == "right" ? 90 : 10)}}, "side": "{{side}}" } ]""");
        var signal = level.TrafficSignals[0].Place;
        // Stop lines have no kind of their own here; they are picked from the lane markings by
        // their 0.4 m depth.
        var stopLines = TownGeometry.Generate(Graph).Where(p => p.Kind == GeometryKind.LaneMarking && MathF.Abs(p.Size.Z - 0.4f) < 0.01f);

        // The painted line lies just past the light's place along its way, across the lane the place is in.
        Assert.Contains(stopLines, line =>
        {
            // Splits the offset into a part along the light's heading and a part across it. The
            // centre of a 0.4 m line is 0.2 m past its front edge, which the range allows to vary
            // by 0.1 m.
            var offset = line.Position - signal.Position;
            var along = System.Numerics.Vector3.Dot(offset, signal.Forward);
            var across = System.Numerics.Vector3.Dot(offset, RoadGeometry.RightOf(signal.Forward));
            return along is > 0.1f and < 0.3f && MathF.Abs(across) < line.Size.X / 2;
        });
    }

    [Fact]
    public void A_light_far_from_a_junction_or_given_by_coordinates_stays_where_it_is_and_paints_its_own_line()
    {
        // Halfway along the road is too far from either junction to be moved to a stop line. The
        // second light names no road, so it keeps its own heading and covers one lane.
        var level = Load("""[ { "edge": 3, "percent": 50, "side": "right" }, { "x": 60, "z": 300, "heading": 180 } ]""");

        var (road, free) = (level.TrafficSignals[0], level.TrafficSignals[1]);
        Assert.Equal(Graph.PointAt(new RoadRef(3, 50, RoadSide.Right)).Position, road.Place.Position);
        Assert.Equal((new System.Numerics.Vector3(60, 0, 300), 180f, 1, true), (free.Place.Position, free.Place.Heading, free.Lanes, free.PaintsLine));
        Assert.True(road.PaintsLine);
    }

    /// <summary>
    /// The phase range is half open: 0 is allowed, while 32 is refused because the cycle has come
    /// round to its start by then. The capital in 'Phase' shows that field names are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("""{ "edge": 3, "percent": 85, "phase": -1 }""", "'trafficSignals[0].phase' must be a number of seconds into the light's 32-second cycle, from 0 to below 32, got -1")]
    [InlineData("""{ "edge": 3, "percent": 85, "phase": 32 }""", "'trafficSignals[0].phase' must be a number of seconds into the light's 32-second cycle, from 0 to below 32, got 32")]
    [InlineData("""{ "edge": 3, "percent": 85, "phase": "red" }""", "'trafficSignals[0].phase' must be a number of seconds into the light's 32-second cycle, from 0 to below 32, got \"red\"")]
    [InlineData("""{ "edge": 3, "percent": 85, "Phase": 3 }""", "'trafficSignals[0].Phase' is not a field here (did you mean 'phase'?)")]
    [InlineData("""{ "edge": 31, "percent": 85 }""", "'trafficSignals[0].edge' names no road: the town has roads 0 to 29, got 31")]
    [InlineData("""{ "edge": 3, "percent": 85, "side": "centre" }""", "'trafficSignals[0].side' must be \"right\" or \"left\": a traffic light watches the lanes of one side, got \"centre\"")]
    public void A_bad_light_names_the_file_the_level_and_the_field(string signal, string message)
    {
        // Each case is a single light wrapped in a list, which is why the messages speak of index
        // 0.
        var error = Assert.Throws<LevelFormatException>(() => Load($"[ {signal} ]"));

        Assert.Equal(Where + message, error.Message);
    }

    [Fact]
    public void A_phase_belongs_to_traffic_lights_only()
    {
        // The start is a place on a road much like a light's, but the phase must not be accepted
        // there.
        var level = JsonNode.Parse("""
            {
              "name": "Harbour Run", "mode": "Career", "level": 2,
              "start": { "edge": 2, "percent": 20, "side": "right", "phase": 3 },
              "tasks": [ { "type": "finish", "description": "Finish", "at": { "edge": 3, "percent": 50 } } ]
            }
            """)!.ToJsonString();

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level));

        // Only the beginning is compared, so whatever the loader adds after it may change freely.
        Assert.StartsWith(Where + "'start.phase' is not a field here", error.Message, StringComparison.Ordinal);
    }
}
