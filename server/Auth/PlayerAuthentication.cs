using Glintrow.Server.Http;
using Glintrow.Server.Players;

namespace Glintrow.Server.Auth;

/// <summary>Endpoint filter: every player request carries "Bearer" + a valid access token of an existing player.</summary>
internal sealed class PlayerAuthentication(TokenService tokens, PlayerStore players) : IEndpointFilter
{
    private const string PlayerIdKey = "Glintrow.Server.PlayerId";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var token = BearerToken(context.HttpContext.Request)
            ?? throw ApiException.BadToken("An access token is required.");
        var playerId = await tokens.ValidateAsync(token, TokenUse.Access);
        if (playerId is null || !players.Exists(playerId))
            throw ApiException.BadToken("The access token is invalid or expired.");
        context.HttpContext.Items[PlayerIdKey] = playerId;
        return await next(context);
    }

    public static string PlayerId(HttpContext context) =>
        context.Items[PlayerIdKey] as string ?? throw new InvalidOperationException("The endpoint is not behind player authentication.");

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }
}
