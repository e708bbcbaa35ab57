/*
 * Builds the first LevelData of a file, which the later section readers extend by copying it with
 * more fields set. LevelFileReader must have put the name into reader.LevelName before it calls
 * Read, because the name is taken from there and not read again. Mode, level and start are
 * required; the other header fields fall back to a default when absent. Later steps rely on what
 * is set here: the race reader goes by the mode, and the brake failure rule looks at the start
 * animation.
 */
using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>A level's header: its mode and number (checked against the file's name), time limit, reward, start, opening fly-over and objective screen.</summary>
internal static class LevelHeaderReader
{
    private static readonly string[] AnimationFields = ["duration", "flyOver", "lookAt"];

    /// <summary>The level as far as its header goes; its tasks are read next.</summary>
    public static LevelData Read(LevelFieldReader reader, Dictionary<string, JsonElement> fields)
    {
        // The raw element is kept beside the parsed mode so that a mismatch with the file's name
        // can quote what the level itself says.
        var modeText = reader.Required(fields, "", "mode");
        var mode = LevelLoader.ReadMode(reader, modeText);
        var number = reader.WholeNumber(reader.Required(fields, "", "level"), "level", 1, LevelLoader.MaxLevelNumber, $"must be a whole number from 1 to {LevelLoader.MaxLevelNumber}");
        // The file's name is the one place a wrong number can be told apart from the right one next to it.
        if (LevelLoader.NamedLevel(reader.FileName) is { } named)
        {
            // A file name may give a number without a mode; then only the number is compared.
            if (named.Mode is { } namedMode && namedMode != mode) reader.Fail("mode", $"is {LevelFieldReader.Describe(modeText)} but the file name says {namedMode}");
            if (named.Number != number) reader.Fail("level", $"is {number} but the file name says {named.Number}");
        }

        const int minLimit = LevelLoader.MinTimeLimit, maxLimit = LevelLoader.MaxTimeLimit;
        // An absent limit becomes 0 without going through the range check, so the minimum binds
        // only a limit that is written out.
        var timeLimit = LevelFieldReader.Optional(fields, "timeLimit") is { } limit
            ? reader.WholeNumber(limit, "timeLimit", minLimit, maxLimit, $"must be a whole number of seconds from {minLimit} to {maxLimit}")
            : 0;
        // Here 0 is also a legal written value, so a reward of 0 and a missing one look the same
        // afterwards.
        var reward = LevelFieldReader.Optional(fields, "reward") is { } r
            ? reader.WholeNumber(r, "reward", 0, LevelLoader.MaxReward, $"must be a whole number of coins from 0 to {LevelLoader.MaxReward}")
            : 0;
        var start = reader.Place(reader.Required(fields, "", "start"), "start");
        var animation = LevelFieldReader.Optional(fields, "startAnimation") is { } a ? Animation(reader, a, "startAnimation") : null;
        // The screen is on by default: the flag is read only when the field is present, and only a
        // written false turns it off.
        var hasObjective = LevelFieldReader.Optional(fields, "objectiveScreen") is not { } o || reader.Flag(o, "objectiveScreen");
        // An empty list is accepted and gives the same result as leaving the field out.
        var objectives = LevelFieldReader.Optional(fields, "objectives") is { } texts
            ? reader.List(texts, "objectives", 0, LevelLoader.MaxObjectives, $"must be a list of at most {LevelLoader.MaxObjectives} texts", reader.ScreenText)
            : [];

        return new LevelData
        {
            FileName = reader.FileName,
            Name = reader.LevelName!,
            Mode = mode,
            Number = number,
            TimeLimit = timeLimit,
            CoinsReward = reward,
            Start = start,
            StartAnimation = animation,
            HasObjective = hasObjective,
            ObjectivePoints = objectives,
            Tasks = [],
        };
    }

    /// <summary>
    /// Paths are built from the one passed in, so a bad duration is reported at
    /// "startAnimation.duration" and not at the top level.
    /// </summary>
    private static LevelStartAnimation Animation(LevelFieldReader reader, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object) reader.Fail(path, $"must be {{ \"duration\", \"flyOver\" }}, got {LevelFieldReader.Describe(value)}");
        var fields = reader.Fields(value, path, AnimationFields, checkUnknown: true);
        const int maxSeconds = LevelLoader.MaxAnimationSeconds, maxPoints = LevelLoader.MaxFlyOverPoints;
        var duration = reader.WholeNumber(reader.Required(fields, path, "duration"), $"{path}.duration", 1, maxSeconds,
            $"must be a whole number of seconds from 1 to {maxSeconds}");
        // The fly-over needs two points or more; a single camera point is refused.
        var points = reader.List(reader.Required(fields, path, "flyOver"), $"{path}.flyOver", 2, maxPoints,
            $"must be a list of 2 to {maxPoints} camera points [x, y, z]", reader.Point);
        // The cast gives the conditional a nullable type, so null stands for no lookAt and cannot
        // be mistaken for a point at the origin.
        var lookAt = LevelFieldReader.Optional(fields, "lookAt") is { } l ? reader.Point(l, $"{path}.lookAt") : (System.Numerics.Vector3?)null;
        return new LevelStartAnimation(duration, points, lookAt);
    }
}
