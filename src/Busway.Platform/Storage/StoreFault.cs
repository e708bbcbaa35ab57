namespace Busway.Platform.Storage;

/// <summary>How a <see cref="FailingStoreFileSystem"/> makes the store's file fail.</summary>
public enum StoreFault
{
    /// <summary>Every step goes through.</summary>
    None,

    /// <summary>Another program holds the file locked (SQLite "database is locked").</summary>
    Locked,

    /// <summary>The file or its folder may not be written (SQLite "attempt to write a readonly database").</summary>
    ReadOnly,

    /// <summary>No space is left on the disk (SQLite "database or disk is full").</summary>
    DiskFull,
}
