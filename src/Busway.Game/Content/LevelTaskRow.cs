using Busway.Game.Content.Loading;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Content;

/// <summary>
/// Everything about one kind of level task: how level files name it and its own fields, the reader of those fields
/// and its checks on the whole level, the builder of its scene objects, its marker's colour and what the autopilot
/// does for it. A row missing a part fails the task-kind lint test, which names the kind and the part.
/// </summary>
internal sealed record LevelTaskRow(LevelTaskKind Kind)
{
    /// <summary>The task's <c>type</c> in level files.</summary>
    public string? FileName { get; init; }

    /// <summary>What messages call tasks of this kind ("is only for bus stops"); needed when it has fields of its own.</summary>
    public string? Called { get; init; }

    /// <summary>The task's own fields, besides <c>type</c>, <c>description</c> and <c>at</c>; refused on any other kind.</summary>
    public IReadOnlyList<string> Fields { get; init; } = [];

    /// <summary>Reads and checks <see cref="Fields"/> into the task; null when the kind has none.</summary>
    public Func<LevelTaskFields, LevelTask, LevelTask>? Read { get; init; }

    /// <summary>What the kind asks of the whole level (another field, its place in the list); checked once the level is read.</summary>
    public Action<LevelFieldReader, LevelData>? CheckLevel { get; init; }

    /// <summary>Builds the task's scene objects on its task object; they report to the level.</summary>
    public Action<LevelTaskSite>? Build { get; init; }

    /// <summary>The colour of the task's marker ring and particles.</summary>
    public Rgba? Marker { get; init; }

    /// <summary>What the autopilot does for the task on every frame, after the driving rules.</summary>
    public Action<LevelAutopilot>? Pilot { get; init; }
}
