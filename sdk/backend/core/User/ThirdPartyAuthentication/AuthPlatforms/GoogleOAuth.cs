using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Web;
using Newtonsoft.Json;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

/// <summary>A refusal at the authorization step (the user declined, or the request was wrong).</summary>
public sealed class AuthorizationCodeRequestException(string code, string description, string? uri, string? state)
    : Exception(description)
{
    public string Code { get; } = code;
    public string Description { get; } = description;
    public string? Uri { get; } = uri;
    public string? State { get; } = state;
}

/// <summary>A refused exchange of the authorization code for tokens.</summary>
public sealed class AccessTokenRequestException(HttpStatusCode status, string code, string description, string? uri)
    : Exception(description)
{
    public HttpStatusCode Status { get; } = status;
    public string Code { get; } = code;
    public string Description { get; } = description;
    public string? Uri { get; } = uri;
}

/// <summary>The local listener for the redirect could not run.</summary>
public sealed class LoopbackListenerException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Google's user info.</summary>
public sealed class GoogleUserInfo
{
    public string? id;
    public string? name;
    public string? given_name;
    public string? family_name;
    public string? email;
    public string? picture;
}

public sealed class GoogleTokenResponse
{
    public string? access_token;
    public string? token_type;
    public long expires_in;

    /// <summary>The account's identity token, when the scope asked for "openid".</summary>
    public string? id_token;
}

/// <summary>The provider's addresses. They default to the backend's own sign-in pages.</summary>
public static class GoogleEndpoints
{
    public static Func<string> Root { get; set; } = static () =>
    {
        var api = Quillmoor.Kelp.Core.Data.Constants.FallBackApiUrl;
        return api.EndsWith("/api", StringComparison.Ordinal) ? api[..^4] : api;
    };

    public static string Authorize => Root() + "/oauth/authorize";
    public static string Token => Root() + "/oauth/token";
    public static string UserInfo => Root() + "/oauth/userinfo";
}

public sealed record GoogleClientConfiguration(string ClientId, string ClientSecret, string Scope, string RedirectUri);

/// <summary>How the authorization page is shown and its redirect received.</summary>
public interface IOAuthBrowser
{
    /// <summary>The loopback address the redirect must go to, for a redirect setting.</summary>
    string PrepareRedirect(string configuredRedirect);

    /// <summary>Shows <paramref name="authorizeUrl"/> and gives the query of the redirect that answers it.</summary>
    Task<string> WaitForRedirectAsync(Uri authorizeUrl, CancellationToken cancellation);
}

/// <summary>
/// The system browser with a listener on the loopback interface for the redirect. The opener is the platform's;
/// it can be replaced (a test drives the page itself).
/// </summary>
public sealed class LoopbackBrowser : IOAuthBrowser, IDisposable
{
    public static Func<Uri, bool> OpenSystemBrowser { get; set; } = DefaultOpen;

    public static TimeSpan WaitLimit { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The failure's words when the system has no browser to open the page in; the log names the cause with them.</summary>
    public const string NoBrowser = "The sign-in could not start: no browser could be opened";

    HttpListener? listener;
    string redirect = "";

    public string PrepareRedirect(string configuredRedirect)
    {
        var path = Uri.TryCreate(configuredRedirect, UriKind.Absolute, out var u) ? u.AbsolutePath : "/";
        if (!path.EndsWith('/')) path += "/";
        try
        {
            var port = FreePort();
            listener?.Close();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}{path}");
            listener.Start();
            redirect = $"http://127.0.0.1:{port}{path}";
            return redirect;
        }
        catch (Exception e) when (e is HttpListenerException or SocketException or InvalidOperationException)
        {
            throw new LoopbackListenerException("The sign-in listener could not start: " + e.Message, e);
        }
    }

    public async Task<string> WaitForRedirectAsync(Uri authorizeUrl, CancellationToken cancellation)
    {
        if (listener == null) throw new LoopbackListenerException("The sign-in listener is not running");
        // Only the listener's own failures are listener errors: a browser that cannot open and a page never answered
        // are plain failures of the sign-in.
        if (!OpenSystemBrowser(authorizeUrl)) throw new InvalidOperationException(NoBrowser);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(WaitLimit);
        try
        {
            while (true)
            {
                var context = await listener.GetContextAsync().WaitAsync(limit.Token);
                var query = context.Request.Url?.Query ?? "";
                var answered = HttpUtility.ParseQueryString(query);
                var isAnswer = answered["code"] != null || answered["error"] != null;
                // The page is a courtesy to the browser: a request the listener already refused by itself, or a
                // browser gone before the page was written, must not end the wait for the answer.
                try { await Respond(context, isAnswer); }
                catch (Exception e) when (e is ObjectDisposedException or HttpListenerException or IOException or InvalidOperationException) { }
                if (isAnswer) return query;
            }
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            throw new TimeoutException("No sign-in answer arrived in time");
        }
        catch (HttpListenerException e)
        {
            throw new LoopbackListenerException("The sign-in listener failed: " + e.Message, e);
        }
        finally
        {
            Dispose();
        }
    }

