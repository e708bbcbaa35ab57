using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>One task's fields as its kind's reader sees them: <see cref="Path"/> is the task's place in the file, <c>tasks[2]</c>.</summary>
internal sealed class LevelTaskFields(LevelFieldReader reader, Dictionary<string, JsonElement> fields, string path)
{
    public LevelFieldReader Reader => reader;

    public string Path => path;

    /// <summary>The path of one of the task's fields, for messages.</summary>
    public string At(string field) => $"{path}.{field}";

    public JsonElement? Optional(string field) => LevelFieldReader.Optional(fields, field);

    public JsonElement Required(string field) => reader.Required(fields, path, field);
}
