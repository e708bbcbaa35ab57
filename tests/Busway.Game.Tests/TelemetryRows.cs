/*
 * Runs SQL against the telemetry database that a GameContent writes, so that tests can compare
 * stored rows as plain strings. The named queries each join their columns into one text per row,
 * in id order, and pass through Read.
 */
using Busway.Game.Content.Scenes;
using Busway.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests;

/// <summary>What reached a data folder's telemetry.db, read after the writer has caught up.</summary>
internal static class TelemetryRows
{
    public static List<string> Events(GameContent content, string folder) =>
        Read(content, folder, "SELECT name FROM analytics_events ORDER BY id");

    public static List<string> Progressions(GameContent content, string folder) =>
        Read(content, folder, "SELECT status || ':' || progression FROM progression_events ORDER BY id");

    public static List<string> Reviews(GameContent content, string folder) =>
        Read(content, folder, "SELECT stars || ':' || outcome FROM review_ratings ORDER BY id");

    /// <summary>The first column of every row <paramref name="sql"/> returns, as text.</summary>
    public static List<string> Read(GameContent content, string folder, string sql)
    {
        // Has to come before the query, or rows still waiting to be written would be missing.
        content.Telemetry!.Database.Flush();
        // Read-only mode fails on a missing file instead of creating one, and without pooling the
        // file is released on dispose.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, TelemetryServices.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }
}
