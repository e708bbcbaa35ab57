using Busway.Game.Core;

namespace Busway.Game.Content;

/// <summary>
/// The playable levels found in a folder, by mode in number order, and the messages of what was left out: the
/// files that could not be used, and holes in a mode's numbers.
/// </summary>
public sealed record LevelSet(IReadOnlyList<LevelData> Levels, IReadOnlyList<string> Errors)
{
    /// <summary>The levels of one mode, index i at position i; after a hole the numbers skip but the indices do not.</summary>
    public IReadOnlyList<LevelData> ForMode(GameMode mode) => [.. Levels.Where(l => l.Mode == mode).OrderBy(l => l.Index)];
}
