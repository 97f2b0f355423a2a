/*
 * Saves and loads JSON values under a player id and a key in the cloud_saves table. Save takes the
 * player id from the authenticated context, so a caller can write to their own records only. Load
 * reads the caller's record unless "user" names another player, and then checks the public flag
 * before it answers. Both check the key with KeyOf and shape the answer with Record, which adds
 * the owner's public info when Load was asked for it.
 */
using System.Text.Json.Nodes;
using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Players;
using Glintrow.Server.Storage;

namespace Glintrow.Server.CloudSave;

/// <summary>
/// A key-value store per player. A player reads and writes their own records; another player's record can be read only
/// when its owner saved it as public.
/// </summary>
internal static class CloudSaveEndpoints
{
    private const int MaxKeyLength = 128;
    /// <summary>
    /// Counts characters of the serialized JSON, not bytes: 512 * 1024 = 524,288.
    /// </summary>
    private const int MaxValueLength = 512 * 1024;
    private const string PublicUserInfoScope = "KelpPublicUserInfo";

    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost("/cloudsave/", Save);
        players.MapGet("/cloudsave/", Load);
    }

    private static async Task<IResult> Save(HttpContext context, Database database, TimeProvider time)
    {
        var body = await context.Request.ReadObjectAsync();
        var key = KeyOf(body.RequiredString("key", MaxKeyLength));
        // The indexer returns null for a JSON null as well as for a missing member, so both are
        // refused. Values such as false, 0 and "" are accepted.
        var value = body["value"] ?? throw ApiException.BadRequest("\"value\" is required.");
        var text = value.ToJsonString();
        if (text.Length > MaxValueLength)
            throw new ApiException(StatusCodes.Status413PayloadTooLarge, $"\"value\" is larger than {MaxValueLength} characters.");
        // The flag is written on each save, so saving a public record again without "is_public"
        // makes it private.
        var isPublic = body.OptionalBool("is_public", false);
        using var connection = database.Open();
        connection.Execute(
            "INSERT INTO cloud_saves (uuid, key, value, is_public, updated_at) VALUES ($me, $key, $value, $public, $at) " +
            "ON CONFLICT (uuid, key) DO UPDATE SET value = excluded.value, is_public = excluded.is_public, updated_at = excluded.updated_at",
            ("$me", PlayerAuthentication.PlayerId(context)), ("$key", key), ("$value", text), ("$public", isPublic ? 1 : 0),
            ("$at", PlayerStore.Timestamp(time.GetUtcNow())));
        return Results.Json(Record(key, text, owner: null));
    }

    private static IResult Load(HttpContext context, Database database, string? key, string? user, string? extra_scopes)
    {
        key = KeyOf(key ?? "");
        var me = PlayerAuthentication.PlayerId(context);
        var owner = me;
        // The parsed id is written back in lower case with hyphens, so other spellings of the same
        // GUID, such as one in braces or capitals, still match the caller's id and the uuid
        // column.
        if (!string.IsNullOrEmpty(user))
            owner = Guid.TryParse(user, out var id) ? id.ToString() : throw ApiException.BadRequest("\"user\" is not a player id.");
        var withOwner = ScopesOf(extra_scopes);

        using var connection = database.Open();
        using var command = connection.Command("SELECT value, is_public FROM cloud_saves WHERE uuid = $owner AND key = $key",
            ("$owner", owner), ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            throw ApiException.NotFound($"Key {key} not found.");
        // Applies to other players' records; owners read their own whatever the flag says.
        if (owner != me && reader.GetInt64(1) == 0)
            throw new ApiException(StatusCodes.Status403Forbidden, $"Record {key} of another player is private.");
        var value = reader.GetString(0);
        return Results.Json(Record(key, value, withOwner ? PlayerStore.Find(connection, owner) : null));
    }

    /// <summary>
    /// The stored text is parsed again so that the client gets the value as JSON, not as a string
    /// holding JSON.
    /// </summary>
    private static JsonObject Record(string key, string value, PlayerRow? owner) => new()
    {
        ["key"] = key,
        ["value"] = JsonNode.Parse(value),
        ["publicPlayerInfo"] = owner is null ? null : PlayerJson.Public(owner),
    };

    /// <summary>
    /// Save and Load share this check so that a key that can be saved can also be loaded. A key of
    /// 128 characters passes and one of 129 is refused; a space is allowed, a tab or line break is
    /// not.
    /// </summary>
    private static string KeyOf(string key)
    {
        if (key.Length == 0)
            throw ApiException.BadRequest("\"key\" is required.");
        if (key.Length > MaxKeyLength || key.Any(char.IsControl))
            throw ApiException.BadRequest($"\"key\" takes up to {MaxKeyLength} printable characters.");
        return key;
    }

    /// <summary>True when the public player record of the owner was asked for.</summary>
    private static bool ScopesOf(string? scopes)
    {
        var asked = false;
        foreach (var scope in (scopes ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // A known scope sets the flag and an unknown one fails the whole request, even next to
            // a known one. Null, empty text or "," has no entries and leaves the flag false.
            asked |= scope == PublicUserInfoScope
                ? true
                : throw ApiException.BadRequest($"Unknown scope \"{scope}\".");
        }
        return asked;
    }
}
