using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>
/// A level's tasks. Every task has a type, a description and a place; the rest of its fields belong to its kind's
/// row in <see cref="LevelTaskKinds"/>, which reads them. A field of another kind is refused, naming the kinds it is for.
/// </summary>
internal static class LevelTaskReader
{
    private static readonly string[] CommonFields = ["type", "description", "at"];

    private static readonly string[] Fields = [.. CommonFields, .. LevelTaskKinds.All.SelectMany(row => row.Fields).Distinct()];

    private static readonly (string Name, LevelTaskKind Kind)[] Names =
        [.. LevelTaskKinds.All.Where(row => row.FileName is not null).Select(row => (row.FileName!, row.Kind))];

    public static List<LevelTask> Read(LevelFieldReader reader, Dictionary<string, JsonElement> fields) =>
        reader.List(reader.Required(fields, "", "tasks"), "tasks", 1, LevelLoader.MaxTasks, $"must be a list of 1 to {LevelLoader.MaxTasks} tasks",
            (value, path) => Task(reader, value, path));

    /// <summary>What each task kind asks of the whole level, once every section is read.</summary>
    public static void CheckLevel(LevelFieldReader reader, LevelData level)
    {
        foreach (var row in LevelTaskKinds.All) row.CheckLevel?.Invoke(reader, level);
    }

    private static LevelTask Task(LevelFieldReader reader, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object) reader.Fail(path, $"must be a task {{ \"type\", \"description\", \"at\" }}, got {LevelFieldReader.Describe(value)}");
        var fields = reader.Fields(value, path, Fields, checkUnknown: true);
        var kind = reader.Choice(reader.Required(fields, path, "type"), $"{path}.type", Names);
        var description = reader.ScreenText(reader.Required(fields, path, "description"), $"{path}.description");
        var place = reader.Place(reader.Required(fields, path, "at"), $"{path}.at");
        var own = LevelTaskKinds.For(kind);
        foreach (var field in Fields.Skip(CommonFields.Length))
        {
            if (own.Fields.Contains(field) || LevelFieldReader.Optional(fields, field) is null) continue;
            var kinds = LevelTaskKinds.All.Where(row => row.Fields.Contains(field)).Select(row => row.Called);
            reader.Fail($"{path}.{field}", $"is only for {string.Join(" and ", kinds)}");
        }

        var task = new LevelTask(kind, description, place);
        return own.Read is { } read ? read(new LevelTaskFields(reader, fields, path), task) : task;
    }
}
