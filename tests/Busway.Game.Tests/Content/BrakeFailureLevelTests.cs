/*
 * Pins how a level file must ask for a brake failure: the 'brakeFailure' flag and a task of the
 * same type have to agree. Parse and ParseWithAnimation build the JSON of one small Career level,
 * put in the flag, the tasks and perhaps a start animation, and hand the text to LevelLoader. One
 * test reads the resulting data; the others compare the whole text of the LevelFormatException, so
 * a reworded loader message has to be changed here too.
 */
using System.Text.Json.Nodes;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

/// <summary>How a level file asks for the brake failure: the flag, and the event's task first in the list.</summary>
public sealed class BrakeFailureLevelTests
{
    private const string Where = "career-09.json, level 'Runaway': field ";
    /// <summary>
    /// Gives no side, so the first test also shows that the event's place falls back to the right
    /// side of the road.
    /// </summary>
    private const string Event = """{ "type": "brakeFailure", "description": "Hold on", "at": { "edge": 17, "percent": 80 } }""";
    private const string Finish = """{ "type": "finish", "description": "Finish", "at": { "edge": 10, "percent": 50 } }""";

    private readonly LevelLoader loader = new(Town.Build());

    private LevelData Parse(bool flag, params string[] tasks) => ParseWithAnimation(flag, null, tasks);

    private LevelData ParseWithAnimation(bool flag, string? startAnimation, params string[] tasks)
    {
        // Mode and number have to agree with career-09.json, the name used below, or the loader
        // would complain about those before the case under test mattered.
        var level = JsonNode.Parse("""
            { "name": "Runaway", "mode": "Career", "level": 9, "start": { "edge": 15, "percent": 2 } }
            """)!.AsObject();
        if (startAnimation is not null) level["startAnimation"] = JsonNode.Parse(startAnimation);
        level["tasks"] = JsonNode.Parse("[" + string.Join(",", tasks) + "]");
        // Without the flag the field is left out altogether, so the last row of Wrong covers a
        // missing 'brakeFailure', not one written as false.
        if (flag) level["brakeFailure"] = true;
        return loader.Parse("career-09.json", level.ToJsonString());
    }

    [Fact]
    public void The_event_is_the_first_task_and_its_place_is_where_the_bus_is_put_afterwards()
    {
        var level = Parse(true, Event, Finish);

        Assert.True(level.HasBrakeFailure);
        Assert.Equal([LevelTaskKind.BrakeFailure, LevelTaskKind.Finish], level.Tasks.Select(t => t.Kind));
        Assert.Equal(new RoadRef(17, 80, RoadSide.Right), level.Tasks[0].Place.Road);
    }

    /// <summary>
    /// With the flag on, the event is in turn absent, second and given twice, and the three share
    /// one message; with the flag off, a correctly placed event is itself the error.
    /// </summary>
    public static TheoryData<bool, string[], string> Wrong => new()
    {
        { true, [Finish], Where + "'tasks' must start with one 'brakeFailure' task (where the bus is put once it has stopped) when 'brakeFailure' is true, and have no other" },
        { true, [Finish, Event], Where + "'tasks' must start with one 'brakeFailure' task (where the bus is put once it has stopped) when 'brakeFailure' is true, and have no other" },
        { true, [Event, Event], Where + "'tasks' must start with one 'brakeFailure' task (where the bus is put once it has stopped) when 'brakeFailure' is true, and have no other" },
        { false, [Event, Finish], Where + "'tasks' has a 'brakeFailure' task, which needs the level's 'brakeFailure' to be true" },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void A_brake_failure_without_its_task_or_a_task_without_the_flag_names_the_file_level_and_field(bool flag, string[] tasks, string message)
    {
        var error = Assert.Throws<LevelFormatException>(() => Parse(flag, tasks));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_brake_failure_level_has_no_fly_over_of_its_own()
    {
        // Flag, tasks and a fly-over of two points are each acceptable alone, so the refusal can
        // come only from their combination.
        var error = Assert.Throws<LevelFormatException>(() => ParseWithAnimation(true, """{ "duration": 5, "flyOver": [[0, 30, 0], [100, 30, 100]] }""", Event, Finish));

        Assert.Equal(Where + "'startAnimation' cannot be used with 'brakeFailure', which opens the level with its own scene", error.Message);
    }
}
