using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Busway.Game.Core;

namespace Busway.Game.Content;

/// <summary>
/// Reads level files (JSON objects, comments and trailing commas allowed) against the town's road graph.
/// Every field is checked; a bad one fails the file with a message naming the file, the level and the field,
/// for example <c>career-02.json, level 'Harbour Run': field 'timeLimit' must be a positive number of
/// seconds, got -5</c>. Unknown fields are refused, so a misspelt one is never silently ignored.
/// </summary>
public sealed class LevelLoader
{
    /// <summary>Level files larger than this are refused unread; a level is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const float BoundsMargin = 100f;

    private static readonly string[] TopFields =
    [
        "name", "mode", "level", "timeLimit", "reward", "start", "startAnimation", "objectiveScreen", "objectives",
        "tasks", "coins", "coinTarget", "hurdles", "hurdleBudget", "barriers", "fuel", "weather", "trafficSignals",
        "speedTracking", "speedRestricted", "brakeFailure", "completeDelay",
    ];

    private static readonly string[] PlaceFields = ["edge", "percent", "side", "x", "y", "z", "heading"];
    private static readonly string[] TaskFields = ["type", "description", "at", "stopType", "passengers"];
    private static readonly string[] AnimationFields = ["duration", "flyOver", "lookAt"];

    private static readonly (string Name, GameMode Mode)[] Modes =
    [
        ("Career", GameMode.Career), ("Obstacle", GameMode.Obstacle), ("Parking", GameMode.Parking),
        ("Racing", GameMode.Racing), ("OpenWorld", GameMode.OpenWorld),
    ];

    private static readonly (string Name, LevelTaskKind Kind)[] TaskKinds =
    [
        ("finish", LevelTaskKind.Finish), ("busStop", LevelTaskKind.BusStop), ("fuelStation", LevelTaskKind.FuelStation),
        ("checkpoint", LevelTaskKind.Checkpoint), ("parkingBay", LevelTaskKind.ParkingBay),
    ];

    private readonly RoadGraph graph;

    public LevelLoader(RoadGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        this.graph = graph;
    }

    /// <summary>Where the shipped level files are copied next to the game.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>
    /// Loads every <c>*.json</c> file directly in <paramref name="folder"/>. Never throws: a file that cannot be
    /// used is left out and its message added to <see cref="LevelSet.Errors"/>; so is a level whose number
    /// repeats another of its mode or leaves a gap (the levels after a gap are left out too, so a level's index
    /// always matches its number).
    /// </summary>
    public LevelSet LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var errors = new List<string>();
        var loaded = new List<LevelData>();
        string[] files;
        try
        {
            files = [.. Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new LevelSet([], [$"Level folder {folder} cannot be read: {e.Message}"]);
        }

        foreach (var file in files)
        {
            try
            {
                loaded.Add(LoadFile(file));
            }
            catch (LevelFormatException e)
            {
                errors.Add(e.Message);
            }
        }

        var kept = new List<LevelData>();
        foreach (var mode in loaded.Select(l => l.Mode).Distinct())
        {
            var next = 1;
            foreach (var group in loaded.Where(l => l.Mode == mode).GroupBy(l => l.Number).OrderBy(g => g.Key))
            {
                var first = group.First();
                foreach (var repeat in group.Skip(1))
                {
                    errors.Add($"{Where(repeat.FileName, repeat.Name)}: field 'level' repeats number {repeat.Number} of {first.FileName}");
                }

                if (first.Number != next)
                {
                    errors.Add($"{Where(first.FileName, first.Name)}: field 'level' is {first.Number} but no {mode} level {next} exists");
                    break;
                }

                kept.Add(first);
                next++;
            }
        }

        return new LevelSet(kept, errors);
    }

