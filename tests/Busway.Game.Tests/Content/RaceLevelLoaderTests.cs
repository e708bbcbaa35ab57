/*
 * Checks how Racing levels are loaded: the progression of the shipped races, the route planned for
 * the opponents, and the exact error for each bad or misplaced race field. The parsing tests start
 * from one valid race held as text. The failing cases parse it into a fresh JSON tree, change a
 * single point, and hand the result to the loader as text again, so no case affects another.
 */
using System.Text.Json.Nodes;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;

namespace Busway.Game.Tests.Content;

public sealed class RaceLevelLoaderTests
{
    /// <summary>
    /// A valid race that leaves out the opponents' speed, spawns and route. The error cases rely on
    /// its two opponents and on its name, so a change here has to be carried into the expected
    /// messages.
    /// </summary>
    private const string Race = """
        {
          "name": "Market Dash", "mode": "Racing", "level": 1, "timeLimit": 150, "opponents": 2,
          "start": { "edge": 3, "percent": 15 },
          "tasks": [
            { "type": "checkpoint", "description": "One", "at": { "edge": 4, "percent": 40 } },
            { "type": "checkpoint", "description": "Finish", "at": { "edge": 22, "percent": 55 } }
          ]
        }
        """;

    private const string Where = "racing-01.json, level 'Market Dash': field ";

    private static readonly RoadGraph Graph = Town.Build();
    private readonly LevelLoader loader = new(Graph);

    [Fact]
    public void The_shipped_races_grow_from_one_opponent_to_three_and_one_is_in_the_rain()
    {
        var races = loader.LoadFolder(LevelLoader.DefaultFolder).ForMode(GameMode.Racing);

        Assert.Equal([1, 2, 3, 4], races.Select(l => l.Number));
        Assert.Equal([1, 2, 3, 3], races.Select(l => l.Opponents));
        Assert.All(races, l => Assert.All(l.Tasks, t => Assert.Equal(LevelTaskKind.Checkpoint, t.Kind)));
        Assert.Contains(races, l => l.Weather == LevelWeather.Rain);
        // One race with two or more hurdles is enough; the others may have fewer.
        Assert.Contains(races, l => l.Hurdles.Count >= 2);
        var lengths = races.Select(l => LevelRoute.Plan(Graph, l).Length).ToList();
        // Only the last race is compared with the first, so the lengths in between may rise or
        // fall.
        Assert.True(lengths[^1] > lengths[0], $"route lengths {string.Join(", ", lengths)}");
    }

    [Fact]
    public void A_race_reads_its_opponents_and_plans_their_route_past_the_finish()
    {
        var level = loader.Parse("racing-01.json", Race);

        // The text gives no opponent speed, and the loader reports that as 0 and not as an error.
        Assert.Equal((2, 0f), (level.Opponents, level.OpponentSpeed));
        Assert.Empty(level.OpponentSpawns);
        // RunOut along the road and OpponentLane across it are the two short sides of a right
        // triangle, so the last waypoint should lie the length of the long side away from the
        // finish.
        var waypoints = RaceBuilder.Waypoints(Graph, level);
        // The opponents keep the lane left of the player's and run on past the finish, which only its line ends.
        var beyond = MathF.Sqrt((RaceBuilder.RunOut * RaceBuilder.RunOut) + (RaceBuilder.OpponentLane * RaceBuilder.OpponentLane));
        Assert.Equal(beyond, System.Numerics.Vector3.Distance(level.Tasks[^1].Place.Position, waypoints[^1]), 0.5f);
        Assert.True(System.Numerics.Vector3.Distance(waypoints[0], level.Start.Position) > RaceBuilder.ClearOfGrid - 0.5f);
        // The lower bound rules out two waypoints on the same spot, and the upper one a gap wider
        // than the spacing allows.
        for (var i = 1; i < waypoints.Count; i++) Assert.InRange(System.Numerics.Vector3.Distance(waypoints[i - 1], waypoints[i]), 0.1f, RaceBuilder.WaypointSpacing + 0.01f);
    }

    /// <summary>
    /// Each row holds a path, the JSON to put there (null removes the field) and the full message
    /// expected. The numbers sit just outside their ranges: 0 and 4 for 1 to 3 opponents, 14 and
    /// 101 for 15 to 100 km/h. The single spawn is well formed but disagrees with the two
    /// opponents.
    /// </summary>
    public static TheoryData<string, string?, string> BadFields => new()
    {
        { "opponents", null, Where + "'opponents' is missing" },
        { "opponents", "0", Where + "'opponents' must be a whole number of opponents from 1 to 3, got 0" },
        { "opponents", "4", Where + "'opponents' must be a whole number of opponents from 1 to 3, got 4" },
        { "opponentSpeed", "14", Where + "'opponentSpeed' must be a speed in km/h from 15 to 100, got 14" },
        { "opponentSpeed", "101", Where + "'opponentSpeed' must be a speed in km/h from 15 to 100, got 101" },
        { "opponentSpawns", """[{"edge":3,"percent":10}]""", Where + "'opponentSpawns' places 1 opponents but the race has 2" },
        { "raceRoute", """[{"edge":3,"percent":10}]""", Where + "'raceRoute' must be a list of 2 to 200 places, got [{\"edge\":3,\"percent\":10}]" },
        { "tasks[0].type", "\"finish\"", Where + "'tasks[0].type' must be \"checkpoint\" in a Racing level" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_race_field_is_named_with_its_file_and_level(string field, string? json, string message)
    {
        var level = JsonNode.Parse(Race)!.AsObject();
        Set(level, field, json);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("racing-01.json", level.ToJsonString()));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("opponents", "2")]
    [InlineData("opponentSpeed", "40")]
    [InlineData("raceRoute", """[{"edge":3,"percent":50},{"edge":4,"percent":50}]""")]
    public void The_race_fields_are_refused_outside_a_race(string field, string json)
    {
        var level = JsonNode.Parse(Race)!.AsObject();
        // The rest of the level is first made fit for Career, with a finish task and no opponents,
        // so that the field added last is the only thing left to refuse.
        level["mode"] = "Career";
        level["tasks"] = JsonNode.Parse("""[{ "type": "finish", "description": "Finish", "at": { "edge": 3, "percent": 50 } }]""");
        level.Remove("opponents");
        level[field] = JsonNode.Parse(json);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("level.json", level.ToJsonString()));

        Assert.Equal($"level.json, level 'Market Dash': field '{field}' is only for Racing levels", error.Message);
    }

    /// <summary>
    /// Changes one value by its path. For "tasks[0].type" the loop handles "tasks[0]", finds the
    /// bracket at 5, takes "tasks" and then element 0, and "type" is set on that object. A path
    /// without a dot skips the loop and changes the root.
    /// </summary>
    private static void Set(JsonObject root, string path, string? json)
    {
        var parts = path.Split('.');
        JsonNode node = root;
        foreach (var part in parts[..^1])
        {
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            // Reads one index per part, as the text between the bracket and the part's last
            // character. The steps on the way must exist already; only the last name may be new.
            node = bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }

        // The text is parsed as JSON, so a string value needs its own quotes, as in the "finish"
        // row above.
        if (json is null) node.AsObject().Remove(parts[^1]);
        else node.AsObject()[parts[^1]] = JsonNode.Parse(json);
    }
}
