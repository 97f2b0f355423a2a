/*
 * Keeps the links between players and their outside accounts in the SQLite table social_links, and
 * lists the parties that can be linked. The store's constructor creates the table and its index,
 * and its other public methods each open their own connection, with no rows cached between calls.
 * The uniqueness rules are enforced by the database: callers may look first with ByAccount and
 * ByPlayer, but the result of TryAdd decides. Account details are stored as JSON text and parsed
 * again on reading.
 */
using System.Text.Json.Nodes;
using Glintrow.Server.Players;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Auth;

/// <summary>An outside party whose accounts players can link, by the id the game names it with.</summary>
internal sealed record SocialParty(string Id, int Party)
{
    public const int Google = 0;
    public const int Apple = 3;

    /// <summary>
    /// The ids must match the PartyId values of SignInProvider, or linking an account of the party
    /// throws. LinkableJson lists the parties in this order.
    /// </summary>
    public static readonly SocialParty[] All = [new("app-party-google", Google), new("app-party-apple", Apple)];

    public static SocialParty? Find(string id) => All.FirstOrDefault(p => p.Id == id);

    /// <summary>
    /// Builds a new object on each call, because a JsonNode cannot sit in two answers at once.
    /// </summary>
    public JsonObject Json() => new() { ["id"] = Id, ["party"] = Party };

    /// <summary>The parties every player may link, as the player record lists them.</summary>
    public static JsonArray LinkableJson() => [.. All.Select(p => (JsonNode)p.Json())];
}

/// <summary>One outside account linked to one player.</summary>
internal sealed record SocialLink(string PartyId, string AccountId, string Uuid, JsonObject AccountInfo);

/// <summary>
/// The links between outside accounts and players. An outside account belongs to one player; a player holds at most
/// one account per party.
/// </summary>
internal sealed class SocialLinkStore
{
    private readonly Database _database;

    public SocialLinkStore(Database database)
    {
        _database = database;
        using var connection = database.Open();
        // The primary key gives an account one owner, and the unique index on (uuid, party_id)
        // gives a player one account per party. TryAdd needs both to turn a lost race into false.
        connection.Execute("""
            CREATE TABLE IF NOT EXISTS social_links (
                party_id TEXT NOT NULL,
                account_id TEXT NOT NULL,
                uuid TEXT NOT NULL REFERENCES players(uuid) ON DELETE CASCADE,
                account_info TEXT NOT NULL,
                created_at TEXT NOT NULL,
                PRIMARY KEY (party_id, account_id)
            );
            CREATE UNIQUE INDEX IF NOT EXISTS social_links_by_player ON social_links (uuid, party_id);
            """);
    }

    public SocialLink? ByAccount(string partyId, string accountId)
    {
        using var connection = _database.Open();
        return Single(connection, "WHERE party_id = $party AND account_id = $account", ("$party", partyId), ("$account", accountId));
    }

    public SocialLink? ByPlayer(string uuid, string partyId)
    {
        using var connection = _database.Open();
        return Single(connection, "WHERE uuid = $uuid AND party_id = $party", ("$uuid", uuid), ("$party", partyId));
    }

    public List<SocialLink> OfPlayer(string uuid)
    {
        using var connection = _database.Open();
        // The party id settles the order of links with an equal created_at. That column is text,
        // so the order in time holds only while its timestamps sort as text.
        using var command = connection.Command("SELECT party_id, account_id, uuid, account_info FROM social_links WHERE uuid = $uuid ORDER BY created_at, party_id", ("$uuid", uuid));
        using var reader = command.ExecuteReader();
        var links = new List<SocialLink>();
        while (reader.Read()) links.Add(Read(reader));
        return links;
    }

    /// <summary>Adds the link; false when the account or the player's slot for the party was taken meanwhile.</summary>
    public bool TryAdd(SocialLink link, DateTimeOffset now)
    {
        using var connection = _database.Open();
        try
        {
            connection.Execute(
                "INSERT INTO social_links (party_id, account_id, uuid, account_info, created_at) VALUES ($party, $account, $uuid, $info, $at)",
                ("$party", link.PartyId), ("$account", link.AccountId), ("$uuid", link.Uuid),
                ("$info", link.AccountInfo.ToJsonString()), ("$at", PlayerStore.Timestamp(now)));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // Code 19 is SQLite's constraint violation, raised here when the primary key or the
            // unique index already has the value. Other database errors pass through to the
            // caller.
            return false;
        }
    }

    public bool Remove(string uuid, string partyId)
    {
        using var connection = _database.Open();
        return connection.Execute("DELETE FROM social_links WHERE uuid = $uuid AND party_id = $party", ("$uuid", uuid), ("$party", partyId)) > 0;
    }

    /// <summary>
    /// The where text is joined into the SQL as it stands, so it must be fixed text from this
    /// class, with values passed as parameters.
    /// </summary>
    private static SocialLink? Single(SqliteConnection connection, string where, params (string, object?)[] parameters)
    {
        using var command = connection.Command("SELECT party_id, account_id, uuid, account_info FROM social_links " + where, parameters);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    /// <summary>
    /// Reads columns by position, so both SELECT lists must keep the order party_id, account_id,
    /// uuid, account_info.
    /// </summary>
    private static SocialLink Read(SqliteDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetString(2), PlayerJson.ParseObject(reader.GetString(3)));
}
