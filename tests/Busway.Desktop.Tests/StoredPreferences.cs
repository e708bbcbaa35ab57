using Microsoft.Data.Sqlite;

namespace Busway.Desktop.Tests;

/// <summary>Reads prefs.db from outside the game, as any SQLite client would.</summary>
internal static class StoredPreferences
{
    /// <summary>The int stored at <paramref name="key"/> in the store of <paramref name="dataFolder"/>, or null when it holds none.</summary>
    public static long? Int(string dataFolder, string key)
    {
        var file = Path.Combine(dataFolder, "prefs.db");
        if (!File.Exists(file)) return null;
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key AND kind = 'int'";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? value : null;
    }

    /// <summary>The names of the analytics events in the telemetry database of <paramref name="dataFolder"/>, in order.</summary>
    public static List<string> Events(string dataFolder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataFolder, "telemetry.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM analytics_events ORDER BY id";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }
}
