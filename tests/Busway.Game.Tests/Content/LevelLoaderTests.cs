using System.Text.Json.Nodes;
using Busway.Game.Content;
using Busway.Game.Core;

namespace Busway.Game.Tests.Content;

public sealed class LevelLoaderTests
{
    private const string Base = """
        {
          "name": "Harbour Run", "mode": "Career", "level": 2, "timeLimit": 150, "reward": 100,
          "start": { "edge": 2, "percent": 20, "side": "right" },
          "tasks": [ { "type": "finish", "description": "Finish", "at": { "edge": 3, "percent": 50 } } ]
        }
        """;

    private const string Where = "career-02.json, level 'Harbour Run': field ";

    private static readonly RoadGraph Graph = Town.Build();
    private readonly LevelLoader loader = new(Graph);

    [Fact]
    public void The_shipped_levels_load_cleanly_three_career_and_three_obstacle()
    {
        var set = loader.LoadFolder(LevelLoader.DefaultFolder);

        Assert.Empty(set.Errors);
        var career = set.ForMode(GameMode.Career);
        var obstacle = set.ForMode(GameMode.Obstacle);
        Assert.Equal([1, 2, 3], career.Select(l => l.Number));
        Assert.Equal([1, 2, 3], obstacle.Select(l => l.Number));
        Assert.All(career, l => Assert.Contains(l.Tasks, t => t.Kind == LevelTaskKind.Finish));
        Assert.All(career, l => Assert.True(l.IsTimeBased && l.Coins.Count > 0 && l.CoinsReward > 0));
        Assert.Contains(career, l => l.StartAnimation is { FlyOver.Count: >= 2 });
        Assert.Contains(career, l => !l.HasObjective);
        Assert.All(obstacle, l => Assert.True(l.IsHurdleBased && l.Hurdles.Count > 0 && l.Barriers.Count > 0 && l.Coins.Count > 0));
    }

    [Fact]
    public void A_level_reads_every_field_into_its_data()
    {
        var level = loader.Parse("career-02.json", Base);

        Assert.Equal(("Harbour Run", GameMode.Career, 2, 1), (level.Name, level.Mode, level.Number, level.Index));
        Assert.Equal((2, 30), (level.Minutes, level.Seconds));
        Assert.Equal(100, level.CoinsReward);
        Assert.True(level.HasObjective);
        Assert.Equal(1f, level.CompleteDelay);
        Assert.False(level.IsCoinsCollection || level.IsHurdleBased || level.IsFuelConsumes || level.HasWeatherCondition);
        // A place by road keeps its reference; its side defaults to the right.
        Assert.Equal(new RoadRef(3, 50, RoadSide.Right), level.Tasks[0].Place.Road);
        Assert.Equal(Graph.PointAt(new RoadRef(2, 20, RoadSide.Right)).Position, level.Start.Position);
        Assert.Equal(90f, level.Start.Heading, 0.01f);
    }

    public static TheoryData<string, string?, string> BadFields => new()
    {
        { "timeLimit", "-5", Where + "'timeLimit' must be a positive number of seconds, got -5" },
        { "timeLimit", "90.5", Where + "'timeLimit' must be a whole number of seconds, got 90.5" },
        { "timeLimit", "\"2:30\"", Where + "'timeLimit' must be a positive number of seconds, got \"2:30\"" },
        { "mode", "\"Carreer\"", Where + "'mode' must be one of \"Career\", \"Obstacle\", \"Parking\", \"Racing\", \"OpenWorld\", got \"Carreer\"" },
        { "level", "0", Where + "'level' must be a whole number from 1, got 0" },
        { "reward", "-1", Where + "'reward' must be a whole number of coins, 0 or more, got -1" },
        { "start", null, Where + "'start' is missing" },
        { "start.edge", "31", Where + "'start.edge' names no road: the town has roads 0 to 29, got 31" },
        { "start", """{"x":900,"z":0}""", Where + "'start.x' lies outside the town: x must be from -100 to 580, got 900" },
        { "tasks[0].at.percent", "140", Where + "'tasks[0].at.percent' must be a number from 0 to 100, got 140" },
        { "tasks[0].at.side", "\"up\"", Where + "'tasks[0].at.side' must be one of \"right\", \"left\", \"centre\", got \"up\"" },
        { "tasks[0].at.x", "10", Where + "'tasks[0].at' gives both 'edge' and coordinates; use either 'edge' with 'percent' and 'side', or 'x' and 'z'" },
        { "tasks[0].at", "\"edge 3\"", Where + "'tasks[0].at' must be a place: { \"edge\", \"percent\", \"side\" } or { \"x\", \"z\" }, got \"edge 3\"" },
        { "tasks", "[]", Where + "'tasks' must be a list of at least one task, got []" },
        { "tasks[0].type", "\"busStop\"", Where + "'tasks[0].stopType' is missing" },
        { "tasks[0].stopType", "\"pickUp\"", Where + "'tasks[0].stopType' is only for bus stops" },
        { "timelimit", "100", Where + "'timelimit' is not a field here (did you mean 'timeLimit'?)" },
        { "coinTarget", "3", Where + "'coinTarget' asks for 3 coins but the level places 0" },
        { "hurdleBudget", "2", Where + "'hurdleBudget' needs 'hurdles' to place at least one hurdle" },
        { "fuel", "0", Where + "'fuel' must be a whole number from 1 to 100, got 0" },
        { "weather", "\"snow\"", Where + "'weather' must be one of \"clear\", \"rain\", \"thunderstorm\", got \"snow\"" },
        { "speedRestricted", "true", Where + "'speedRestricted' has no effect unless 'speedTracking' is true" },
        { "objectiveScreen", "\"no\"", Where + "'objectiveScreen' must be true or false, got \"no\"" },
        { "startAnimation", """{"duration":5,"flyOver":[[0,10,0]]}""", Where + "'startAnimation.flyOver' must be a list of at least two camera points [x, y, z], got 1" },
        { "startAnimation", """{"duration":5,"flyOver":[[0,10],[1,2,3]]}""", Where + "'startAnimation.flyOver[0]' must be a point [x, y, z] of three numbers, got [0,10]" },
        { "name", "\"\"", "career-02.json: field 'name' must be a non-empty text, got \"\"" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_fails_the_file_with_a_message_naming_the_file_the_level_and_the_field(string field, string? json, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        Set(level, field, json);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level.ToJsonString()));

        Assert.Equal(message, error.Message);
        Assert.Equal("career-02.json", error.FileName);
    }

