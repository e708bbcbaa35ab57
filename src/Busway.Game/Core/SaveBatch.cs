namespace Busway.Game.Core;

/// <summary>
/// Writes through <see cref="SaveData"/> made while it is open wait for one flush when it is disposed (see
/// <see cref="SaveData.Batch"/>). Batches nest; the outermost flushes.
/// </summary>
public readonly struct SaveBatch : IDisposable
{
    private readonly RunChoices? run;

    internal SaveBatch(RunChoices run)
    {
        this.run = run;
        run.BatchDepth++;
    }

    /// <summary>Ends the batch; the outermost one flushes the store.</summary>
    public void Dispose()
    {
        if (run is null || run.BatchDepth == 0) return;
        run.BatchDepth--;
        if (run.BatchDepth == 0) run.Store?.Save();
    }
}
