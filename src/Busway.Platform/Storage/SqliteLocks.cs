using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Busway.Platform.Storage;

/// <summary>
/// Takes the file's locks through SQLite itself, bounded in milliseconds. Microsoft.Data.Sqlite retries a busy
/// statement in whole seconds; a store's locks are taken here first, so the statements that follow never wait.
/// </summary>
internal static class SqliteLocks
{
    /// <summary>How long SQLite waits for another connection's lock before it answers busy.</summary>
    public static void SetBusyTimeout(SqliteConnection connection, int milliseconds) =>
        Check(connection, raw.sqlite3_busy_timeout(connection.Handle, milliseconds));

    /// <summary>A read transaction holding the shared lock, so the reads that follow see one state of the file.</summary>
    public static void BeginRead(SqliteConnection connection)
    {
        Check(connection, raw.sqlite3_exec(connection.Handle, "BEGIN"));
        try
        {
            Check(connection, raw.sqlite3_exec(connection.Handle, "SELECT count(*) FROM sqlite_schema"));
        }
        catch
        {
            Rollback(connection);
            throw;
        }
    }

    /// <summary>A write transaction holding the reserved lock: no other connection writes until it ends.</summary>
    public static void BeginWrite(SqliteConnection connection) => Check(connection, raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE"));

    /// <summary>Ends the transaction under way; a commit that must wait for readers waits the busy timeout.</summary>
    public static void Commit(SqliteConnection connection) => Check(connection, raw.sqlite3_exec(connection.Handle, "COMMIT"));

    /// <summary>Drops the transaction under way, if one is; never throws.</summary>
    public static void Rollback(SqliteConnection connection)
    {
        if (raw.sqlite3_get_autocommit(connection.Handle) == 0) _ = raw.sqlite3_exec(connection.Handle, "ROLLBACK");
    }

    // The same words as Microsoft.Data.Sqlite's own errors, so the log reads alike whichever step failed.
    private static void Check(SqliteConnection connection, int rc)
    {
        if (rc == raw.SQLITE_OK) return;
        var message = raw.sqlite3_errmsg(connection.Handle).utf8_to_string();
        throw new SqliteException($"SQLite Error {rc}: '{message}'.", rc, raw.sqlite3_extended_errcode(connection.Handle));
    }
}
