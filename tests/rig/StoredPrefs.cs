using Microsoft.Data.Sqlite;

namespace Glintrow.Tests.Rig;

/// <summary>Writes preferences into a data folder's file before a game starts on it, as an earlier run left them.</summary>
public static class StoredPrefs
{
    public static void Write(string folder, string key, string value)
    {
        Directory.CreateDirectory(folder);
        using var db = Connect(folder);
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);"
            + "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        command.Parameters.AddWithValue("$k", key);
        command.Parameters.AddWithValue("$v", value);
        command.ExecuteNonQuery();
    }

    /// <summary>What the data folder's file holds for <paramref name="key"/>, as the next start would read it; null when nothing.</summary>
    public static string? Read(string folder, string key)
    {
        using var db = Connect(folder);
        using var command = db.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k;";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar() as string;
    }

    static SqliteConnection Connect(string folder)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "prefs.db"), Pooling = false }.ToString());
        db.Open();
        return db;
    }
}
