using Microsoft.Data.Sqlite;

namespace Glintrow.Tests.Rig;

/// <summary>Reads what a local service stored, straight from its database.</summary>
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

    /// <summary>
    /// The device and application properties stored for the one player who registered: those sent at registration
    /// and the reserved ones recorded since.
    /// </summary>
    public static System.Text.Json.Nodes.JsonObject RealPlayerProperties(string serverData)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(serverData, "kelp.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT properties FROM players WHERE is_sample = 0";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "No player registered with the service.");
        var stored = (System.Text.Json.Nodes.JsonNode.Parse(reader.GetString(0)) as System.Text.Json.Nodes.JsonObject)!;
        Assert.False(reader.Read(), "More than one player registered with the service.");
        return stored;
    }

    /// <summary>How many players registered, not counting the sample players the service seeds.</summary>
    public static long RealPlayers(string serverData) => Count(serverData, "SELECT COUNT(*) FROM players WHERE is_sample = 0");
}
