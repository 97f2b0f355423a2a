/*
 * Reads and writes the players table, opening a connection for each call. The static Insert, Find
 * and Read work on a connection or reader the caller owns, so they can join a larger transaction
 * or query; TryUpdate uses Find that way. Properties are stored as JSON texts, which TryUpdate
 * parses, merges with the change and writes back whole. Checking the values is left to the
 * callers, such as PlayerEndpoints.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Players;

/// <summary>The players table: creation at registration, reads, and the changes a player may make to their own record.</summary>
internal sealed class PlayerStore(Database database, TimeProvider time)
{
    /// <summary>
    /// Insert lists its values and Read takes its ordinals in this order, so a column added or
    /// moved here must be changed in both.
    /// </summary>
    private const string Columns =
        "uuid, username, name, avatar_asset, country, bundle, current_build, created_at, properties, custom_properties";

    /// <summary>A new anonymous player: a fresh GUID, a generated name and username, no avatar.</summary>
    public PlayerRow Create(JsonObject properties, long weeklyIteration)
    {
        var uuid = Guid.NewGuid().ToString();
        var compact = uuid.Replace("-", "", StringComparison.Ordinal);
        // The first four hex digits give 0 to 65535, and the remainder plus 1000 always has four
        // digits: "ffff" is 65535, which leaves 2535 and makes "Player 3535". Names can repeat;
        // the uuid identifies the player.
        var number = int.Parse(compact[..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture) % 9000 + 1000;
        // The username is 19 characters long, which fits the 3 to 32 that a player may choose.
        // Bundle and build are copied out of the properties into their own columns here, null when
        // absent, and TryUpdate does not touch them. All properties sent at registration go into
        // Properties, whatever their prefix.
        var player = new PlayerRow(
            uuid,
            Username: "player_" + compact[..12],
            Name: "Player " + number.ToString(CultureInfo.InvariantCulture),
            AvatarAsset: "",
            Country: null,
            Bundle: properties["quillmoor_package"]?.ToString(),
            CurrentBuild: properties["quillmoor_build"]?.ToString(),
            CreatedAt: Timestamp(time.GetUtcNow()),
            Properties: properties.ToJsonString(),
            CustomProperties: "{}");
        using var connection = database.Open();
        Insert(connection, player, isSample: false, weeklyIteration);
        return player;
    }

    public static void Insert(SqliteConnection connection, PlayerRow player, bool isSample, long weeklyIteration) =>
        connection.Execute(
            $"INSERT INTO players ({Columns}, is_sample, weekly_grant_iteration) " +
            "VALUES ($uuid, $username, $name, $avatar, $country, $bundle, $build, $created, $properties, $custom, $sample, $week)",
            ("$uuid", player.Uuid), ("$username", player.Username), ("$name", player.Name), ("$avatar", player.AvatarAsset),
            ("$country", player.Country), ("$bundle", player.Bundle), ("$build", player.CurrentBuild),
            ("$created", player.CreatedAt), ("$properties", player.Properties), ("$custom", player.CustomProperties),
            ("$sample", isSample ? 1 : 0), ("$week", weeklyIteration));

    public bool Exists(string uuid)
    {
        using var connection = database.Open();
        return connection.Scalar<long>("SELECT COUNT(*) FROM players WHERE uuid = $uuid", ("$uuid", uuid)) > 0;
    }

    public PlayerRow? Find(string uuid)
    {
        using var connection = database.Open();
        return Find(connection, uuid);
    }

    /// <summary>
    /// Runs on the caller's connection, so TryUpdate reads the row inside its own transaction.
    /// </summary>
    public static PlayerRow? Find(SqliteConnection connection, string uuid)
    {
        using var command = connection.Command($"SELECT {Columns} FROM players WHERE uuid = $uuid", ("$uuid", uuid));
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader, 0) : null;
    }

    /// <summary>Reads the ten player columns starting at <paramref name="first"/>, in the order of <see cref="Columns"/>.</summary>
    public static PlayerRow Read(SqliteDataReader reader, int first) => new(
        reader.GetString(first),
        reader.GetString(first + 1),
        reader.GetString(first + 2),
        reader.GetString(first + 3),
        reader.NullableString(first + 4),
        reader.NullableString(first + 5),
        reader.NullableString(first + 6),
        reader.GetString(first + 7),
        reader.GetString(first + 8),
        reader.GetString(first + 9));

    /// <summary>Applies a checked change; false when the username belongs to someone else.</summary>
    public bool TryUpdate(string uuid, PlayerChange change)
    {
        using var connection = database.Open();
        // The transaction keeps the username check and the update together, so no other writer can
        // take the name in between. Returning or throwing before Commit rolls it back.
        using var transaction = connection.BeginTransaction();
        var player = Find(connection, uuid) ?? throw new InvalidOperationException("The player vanished.");
        // A player who changes only the case of their own username, say "Anna" to "anna", skips
        // the lookup, which could otherwise find their own row and report the name as taken.
        if (change.Username is not null && !string.Equals(change.Username, player.Username, StringComparison.OrdinalIgnoreCase)
            && connection.Scalar<long>("SELECT COUNT(*) FROM players WHERE username = $username", ("$username", change.Username)) > 0)
            return false;
        // The merge starts from the row read in this transaction, so entries the change does not
        // mention are kept.
        var properties = Merge(PlayerJson.ParseObject(player.Properties), change.Properties);
        var custom = Merge(PlayerJson.ParseObject(player.CustomProperties), change.CustomProperties);
        // Name, username and avatar fall back to the stored value when null. An empty avatar text
        // is not null, so it clears the avatar.
        connection.Execute(
            "UPDATE players SET name = $name, username = $username, avatar_asset = $avatar, properties = $properties, " +
            "custom_properties = $custom WHERE uuid = $uuid",
            ("$name", change.Name ?? player.Name), ("$username", change.Username ?? player.Username),
            ("$avatar", change.AvatarAsset ?? player.AvatarAsset), ("$properties", properties.ToJsonString()),
            ("$custom", custom.ToJsonString()), ("$uuid", uuid));
        transaction.Commit();
        return true;
    }

    /// <summary>
    /// Stores the text as given, so the caller must seal the token first. An unknown uuid matches
    /// no row and changes nothing.
    /// </summary>
    public void SetPushToken(string uuid, string sealedToken)
    {
        using var connection = database.Open();
        connection.Execute("UPDATE players SET push_token = $token WHERE uuid = $uuid", ("$token", sealedToken), ("$uuid", uuid));
    }

    /// <summary>
    /// Converts to UTC and drops fractions of a second: 12:00:00 at +03:30 becomes 08:30:00Z. The
    /// fixed width makes text order the same as time order.
    /// </summary>
    public static string Timestamp(DateTimeOffset instant) =>
        instant.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>A JSON null in a change removes the entry.</summary>
    private static JsonObject Merge(JsonObject stored, IReadOnlyDictionary<string, JsonNode?> changes)
    {
        // Changes the stored object in place and returns it. With {"a":1,"b":2} stored, the
        // changes a = null and c = 3 leave {"b":2,"c":3}.
        foreach (var (name, value) in changes)
        {
            // Removing a name that is not stored does nothing. The clone below is needed because a
            // JSON node can have only one parent, and this one may still belong to the request
            // body.
            if (value is null)
                stored.Remove(name);
            else
                stored[name] = value.DeepClone();
        }
        return stored;
    }
}

/// <summary>A checked change of a player's own record; null members stay as they are.</summary>
internal sealed record PlayerChange(
    string? Name,
    string? Username,
    string? AvatarAsset,
    IReadOnlyDictionary<string, JsonNode?> Properties,
    IReadOnlyDictionary<string, JsonNode?> CustomProperties);
