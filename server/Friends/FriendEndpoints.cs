/*
 * Lists, adds and removes the friends of the signed-in player. A friendship is two rows of the
 * friendships table, one for each direction, so a listing only looks for rows that start from the
 * caller. Add and Remove take the other player's id from the body through FriendIdOf, work in a
 * transaction and write or delete both rows together. The handlers read friends through Friends
 * and reply through Answer, while a malformed body leaves as a thrown ApiException.
 */
using System.Text.Json.Nodes;
using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Players;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Friends;

/// <summary>
/// Friendships are mutual. Every answer is {"detail": {"code", "message"}, "friends": [...]}; the code tells the outcome, so
/// a refused add or remove is still a 200.
/// </summary>
internal static class FriendEndpoints
{
    /// <summary>
    /// The number goes out as "code" through the cast in Answer, so renumbering a member changes
    /// what the client is told.
    /// </summary>
    private enum FriendshipStatus
    {
        FriendshipExists = 0,
        FriendshipCreated = 1,
        FriendshipDeleted = 2,
        FriendNotFound = 3,
        FriendshipIllegalSelf = 4,
    }

    public static void Map(RouteGroupBuilder players)
    {
        players.MapGet("/socialization/friends/", List);
        players.MapPost("/socialization/friends/", Add);
        players.MapDelete("/socialization/friends/", Remove);
    }

    private static IResult List(HttpContext context, Database database)
    {
        using var connection = database.Open();
        var friends = Friends(connection, PlayerAuthentication.PlayerId(context), only: null);
        // The client reads code 0 with no friends as a broken answer.
        return friends.Count == 0
            ? Answer(FriendshipStatus.FriendNotFound, "No friends yet.", friends)
            : Answer(FriendshipStatus.FriendshipExists, "Friends found.", friends);
    }

    private static async Task<IResult> Add(HttpContext context, Database database, TimeProvider time)
    {
        var friendId = FriendIdOf(await context.Request.ReadObjectAsync());
        var playerId = PlayerAuthentication.PlayerId(context);
        // FriendIdOf returns lower case, but nothing here fixes the case of the caller's id, hence
        // the comparison that ignores it.
        if (string.Equals(friendId, playerId, StringComparison.OrdinalIgnoreCase))
            return Answer(FriendshipStatus.FriendshipIllegalSelf, "A player cannot befriend themselves.", []);
        using var connection = database.Open();
        // A return before Commit disposes the transaction, which rolls it back; the lookups and
        // both inserts stand or fall together.
        using var transaction = connection.BeginTransaction();
        if (PlayerStore.Find(connection, friendId) is null)
            return Answer(FriendshipStatus.FriendNotFound, "No such player.", []);
        var existing = Friends(connection, playerId, friendId);
        if (existing.Count > 0)
            return Answer(FriendshipStatus.FriendshipExists, "Already friends.", existing);
        var createdAt = PlayerStore.Timestamp(time.GetUtcNow());
        const string insert = "INSERT OR IGNORE INTO friendships (uuid, friend_uuid, created_at) VALUES ($a, $b, $at)";
        connection.Execute(insert, ("$a", playerId), ("$b", friendId), ("$at", createdAt));
        connection.Execute(insert, ("$a", friendId), ("$b", playerId), ("$at", createdAt));
        // Read back before the commit: the same connection sees its own new rows, here joined with
        // the friend's public fields.
        var created = Friends(connection, playerId, friendId);
        transaction.Commit();
        return Answer(FriendshipStatus.FriendshipCreated, "Friendship created.", created);
    }

    private static async Task<IResult> Remove(HttpContext context, Database database)
    {
        var friendId = FriendIdOf(await context.Request.ReadObjectAsync());
        var playerId = PlayerAuthentication.PlayerId(context);
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        // Read first, because the answer carries the friend who is about to go.
        var removed = Friends(connection, playerId, friendId);
        if (removed.Count == 0)
            return Answer(FriendshipStatus.FriendNotFound, "Not a friend.", []);
        connection.Execute("DELETE FROM friendships WHERE (uuid = $a AND friend_uuid = $b) OR (uuid = $b AND friend_uuid = $a)",
            ("$a", playerId), ("$b", friendId));
        transaction.Commit();
        return Answer(FriendshipStatus.FriendshipDeleted, "Friendship deleted.", removed);
    }

    /// <summary>The player's friends (or just <paramref name="only"/>), oldest friendship first, with public fields only.</summary>
    private static List<JsonObject> Friends(SqliteConnection connection, string playerId, string? only)
    {
        // A null $only switches the second condition off and lists everyone; equal times are
        // ordered by player id. The friendship's time is column 0 and the player's columns start
        // at 1, the offset given to PlayerStore.Read, so a column added in front must move both.
        using var command = connection.Command(
            "SELECT f.created_at, p.uuid, p.username, p.name, p.avatar_asset, p.country, p.bundle, p.current_build, " +
            "p.created_at, p.properties, p.custom_properties FROM friendships f JOIN players p ON p.uuid = f.friend_uuid " +
            "WHERE f.uuid = $me AND ($only IS NULL OR f.friend_uuid = $only) ORDER BY f.created_at, p.uuid",
            ("$me", playerId), ("$only", only));
        using var reader = command.ExecuteReader();
        var friends = new List<JsonObject>();
        while (reader.Read())
        {
            var friend = PlayerJson.Public(PlayerStore.Read(reader, 1));
            friend["friendship_created_at"] = reader.GetString(0);
            friends.Add(friend);
        }
        return friends;
    }

    private static string FriendIdOf(JsonObject body)
    {
        // Guid.TryParse takes several spellings, such as 32 digits without hyphens or a form in
        // braces; ToString turns each into lower case with hyphens, the one form used in the
        // queries.
        var uuid = body.RequiredString("uuid", 64);
        return Guid.TryParse(uuid, out var id) ? id.ToString() : throw ApiException.BadRequest("\"uuid\" is not a player id.");
    }

    private static IResult Answer(FriendshipStatus status, string message, List<JsonObject> friends) =>
        Results.Json(new JsonObject
        {
            ["detail"] = new JsonObject { ["code"] = (int)status, ["message"] = message },
            ["friends"] = new JsonArray([.. friends]),
        });
}
