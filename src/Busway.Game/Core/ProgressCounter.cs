namespace Busway.Game.Core;

/// <summary>A mode's stored progress counter (completed levels), read and written through <see cref="SaveData"/>.</summary>
/// <param name="Get">Reads the counter.</param>
/// <param name="Set">Writes the counter.</param>
/// <param name="LogPrefix">Log line written before the new value when the counter rises ("Career_" + 6).</param>
public sealed record ProgressCounter(Func<int> Get, Action<int> Set, string LogPrefix);