    /// <summary>Loads one level file; throws only <see cref="LevelFormatException"/>.</summary>
    public LevelData LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fileName = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                throw new LevelFormatException($"{fileName}: is {info.Length} bytes, more than a level file may be ({MaxFileBytes})", fileName, null, null);
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException($"{fileName}: cannot be read ({e.Message})", fileName, null, null);
        }

        return Parse(fileName, text);
    }

    /// <summary>Reads a level from its text; <paramref name="fileName"/> is used in messages. Throws only <see cref="LevelFormatException"/>.</summary>
    public LevelData Parse(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = 16,
            });
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new LevelFormatException($"{fileName}: not valid JSON{where} ({reason.Trim()})", fileName, null, null);
        }

        using (document)
        {
            return new Reader(graph, fileName).Level(document.RootElement);
        }
    }

    private static string Where(string fileName, string? levelName) =>
        levelName is null ? fileName : $"{fileName}, level '{levelName}'";

    /// <summary>Reads one file; every failure goes through <see cref="Fail"/>, which knows the file and the level.</summary>
    private sealed class Reader(RoadGraph graph, string fileName)
    {
        private string? levelName;

        public LevelData Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException($"{fileName}: must hold one level as a JSON object {{ ... }}, got {Describe(root)}", fileName, null, null);
            }

            // The name comes first so that every later message can name the level.
            var fields = Fields(root, "", TopFields, checkUnknown: false);
            levelName = Text(Required(fields, "", "name"), "name");
            Fields(root, "", TopFields, checkUnknown: true);

            var modeText = Required(fields, "", "mode");
            var mode = Choice(modeText, "mode", Modes);
            var number = WholeNumber(Required(fields, "", "level"), "level", 1, int.MaxValue, "must be a whole number from 1");
            var timeLimit = Optional(fields, "timeLimit") is { } limit ? TimeLimit(limit) : 0;
            var reward = Optional(fields, "reward") is { } r ? WholeNumber(r, "reward", 0, int.MaxValue, "must be a whole number of coins, 0 or more") : 0;
            var start = Place(Required(fields, "", "start"), "start");
            var animation = Optional(fields, "startAnimation") is { } a ? Animation(a, "startAnimation") : null;
            var hasObjective = Optional(fields, "objectiveScreen") is not { } o || Flag(o, "objectiveScreen");
            var objectives = Optional(fields, "objectives") is { } texts ? List(texts, "objectives", "must be a list of texts", Text) : [];
            var tasks = List(Required(fields, "", "tasks"), "tasks", "must be a list of at least one task", Task);
            if (tasks.Count == 0) Fail("tasks", "must be a list of at least one task, got []");

            var coins = Places(fields, "coins");
            var coinTarget = Optional(fields, "coinTarget") is { } ct ? WholeNumber(ct, "coinTarget", 1, int.MaxValue, "must be a whole number of coins from 1") : 0;
            if (coinTarget > coins.Count) Fail("coinTarget", $"asks for {coinTarget} coins but the level places {coins.Count}");

            var hurdles = Places(fields, "hurdles");
            var budget = Optional(fields, "hurdleBudget") is { } hb ? WholeNumber(hb, "hurdleBudget", 1, int.MaxValue, "must be a whole number of hits from 1") : 0;
            if (budget > 0 && hurdles.Count == 0) Fail("hurdleBudget", "needs 'hurdles' to place at least one hurdle");

            var barriers = Places(fields, "barriers");
            var fuel = Optional(fields, "fuel") is { } f ? WholeNumber(f, "fuel", 1, 100, "must be a whole number from 1 to 100") : 0;
            var weather = Optional(fields, "weather") is { } w
                ? Choice(w, "weather", [("clear", LevelWeather.Clear), ("rain", LevelWeather.Rain), ("thunderstorm", LevelWeather.Thunderstorm)])
                : LevelWeather.Clear;
            var signals = Places(fields, "trafficSignals");
            var speedTracking = Optional(fields, "speedTracking") is { } st && Flag(st, "speedTracking");
            var speedRestricted = Optional(fields, "speedRestricted") is { } sr && Flag(sr, "speedRestricted");
            if (speedRestricted && !speedTracking) Fail("speedRestricted", "has no effect unless 'speedTracking' is true");
            var brakeFailure = Optional(fields, "brakeFailure") is { } bf && Flag(bf, "brakeFailure");
            var delay = Optional(fields, "completeDelay") is { } cd ? Number(cd, "completeDelay", 0, 60, "must be a number of seconds from 0 to 60") : 1f;

            return new LevelData
            {
                FileName = fileName,
                Name = levelName,
                Mode = mode,
                Number = number,
                TimeLimit = timeLimit,
                CoinsReward = reward,
                Start = start,
                StartAnimation = animation,
                HasObjective = hasObjective,
                ObjectivePoints = objectives,
                Tasks = tasks,
                Coins = coins,
                TargetCoins = coinTarget,
                Hurdles = hurdles,
                TargetHurdleAmount = budget,
                Barriers = barriers,
                StartFuelAmount = fuel,
                Weather = weather,
                TrafficSignals = signals,
                IsSpeedTrackingLevel = speedTracking,
                IsSpeedRestricted = speedRestricted,
                HasBrakeFailure = brakeFailure,
                CompleteDelay = delay,
            };
        }

        private int TimeLimit(JsonElement value)
        {
            const string positive = "must be a positive number of seconds";
            var seconds = 0.0;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out seconds) || seconds <= 0) Fail("timeLimit", $"{positive}, got {Describe(value)}");
            if (!value.TryGetInt32(out var whole)) Fail("timeLimit", $"must be a whole number of seconds, got {Describe(value)}");
            return whole;
        }

        private LevelTask Task(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"must be a task {{ \"type\", \"description\", \"at\" }}, got {Describe(value)}");
            var fields = Fields(value, path, TaskFields, checkUnknown: true);
            var kind = Choice(Required(fields, path, "type"), $"{path}.type", TaskKinds);
            var description = Text(Required(fields, path, "description"), $"{path}.description");
            var place = Place(Required(fields, path, "at"), $"{path}.at");
            LevelStopType? stopType = null;
            var passengers = 0;
            var stopTypeValue = Optional(fields, "stopType");
            var passengersValue = Optional(fields, "passengers");
            if (kind == LevelTaskKind.BusStop)
            {
                stopType = Choice(Required(fields, path, "stopType"), $"{path}.stopType",
                    [("pickUp", LevelStopType.PickUp), ("destination", LevelStopType.Destination)]);
                if (stopType == LevelStopType.PickUp)
                {
                    passengers = passengersValue is { } p ? WholeNumber(p, $"{path}.passengers", 1, 10, "must be a whole number from 1 to 10") : 3;
                }
                else if (passengersValue is not null)
                {
                    Fail($"{path}.passengers", "is only for pick-up stops (riding passengers get off at a destination)");
                }
            }
            else
            {
                if (stopTypeValue is not null) Fail($"{path}.stopType", "is only for bus stops");
                if (passengersValue is not null) Fail($"{path}.passengers", "is only for bus stops");
            }

            return new LevelTask(kind, description, place, stopType, passengers);
        }

        private LevelStartAnimation Animation(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"must be {{ \"duration\", \"flyOver\" }}, got {Describe(value)}");
            var fields = Fields(value, path, AnimationFields, checkUnknown: true);
            var duration = WholeNumber(Required(fields, path, "duration"), $"{path}.duration", 1, 600, "must be a whole number of seconds from 1 to 600");
            const string pointsMessage = "must be a list of at least two camera points [x, y, z]";
            var points = List(Required(fields, path, "flyOver"), $"{path}.flyOver", pointsMessage, Point);
            if (points.Count < 2) Fail($"{path}.flyOver", $"{pointsMessage}, got {points.Count}");
            var lookAt = Optional(fields, "lookAt") is { } l ? Point(l, $"{path}.lookAt") : (Vector3?)null;
            return new LevelStartAnimation(duration, points, lookAt);
        }

        private Vector3 Point(JsonElement value, string path)
        {
            const string message = "must be a point [x, y, z] of three numbers";
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) Fail(path, $"{message}, got {Describe(value)}");
            var c = new float[3];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out c[i]) || !float.IsFinite(c[i])) Fail(path, $"{message}, got {Describe(value)}");
                i++;
            }

            return new Vector3(c[0], c[1], c[2]);
        }

        private List<LevelPlace> Places(Dictionary<string, JsonElement> fields, string field) =>
            Optional(fields, field) is { } list ? List(list, field, "must be a list of places", Place) : [];

        private LevelPlace Place(JsonElement value, string path)
        {
            const string shape = "must be a place: { \"edge\", \"percent\", \"side\" } or { \"x\", \"z\" }";
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"{shape}, got {Describe(value)}");
            var fields = Fields(value, path, PlaceFields, checkUnknown: true);
            var byRoad = fields.ContainsKey("edge");
            var byCoordinates = fields.ContainsKey("x") || fields.ContainsKey("z") || fields.ContainsKey("y");
            if (byRoad && byCoordinates) Fail(path, "gives both 'edge' and coordinates; use either 'edge' with 'percent' and 'side', or 'x' and 'z'");
            if (!byRoad && !byCoordinates) Fail(path, "must give 'edge' and 'percent', or 'x' and 'z'");

            if (byRoad)
            {
                if (fields.ContainsKey("heading")) Fail($"{path}.heading", "comes from the road for a place given by 'edge'; leave it out");
                var last = graph.Roads.Count - 1;
                var edge = WholeNumber(fields["edge"], $"{path}.edge", 0, last, $"names no road: the town has roads 0 to {last}");
                var percent = Number(Required(fields, path, "percent"), $"{path}.percent", 0, 100, "must be a number from 0 to 100");
                var side = Optional(fields, "side") is { } s
                    ? Choice(s, $"{path}.side", [("right", RoadSide.Right), ("left", RoadSide.Left), ("centre", RoadSide.Centre)])
                    : RoadSide.Right;
                var reference = new RoadRef(edge, percent, side);
                var point = graph.PointAt(reference);
                return new LevelPlace(point.Position, point.Heading, reference);
            }

            var (minX, minZ, maxX, maxZ) = graph.Bounds;
            var x = Number(Required(fields, path, "x"), $"{path}.x", minX - BoundsMargin, maxX + BoundsMargin, $"lies outside the town: x must be from {Metres(minX - BoundsMargin)} to {Metres(maxX + BoundsMargin)}");
            var z = Number(Required(fields, path, "z"), $"{path}.z", minZ - BoundsMargin, maxZ + BoundsMargin, $"lies outside the town: z must be from {Metres(minZ - BoundsMargin)} to {Metres(maxZ + BoundsMargin)}");
            var y = Optional(fields, "y") is { } yValue ? Number(yValue, $"{path}.y", -10, 200, "must be a height in metres from -10 to 200") : 0f;
            var heading = Optional(fields, "heading") is { } h ? Number(h, $"{path}.heading", 0, 360, "must be a compass heading in degrees from 0 to 360") : 0f;
            return new LevelPlace(new Vector3(x, y, z), heading % 360f, null);
        }

        private List<T> List<T>(JsonElement value, string path, string message, Func<JsonElement, string, T> item)
        {
            if (value.ValueKind != JsonValueKind.Array) Fail(path, $"{message}, got {Describe(value)}");
            var result = new List<T>();
            var i = 0;
            foreach (var element in value.EnumerateArray()) result.Add(item(element, $"{path}[{i++}]"));
            return result;
        }

        private string Text(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString())) Fail(path, $"must be a non-empty text, got {Describe(value)}");
            return value.GetString()!.Trim();
        }

        private bool Flag(JsonElement value, string path)
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(path, $"must be true or false, got {Describe(value)}");
            return value.GetBoolean();
        }

        private int WholeNumber(JsonElement value, string path, int min, int max, string message)
        {
            var n = 0;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out n) || n < min || n > max) Fail(path, $"{message}, got {Describe(value)}");
            return n;
        }

        private float Number(JsonElement value, string path, float min, float max, string message)
        {
            var d = 0.0;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out d) || !double.IsFinite(d) || d < min || d > max) Fail(path, $"{message}, got {Describe(value)}");
            return (float)d;
        }

        private T Choice<T>(JsonElement value, string path, (string Name, T Value)[] choices)
        {
            var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            foreach (var (name, result) in choices)
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return result;
            }

            var names = choices.Select(c => $"\"{c.Name}\"").ToList();
            var list = names.Count == 2 ? $"{names[0]} or {names[1]}" : $"one of {string.Join(", ", names)}";
            Fail(path, $"must be {list}, got {Describe(value)}");
            return default!;
        }

        private JsonElement Required(Dictionary<string, JsonElement> fields, string path, string field)
        {
            if (!fields.TryGetValue(field, out var value)) Fail(path.Length == 0 ? field : $"{path}.{field}", "is missing");
            return value;
        }

        private static JsonElement? Optional(Dictionary<string, JsonElement> fields, string field) =>
            fields.TryGetValue(field, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

        private Dictionary<string, JsonElement> Fields(JsonElement obj, string path, string[] known, bool checkUnknown)
        {
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in obj.EnumerateObject())
            {
                var full = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
                if (checkUnknown && !known.Contains(property.Name, StringComparer.Ordinal))
                {
                    var close = known.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
                    var hint = close is not null ? $" (did you mean '{close}'?)" : $"; known fields are {string.Join(", ", known)}";
                    Fail(full, $"is not a field here{hint}");
                }

                if (!fields.TryAdd(property.Name, property.Value) && checkUnknown) Fail(full, "appears more than once");
            }

            return fields;
        }

        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(string field, string message) =>
            throw new LevelFormatException($"{Where(fileName, levelName)}: field '{field}' {message}", fileName, levelName, field);

        private static string Metres(float value) => value.ToString("0", CultureInfo.InvariantCulture);

        private static string Describe(JsonElement value)
        {
            var text = value.ValueKind switch
            {
                JsonValueKind.Object => "an object",
                JsonValueKind.Array => value.GetRawText().Length <= 40 ? value.GetRawText() : $"a list of {value.GetArrayLength()}",
                _ => value.GetRawText(),
            };
            return text.Length > 60 ? text[..57] + "..." : text;
        }
    }
}