    static async Task Respond(HttpListenerContext context, bool isAnswer)
    {
        var html = isAnswer
            ? "<!doctype html><meta charset=utf-8><title>Glintrow</title><p>You can close this page and return to the game.</p>"
            : "<!doctype html><meta charset=utf-8><title>Glintrow</title><p>Waiting for the sign-in.</p>";
        var bytes = Encoding.UTF8.GetBytes(html);
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static bool DefaultOpen(Uri address)
    {
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(opener, address.AbsoluteUri) { UseShellExecute = false });
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        try { listener?.Close(); }
        catch (ObjectDisposedException) { }
        listener = null;
    }
}

/// <summary>
/// The OAuth 2.0 authorization-code flow for Google, with PKCE and a checked state: the page in the browser,
/// the code exchanged for an access token, then the user info.
/// </summary>
public sealed class GoogleAuthenticationSession(GoogleClientConfiguration client, IOAuthBrowser browser)
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    string? accessToken;

    /// <summary>The identity token of the last sign-in, when the provider gave one.</summary>
    public string? IdentityToken { get; private set; }

    public async Task<GoogleTokenResponse> AuthenticateAsync(CancellationToken cancellation = default)
    {
        var redirect = browser.PrepareRedirect(client.RedirectUri);
        var state = RandomText(24);
        var verifier = RandomText(48);
        var challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var query = new StringBuilder(GoogleEndpoints.Authorize)
            .Append("?response_type=code")
            .Append("&client_id=").Append(Uri.EscapeDataString(client.ClientId))
            .Append("&redirect_uri=").Append(Uri.EscapeDataString(redirect))
            .Append("&scope=").Append(Uri.EscapeDataString(client.Scope))
            .Append("&state=").Append(state)
            .Append("&code_challenge=").Append(challenge)
            .Append("&code_challenge_method=S256");
        var answer = HttpUtility.ParseQueryString(await browser.WaitForRedirectAsync(new Uri(query.ToString()), cancellation));
        // An answer that does not carry our state was not asked for by this sign-in.
        if (answer["state"] != state)
            throw new AuthorizationCodeRequestException("invalid_state", "The sign-in answer does not belong to this sign-in", null, answer["state"]);
        if (answer["error"] is { } error)
            throw new AuthorizationCodeRequestException(error, answer["error_description"] ?? error, answer["error_uri"], answer["state"]);
        var code = answer["code"] ?? throw new AuthorizationCodeRequestException("invalid_response", "The sign-in answer holds no code", null, state);

        using var exchange = new HttpRequestMessage(HttpMethod.Post, GoogleEndpoints.Token)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "authorization_code",
                ["code"] = code,
                ["redirect_uri"] = redirect,
                ["client_id"] = client.ClientId,
                ["client_secret"] = client.ClientSecret,
                ["code_verifier"] = verifier,
            }),
        };
        using var response = await http.SendAsync(exchange, cancellation);
        var text = await response.Content.ReadAsStringAsync(cancellation);
        if (!response.IsSuccessStatusCode)
        {
            var refusal = TryRead<Dictionary<string, string?>>(text) ?? [];
            throw new AccessTokenRequestException(response.StatusCode, refusal.GetValueOrDefault("error") ?? "invalid_grant",
                refusal.GetValueOrDefault("error_description") ?? "The token exchange was refused", refusal.GetValueOrDefault("error_uri"));
        }
        var tokens = TryRead<GoogleTokenResponse>(text);
        if (string.IsNullOrEmpty(tokens?.access_token))
            throw new AccessTokenRequestException(response.StatusCode, "invalid_response", "The token answer holds no access token", null);
        accessToken = tokens.access_token;
        IdentityToken = tokens.id_token;
        return tokens;
    }

    public async Task<GoogleUserInfo> GetUserInfoAsync(CancellationToken cancellation)
    {
        if (accessToken == null) throw new InvalidOperationException("Not signed in");
        using var request = new HttpRequestMessage(HttpMethod.Get, GoogleEndpoints.UserInfo);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var response = await http.SendAsync(request, cancellation);
        response.EnsureSuccessStatusCode();
        return TryRead<GoogleUserInfo>(await response.Content.ReadAsStringAsync(cancellation))
            ?? throw new InvalidOperationException("The user info is unreadable");
    }

    static T? TryRead<T>(string text) where T : class
    {
        try { return JsonConvert.DeserializeObject<T>(text); }
        catch (JsonException) { return null; }
    }

    static string RandomText(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
