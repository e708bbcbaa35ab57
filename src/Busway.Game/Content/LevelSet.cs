using Busway.Game.Core;

namespace Busway.Game.Content;

/// <summary>The levels found in a folder, by mode in number order, and the messages of the files that could not be used.</summary>
public sealed record LevelSet(IReadOnlyList<LevelData> Levels, IReadOnlyList<string> Errors)
{
    /// <summary>The levels of one mode, index i at position i.</summary>
    public IReadOnlyList<LevelData> ForMode(GameMode mode) => [.. Levels.Where(l => l.Mode == mode).OrderBy(l => l.Number)];
}
