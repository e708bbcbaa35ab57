/*
 * Converts the JSON values of a level file into typed values, checking kind and range on the way.
 * A section is first split by Fields into a dictionary, its entries are picked with Required or
 * Optional, and each goes to the method for its type together with its path, such as
 * "start.percent", which is used only in messages. Any failed check ends in Fail, which throws, so
 * the first bad field stops the reading and later code can rely on what was checked. The road
 * graph supplies the town's bounds and resolves places given by road.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>
/// What every section of a level file is read with: its fields, numbers, texts, lists, points and places, each
/// checked against its range, and <see cref="Fail"/>, which names the file, the level (once its name is read) and the field.
/// </summary>
internal sealed class LevelFieldReader(RoadGraph graph, string fileName)
{
    /// <summary>
    /// Metres allowed beyond the town's bounds on every side: a town from x 0 to 500 accepts -100
    /// to 600.
    /// </summary>
    private const float BoundsMargin = 100f;
    private const float MinHeight = -10f, MaxHeight = 200f;

    /// <summary>The fields of a place: by road, or by coordinates.</summary>
    public static readonly string[] PlaceFields = ["edge", "percent", "side", "x", "y", "z", "heading"];

    public RoadGraph Graph => graph;

    public string FileName => fileName;

    /// <summary>The level's name once it is read; messages name the level from then on.</summary>
    public string? LevelName { get; set; }

    /// <summary>
    /// Reads x and z only and puts the point at height 0.
    /// </summary>
    public Vector3 GroundPoint(JsonElement value, string path)
    {
        const string message = "must be a ground point [x, z] of two numbers";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) Fail(path, $"{message}, got {Describe(value)}");
        var items = value.EnumerateArray().ToArray();
        var c = new double[2];
        for (var i = 0; i < 2; i++)
        {
            // The kind is tested first because TryGetDouble throws on anything but a number. The
            // finite test is needed as well, since a huge number such as 1e999 can be parsed as
            // infinity.
            if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetDouble(out c[i]) || !double.IsFinite(c[i])) Fail(path, $"{message}, got {Describe(value)}");
        }

        var (minX, minZ, maxX, maxZ) = graph.Bounds;
        if (c[0] < minX - BoundsMargin || c[0] > maxX + BoundsMargin) Fail(path, $"{Outside("x", minX, maxX)}, got {Describe(items[0])}");
        if (c[1] < minZ - BoundsMargin || c[1] > maxZ + BoundsMargin) Fail(path, $"{Outside("z", minZ, maxZ)}, got {Describe(items[1])}");
        return new Vector3((float)c[0], 0, (float)c[1]);
    }

    /// <summary>
    /// Unlike a ground point, this takes the height as the second number and limits it too.
    /// </summary>
    public Vector3 Point(JsonElement value, string path)
    {
        const string message = "must be a point [x, y, z] of three numbers";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) Fail(path, $"{message}, got {Describe(value)}");
        var c = new double[3];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out c[i]) || !double.IsFinite(c[i])) Fail(path, $"{message}, got {Describe(value)}");
            i++;
        }

        // A camera may stand anywhere a place may.
        var (minX, minZ, maxX, maxZ) = graph.Bounds;
        // Kept as an array so that a message can quote the one coordinate that is out of range.
        var items = value.EnumerateArray().ToArray();
        if (c[0] < minX - BoundsMargin || c[0] > maxX + BoundsMargin) Fail(path, $"{Outside("x", minX, maxX)}, got {Describe(items[0])}");
        if (c[1] < MinHeight || c[1] > MaxHeight) Fail(path, $"{HeightRange}, got {Describe(items[1])}");
        if (c[2] < minZ - BoundsMargin || c[2] > maxZ + BoundsMargin) Fail(path, $"{Outside("z", minZ, maxZ)}, got {Describe(items[2])}");
        return new Vector3((float)c[0], (float)c[1], (float)c[2]);
    }

    /// <summary>
    /// A missing or null field gives an empty list. The field's name serves as the whole path, so
    /// this suits fields at the top level of the file.
    /// </summary>
    public List<LevelPlace> Places(Dictionary<string, JsonElement> fields, string field, int max) =>
        Optional(fields, field) is { } list ? List(list, field, 0, max, $"must be a list of at most {max} places", Place) : [];

    public LevelPlace Place(JsonElement value, string path) => Place(value, path, PlaceFields);

    /// <summary>
    /// The caller's list of known fields decides what is accepted, so a larger object can hold a
    /// place beside fields of its own; those pass the check here but are left for the caller to
    /// read.
    /// </summary>
    public LevelPlace Place(JsonElement value, string path, string[] known)
    {
        const string shape = "must be a place: { \"edge\", \"percent\", \"side\" } or { \"x\", \"z\" }";
        if (value.ValueKind != JsonValueKind.Object) Fail(path, $"{shape}, got {Describe(value)}");
        var fields = Fields(value, path, known, checkUnknown: true);
        // The form is chosen by which names are present, even with a null value: "edge": null
        // still counts as a place by road and is then refused as a road number.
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
            // Position and heading come from the graph, while the reference is kept so that route
            // planning can use this exact road and side instead of searching for the nearest one.
            var point = graph.PointAt(reference);
            return new LevelPlace(point.Position, point.Heading, reference);
        }

        var (minX, minZ, maxX, maxZ) = graph.Bounds;
        var x = Number(Required(fields, path, "x"), $"{path}.x", minX - BoundsMargin, maxX + BoundsMargin, Outside("x", minX, maxX));
        var z = Number(Required(fields, path, "z"), $"{path}.z", minZ - BoundsMargin, maxZ + BoundsMargin, Outside("z", minZ, maxZ));
        var y = Optional(fields, "y") is { } yValue ? Number(yValue, $"{path}.y", MinHeight, MaxHeight, HeightRange) : 0f;
        var heading = Optional(fields, "heading") is { } h ? Number(h, $"{path}.heading", 0, 360, "must be a compass heading in degrees from 0 to 360") : 0f;
        // A heading of 360 is accepted and wraps to 0, so the stored value is below 360. With no
        // road reference, route planning joins the nearest road.
        return new LevelPlace(new Vector3(x, y, z), heading % 360f, null);
    }

    /// <summary>
    /// Both limits are inclusive and are checked before any item is read. Items get numbered paths,
    /// so the third task is read as "tasks[2]", and a failing item throws, so a partial list is
    /// never returned.
    /// </summary>
    public List<T> List<T>(JsonElement value, string path, int min, int max, string message, Func<JsonElement, string, T> item)
    {
        if (value.ValueKind != JsonValueKind.Array) Fail(path, $"{message}, got {Describe(value)}");
        var count = value.GetArrayLength();
        if (count < min || count > max) Fail(path, $"{message}, got {Describe(value)}");
        var result = new List<T>();
        var i = 0;
        foreach (var element in value.EnumerateArray()) result.Add(item(element, $"{path}[{i++}]"));
        return result;
    }

    public string ScreenText(JsonElement value, string path) => Text(value, path, LevelLoader.MaxTextLength);

    public string Text(JsonElement value, string path, int maxLength)
    {
        var message = $"must be a non-empty text of at most {maxLength} characters";
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString())) Fail(path, $"{message}, got {Describe(value)}");
        // Trimmed before measuring, so blanks at the ends do not count towards the limit.
        var text = value.GetString()!.Trim();
        if (text.Length > maxLength) Fail(path, $"{message}, got {text.Length} characters");
        return text;
    }

    public bool Flag(JsonElement value, string path)
    {
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(path, $"must be true or false, got {Describe(value)}");
        return value.GetBoolean();
    }

    public int WholeNumber(JsonElement value, string path, int min, int max, string message)
    {
        var n = 0;
        // TryGetInt32 also turns down fractions such as 2.5 and numbers too large for an int, so
        // these get the caller's message like any value out of range.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out n) || n < min || n > max) Fail(path, $"{message}, got {Describe(value)}");
        return n;
    }

    public float Number(JsonElement value, string path, float min, float max, string message)
    {
        var d = 0.0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out d) || !double.IsFinite(d) || d < min || d > max) Fail(path, $"{message}, got {Describe(value)}");
        // The range was checked in double precision; rounding to float cannot cross a limit,
        // because the limits are floats themselves.
        return (float)d;
    }

    public T Choice<T>(JsonElement value, string path, (string Name, T Value)[] choices)
    {
        // Anything but a string becomes null, matches no choice and so ends in the same message as
        // a wrong word.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        foreach (var (name, result) in choices)
        {
            // Case is ignored for values, so "pickup" works for "pickUp", whereas field names must
            // match exactly.
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return result;
        }

        var names = choices.Select(c => $"\"{c.Name}\"").ToList();
        var list = names.Count == 2 ? $"{names[0]} or {names[1]}" : $"one of {string.Join(", ", names)}";
        Fail(path, $"must be {list}, got {Describe(value)}");
        // Not reached, as Fail throws, but the compiler still demands a return value.
        return default!;
    }

    public JsonElement Required(Dictionary<string, JsonElement> fields, string path, string field)
    {
        // A field present with a null value passes here and is left to the method for its type to
        // refuse. An empty path stands for the top level, so the name gets no leading dot.
        if (!fields.TryGetValue(field, out var value)) Fail(path.Length == 0 ? field : $"{path}.{field}", "is missing");
        return value;
    }

    /// <summary>
    /// A field set to null counts as left out, so the caller's default applies to both.
    /// </summary>
    public static JsonElement? Optional(Dictionary<string, JsonElement> fields, string field) =>
        fields.TryGetValue(field, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    /// <summary>
    /// The value must be an object, or EnumerateObject throws; callers check that first. Without
    /// checkUnknown, unknown fields are kept and the first of any duplicates wins.
    /// </summary>
    public Dictionary<string, JsonElement> Fields(JsonElement obj, string path, string[] known, bool checkUnknown)
    {
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            var full = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
            if (checkUnknown && !known.Contains(property.Name, StringComparer.Ordinal))
            {
                // A name that is wrong only in case gets a hint: "Edge" suggests 'edge'. Other
                // names get the list of known fields.
                var close = known.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
                var hint = close is not null ? $" (did you mean '{close}'?)" : $"; known fields are {string.Join(", ", known)}";
                Fail(full, $"is not a field here{hint}");
            }

            // TryAdd has to stand first: behind checkUnknown it would be skipped when that is
            // false, and the dictionary would stay empty.
            if (!fields.TryAdd(property.Name, property.Value) && checkUnknown) Fail(full, "appears more than once");
        }

        return fields;
    }

    /// <summary>
    /// The attribute informs null analysis only. The compiler's rules on assignment and return
    /// values ignore it, which is why callers give their out variables a starting value.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string field, string message) =>
        throw new LevelFormatException($"{LevelLoader.Where(fileName, LevelName)}: field '{field}' {message}", fileName, LevelName, field);

    public static string Metres(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Up to two decimals, so 2.5 prints as "2.5" and 3 as "3"; the invariant culture keeps the
    /// decimal point the same on any machine.
    /// </summary>
    public static string Length(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes the limits with the margin added, matching what the checks accept.
    /// </summary>
    public static string Outside(string axis, float min, float max) =>
        $"lies outside the town: {axis} must be from {Metres(min - BoundsMargin)} to {Metres(max + BoundsMargin)}";

    public static string HeightRange => $"must be a height in metres from {Metres(MinHeight)} to {Metres(MaxHeight)}";

    /// <summary>
    /// Quotes the value as written in the file, but shortens it: a list of over 40 characters is
    /// given by its count, and other text over 60 is cut to 57 plus three dots.
    /// </summary>
    public static string Describe(JsonElement value)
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
