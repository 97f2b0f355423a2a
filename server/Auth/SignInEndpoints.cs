using System.Text.Json.Nodes;
using Glintrow.Server.Http;

namespace Glintrow.Server.Auth;

/// <summary>
/// The sign-in of the phone's account pickers (Google, Apple), which this service stands in for: the picker asks
/// whether an account has its secret yet, then signs in with the secret its owner gives (the first sign-in of an account
/// sets it) and receives the identity token that the game hands on with a link. A refusal is {"detail", "error"}:
/// "invalid_request" (400), "unauthorized_client" (400) or, for a wrong secret, "access_denied" (403).
/// </summary>
internal static class SignInEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/signin/account", Account);
        app.MapPost("/signin/token", Token);
    }

    private static async Task<IResult> Account(HttpRequest request, ProviderAccounts accounts)
    {
        var (provider, email, _) = await ReadAsync(request);
        return Results.Json(new JsonObject { ["email"] = email, ["has_secret"] = accounts.HasSecret(provider, email) });
    }

    private static async Task<IResult> Token(HttpRequest request, ProviderAccounts accounts, IdentityTokens tokens,
        KelpServerOptions options, TimeProvider time)
    {
        var (provider, email, body) = await ReadAsync(request);
        var clientId = body.OptionalString("client_id", 256);
        if (clientId is null || !provider.ClientIds(options).Contains(clientId))
            throw Refusal("unauthorized_client", "This sign-in does not know the app that asks.");
        var secret = body.OptionalString("secret", ProviderAccounts.MaxSecretLength) ?? "";
        if (!accounts.HasSecret(provider, email) && ProviderAccounts.SecretProblem(secret) is { } problem)
            throw Refusal("invalid_request", problem);
        var check = accounts.Check(provider, email, secret, time.GetUtcNow());
        if (check == SecretCheck.Wrong)
            throw Refusal("access_denied", "Wrong password.", StatusCodes.Status403Forbidden);
        return Results.Json(new JsonObject
        {
            ["id_token"] = tokens.Issue(provider, clientId, email),
            ["account_id"] = provider.AccountIdOf(email),
            ["email"] = email,
            ["first_use"] = check == SecretCheck.Set,
        });
    }

    private static async Task<(SignInProvider Provider, string Email, JsonObject Body)> ReadAsync(HttpRequest request)
    {
        // Only the game sends JSON here; a page elsewhere cannot without this service's consent.
        if (!request.HasJsonContentType())
            throw Refusal("invalid_request", "The request must be JSON.", StatusCodes.Status415UnsupportedMediaType);
        var body = await request.ReadObjectAsync();
        var provider = SignInProvider.Named(body.OptionalString("provider", 16))
            ?? throw Refusal("invalid_request", "\"provider\" is \"google\" or \"apple\".");
        var email = ProviderAccounts.NormalEmail(body.OptionalString("email", 254))
            ?? throw Refusal("invalid_request", "\"email\" is not an e-mail address.");
        return (provider, email, body);
    }

    private static ApiException Refusal(string error, string detail, int status = StatusCodes.Status400BadRequest) =>
        new(status, detail, new JsonObject { ["error"] = error });
}
