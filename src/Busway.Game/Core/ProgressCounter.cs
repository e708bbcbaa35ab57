using System.Globalization;

namespace Busway.Game.Core;

/// <summary>A mode's stored progress counter (completed levels), read within the mode's number of levels.</summary>
/// <param name="Mode">The mode it counts, whose level count caps the reading.</param>
/// <param name="Key">The preference-store key (see <see cref="SaveKeys"/>).</param>
/// <param name="LogPrefix">Log line written before the new value when the counter rises ("Career_" + 6).</param>
public sealed record ProgressCounter(GameMode Mode, string Key, string LogPrefix)
{
    /// <summary>Completed levels, within 0 and the mode's number of levels.</summary>
    public int Get() => SaveData.ReadProgress(Key, Mode);

    /// <summary>Stores the counter; the store is flushed (at the end of the batch under way, if any).</summary>
    public void Set(int value) => SaveData.SetInt(Key, value);

    /// <summary>The log line of a counter risen to <paramref name="value"/>.</summary>
    public string LogLine(int value) => LogPrefix + value.ToString(CultureInfo.InvariantCulture);
}
