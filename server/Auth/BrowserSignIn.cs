/*
 * Answers the four sign-in endpoints and hands pictures to AccountPictures. A game's request is
 * validated when the page opens and again at each post, because the pages carry it along in hidden
 * fields and nothing is stored until the password step succeeds. Answer then files a Grant under a
 * random code and sends the browser to the game's listener. Token takes that grant out, checks the
 * game's proof against it and files an Access under a random token, which UserInfo looks up. Codes
 * and tokens live in the shared Grants object.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Glintrow.Server.Players;

namespace Glintrow.Server.Auth;

/// <summary>
/// The sign-in page a game opens in the browser to link an outside account on a computer: the authorization-code
/// flow with PKCE. The page lets the player name a test account (e-mail and name), then asks for the account's password
/// (a new account's owner sets it there); the answer goes back to the game's listener on the loopback interface with
/// the game's own <c>state</c>; the code is then exchanged once for an access token that reads the account's user info
/// and, when the game asked for "openid", the account's identity token.
/// </summary>
internal static class BrowserSignIn
{
    private static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Sets both the stored expiry and the expires_in told to the game (3600), so the two agree.
    /// </summary>
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// The handlers receive Grants, the options and the other helpers as parameters, so these must
    /// be registered as services. Grants must be a single instance, or Token would not find the
    /// codes that Answer stored.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/oauth/authorize", Page);
        app.MapPost("/oauth/authorize", Answer).DisableAntiforgery();
        app.MapPost("/oauth/token", Token).DisableAntiforgery();
        app.MapGet("/oauth/userinfo", UserInfo);
        AccountPictures.Map(app);
    }

    /// <summary>
    /// Built by Validate after its checks: the address is loopback, State has 1 to 256 characters
    /// and Challenge 1 to 128. Scope may be empty but is not null.
    /// </summary>
    internal sealed record Request(string ClientId, string RedirectUri, string State, string Challenge, string Scope);

    /// <summary>
    /// Email is the form NormalEmail returned, not the typed text; the account id is derived from
    /// it.
    /// </summary>
    internal sealed record Account(string Email, string Name);

    /// <summary>
    /// Keeps the whole request so that Token can compare the client, address and verifier with what
    /// was asked for at the start.
    /// </summary>
    private sealed record Grant(Request Request, Account Account, DateTimeOffset Expires);

    private sealed record Access(Account Account, DateTimeOffset Expires);

    /// <summary>Codes and tokens of the running service; they do not outlive it.</summary>
    internal sealed class Grants
    {
        /// <summary>
        /// The values are typed object because Grant and Access are private to the outer class and
        /// a more visible field may not name them; readers get them back with a type pattern.
        /// </summary>
        public readonly ConcurrentDictionary<string, object> Codes = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, object> Tokens = new(StringComparer.Ordinal);
    }

    private static IResult Page(HttpRequest http, KelpServerOptions options)
    {
        var (request, problem) = Validate(http.Query["response_type"], http.Query["client_id"], http.Query["redirect_uri"],
            http.Query["state"], http.Query["code_challenge"], http.Query["code_challenge_method"], http.Query["scope"], options);
        // The problem is shown here and not sent to the redirect address, which may be the very
        // thing that was refused.
        if (request is null) return ErrorPage(problem!);
        return Html(SignInPage.For(http).Account(RequestFields(request), "", "", null));
    }

    /// <summary>
    /// One handler serves both steps, told apart by the action field: "cancel" and "back" leave
    /// early, "sign-in" checks the password, and any other value leads from the account form to the
    /// password form.
    /// </summary>
    private static async Task<IResult> Answer(HttpRequest http, KelpServerOptions options, Grants grants, ProviderAccounts accounts, TimeProvider time)
    {
        if (await ReadForm(http) is not { } form) return ErrorPage(UnreadableForm);
        // The hidden fields hold neither the response type nor the challenge method, so the two
        // accepted values are passed as constants; the rest comes from the browser and is checked
        // afresh.
        var (request, problem) = Validate("code", form["client_id"], form["redirect_uri"], form["state"], form["code_challenge"], "S256", form["scope"], options);
        if (request is null) return ErrorPage(problem!);
        var action = form["action"].ToString();
        if (action == "cancel")
            return Results.Redirect(Redirect(request, "error=access_denied&error_description=" + Uri.EscapeDataString("The player cancelled the sign-in")));
        var page = SignInPage.For(http);
        var fields = RequestFields(request);
        // Kept beside the normalised address so that a redisplayed account form shows what the
        // player entered.
        var typed = form["email"].ToString().Trim();
        var name = form["name"].ToString().Trim();
        if (action == "back")
            return Html(page.Account(fields, typed, name, null));
        var email = ProviderAccounts.NormalEmail(typed);
        if (email is null)
            return Html(page.Account(fields, typed, name, page.BadEmail));
        if (!PlayerNames.IsReadable(name))
            return Html(page.Account(fields, typed, name, page.BadName));
        var google = SignInProvider.Google;
        // Asked of the store on each post, never read from the form; it decides whether the
        // password is being chosen or checked.
        var isNew = !accounts.HasSecret(google, email);
        if (action != "sign-in")
            return Html(page.Secret(fields, email, name, isNew, null));

        var secret = form["secret"].ToString();
        if (isNew)
        {
            if (ProviderAccounts.SecretProblem(secret) is not null)
                return Html(page.Secret(fields, email, name, isNew, page.BadPassword));
            if (form["repeat"].ToString() != secret)
                return Html(page.Secret(fields, email, name, isNew, page.PasswordsDiffer));
        }
        // A new account's chosen password goes through this call too. Only Wrong stops the
        // sign-in, and the form then returns in its existing-account shape whatever isNew said
        // above.
        if (accounts.Check(google, email, secret, time.GetUtcNow()) == SecretCheck.Wrong)
            return Html(page.Secret(fields, email, name, isNew: false, page.WrongPassword));
        var code = RandomText();
        grants.Codes[code] = new Grant(request, new Account(email, name), time.GetUtcNow() + CodeLifetime);
        return Results.Redirect(Redirect(request, "code=" + code));
    }

    /// <summary>
    /// The client is checked before the code is touched, so a request with a wrong client id or
    /// secret does not use up a code.
    /// </summary>
    private static async Task<IResult> Token(HttpRequest http, KelpServerOptions options, Grants grants, IdentityTokens identities, TimeProvider time)
    {
        if (!http.HasFormContentType) return TokenError("invalid_request", "The request must be a form.");
        if (await ReadForm(http) is not { } form) return TokenError("invalid_request", UnreadableForm);
        if (form["grant_type"] != "authorization_code") return TokenError("unsupported_grant_type", "Only authorization codes are exchanged.");
        if (form["client_id"] != options.SignInClientId || !SecretEquals(form["client_secret"].ToString(), options.SignInClientSecret))
            return TokenError("invalid_client", "The client is not known.", StatusCodes.Status401Unauthorized);
        // A code is good for one exchange, whatever its outcome.
        if (!grants.Codes.TryRemove(form["code"].ToString(), out var found) || found is not Grant grant || grant.Expires < time.GetUtcNow())
            return TokenError("invalid_grant", "The code is unknown, used or expired.");
        // Compared as text with the address first given, so a different port or a trailing slash
        // is refused.
        if (grant.Request.ClientId != form["client_id"] || grant.Request.RedirectUri != form["redirect_uri"])
            return TokenError("invalid_grant", "The code was issued for another client or address.");
        var verifier = form["code_verifier"].ToString();
        // PKCE's proof: hashing the verifier must give the challenge sent at the start, so the
        // code alone is not enough. A missing verifier reads as empty and fails the length test.
        if (verifier.Length is < 43 or > 128 || Challenge(verifier) != grant.Request.Challenge)
            return TokenError("invalid_grant", "The code verifier does not match.");
        var token = RandomText();
        grants.Tokens[token] = new Access(grant.Account, time.GetUtcNow() + TokenLifetime);
        var answer = new JsonObject { ["access_token"] = token, ["token_type"] = "Bearer", ["expires_in"] = (long)TokenLifetime.TotalSeconds };
        // Matches a whole word of the scope: "openid email" qualifies, "openidx" does not.
        if (grant.Request.Scope.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("openid"))
            answer["id_token"] = identities.Issue(SignInProvider.Google, grant.Request.ClientId, grant.Account.Email);
        return Results.Json(answer);
    }

    private static IResult UserInfo(HttpRequest http, Grants grants, TimeProvider time)
    {
        var token = PlayerAuthentication.BearerToken(http);
        // The token is looked up and not removed, so it can be used repeatedly until it expires.
        if (token is null || !grants.Tokens.TryGetValue(token, out var found) || found is not Access access || access.Expires < time.GetUtcNow())
            return Results.Json(new JsonObject { ["error"] = "invalid_token" }, statusCode: StatusCodes.Status401Unauthorized);
        var account = access.Account;
        // Also names the picture, so it must fit the pattern AccountPictures accepts: 8 to 64
        // lowercase hex digits.
        var id = SignInProvider.Google.AccountIdOf(account.Email);
        // Cuts at the first space only: "Red Panda Cub" gives "Red" and "Panda Cub", and a single
        // word leaves the family name empty.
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

    /// <summary>
    /// Exactly one half of the result is null: the problem on success, the request on the first
    /// failed check.
    /// </summary>
    internal static (Request? Request, string? Problem) Validate(string? responseType, string? clientId, string? redirectUri,
        string? state, string? challenge, string? challengeMethod, string? scope, KelpServerOptions options)
    {
        if (clientId != options.SignInClientId) return (null, "This sign-in page does not know the game that opened it.");
        if (!IsLoopback(redirectUri)) return (null, "The sign-in answer must go back to this computer.");
        if (responseType != "code") return (null, "Only the authorization-code sign-in is offered.");
        if (string.IsNullOrEmpty(state) || state.Length > 256) return (null, "The sign-in request carries no state.");
        if (challengeMethod != "S256" || string.IsNullOrEmpty(challenge) || challenge.Length > 128) return (null, "The sign-in request carries no code challenge.");
        // IsLoopback has already refused a null address. A missing scope becomes empty so that
        // Token can split it.
        return (new Request(clientId, redirectUri!, state, challenge, scope ?? ""), null);
    }

    /// <summary>Only an http address on the loopback interface may receive an answer.</summary>
    internal static bool IsLoopback(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>
    /// A bare "?" is enough because IsLoopback refuses addresses with a query or fragment. The
    /// answer must arrive already escaped; a state of "a&amp;b" goes out as "a%26b".
    /// </summary>
    private static string Redirect(Request request, string answer) =>
        request.RedirectUri + "?" + answer + "&state=" + Uri.EscapeDataString(request.State);

    /// <summary>
    /// The S256 form: 32 hash bytes make 44 base64 characters, and dropping the one "=" leaves 43
    /// in the URL alphabet.
    /// </summary>
    internal static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// For inputs of equal length the time taken does not depend on where they differ.
    /// </summary>
    private static bool SecretEquals(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>
    /// 256 random bits as 43 characters that need no escaping, so a code can go straight into the
    /// redirect.
    /// </summary>
    private static string RandomText() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static IResult TokenError(string error, string description, int status = StatusCodes.Status400BadRequest) =>
        Results.Json(new JsonObject { ["error"] = error, ["error_description"] = description }, statusCode: status);

    /// <summary>The form, or null where it cannot be read: a null character in a value (<c>%00</c>) is bad input, not a fault.</summary>
    private static async Task<IFormCollection?> ReadForm(HttpRequest http)
    {
        // Only unreadable form data becomes null; other failures, such as a broken connection,
        // reach the caller.
        try { return await http.ReadFormAsync(); }
        catch (InvalidDataException) { return null; }
    }

    private const string UnreadableForm = "The form holds a character that cannot be read (a null character).";

    private static IResult Html(string body) => Results.Content(body, "text/html; charset=utf-8");

    private static IResult ErrorPage(string problem) =>
        Results.Content(SignInPage.Unavailable(problem), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);

    /// <summary>
    /// Encoding the value keeps a quote in it from ending the attribute. The name is written as it
    /// stands, so pass literals.
    /// </summary>
    private static string Hidden(string name, string value) =>
        $"<input type=hidden name=\"{name}\" value=\"{WebUtility.HtmlEncode(value)}\">";

    /// <summary>The game's request, carried from step to step of the page.</summary>
    private static string RequestFields(Request request) =>
        Hidden("client_id", request.ClientId) + Hidden("redirect_uri", request.RedirectUri) + Hidden("state", request.State)
        + Hidden("code_challenge", request.Challenge) + Hidden("scope", request.Scope);
}
