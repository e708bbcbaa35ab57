using Microsoft.Data.Sqlite;

namespace Busway.Platform.Storage;

/// <summary>
/// A store file system that fails on demand, as a locked file, a read-only one or a full disk would, and counts
/// the commits that went through. Retries run at once on the calling thread, so a test sees their outcome in the
/// frame that starts them.
/// </summary>
public sealed class FailingStoreFileSystem : StoreFileSystem
{
    private int writesThisSave;

    /// <summary>The failure the store meets while set; <see cref="StoreFault.None"/> lets every step through.</summary>
    public StoreFault Fault { get; set; }

    /// <summary>
    /// How many writes of each save get through before <see cref="Fault"/> strikes: 0 fails opening the file; N
    /// fails the save's write after the N-th, or its commit when it writes no more than N.
    /// </summary>
    public int WritesBeforeFault { get; set; }

    /// <summary>Saves that reached the file.</summary>
    public int Commits { get; private set; }

    /// <summary>Times the store went to open the file: at open, at each save and each retry.</summary>
    public int Opens { get; private set; }

    /// <summary>The exception SQLite gives for <paramref name="fault"/>.</summary>
    public static SqliteException ExceptionFor(StoreFault fault) => fault switch
    {
        StoreFault.Locked => new SqliteException("SQLite Error 5: 'database is locked'.", 5),
        StoreFault.ReadOnly => new SqliteException("SQLite Error 8: 'attempt to write a readonly database'.", 8),
        StoreFault.DiskFull => new SqliteException("SQLite Error 13: 'database or disk is full'.", 13),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, "No failure to make."),
    };

    public override void BeforeOpen(string path)
    {
        Opens++;
        writesThisSave = 0;
        if (Fault != StoreFault.None && WritesBeforeFault <= 0) throw ExceptionFor(Fault);
    }

    public override void BeforeWrite(string path, string key)
    {
        writesThisSave++;
        if (Fault != StoreFault.None && writesThisSave > WritesBeforeFault) throw ExceptionFor(Fault);
    }

    public override void BeforeCommit(string path)
    {
        if (Fault != StoreFault.None) throw ExceptionFor(Fault);
    }

    public override void Committed(string path) => Commits++;

    public override Task RunInBackground(Action work)
    {
        work();
        return Task.CompletedTask;
    }
}
