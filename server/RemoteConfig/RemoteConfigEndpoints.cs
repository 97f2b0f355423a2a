using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Players;
using Glintrow.Server.Storage;

namespace Glintrow.Server.RemoteConfig;

/// <summary>The configuration fetch: the file's sections plus the player's record under "user_info".</summary>
internal static class RemoteConfigEndpoints
{
    public static void Map(RouteGroupBuilder players) => players.MapPost("/remoteconfig/", Fetch);

    private static async Task<IResult> Fetch(HttpContext context, RemoteConfigFile file, PlayerStore players, SecretSealer sealer)
    {
        var body = await context.Request.ReadObjectAsync();
        var properties = body.OptionalObject("properties") ?? [];
        var playerId = PlayerAuthentication.PlayerId(context);
        // The game sends its push token among the player properties; it is kept sealed and never logged.
        if (properties.OptionalString("fcm_token", 4096) is { Length: > 0 } pushToken)
            players.SetPushToken(playerId, sealer.Seal(pushToken));

        var answer = file.Read();
        answer["user_info"] = PlayerJson.Full(players.Find(playerId) ?? throw ApiException.BadToken("The player no longer exists."));
        return Results.Json(answer);
    }
}
