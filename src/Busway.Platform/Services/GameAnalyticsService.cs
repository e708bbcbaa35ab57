namespace Busway.Platform.Services;

/// <summary>
/// Stands in for the game-analytics SDK: progression events (a status and a level name) written to the
/// <see cref="TelemetryDatabase"/> once <see cref="Initialize"/> has run; earlier ones are counted as dropped.
/// </summary>
public sealed class GameAnalyticsService(TelemetryDatabase? database)
{
    public bool IsInitialized { get; private set; }

    public long LoggedEvents { get; private set; }

    public long DroppedEvents { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>Records a progression event; an empty name is refused with <see cref="ArgumentException"/>.</summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentException.ThrowIfNullOrEmpty(progression);
        if (!Enum.IsDefined(status)) throw new ArgumentOutOfRangeException(nameof(status), status, "Unknown progression status.");
        if (!IsInitialized)
        {
            DroppedEvents++;
            return;
        }

        LoggedEvents++;
        database?.AddProgression(status, progression);
    }
}
