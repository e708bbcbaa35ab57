using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>
/// Reads one level object section by section, in the order the checks have always run, so that of two faults the
/// same one is reported: the header, the tasks, the props, the rules with the traffic lights among them, the race,
/// and last what each task kind asks of the whole level.
/// </summary>
internal static class LevelFileReader
{
    private static readonly string[] TopFields =
    [
        "name", "mode", "level", "timeLimit", "reward", "start", "startAnimation", "objectiveScreen", "objectives",
        "tasks", "coins", "coinTarget", "hurdles", "hurdleBudget", "solidHurdles", "barriers", "fuel", "weather", "trafficSignals",
        "speedTracking", "speedRestricted", "brakeFailure", "completeDelay", "parkedBuses", "cones",
        "opponents", "opponentSpawns", "opponentSpeed", "raceRoute",
    ];

    public static LevelData Read(LevelFieldReader reader, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException($"{reader.FileName}: must hold one level as a JSON object {{ ... }}, got {LevelFieldReader.Describe(root)}", reader.FileName, null, null);
        }

        // The name comes first so that every later message can name the level.
        var fields = reader.Fields(root, "", TopFields, checkUnknown: false);
        reader.LevelName = reader.Text(reader.Required(fields, "", "name"), "name", LevelLoader.MaxNameLength);
        reader.Fields(root, "", TopFields, checkUnknown: true);

        var level = LevelHeaderReader.Read(reader, fields);
        level = level with { Tasks = LevelTaskReader.Read(reader, fields) };
        level = LevelPropsReader.Read(reader, fields, level);
        level = LevelRulesReader.Fuel(reader, fields, level);
        level = LevelRulesReader.Weather(reader, fields, level);
        level = LevelSignalReader.Read(reader, fields, level);
        level = LevelRulesReader.SpeedAndBrakes(reader, fields, level);
        level = LevelRaceReader.Read(reader, fields, level);
        LevelTaskReader.CheckLevel(reader, level);
        return level;
    }
}
