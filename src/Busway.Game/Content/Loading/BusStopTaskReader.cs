/*
 * Turns a bus stop's own JSON fields into values on its task, then checks them against the whole
 * level. Read needs the stop's place to be set already, because drop points and camera are judged
 * by where they lie from it. CheckDropPoints has to wait until the level is read, since the number
 * of riders depends on the stops before. A failed check throws through the reader, so the code
 * after it can count on the value.
 */
using System.Numerics;
using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>A bus stop's own fields: which sequence it runs, how many wait at a pick-up, a destination's drop points and the stop's camera.</summary>
internal static class BusStopTaskReader
{
    private static readonly string[] StopCameraFields = ["at", "lookAt"];

    public static LevelTask Read(LevelTaskFields fields, LevelTask task)
    {
        var reader = fields.Reader;
        var camera = fields.Optional("stopCamera") is { } c ? StopCamera(reader, c, fields.At("stopCamera"), task.Place) : null;
        var stopType = reader.Choice(fields.Required("stopType"), fields.At("stopType"),
            [("pickUp", LevelStopType.PickUp), ("destination", LevelStopType.Destination)]);
        var passengers = 0;
        if (stopType == LevelStopType.PickUp)
        {
            // A pick-up that leaves the number out gets 3 people; a given number must lie from 1
            // to 10, so a pick-up with nobody waiting is refused.
            passengers = fields.Optional("passengers") is { } p ? reader.WholeNumber(p, fields.At("passengers"), 1, 10, "must be a whole number from 1 to 10") : 3;
        }
        else if (fields.Optional("passengers") is not null)
        {
            // A destination refuses the field instead of ignoring it, and its task keeps 0
            // passengers.
            reader.Fail(fields.At("passengers"), "is only for pick-up stops (riding passengers get off at a destination)");
        }

        List<Vector3>? dropPoints = null;
        if (fields.Optional("dropPoints") is { } d)
        {
            if (stopType == LevelStopType.PickUp) reader.Fail(fields.At("dropPoints"), "is only for destination stops (people get off there)");
            // A given list needs at least one point; without the field the value stays null.
            dropPoints = reader.List(d, fields.At("dropPoints"), 1, LevelLoader.MaxDropPoints, $"must be a list of 1 to {LevelLoader.MaxDropPoints} points [x, y, z]",
                (v, at) => DropPoint(reader, v, at, task.Place));
        }

        return task with { StopType = stopType, Passengers = passengers, DropPoints = dropPoints, StopCamera = camera };
    }

    /// <summary>Everyone on board at a destination needs a drop point of their own.</summary>
    public static void CheckDropPoints(LevelFieldReader reader, LevelData level)
    {
        // Counts who is on board as the tasks run in order: pick-ups of 3 and 4 make 7 riders, so
        // the next destination's own list needs 7 points or more.
        var riding = 0;
        for (var i = 0; i < level.Tasks.Count; i++)
        {
            var task = level.Tasks[i];
            if (task.Kind != LevelTaskKind.BusStop) continue;
            if (task.StopType == LevelStopType.PickUp)
            {
                riding += task.Passengers;
                continue;
            }

            // A destination without its own list passes, and spare points are allowed.
            if (task.DropPoints is { } points && points.Count < riding)
            {
                reader.Fail($"tasks[{i}].dropPoints", $"gives {points.Count} drop points for the {riding} people on board; give at least {riding}");
            }

            // The riders get off here, so the next destination counts only the pick-ups after this
            // one.
            riding = 0;
        }
    }

    // A drop point is where a rider walks to from the door: on the stop's own pavement, which people can walk.
    private static Vector3 DropPoint(LevelFieldReader reader, JsonElement value, string path, LevelPlace stop)
    {
        var point = reader.Point(value, path);
        if (!StopLayout.OnPavement(stop, point))
        {
            var (across, along) = StopLayout.Local(stop, point);
            static string Length(float metres) => LevelFieldReader.Length(metres);
            reader.Fail(path, $"must lie on the pavement beside the stop: {Length(StopLayout.PavementFrom)} to {Length(StopLayout.PavementTo)} m to its right and " +
                $"{Length(StopLayout.PavementBehind)} m behind to {Length(StopLayout.PavementAhead)} m ahead of it, got {Length(across)} m right and {Length(along)} m ahead");
        }

        return point;
    }

    private static LevelStopCamera StopCamera(LevelFieldReader reader, JsonElement value, string path, LevelPlace stop)
    {
        // Checked first, because listing the fields of anything but an object would throw without
        // naming the field.
        if (value.ValueKind != JsonValueKind.Object) reader.Fail(path, $"must be {{ \"at\": [x, y, z], \"lookAt\": [x, y, z] }}, got {LevelFieldReader.Describe(value)}");
        var fields = reader.Fields(value, path, StopCameraFields, checkUnknown: true);
        var at = reader.Point(reader.Required(fields, path, "at"), $"{path}.at");
        var lookAt = reader.Point(reader.Required(fields, path, "lookAt"), $"{path}.lookAt");
        // Measured flat on the ground, so the camera's height does not use up its reach.
        var reach = new Vector2(at.X - stop.Position.X, at.Z - stop.Position.Z).Length();
        if (reach > StopLayout.CameraReach) reader.Fail($"{path}.at", $"must stand within {LevelFieldReader.Length(StopLayout.CameraReach)} m of the stop, got {LevelFieldReader.Length(reach)} m");
        // Two equal points would leave the camera no direction to look in.
        if (Vector3.Distance(at, lookAt) < 0.5f) reader.Fail($"{path}.lookAt", "must lie at least 0.5 m from the camera");
        return new LevelStopCamera(at, lookAt);
    }
}
