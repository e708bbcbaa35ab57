namespace Busway.Platform.Services;

/// <summary>
/// How the telemetry file is kept: how old its rows may grow, how many rows may wait for the writer, when its
/// write-ahead log is folded in and how long closing waits for the writer.
/// </summary>
public sealed class TelemetrySettings
{
    public static TelemetrySettings Default { get; } = new();

    /// <summary>Rows of runs that started longer ago than this are deleted when the file opens and then every <see cref="PruneInterval"/>.</summary>
    public TimeSpan MaxRowAge { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Time between two prunes while the game runs, on the clock given to the database.</summary>
    public TimeSpan PruneInterval { get; init; } = TimeSpan.FromHours(6);

    /// <summary>Rows the writer may hold (waiting, or kept for a retry while the file cannot be written); later ones are dropped.</summary>
    public int MaxQueuedRows { get; init; } = 10_000;

    /// <summary>Once the write-ahead log is this large after a commit it is folded into the file and emptied; it is also folded in at close.</summary>
    public long WalCheckpointBytes { get; init; } = 1L << 20;

    /// <summary>Pause of the writer between two attempts while the file cannot be written.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest a flush or closing waits for the writer; what is still waiting then is dropped at close.</summary>
    public TimeSpan DrainTimeout { get; init; } = TimeSpan.FromSeconds(2);

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(MaxRowAge, TimeSpan.Zero, nameof(MaxRowAge));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(PruneInterval, TimeSpan.Zero, nameof(PruneInterval));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxQueuedRows, 1, nameof(MaxQueuedRows));
        ArgumentOutOfRangeException.ThrowIfLessThan(WalCheckpointBytes, 0, nameof(WalCheckpointBytes));
        ArgumentOutOfRangeException.ThrowIfLessThan(RetryDelay, TimeSpan.Zero, nameof(RetryDelay));
        ArgumentOutOfRangeException.ThrowIfLessThan(DrainTimeout, TimeSpan.Zero, nameof(DrainTimeout));
    }
}
