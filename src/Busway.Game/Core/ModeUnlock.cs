namespace Busway.Game.Core;

/// <summary>A mode opens once <paramref name="Levels"/> levels of <paramref name="After"/> are completed (0 opens it at once).</summary>
/// <param name="After">The mode before it in the unlock chain.</param>
/// <param name="Levels">Completed levels of <paramref name="After"/> needed.</param>
public sealed record ModeUnlock(GameMode After, int Levels);
