/*
 * Completes a task whose type, description and place LevelTaskReader has already read, returning a
 * copy with the fields of its own kind. Every field here is optional, and a missing one gives a
 * default time, an empty list or null. Bay passes each leg of its manoeuvre to Leg, while Sight
 * reads its camera points directly.
 */
using System.Numerics;
using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>What only parking bays and sights have: a bay's celebration and way in, a sight's view.</summary>
internal static class ParkingTaskReader
{
    private static readonly string[] LegFields = ["forward", "reverse"];

    public static LevelTask Bay(LevelTaskFields fields, LevelTask task)
    {
        var reader = fields.Reader;
        const int maxCelebration = LevelLoader.MaxCelebrationSeconds, maxLegs = LevelLoader.MaxManoeuvreLegs;
        var celebration = fields.Optional("celebration") is { } c
            ? reader.Number(c, fields.At("celebration"), 1, maxCelebration, $"must be a number of seconds from 1 to {maxCelebration}")
            : 6f;
        // When the field is present it must hold at least one leg, so an empty list in the result
        // means that the level gave no manoeuvre.
        var legs = fields.Optional("manoeuvre") is { } m
            ? reader.List(m, fields.At("manoeuvre"), 1, maxLegs, $"must be a list of 1 to {maxLegs} legs {{ \"forward\": [[x, z], ...] }} or {{ \"reverse\": ... }}",
                (v, p) => Leg(reader, v, p))
            : [];
        return task with { CelebrationTime = celebration, Manoeuvre = legs };
    }

    public static LevelTask Sight(LevelTaskFields fields, LevelTask task)
    {
        var reader = fields.Reader;
        const int maxView = LevelLoader.MaxViewSeconds, maxPoints = LevelLoader.MaxFlyOverPoints;
        // Unlike a celebration, which lasts at least 1 second, a view may be written as 0; 5
        // seconds applies only when the field is absent.
        var view = fields.Optional("viewTime") is { } v
            ? reader.Number(v, fields.At("viewTime"), 0, maxView, $"must be a number of seconds from 0 to {maxView}")
            : 5f;
        var camera = fields.Optional("camera") is { } cam
            ? reader.List(cam, fields.At("camera"), 2, maxPoints, $"must be a list of 2 to {maxPoints} camera points [x, y, z]", reader.Point)
            : [];
        // As with the start animation, null means that no point was given to look at.
        var lookAt = fields.Optional("lookAt") is { } l ? reader.Point(l, fields.At("lookAt")) : (Vector3?)null;
        return task with { ViewTime = view, ViewCamera = camera, ViewLookAt = lookAt };
    }

    /// <summary>
    /// A leg's direction is the name of its only field: { "reverse": [[0, 0], [0, 8]] } gives a
    /// reversing leg of two points.
    /// </summary>
    private static ManoeuvreLeg Leg(LevelFieldReader reader, JsonElement value, string path)
    {
        const string shape = "must be a leg { \"forward\": [[x, z], ...] } or { \"reverse\": [[x, z], ...] }";
        if (value.ValueKind != JsonValueKind.Object) reader.Fail(path, $"{shape}, got {LevelFieldReader.Describe(value)}");
        var fields = reader.Fields(value, path, LegFields, checkUnknown: true);
        // Unknown fields are checked on the line before, so a count of one means the field is
        // either forward or reverse. An empty object and one holding both are refused here.
        if (fields.Count != 1) reader.Fail(path, $"{shape}: give exactly one of 'forward' and 'reverse'");
        var reverse = fields.ContainsKey("reverse");
        var name = reverse ? "reverse" : "forward";
        // Indexing directly relies on the count check above: if reverse is missing, the one field
        // left must be forward.
        var points = reader.List(fields[name], $"{path}.{name}", 2, LevelLoader.MaxLegPoints, $"must be a list of 2 to {LevelLoader.MaxLegPoints} ground points [x, z]", reader.GroundPoint);
        return new ManoeuvreLeg(reverse, points);
    }
}
