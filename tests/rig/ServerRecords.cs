using Microsoft.Data.Sqlite;

namespace Glintrow.Tests.Rig;

/// <summary>Reads what a stopped local service stored, straight from its database.</summary>
public static class ServerRecords
{
    /// <summary>The single number that <paramref name="query"/> selects from the service's database in <paramref name="serverData"/>.</summary>
    public static long Count(string serverData, string query)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(serverData, "kelp.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = query;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>How many players registered, not counting the sample players the service seeds.</summary>
    public static long RealPlayers(string serverData) => Count(serverData, "SELECT COUNT(*) FROM players WHERE is_sample = 0");
}
