/*
 * Checks how LevelLoader turns level JSON into level data, and the exact words it uses when it
 * refuses. Single-level tests take Base, a valid Career level 2, change it through Set, an indexer
 * or a text Replace, and give it to Parse, which throws LevelFormatException on a bad field.
 * Folder tests write several files and call LoadFolder, which instead gathers messages in Errors
 * and still returns the levels it could read. Expected messages are spelled out here, so a change
 * to a range, a wording or the number of roads in the town must be made in these tables as well.
 */
using System.Text.Json.Nodes;
using Busway.Game.Content;
using Busway.Game.Core;

namespace Busway.Game.Tests.Content;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Has to stay valid and in step with the name career-02.json, since the error tests rely on
    /// their own change being the only thing wrong. Some tests edit it by replacing exact fragments
    /// such as "level": 2, and Replace returns the text unchanged when nothing matches, so spacing
    /// matters here. It holds no coins, hurdles or fuel, which is what makes the coinTarget,
    /// hurdleBudget and fuelStation rows fail.
    /// </summary>
    private const string Base = """
        {
          "name": "Harbour Run", "mode": "Career", "level": 2, "timeLimit": 150, "reward": 100,
          "start": { "edge": 2, "percent": 20, "side": "right" },
          "tasks": [ { "type": "finish", "description": "Finish", "at": { "edge": 3, "percent": 50 } } ]
        }
        """;

    /// <summary>
    /// Fits messages raised once the level's name is known. When the name itself is bad there is
    /// nothing to quote, and those rows spell out the shorter "career-02.json: field 'name'"
    /// instead.
    /// </summary>
    private const string Where = "career-02.json, level 'Harbour Run': field ";

    private static readonly RoadGraph Graph = Town.Build();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the loader is new each time
    /// while the town behind it is built once and shared.
    /// </summary>
    private readonly LevelLoader loader = new(Graph);

    [Fact]
    public void The_shipped_levels_load_cleanly_six_career_and_three_obstacle()
    {
        // Reads the real level files, so adding, removing or renumbering one means updating the
        // number lists below. Errors is checked first because a failure there prints the loader's
        // own messages.
        var set = loader.LoadFolder(LevelLoader.DefaultFolder);

        Assert.Empty(set.Errors);
        var career = set.ForMode(GameMode.Career);
        var obstacle = set.ForMode(GameMode.Obstacle);
        // Compares sequences, so this demands ascending order without holes or repeats, not just
        // the right set of numbers.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], career.Select(l => l.Number));
        Assert.Equal([1, 2, 3], obstacle.Select(l => l.Number));
        Assert.All(career, l => Assert.Contains(l.Tasks, t => t.Kind == LevelTaskKind.Finish));
        Assert.All(career, l => Assert.True(l.IsTimeBased && l.Coins.Count > 0 && l.CoinsReward > 0));
        // The pattern is simply false for a level whose StartAnimation is null, so one level with
        // a fly-over is enough. The next check likewise asks for at least one level without an
        // objective screen.
        Assert.Contains(career, l => l.StartAnimation is { FlyOver.Count: >= 2 });
        Assert.Contains(career, l => !l.HasObjective);
        Assert.All(obstacle, l => Assert.True(l.IsHurdleBased && l.SolidHurdles && l.Hurdles.Count > 0 && l.Barriers.Count > 0 && l.Coins.Count > 0));
    }

    [Fact]
    public void A_level_reads_every_field_into_its_data()
    {
        var level = loader.Parse("career-02.json", Base);

        // The index 1 comes from Parse alone, with no folder to count in: number 2 less one.
        // LoadFolder can give another index, as the broken-folder tests show.
        Assert.Equal(("Harbour Run", GameMode.Career, 2, 1), (level.Name, level.Mode, level.Number, level.Index));
        // The limit of 150 seconds is split into 2 minutes and 30 seconds.
        Assert.Equal((2, 30), (level.Minutes, level.Seconds));
        Assert.Equal(100, level.CoinsReward);
        // Base mentions none of the fields behind this and the next two checks, so they pin the
        // defaults: objective screen on, one second of delay, the optional rules off.
        Assert.True(level.HasObjective);
        Assert.Equal(1f, level.CompleteDelay);
        Assert.False(level.IsCoinsCollection || level.IsHurdleBased || level.IsFuelConsumes || level.HasWeatherCondition);
        // A place by road keeps its reference; its side defaults to the right.
        Assert.Equal(new RoadRef(3, 50, RoadSide.Right), level.Tasks[0].Place.Road);
        // The expected position is worked out by the same graph from the same road, percent and
        // side, so moving the road does not break this line. The heading below is a literal and
        // would have to follow a turned road.
        Assert.Equal(Graph.PointAt(new RoadRef(2, 20, RoadSide.Right)).Position, level.Start.Position);
        Assert.Equal(90f, level.Start.Heading, 0.01f);
    }

    /// <summary>
    /// Each row gives a path for Set, the JSON to put there (null removes the field) and the full
    /// message. The second value is JSON, not plain text, so a string needs its own quotes:
    /// "\"snow\"" is the text snow. One change may make another field the culprit: turning
    /// tasks[0].type into busStop yields a complaint about the absent stopType, and adding x beside
    /// edge makes the place ambiguous.
    /// </summary>
    public static TheoryData<string, string?, string> BadFields => new()
    {
        { "timeLimit", "-5", Where + "'timeLimit' must be a whole number of seconds from 10 to 3600, got -5" },
        { "timeLimit", "90.5", Where + "'timeLimit' must be a whole number of seconds from 10 to 3600, got 90.5" },
        { "timeLimit", "\"2:30\"", Where + "'timeLimit' must be a whole number of seconds from 10 to 3600, got \"2:30\"" },
        { "mode", "\"Carreer\"", Where + "'mode' must be one of \"Career\", \"Obstacle\", \"Parking\", \"Racing\", \"OpenWorld\", got \"Carreer\"" },
        { "mode", "\"Obstacle\"", Where + "'mode' is \"Obstacle\" but the file name says Career" },
        { "level", "0", Where + "'level' must be a whole number from 1 to 999, got 0" },
        { "level", "5", Where + "'level' is 5 but the file name says 2" },
        { "reward", "-1", Where + "'reward' must be a whole number of coins from 0 to 100000, got -1" },
        { "start", null, Where + "'start' is missing" },
        { "start.edge", "31", Where + "'start.edge' names no road: the town has roads 0 to 29, got 31" },
        { "start", """{"x":900,"z":0}""", Where + "'start.x' lies outside the town: x must be from -100 to 580, got 900" },
        { "tasks[0].at.percent", "140", Where + "'tasks[0].at.percent' must be a number from 0 to 100, got 140" },
        { "tasks[0].at.side", "\"up\"", Where + "'tasks[0].at.side' must be one of \"right\", \"left\", \"centre\", got \"up\"" },
        { "tasks[0].at.x", "10", Where + "'tasks[0].at' gives both 'edge' and coordinates; use either 'edge' with 'percent' and 'side', or 'x' and 'z'" },
        { "tasks[0].at", "\"edge 3\"", Where + "'tasks[0].at' must be a place: { \"edge\", \"percent\", \"side\" } or { \"x\", \"z\" }, got \"edge 3\"" },
        { "tasks", "[]", Where + "'tasks' must be a list of 1 to 20 tasks, got []" },
        { "tasks[0].type", "\"busStop\"", Where + "'tasks[0].stopType' is missing" },
        { "tasks[0].stopType", "\"pickUp\"", Where + "'tasks[0].stopType' is only for bus stops" },
        { "timelimit", "100", Where + "'timelimit' is not a field here (did you mean 'timeLimit'?)" },
        { "coinTarget", "3", Where + "'coinTarget' asks for 3 coins but the level places 0" },
        { "hurdleBudget", "2", Where + "'hurdleBudget' needs 'hurdles' or 'cones' to place at least one hurdle" },
        { "fuel", "0", Where + "'fuel' must be a whole number from 1 to 100, got 0" },
        { "tasks[0].type", "\"fuelStation\"", Where + "'tasks' holds a fuelStation, which needs 'fuel' so the level burns fuel" },
        { "weather", "\"snow\"", Where + "'weather' must be one of \"clear\", \"rain\", \"thunderstorm\", got \"snow\"" },
        { "speedRestricted", "true", Where + "'speedRestricted' has no effect unless 'speedTracking' is true" },
        { "objectiveScreen", "\"no\"", Where + "'objectiveScreen' must be true or false, got \"no\"" },
        { "startAnimation", """{"duration":5,"flyOver":[[0,10,0]]}""", Where + "'startAnimation.flyOver' must be a list of 2 to 16 camera points [x, y, z], got [[0,10,0]]" },
        { "startAnimation", """{"duration":5,"flyOver":[[0,10],[1,2,3]]}""", Where + "'startAnimation.flyOver[0]' must be a point [x, y, z] of three numbers, got [0,10]" },
        { "name", "\"\"", "career-02.json: field 'name' must be a non-empty text of at most 40 characters, got \"\"" },
    };

    /// <summary>
    /// Every number a level file holds, just outside its range. The loader refuses what the game cannot use
    /// sensibly: a reward near int.MaxValue overflows the balance, a huge time limit the autopilot's deadline.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "level", "1000", "'level' must be a whole number from 1 to 999, got 1000" },
        { "timeLimit", "9", "'timeLimit' must be a whole number of seconds from 10 to 3600, got 9" },
        { "timeLimit", "3601", "'timeLimit' must be a whole number of seconds from 10 to 3600, got 3601" },
        { "timeLimit", "2147483647", "'timeLimit' must be a whole number of seconds from 10 to 3600, got 2147483647" },
        { "timeLimit", "1e300", "'timeLimit' must be a whole number of seconds from 10 to 3600, got 1e300" },
        { "reward", "100001", "'reward' must be a whole number of coins from 0 to 100000, got 100001" },
        { "reward", "2147483647", "'reward' must be a whole number of coins from 0 to 100000, got 2147483647" },
        { "coinTarget", "0", "'coinTarget' must be a whole number of coins from 1 to 100, got 0" },
        { "hurdleBudget", "0", "'hurdleBudget' must be a whole number of hits from 1 to 100, got 0" },
        { "hurdleBudget", "101", "'hurdleBudget' must be a whole number of hits from 1 to 100, got 101" },
        { "fuel", "101", "'fuel' must be a whole number from 1 to 100, got 101" },
        { "completeDelay", "-0.5", "'completeDelay' must be a number of seconds from 0 to 10, got -0.5" },
        { "completeDelay", "11", "'completeDelay' must be a number of seconds from 0 to 10, got 11" },
        { "start.edge", "-1", "'start.edge' names no road: the town has roads 0 to 29, got -1" },
        { "start.percent", "-0.1", "'start.percent' must be a number from 0 to 100, got -0.1" },
        { "start", """{"x":0,"z":-101}""", "'start.z' lies outside the town: z must be from -100 to 460, got -101" },
        { "start", """{"x":0,"z":0,"y":201}""", "'start.y' must be a height in metres from -10 to 200, got 201" },
        { "start", """{"x":0,"z":0,"heading":361}""", "'start.heading' must be a compass heading in degrees from 0 to 360, got 361" },
        { "tasks", PickUp(0), "'tasks[0].passengers' must be a whole number from 1 to 10, got 0" },
        { "tasks", PickUp(11), "'tasks[0].passengers' must be a whole number from 1 to 10, got 11" },
        { "startAnimation", """{"duration":0,"flyOver":[[0,10,0],[1,2,3]]}""", "'startAnimation.duration' must be a whole number of seconds from 1 to 60, got 0" },
        { "startAnimation", """{"duration":61,"flyOver":[[0,10,0],[1,2,3]]}""", "'startAnimation.duration' must be a whole number of seconds from 1 to 60, got 61" },
        { "startAnimation", """{"duration":5,"flyOver":[[0,10,0],[1e30,2,3]]}""", "'startAnimation.flyOver[1]' lies outside the town: x must be from -100 to 580, got 1e30" },
        { "startAnimation", """{"duration":5,"flyOver":[[0,10,0],[1,2,3]],"lookAt":[0,500,0]}""", "'startAnimation.lookAt' must be a height in metres from -10 to 200, got 500" },
    };

    /// <summary>
    /// The order of checks matters for some rows: level 1000 also disagrees with career-02.json,
    /// yet the range message is expected, so the range has to be tested before the file name.
    /// Values too big for an int or for the town, such as 1e300, must end in the same kind of
    /// message, quoted as they were written, and not in a conversion error.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Every_number_is_range_checked_and_the_message_gives_the_range_and_the_value(string field, string json, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        Set(level, field, json);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level.ToJsonString()));

        // The rows of OutOfRange start at the field name, so the file and level are put in front
        // here, unlike in BadFields, whose rows are complete.
        Assert.Equal(Where + message, error.Message);
    }

    /// <summary>
    /// The counterpart of OutOfRange: there 9 and 3601 seconds are refused, here 10 and 3600 must
    /// pass, which together fix the limit to the exact value.
    /// </summary>
    [Theory]
    [InlineData("level", 1, 999)]
    [InlineData("timeLimit", 10, 3600)]
    [InlineData("reward", 0, 100000)]
    [InlineData("completeDelay", 0, 10)]
    public void The_ends_of_each_range_are_allowed(string field, int low, int high)
    {
        // Both ends run in one case, each on a freshly parsed level. A refusal shows up as the
        // LevelFormatException thrown by Parse, so the NotNull check is not what catches it.
        foreach (var value in new[] { low, high })
        {
            var level = JsonNode.Parse(Base)!.AsObject();
            level[field] = value;
            // Only a level of the file's own number is accepted, so the level number goes in a file without one.
            Assert.NotNull(loader.Parse("harbour.json", level.ToJsonString()));
        }
    }

    /// <summary>
    /// The count is the first size that is refused, one above the limit named in the message: 21
    /// tasks for a limit of 20.
    /// </summary>
    [Theory]
    [InlineData("tasks", 21, "'tasks' must be a list of 1 to 20 tasks, got a list of 21")]
    [InlineData("coins", 101, "'coins' must be a list of at most 100 places, got a list of 101")]
    [InlineData("hurdles", 101, "'hurdles' must be a list of at most 100 places, got a list of 101")]
    [InlineData("barriers", 51, "'barriers' must be a list of at most 50 places, got a list of 51")]
    [InlineData("trafficSignals", 21, "'trafficSignals' must be a list of at most 20 places, got a list of 21")]
    [InlineData("objectives", 7, "'objectives' must be a list of at most 6 texts, got a list of 7")]
    public void Every_list_has_a_largest_size(string field, int count, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        // Each item must be valid for its list, or the loader could object to the item and not to
        // the length. The places repeat one spot, so this test also relies on the loader accepting
        // coins, hurdles or barriers on top of each other.
        var item = field switch
        {
            "tasks" => """{ "type": "finish", "description": "Finish", "at": { "edge": 3, "percent": 50 } }""",
            "objectives" => "\"Drive\"",
            _ => """{ "edge": 3, "percent": 50 }""",
        };
        // One item fewer than the refused count is exactly the limit, and must load. Without this
        // half, a limit set too low would go unnoticed.
        var atLimit = JsonNode.Parse("[" + string.Join(",", Enumerable.Repeat(item, count - 1)) + "]");
        level[field] = atLimit;
        Assert.NotNull(loader.Parse("career-02.json", level.ToJsonString()));

        // A long list is reported by its size, whereas the short ones in BadFields are echoed
        // whole, as in "got []".
        level[field] = JsonNode.Parse("[" + string.Join(",", Enumerable.Repeat(item, count)) + "]");
        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level.ToJsonString()));

        Assert.Equal(Where + message, error.Message);
    }

    /// <summary>
    /// Lengths are one over the limit, 41 for 40 and 81 for 80. The message must give the length
    /// and not the text, which could be far longer than a line of output.
    /// </summary>
    [Theory]
    [InlineData("name", 41, "career-02.json: field 'name' must be a non-empty text of at most 40 characters, got 41 characters")]
    [InlineData("objectives", 81, Where + "'objectives[0]' must be a non-empty text of at most 80 characters, got 81 characters")]
    [InlineData("tasks[0].description", 81, Where + "'tasks[0].description' must be a non-empty text of at most 80 characters, got 81 characters")]
    public void A_text_too_long_for_the_screen_is_refused_without_echoing_it(string field, int length, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        var text = JsonValue.Create(new string('a', length));
        // Base has no objectives, and Set can neither create a list nor address an item that is
        // not there, so the one-item list is built directly.
        if (field == "objectives") level[field] = new JsonArray(text);
        else Set(level, field, text.ToJsonString());

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level.ToJsonString()));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_fails_the_file_with_a_message_naming_the_file_the_level_and_the_field(string field, string? json, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        Set(level, field, json);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level.ToJsonString()));

        Assert.Equal(message, error.Message);
        // The exception carries the file name separately from its text, so callers need not cut it
        // out of the message.
        Assert.Equal("career-02.json", error.FileName);
    }

    /// <summary>
    /// Covers text that fails before any field can be checked, plus a repeated field. The column
    /// counts from 1: the stray closing brace in the first row is the 34th character. In the last
    /// row the level is labelled with the first of its two names.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Harbour Run\", \"mode\": }", "career-02.json: not valid JSON at line 1, column 34 (")]
    [InlineData("", "career-02.json: not valid JSON")]
    [InlineData("[1, 2]", "career-02.json: must hold one level as a JSON object { ... }, got [1, 2]")]
    [InlineData("{ \"name\": \"Harbour Run\", \"name\": \"Again\" }", "career-02.json, level 'Harbour Run': field 'name' appears more than once")]
    public void Text_that_is_not_one_level_object_gets_a_message_not_a_parser_exception(string text, string messageStart)
    {
        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", text));

        // Matches only the beginning, so whatever detail follows, such as the text inside the
        // bracket opened in the first row, may vary.
        Assert.StartsWith(messageStart, error.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_hand_written_files()
    {
        // The second Replace puts a trailing comma in each of the four nested ends: after the
        // percent, the place, the task and the task list.
        var text = Base.Replace("\"reward\": 100,", "\"reward\": 100, // paid on completion\n").Replace("50 } } ]", "50, }, }, ],");

        Assert.Equal(100, loader.Parse("career-02.json", text).CoinsReward);
    }

    /// <summary>A folder of four Career and two Obstacle levels with one file broken as the row says.</summary>
    public static TheoryData<string, string, string?, string> BrokenFiles => new()
    {
        // The number is wrong in career-02, not in career-03, which merely follows the hole it leaves.
        { "career-02.json", "level", "5", "career-02.json, level 'Career 2': field 'level' is 5 but the file name says 2" },
        { "career-02.json", "level", "3", "career-02.json, level 'Career 2': field 'level' is 3 but the file name says 2" },
        { "career-04.json", "level", "1", "career-04.json, level 'Career 4': field 'level' is 1 but the file name says 4" },
        { "career-03.json", "mode", "\"Obstacle\"", "career-03.json, level 'Career 3': field 'mode' is \"Obstacle\" but the file name says Career" },
        { "career-01.json", "timeLimit", "99999999", "career-01.json, level 'Career 1': field 'timeLimit' must be a whole number of seconds from 10 to 3600, got 99999999" },
        { "career-02.json", "reward", "2147483647", "career-02.json, level 'Career 2': field 'reward' must be a whole number of coins from 0 to 100000, got 2147483647" },
        { "career-03.json", "start.edge", "99", "career-03.json, level 'Career 3': field 'start.edge' names no road: the town has roads 0 to 29, got 99" },
        { "obstacle-01.json", "tasks", null, "obstacle-01.json, level 'Obstacle 1': field 'tasks' is missing" },
        { "career-02.json", "", "[1]", "career-02.json: must hold one level as a JSON object { ... }, got [1]" },
    };

    /// <summary>
    /// Rows name the file to spoil, the path, the JSON and the one message expected. An empty path
    /// means that the JSON replaces the whole file, as in the row where career-02.json holds just
    /// [1].
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_named_and_hides_only_its_own_level(string file, string field, string? json, string message)
    {
        using var temp = new TempFolder();
        (string File, string Mode, int Number)[] folder =
        [
            ("career-01.json", "Career", 1), ("career-02.json", "Career", 2), ("career-03.json", "Career", 3),
            ("career-04.json", "Career", 4), ("obstacle-01.json", "Obstacle", 1), ("obstacle-02.json", "Obstacle", 2),
        ];
        foreach (var (name, mode, number) in folder)
        {
            // Parsed again for every file, so the damage done to one cannot spread to the next.
            var level = JsonNode.Parse(Base)!.AsObject();
            level["name"] = $"{mode} {number}";
            level["mode"] = mode;
            level["level"] = number;
            if (name == file && field.Length > 0) Set(level, field, json);
            // The spoiled file is written raw when no path is given; otherwise Set has already
            // changed the level and it is written like the rest.
            File.WriteAllText(temp.File(name), name == file && field.Length == 0 ? json : level.ToJsonString());
        }

        var set = loader.LoadFolder(temp.Root);

        // Exactly one message: the gap left by the broken file must not add a second complaint
        // about its neighbour.
        Assert.Equal([message], set.Errors);
        var others = folder.Where(f => f.File != file).ToList();
        // Only the loaded names are sorted, so this line does not depend on the order of
        // set.Levels; the order inside a mode is checked in the loop below. With career-02.json
        // broken, Career keeps numbers 1, 3 and 4 at indices 0, 1 and 2.
        Assert.Equal(others.Select(f => f.File), set.Levels.Select(l => l.FileName).Order(StringComparer.Ordinal));
        foreach (var mode in new[] { GameMode.Career, GameMode.Obstacle })
        {
            // The others keep their numbers (the menu shows them), and their indices close up so that index i is
            // the i-th playable level: the menu, CurrentLevelToPlay, Next and the progress counter walk one list.
            var levels = set.ForMode(mode);
            Assert.Equal(others.Where(f => f.Mode == mode.ToString()).Select(f => (f.File, f.Number)), levels.Select(l => (l.FileName, l.Number)));
            Assert.Equal(Enumerable.Range(0, levels.Count), levels.Select(l => l.Index));
        }
    }

    /// <summary>
    /// File names without a number cannot contradict the 'level' field, so repeats and holes have
    /// to be found by comparing the files with each other.
    /// </summary>
    [Fact]
    public void Files_named_without_a_number_report_repeats_and_holes_and_keep_every_other_level()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("alpha.json"), Base.Replace("\"level\": 2", "\"level\": 1").Replace("Harbour Run", "One"));
        File.WriteAllText(temp.File("beta.json"), Base.Replace("\"level\": 2", "\"level\": 1").Replace("Harbour Run", "Also One"));
        File.WriteAllText(temp.File("delta.json"), Base.Replace("\"level\": 2", "\"level\": 3").Replace("Harbour Run", "Three"));
        // Stays level 2 but fails on its time limit. Its name does not tell which number it was
        // meant to fill, so the hole at 2 is reported in addition to its own error.
        File.WriteAllText(temp.File("gamma.json"), Base.Replace("\"timeLimit\": 150", "\"timeLimit\": -5"));
        File.WriteAllText(temp.File("omega.json"), Base.Replace("\"level\": 2", "\"level\": 7").Replace("Harbour Run", "Seven"));
        File.WriteAllText(temp.File("park.json"), Base.Replace("\"mode\": \"Career\"", "\"mode\": \"Parking\"").Replace("Harbour Run", "Park Two"));
        // Must leave no trace in Errors, which shows that the folder is read for level files and
        // not for whatever lies in it.
        File.WriteAllText(temp.File("notes.txt"), "not a level");

        var set = loader.LoadFolder(temp.Root);

        // Of the two files claiming number 1, alpha.json keeps it and beta.json is dropped.
        // Numbers 1, 3 and 7 then get indices 0, 1 and 2, and Parking counts on its own, so its
        // level 2 sits at index 0.
        Assert.Equal(["One", "Three", "Seven"], set.ForMode(GameMode.Career).Select(l => l.Name));
        Assert.Equal([0, 1, 2], set.ForMode(GameMode.Career).Select(l => l.Index));
        Assert.Equal([(2, 0)], set.ForMode(GameMode.Parking).Select(l => (l.Number, l.Index)));
        // The order is part of the check: first the file that could not be read, then the repeat,
        // then the holes, Career before Parking. A hole names the level after it and the one
        // before it, or "comes first" when there is none; 3 followed by 7 gives "levels 4 to 6".
        Assert.Equal(
            [
                "gamma.json, level 'Harbour Run': field 'timeLimit' must be a whole number of seconds from 10 to 3600, got -5",
                "beta.json, level 'Also One': field 'level' repeats number 1 of alpha.json",
                "Career has no level 2: delta.json, level 'Three' follows level 1",
                "Career has no levels 4 to 6: omega.json, level 'Seven' follows level 3",
                "Parking has no level 1: park.json, level 'Park Two' comes first",
            ],
            set.Errors);
    }

    [Fact]
    public void A_hole_left_by_a_file_that_is_named_for_it_is_reported_once_by_that_file()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("career-01.json"), Base.Replace("\"level\": 2", "\"level\": 1"));
        // Cannot be parsed, so its number is known from the file name alone. That is enough to
        // explain the hole between 1 and 3, which is why a single error is expected.
        File.WriteAllText(temp.File("career-02.json"), "{ not json");
        File.WriteAllText(temp.File("career-03.json"), Base.Replace("\"level\": 2", "\"level\": 3"));

        var set = loader.LoadFolder(temp.Root);

        // Number 3 moves up to index 1: holes shift the indices but not the numbers.
        Assert.Equal([(1, 0), (3, 1)], set.ForMode(GameMode.Career).Select(l => (l.Number, l.Index)));
        Assert.StartsWith("career-02.json: not valid JSON", Assert.Single(set.Errors));
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        // LoadFile throws where LoadFolder would collect, and the message begins with the bare
        // file name, not the folder path.
        var error = Assert.Throws<LevelFormatException>(() => loader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-level.json")));

        Assert.StartsWith("no-such-level.json: cannot be read", error.Message);
    }

    // A pick-up of three and a destination on Market Avenue (edge 3, eastbound): the destination stands at
    // (60, 0, 114.75) with its pavement from 1.75 to 4.75 m to the south.
    private static string Route(string destinationExtra, string pickUpExtra = "") =>
        $$$"""[{"type":"busStop","stopType":"pickUp","passengers":3,"description":"Pick up","at":{"edge":3,"percent":20}{{{pickUpExtra}}}},""" +
        $$$"""{"type":"busStop","stopType":"destination","description":"Drop","at":{"edge":3,"percent":50}{{{destinationExtra}}}},""" +
        """{"type":"finish","description":"Finish","at":{"edge":4,"percent":50}}]""";

    /// <summary>
    /// Offsets are measured from the stop at (60, 0, 114.75), facing east: metres ahead are x less
    /// 60, metres to the right are 114.75 less z. So [62, 0, 114] is 2 ahead and 0.75 right, short
    /// of the pavement at 1.75, and [90, 0, 111.5] is 30 ahead, past the limit of 20. The camera at
    /// x 110 is 50 m away. Two drop points are too few because the pick-up before brought three
    /// people aboard.
    /// </summary>
    public static TheoryData<string, string> BadStops => new()
    {
        { Route("", ""","dropPoints":[[30,0,111.5]]"""), "'tasks[0].dropPoints' is only for destination stops (people get off there)" },
        { Route(""","dropPoints":[[62,0,111.5],[62,0,114]]"""), "'tasks[1].dropPoints[1]' must lie on the pavement beside the stop: 1.75 to 4.75 m to its right and 16 m behind to 20 m ahead of it, got 0.75 m right and 2 m ahead" },
        { Route(""","dropPoints":[[62,0,111.5],[90,0,111.5]]"""), "'tasks[1].dropPoints[1]' must lie on the pavement beside the stop: 1.75 to 4.75 m to its right and 16 m behind to 20 m ahead of it, got 3.25 m right and 30 m ahead" },
        { Route(""","dropPoints":[[62,0,111.5],[63,0,111.5]]"""), "'tasks[1].dropPoints' gives 2 drop points for the 3 people on board; give at least 3" },
        { Route(""","dropPoints":[]"""), "'tasks[1].dropPoints' must be a list of 1 to 24 points [x, y, z], got []" },
        { Route(""","stopCamera":{"at":[110,3,114.75],"lookAt":[60,1,114]}"""), "'tasks[1].stopCamera.at' must stand within 40 m of the stop, got 50 m" },
        { Route(""","stopCamera":{"at":[64,3,111],"lookAt":[64,3,111.2]}"""), "'tasks[1].stopCamera.lookAt' must lie at least 0.5 m from the camera" },
        { Route(""","stopCamera":{"at":[64,3,111]}"""), "'tasks[1].stopCamera.lookAt' is missing" },
    };

    [Theory]
    [MemberData(nameof(BadStops))]
    public void A_stops_own_drop_points_and_camera_are_checked_against_its_pavement_and_its_riders(string tasks, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        // Replaces Base's whole task list, since the number of riders at the destination depends
        // on the pick-up that comes earlier in the same list.
        Set(level, "tasks", tasks);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("career-02.json", level.ToJsonString()));

        Assert.Equal(Where + message, error.Message);
    }

    [Fact]
    public void A_destination_may_give_its_drop_points_and_any_stop_its_camera()
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        // Three points for three riders, the smallest number allowed. They lie 3.25, 3.25 and 4.25
        // m to the right and 2 to 4 m ahead, inside the pavement strip.
        Set(level, "tasks", Route(""","dropPoints":[[62,0,111.5],[63,0,111.5],[64,0,110.5]],"stopCamera":{"at":[66,3,111],"lookAt":[60,1,114]}"""));

        var task = loader.Parse("career-02.json", level.ToJsonString()).Tasks[1];

        // Guards the coordinates on which the distances in BadStops were worked out; if Market
        // Avenue moves, this fails and those rows need new numbers.
        Assert.Equal(new System.Numerics.Vector3(60, 0, 114.75f), task.Place.Position);
        Assert.Equal([new(62, 0, 111.5f), new(63, 0, 111.5f), new(64, 0, 110.5f)], task.DropPoints!);
        Assert.Equal(new LevelStopCamera(new(66, 3, 111), new(60, 1, 114)), task.StopCamera);
        // A task that gives no drop points has null there, not an empty list, so code reading
        // DropPoints has to allow for null.
        Assert.Null(loader.Parse("career-02.json", Base).Tasks[0].DropPoints);
    }

    /// <summary>
    /// Makes a list of one pick-up without a finish. The out-of-range rows use it with 0 and 11
    /// passengers, so the count is what the loader must report. The triple braces mark the inserted
    /// value; single ones are plain JSON.
    /// </summary>
    private static string PickUp(int passengers) =>
        $$$"""[{"type":"busStop","stopType":"pickUp","passengers":{{{passengers}}},"description":"Pick up","at":{"edge":3,"percent":50}}]""";

    /// <summary>Sets (or with null removes) the value at a path such as "tasks[0].at.percent".</summary>
    private static void Set(JsonObject root, string path, string? json)
    {
        // For "tasks[0].at.percent" the parts are tasks[0], at and percent: the first two are
        // walked, the last is the property to change. An index works only in the parts before the
        // last, because the last is used as a property name exactly as written.
        var parts = path.Split('.');
        JsonNode node = root;
        foreach (var part in parts[..^1]) node = Step(node, part);
        var last = parts[^1];
        var target = node.AsObject();
        // Removing differs from writing the JSON text null, which would leave the field present.
        // Assigning adds the property if it is absent, which the rows for unknown or optional
        // fields rely on.
        if (json is null) target.Remove(last);
        else target[last] = JsonNode.Parse(json);

        // Goes one level down, by name or by name and list index. The path must already exist in
        // the level: a missing step gives null despite the exclamation marks and fails at the next
        // use.
        static JsonNode Step(JsonNode node, string part)
        {
            var bracket = part.IndexOf('[');
            if (bracket < 0) return node[part]!;
            // Takes what lies between the bracket and the last character, so "tasks[0]" gives 0.
            // The part must therefore end in its closing bracket.
            var index = int.Parse(part[(bracket + 1)..^1]);
            return node[part[..bracket]]![index]!;
        }
    }
}
