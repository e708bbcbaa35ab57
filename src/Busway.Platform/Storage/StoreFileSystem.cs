namespace Busway.Platform.Storage;

/// <summary>
/// The steps at which <see cref="PreferenceStore"/> touches its file, and where it runs a retry. The real one
/// lets every step through and retries on a worker thread, so a locked file never holds up a frame; tests
/// override the steps to fail on demand (see <see cref="FailingStoreFileSystem"/>). Calls may come from the
/// worker thread.
/// </summary>
public class StoreFileSystem
{
    /// <summary>Lets every step through and retries on the thread pool.</summary>
    public static StoreFileSystem Real { get; } = new();

    /// <summary>Before the store opens a connection to <paramref name="path"/>: at open, at each save and each retry. Throw to fail the step.</summary>
    public virtual void BeforeOpen(string path)
    {
    }

    /// <summary>Before a save writes or deletes <paramref name="key"/>, inside its transaction. Throw to fail the save.</summary>
    public virtual void BeforeWrite(string path, string key)
    {
    }

    /// <summary>Before a save commits its transaction. Throw to fail the save.</summary>
    public virtual void BeforeCommit(string path)
    {
    }

    /// <summary>After a save has committed; a throw here does not undo the commit.</summary>
    public virtual void Committed(string path)
    {
    }

    /// <summary>Runs a retry of the file away from the game's frame.</summary>
    public virtual Task RunInBackground(Action work) => Task.Run(work);
}
