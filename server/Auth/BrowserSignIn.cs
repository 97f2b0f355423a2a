using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Glintrow.Server.Auth;

/// <summary>
/// The sign-in page a game opens in the browser to link an outside account on a computer: the authorization-code
/// flow with PKCE. The page lets the player name a test account (e-mail and name); the answer goes back to the
/// game's listener on the loopback interface with the game's own <c>state</c>; the code is then exchanged once
/// for an access token that reads the account's user info.
/// </summary>
internal static partial class BrowserSignIn
{
    private static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/oauth/authorize", Page);
        app.MapPost("/oauth/authorize", Answer).DisableAntiforgery();
        app.MapPost("/oauth/token", Token).DisableAntiforgery();
        app.MapGet("/oauth/userinfo", UserInfo);
        AccountPictures.Map(app);
    }

    internal sealed record Request(string ClientId, string RedirectUri, string State, string Challenge, string Scope);

    internal sealed record Account(string Email, string Name);

    private sealed record Grant(Request Request, Account Account, DateTimeOffset Expires);

    private sealed record Access(Account Account, DateTimeOffset Expires);

    /// <summary>Codes and tokens of the running service; they do not outlive it.</summary>
    internal sealed class Grants
    {
        public readonly ConcurrentDictionary<string, object> Codes = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, object> Tokens = new(StringComparer.Ordinal);
    }

    private static IResult Page(HttpRequest http, KelpServerOptions options)
    {
        var (request, problem) = Validate(http.Query["response_type"], http.Query["client_id"], http.Query["redirect_uri"],
            http.Query["state"], http.Query["code_challenge"], http.Query["code_challenge_method"], http.Query["scope"], options);
        if (request is null) return ErrorPage(problem!);
        return Html(FormPage(request, null));
    }

    private static async Task<IResult> Answer(HttpRequest http, KelpServerOptions options, Grants grants, TimeProvider time)
    {
        var form = await http.ReadFormAsync();
        var (request, problem) = Validate("code", form["client_id"], form["redirect_uri"], form["state"], form["code_challenge"], "S256", form["scope"], options);
        if (request is null) return ErrorPage(problem!);
        if (form["action"] == "cancel")
            return Results.Redirect(Redirect(request, "error=access_denied&error_description=" + Uri.EscapeDataString("The player cancelled the sign-in")));
        var email = form["email"].ToString().Trim();
        var name = form["name"].ToString().Trim();
        if (!EmailPattern().IsMatch(email) || email.Length > 254)
            return Html(FormPage(request, "Enter an e-mail address such as player@example.com."));
        if (name.Length is 0 or > 64 || name.Any(char.IsControl))
            return Html(FormPage(request, "Enter a name of 1 to 64 characters."));
        var code = RandomText();
        grants.Codes[code] = new Grant(request, new Account(email.ToLowerInvariant(), name), time.GetUtcNow() + CodeLifetime);
        return Results.Redirect(Redirect(request, "code=" + code));
    }

    private static async Task<IResult> Token(HttpRequest http, KelpServerOptions options, Grants grants, TimeProvider time)
    {
        if (!http.HasFormContentType) return TokenError("invalid_request", "The request must be a form.");
        var form = await http.ReadFormAsync();
        if (form["grant_type"] != "authorization_code") return TokenError("unsupported_grant_type", "Only authorization codes are exchanged.");
        if (form["client_id"] != options.SignInClientId || !SecretEquals(form["client_secret"].ToString(), options.SignInClientSecret))
            return TokenError("invalid_client", "The client is not known.", StatusCodes.Status401Unauthorized);
        // A code is good for one exchange, whatever its outcome.
        if (!grants.Codes.TryRemove(form["code"].ToString(), out var found) || found is not Grant grant || grant.Expires < time.GetUtcNow())
            return TokenError("invalid_grant", "The code is unknown, used or expired.");
        if (grant.Request.ClientId != form["client_id"] || grant.Request.RedirectUri != form["redirect_uri"])
            return TokenError("invalid_grant", "The code was issued for another client or address.");
        var verifier = form["code_verifier"].ToString();
        if (verifier.Length is < 43 or > 128 || Challenge(verifier) != grant.Request.Challenge)
            return TokenError("invalid_grant", "The code verifier does not match.");
        var token = RandomText();
        grants.Tokens[token] = new Access(grant.Account, time.GetUtcNow() + TokenLifetime);
        return Results.Json(new JsonObject { ["access_token"] = token, ["token_type"] = "Bearer", ["expires_in"] = (long)TokenLifetime.TotalSeconds });
    }

    private static IResult UserInfo(HttpRequest http, Grants grants, TimeProvider time)
    {
        var token = PlayerAuthentication.BearerToken(http);
        if (token is null || !grants.Tokens.TryGetValue(token, out var found) || found is not Access access || access.Expires < time.GetUtcNow())
            return Results.Json(new JsonObject { ["error"] = "invalid_token" }, statusCode: StatusCodes.Status401Unauthorized);
        var account = access.Account;
        var id = AccountId(account.Email);
        var parts = account.Name.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        return Results.Json(new JsonObject
        {
            ["id"] = id,
            ["name"] = account.Name,
            ["given_name"] = parts.ElementAtOrDefault(0) ?? "",
            ["family_name"] = parts.ElementAtOrDefault(1) ?? "",
            ["email"] = account.Email,
            ["picture"] = http.Scheme + "://" + http.Host + AccountPictures.PathFor(id),
        });
    }

    internal static (Request? Request, string? Problem) Validate(string? responseType, string? clientId, string? redirectUri,
        string? state, string? challenge, string? challengeMethod, string? scope, KelpServerOptions options)
    {
        if (clientId != options.SignInClientId) return (null, "This sign-in page does not know the game that opened it.");
        if (!IsLoopback(redirectUri)) return (null, "The sign-in answer must go back to this computer.");
        if (responseType != "code") return (null, "Only the authorization-code sign-in is offered.");
        if (string.IsNullOrEmpty(state) || state.Length > 256) return (null, "The sign-in request carries no state.");
        if (challengeMethod != "S256" || string.IsNullOrEmpty(challenge) || challenge.Length > 128) return (null, "The sign-in request carries no code challenge.");
        return (new Request(clientId, redirectUri!, state, challenge, scope ?? ""), null);
    }

    /// <summary>Only an http address on the loopback interface may receive an answer.</summary>
    internal static bool IsLoopback(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo);

    private static string Redirect(Request request, string answer) =>
        request.RedirectUri + "?" + answer + "&state=" + Uri.EscapeDataString(request.State);

    internal static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The account id a provider gives an e-mail address: stable and not the address itself.</summary>
    internal static string AccountId(string email) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("account:" + email)))[..21];

    private static bool SecretEquals(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    private static string RandomText() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static IResult TokenError(string error, string description, int status = StatusCodes.Status400BadRequest) =>
        Results.Json(new JsonObject { ["error"] = error, ["error_description"] = description }, statusCode: status);

    private static IResult Html(string body) => Results.Content(body, "text/html; charset=utf-8");

    private static IResult ErrorPage(string problem) =>
        Results.Content(Frame("<h1>Sign-in unavailable</h1><p>" + WebUtility.HtmlEncode(problem) + "</p>"), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);

    private static string FormPage(Request request, string? problem)
    {
        static string Hidden(string name, string value) =>
            $"<input type=hidden name=\"{name}\" value=\"{WebUtility.HtmlEncode(value)}\">";
        var error = problem is null ? "" : "<p class=problem>" + WebUtility.HtmlEncode(problem) + "</p>";
        return Frame($"""
            <h1>Sign in to link your account</h1>
            <p>A test account of this computer's game service. Nothing leaves this computer.</p>
            {error}
            <form method=post action="/oauth/authorize">
            {Hidden("client_id", request.ClientId)}{Hidden("redirect_uri", request.RedirectUri)}{Hidden("state", request.State)}{Hidden("code_challenge", request.Challenge)}{Hidden("scope", request.Scope)}
            <label>E-mail <input name=email type=email required autofocus></label>
            <label>Name <input name=name required maxlength=64></label>
            <div class=buttons><button name=action value=cancel formnovalidate>Cancel</button><button name=action value=continue>Continue</button></div>
            </form>
            """);
    }

    private static string Frame(string content) => $"""
        <!doctype html><html><head><meta charset=utf-8><meta name=viewport content="width=device-width">
        <title>Glintrow sign-in</title>
        <style>body{"{"}font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em;color:#223{"}"}label{"{"}display:block;margin:1em 0{"}"}input{"{"}display:block;width:100%;padding:.5em;font-size:1em{"}"}.buttons{"{"}display:flex;gap:1em;justify-content:flex-end{"}"}button{"{"}padding:.6em 1.4em;font-size:1em{"}"}.problem{"{"}color:#b00{"}"}</style>
        </head><body>{content}</body></html>
        """;

    [GeneratedRegex(@"^[^@\s<>""']+@[^@\s<>""']+\.[^@\s<>""']+$")]
    private static partial Regex EmailPattern();
}