    [Theory]
    [InlineData("{ \"name\": \"Harbour Run\", \"mode\": }", "career-02.json: not valid JSON at line 1, column 34 (")]
    [InlineData("", "career-02.json: not valid JSON")]
    [InlineData("[1, 2]", "career-02.json: must hold one level as a JSON object { ... }, got [1, 2]")]
    [InlineData("{ \"name\": \"Harbour Run\", \"name\": \"Again\" }", "career-02.json, level 'Harbour Run': field 'name' appears more than once")]
    public void Text_that_is_not_one_level_object_gets_a_message_not_a_parser_exception(string text, string messageStart)
    {
        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", text));

        Assert.StartsWith(messageStart, error.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_hand_written_files()
    {
        var text = Base.Replace("\"reward\": 100,", "\"reward\": 100, // paid on completion\n").Replace("50 } } ]", "50, }, }, ],");

        Assert.Equal(100, loader.Parse("career-02.json", text).CoinsReward);
    }

    [Fact]
    public void A_folder_keeps_its_good_levels_and_reports_bad_files_repeats_and_gaps()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("career-01.json"), Base.Replace("\"level\": 2", "\"level\": 1").Replace("Harbour Run", "One"));
        File.WriteAllText(temp.File("career-02.json"), Base.Replace("\"level\": 2", "\"level\": 1").Replace("Harbour Run", "Also One"));
        File.WriteAllText(temp.File("career-03.json"), Base.Replace("\"level\": 2", "\"level\": 3").Replace("Harbour Run", "Three"));
        File.WriteAllText(temp.File("career-04.json"), Base.Replace("\"timeLimit\": 150", "\"timeLimit\": -5"));
        File.WriteAllText(temp.File("notes.txt"), "not a level");

        var set = loader.LoadFolder(temp.Root);

        Assert.Equal(["One"], set.Levels.Select(l => l.Name));
        Assert.Equal(
            [
                "career-04.json, level 'Harbour Run': field 'timeLimit' must be a positive number of seconds, got -5",
                "career-02.json, level 'Also One': field 'level' repeats number 1 of career-01.json",
                "career-03.json, level 'Three': field 'level' is 3 but no Career level 2 exists",
            ],
            set.Errors);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        var error = Assert.Throws<LevelFormatException>(() => loader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-level.json")));

        Assert.StartsWith("no-such-level.json: cannot be read", error.Message);
    }

    /// <summary>Sets (or with null removes) the value at a path such as "tasks[0].at.percent".</summary>
    private static void Set(JsonObject root, string path, string? json)
    {
        var parts = path.Split('.');
        JsonNode node = root;
        foreach (var part in parts[..^1]) node = Step(node, part);
        var last = parts[^1];
        var target = node.AsObject();
        if (json is null) target.Remove(last);
        else target[last] = JsonNode.Parse(json);

        static JsonNode Step(JsonNode node, string part)
        {
            var bracket = part.IndexOf('[');
            if (bracket < 0) return node[part]!;
            var index = int.Parse(part[(bracket + 1)..^1]);
            return node[part[..bracket]]![index]!;
        }
    }
}
