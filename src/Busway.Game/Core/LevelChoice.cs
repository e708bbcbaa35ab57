using Busway.Game.Content;

namespace Busway.Game.Core;

/// <summary>A level and the bus (by index from 0 into the bus list) to play it with.</summary>
public sealed record LevelChoice(LevelData Level, int Bus);
