/*
 * Gives a game client its identity and lets it read and change its own player record. Register
 * trades a signed registration token for a new player and a token pair, and Refresh trades a
 * refresh token for a new pair. Get and Update act on the player that PlayerAuthentication reads
 * from the request, never on an id from the body. Update checks every field before it calls
 * PlayerStore, so a refused request changes nothing.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Leaderboards;

namespace Glintrow.Server.Players;

/// <summary>Registration, token refresh and the player's own record under /api/users.</summary>
internal static partial class PlayerEndpoints
{
    private const string ReservedPrefix = "quillmoor_";
    /// <summary>
    /// Counts the entries of one request, reserved and custom together; exactly 200 are accepted.
    /// </summary>
    private const int MaxPropertyCount = 200;

    public static void Map(IEndpointRouteBuilder api, RouteGroupBuilder players)
    {
        api.MapPost("/users/register/", Register);
        api.MapPost("/users/refreshtoken/", Refresh);
        players.MapGet("/users/", Get);
        players.MapPost("/users/", Update);
    }

    private static async Task<IResult> Register(HttpRequest request, RegistrationVerifier verifier, PlayerStore players,
        TokenService tokens, WeeklyClock clock)
    {
        var token = PlayerAuthentication.BearerToken(request);
        // Checked before the body is read, so a caller without a valid token creates no player.
        if (token is null || !await verifier.IsValidAsync(token))
            throw new ApiException(StatusCodes.Status401Unauthorized, "The registration token is not signed for this game.");
        var body = await request.ReadObjectAsync();
        // The clone detaches the object from the request body; without "properties" the player
        // starts with an empty object.
        var properties = body.OptionalObject("properties")?.DeepClone().AsObject() ?? [];
        if (properties.Count > MaxPropertyCount)
            throw ApiException.BadRequest($"\"properties\" holds more than {MaxPropertyCount} entries.");
        var player = players.Create(properties, clock.CurrentIteration);
        return Tokens(tokens.IssuePair(player.Uuid));
    }

    private static async Task<IResult> Refresh(HttpRequest request, TokenService tokens, PlayerStore players)
    {
        var body = await request.ReadObjectAsync();
        var refresh = body.RequiredString("refresh", 8192);
        var playerId = await tokens.ValidateAsync(refresh, TokenUse.Refresh);
        // A refresh token can outlive its player, so the player must still exist. Both failures
        // give the same answer.
        if (playerId is null || !players.Exists(playerId))
            throw new ApiException(StatusCodes.Status401Unauthorized, "The refresh token is invalid.");
        return Tokens(tokens.IssuePair(playerId));
    }

    private static IResult Get(HttpContext context, PlayerStore players) =>
        Results.Json(PlayerJson.Full(Own(context, players)));

    private static async Task<IResult> Update(HttpContext context, PlayerStore players)
    {
        var body = await context.Request.ReadObjectAsync();
        // An absent name stays null and leaves the stored one alone, while a name of spaces trims
        // to an empty text and is refused next.
        var name = body.OptionalString("name", PlayerNames.MaxLength)?.Trim();
        if (name is { Length: 0 })
            throw ApiException.BadRequest("\"name\" cannot be blank.");
        if (name is not null && !PlayerNames.IsReadable(name))
            throw ApiException.BadRequest("\"name\" holds control characters.");
        var username = body.OptionalString("username", 32);
        if (username is not null && !UsernamePattern().IsMatch(username))
            throw ApiException.BadRequest("\"username\" takes 3 to 32 letters, digits, '.', '_' or '-'.");
        var avatar = body.OptionalString("avatar_asset", 2048);

        // The client sends its own properties and its reserved "quillmoor_" ones together under "properties".
        var reserved = new Dictionary<string, JsonNode?>();
        var custom = new Dictionary<string, JsonNode?>();
        var entries = body.OptionalObject("properties") ?? [];
        if (entries.Count > MaxPropertyCount)
            throw ApiException.BadRequest($"\"properties\" holds more than {MaxPropertyCount} entries.");
        // Sorts each entry by its prefix, case included: "quillmoor_build" is reserved,
        // "Quillmoor_build" is custom. Null values are passed on because the store takes them as
        // removals.
        foreach (var (key, value) in entries)
        {
            if (key.Length is 0 or > 128)
                throw ApiException.BadRequest("A property name must have 1 to 128 characters.");
            (key.StartsWith(ReservedPrefix, StringComparison.Ordinal) ? reserved : custom)[key] = value;
        }

        var playerId = PlayerAuthentication.PlayerId(context);
        // The store returns false only when a new username was asked for and is taken, so the
        // message has a username to show.
        if (!players.TryUpdate(playerId, new PlayerChange(name, username, avatar, reserved, custom)))
            throw new ApiException(StatusCodes.Status409Conflict, $"The username \"{username}\" is taken.");
        // Reads the record again, so the answer shows the merged properties and the fields the
        // request left out.
        return Results.Json(PlayerJson.Full(Own(context, players)));
    }

    /// <summary>
    /// A player can be gone while a token naming it is still in use; that counts as a bad token.
    /// </summary>
    private static PlayerRow Own(HttpContext context, PlayerStore players) =>
        players.Find(PlayerAuthentication.PlayerId(context)) ?? throw ApiException.BadToken("The player no longer exists.");

    private static IResult Tokens(TokenPair pair) =>
        Results.Json(new JsonObject { ["access"] = pair.Access, ["refresh"] = pair.Refresh });

    [GeneratedRegex("^[A-Za-z0-9._-]{3,32}$")]
    private static partial Regex UsernamePattern();
}
