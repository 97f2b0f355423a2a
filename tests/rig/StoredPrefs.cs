using Microsoft.Data.Sqlite;

namespace Glintrow.Tests.Rig;

/// <summary>Writes preferences into a data folder's file before a game starts on it, as an earlier run left them.</summary>
public static class StoredPrefs
{
    public static void Write(string folder, string key, string value)
    {
        Directory.CreateDirectory(folder);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "prefs.db"), Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);"
            + "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        command.Parameters.AddWithValue("$k", key);
        command.Parameters.AddWithValue("$v", value);
        command.ExecuteNonQuery();
    }
}
