/*
 * Covers how the loader reads parking levels: bays, sights, parked buses and cones. Base is a
 * valid level that the tests parse as it is, or copy into a JSON tree, change and parse again.
 * That shows the values read, the defaults for fields left out, and the exact error for a bad
 * field, with Where as the common beginning. A last test loads the shipped levels and checks that
 * their yards become harder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Game.Content;
using Busway.Game.Core;

namespace Busway.Game.Tests.Content;

/// <summary>The level fields of parking: bays with their way in, sights with their view, parked buses and cones.</summary>
public sealed class ParkingLevelFileTests
{
    /// <summary>
    /// The sight must stay first and the bay second, because the tests and the paths in BadFields
    /// address them by index. It has cones but no hurdles, which the budget test relies on.
    /// </summary>
    private const string Base = """
        {
          "name": "Yard Test", "mode": "Parking", "level": 2, "timeLimit": 120,
          "start": { "edge": 0, "percent": 30 },
          "tasks": [
            { "type": "siteView", "description": "Look", "at": { "edge": 0, "percent": 70 }, "viewTime": 4, "camera": [[90, 12, 6], [140, 26, 4]], "lookAt": [190, 0, -42] },
            { "type": "parkingBay", "description": "Park", "at": { "x": 176, "z": -53, "heading": 180 }, "celebration": 5,
              "manoeuvre": [ { "forward": [[150, -1.75], [176, -1.75], [176, -30]] }, { "reverse": [[176, -30], [176, -20]] } ] }
          ],
          "parkedBuses": [ { "x": 171, "z": -53, "heading": 180 } ],
          "cones": [ { "x": 174, "z": -40 }, { "x": 178, "z": -40 } ],
          "hurdleBudget": 3
        }
        """;

    /// <summary>
    /// Repeats the file name passed to Parse and the name in Base; changing either means changing
    /// this too.
    /// </summary>
    private const string Where = "parking-02.json, level 'Yard Test': field ";

    private static readonly RoadGraph Graph = Town.Build();
    private readonly LevelLoader loader = new(Graph);

    [Fact]
    public void A_bay_reads_its_celebration_and_way_in_and_a_sight_its_view()
    {
        var level = loader.Parse("parking-02.json", Base);

        var (sight, bay) = (level.Tasks[0], level.Tasks[1]);
        Assert.Equal(LevelTaskKind.SiteView, sight.Kind);
        Assert.Equal(4f, sight.ViewTime);
        Assert.Equal([new Vector3(90, 12, 6), new Vector3(140, 26, 4)], sight.ViewCamera);
        Assert.Equal(new Vector3(190, 0, -42), sight.ViewLookAt);
        Assert.Equal(LevelTaskKind.ParkingBay, bay.Kind);
        Assert.Equal(5f, bay.CelebrationTime);
        // The legs keep the order of the file, and the key used, 'forward' or 'reverse', sets the
        // flag.
        Assert.Equal([false, true], bay.Manoeuvre.Select(l => l.Reverse));
        // Ground points hold x and z only, so [176, -30] becomes (176, 0, -30).
        Assert.Equal(new Vector3(176, 0, -30), bay.Manoeuvre[0].Points[2]);
        // The lanes take the bus as far as its way in begins.
        Assert.Equal(new Vector3(150, 0, -1.75f), bay.RoutePlace.Position);
        // With no way in to lead up to it, a task's route place is the place itself.
        Assert.Equal(sight.Place, sight.RoutePlace);
        Assert.Equal([new Vector3(171, 0, -53)], level.ParkedBuses.Select(p => p.Position));
        Assert.Equal(2, level.Cones.Count);
        Assert.Equal(3, level.TargetHurdleAmount);
    }

    [Fact]
    public void Left_out_the_celebration_view_and_way_in_take_their_defaults()
    {
        // Parsed afresh from the text, so the removals cannot leak into another test.
        var level = JsonNode.Parse(Base)!.AsObject();
        foreach (var field in new[] { "viewTime", "camera", "lookAt" }) level["tasks"]![0]!.AsObject().Remove(field);
        foreach (var field in new[] { "celebration", "manoeuvre" }) level["tasks"]![1]!.AsObject().Remove(field);

        var read = loader.Parse("parking-02.json", level.ToJsonString());

        // Base asks for 4 s here and 5 s for the celebration, so the defaults of 5 and 6 cannot be
        // mistaken for values that were left in.
        Assert.Equal((5f, 0, (Vector3?)null), (read.Tasks[0].ViewTime, read.Tasks[0].ViewCamera.Count, read.Tasks[0].ViewLookAt));
        Assert.Equal((6f, 0), (read.Tasks[1].CelebrationTime, read.Tasks[1].Manoeuvre.Count));
        Assert.Equal(read.Tasks[1].Place, read.Tasks[1].RoutePlace);
    }

    /// <summary>
    /// Each row holds the path of a field, the JSON to put there and the message expected after
    /// Where. Limits are tried just outside their range, such as 0 and 16 seconds for 1 to 15.
    /// </summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        { "tasks[1].celebration", "0", "'tasks[1].celebration' must be a number of seconds from 1 to 15, got 0" },
        { "tasks[1].celebration", "16", "'tasks[1].celebration' must be a number of seconds from 1 to 15, got 16" },
        { "tasks[0].viewTime", "-1", "'tasks[0].viewTime' must be a number of seconds from 0 to 30, got -1" },
        { "tasks[0].viewTime", "31", "'tasks[0].viewTime' must be a number of seconds from 0 to 30, got 31" },
        { "tasks[0].celebration", "5", "'tasks[0].celebration' is only for parking bays" },
        { "tasks[1].viewTime", "5", "'tasks[1].viewTime' is only for sights" },
        { "tasks[1].camera", "[[0,10,0],[1,2,3]]", "'tasks[1].camera' is only for sights" },
        { "tasks[0].camera", "[[0,10,0]]", "'tasks[0].camera' must be a list of 2 to 16 camera points [x, y, z], got [[0,10,0]]" },
        { "tasks[0].lookAt", "[0,500,0]", "'tasks[0].lookAt' must be a height in metres from -10 to 200, got 500" },
        { "tasks[1].manoeuvre", "[]", "'tasks[1].manoeuvre' must be a list of 1 to 6 legs { \"forward\": [[x, z], ...] } or { \"reverse\": ... }, got []" },
        { "tasks[1].manoeuvre", """[{"forward":[[0,0],[1,1]],"reverse":[[1,1],[0,0]]}]""", "'tasks[1].manoeuvre[0]' must be a leg { \"forward\": [[x, z], ...] } or { \"reverse\": [[x, z], ...] }: give exactly one of 'forward' and 'reverse'" },
        { "tasks[1].manoeuvre", """[{"sideways":[[0,0],[1,1]]}]""", "'tasks[1].manoeuvre[0].sideways' is not a field here; known fields are forward, reverse" },
        { "tasks[1].manoeuvre", """[{"forward":[[0,0]]}]""", "'tasks[1].manoeuvre[0].forward' must be a list of 2 to 16 ground points [x, z], got [[0,0]]" },
        { "tasks[1].manoeuvre", """[{"forward":[[0,0],[0,-101]]}]""", "'tasks[1].manoeuvre[0].forward[1]' lies outside the town: z must be from -100 to 460, got -101" },
        { "tasks[1].manoeuvre", """[{"forward":[[0,0],[1,2,3]]}]""", "'tasks[1].manoeuvre[0].forward[1]' must be a ground point [x, z] of two numbers, got [1,2,3]" },
        { "parkedBuses", """[{"x":0}]""", "'parkedBuses[0].z' is missing" },
        { "cones", """[{"edge":30,"percent":5}]""", "'cones[0].edge' names no road: the town has roads 0 to 29, got 30" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_parking_field_fails_the_file_naming_the_field(string field, string json, string message)
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        JsonNode target = level;
        // Dropping ']' and splitting on '.' and '[' turns "tasks[1].celebration" into tasks, 1,
        // celebration.
        var path = field.Replace("]", "", StringComparison.Ordinal).Split('.', '[');
        // Walks down to the parent of the field, taking numbers as list positions and other parts
        // as names. A plain path such as "cones" has one part, so the loop does not run and the
        // level itself is the parent.
        for (var i = 0; i < path.Length - 1; i++) target = int.TryParse(path[i], out var index) ? target[index]! : target[path[i]]!;
        // The last part is used as a name, so a path must end in a field and not in an index. An
        // existing value is replaced and a missing one added.
        target[path[^1]] = JsonNode.Parse(json);

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("parking-02.json", level.ToJsonString()));

        Assert.Equal(Where + message, error.Message);
    }

    [Fact]
    public void Cones_alone_give_a_hurdle_budget_something_to_count()
    {
        var level = JsonNode.Parse(Base)!.AsObject();
        // The cones were all that the budget of 3 could draw on, so without them it has nothing to
        // place.
        level.Remove("cones");

        var error = Assert.Throws<LevelFormatException>(() => loader.Parse("parking-02.json", level.ToJsonString()));

        Assert.Equal(Where + "'hurdleBudget' needs 'hurdles' or 'cones' to place at least one hurdle", error.Message);
    }

    [Fact]
    public void The_shipped_parking_levels_grow_from_straight_in_to_a_tight_yard_with_a_sight()
    {
        var parking = loader.LoadFolder(LevelLoader.DefaultFolder).ForMode(GameMode.Parking);

        // Fixes the order as well as the numbers, so that below parking[0] is level 1 and
        // parking[3] is level 4.
        Assert.Equal([1, 2, 3, 4], parking.Select(l => l.Number));
        Assert.All(parking, l => Assert.Equal(LevelTaskKind.ParkingBay, l.Tasks[^1].Kind));
        Assert.All(parking, l => Assert.True(l.IsTimeBased && l.CoinsReward > 0 && l.StartAnimation is not null));
        // A bus within 6 m of the bay counts as a neighbour: none in level 1, and exactly two in
        // level 2.
        Assert.DoesNotContain(parking[0].ParkedBuses, b => Vector3.Distance(b.Position, parking[0].Tasks[^1].Place.Position) < 6);
        Assert.Equal(2, parking[1].ParkedBuses.Count(b => Vector3.Distance(b.Position, parking[1].Tasks[^1].Place.Position) < 6));
        Assert.Contains(parking[2].Tasks[^1].Manoeuvre, l => l.Reverse);
        Assert.Equal(LevelTaskKind.SiteView, parking[3].Tasks[0].Kind);
        // Neighbours closer in the tight yard than between the buses of level 2.
        float Gap(LevelData l) => l.ParkedBuses.Min(b => Vector3.Distance(b.Position, l.Tasks[^1].Place.Position));
        // Gap measures from the centre of the bay to the nearest parked bus. Min throws on an
        // empty list, so both levels must have parked buses.
        Assert.True(Gap(parking[3]) < Gap(parking[1]));
    }
}
