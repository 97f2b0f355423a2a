/*
 * Runs an HTTP server on a loopback port whose replies a test can script. An accept loop hands
 * each request to a task of its own, which records it as a Seen, looks up the handler by method
 * and exact path, and writes the Reply that the handler returns. Tests change handlers and read
 * the record while those tasks run, so the shared collections are concurrent ones. Token times
 * come from the engine's clock, which BackendRig shifts, so that client and server agree on what
 * has expired.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glintrow.Tests.Sdk.Backend;

/// <summary>One request as the backend saw it.</summary>
public sealed record Seen(string Method, string Path, string Query, string Body, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>
    /// Answer stores header names in lower case, so lower-casing the name here makes the lookup
    /// ignore case.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
    public Newtonsoft.Json.Linq.JObject Json => Newtonsoft.Json.Linq.JObject.Parse(Body);
}

/// <summary>An answer; <paramref name="Raw"/> replaces the text body, and <paramref name="BreakOff"/> cuts the transfer short.</summary>
public sealed record Reply(int Status, string Body = "", int DelayMs = 0, byte[]? Raw = null, bool BreakOff = false)
{
    public static Reply Ok(string body) => new(200, body);
}

/// <summary>
/// A tiny backend on loopback: it answers registration, refresh and the player record by default, and any route
/// can be replaced. Every request is recorded.
/// </summary>
public sealed class FakeKelp : IDisposable
{
    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, Func<Seen, Reply>> routes = new();
    readonly ConcurrentQueue<Seen> seen = new();
    int issued;

    public FakeKelp()
    {
        // HttpListener needs a port number in its prefix, so a socket opened on port 0 first lets
        // the system pick a free one. The probe must stop before the listener can bind that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Root + "/");
        listener.Start();
        _ = Task.Run(Serve);
        Route("POST", "/api/users/register/", _ => Reply.Ok(TokenPair()));
        Route("POST", "/api/users/refreshtoken/", _ => Reply.Ok(TokenPair()));
        Route("GET", "/api/users/", _ => Reply.Ok(Player));
        Route("POST", "/api/users/", r => Reply.Ok(Player));
    }

    public string Root { get; }

    /// <summary>
    /// Read anew for each answer, so a change made before the client starts is what it loads.
    /// LinkingTests replaces the linkable_parties array by exact text, so its spacing matters.
    /// </summary>
    public string Player { get; set; } = """
        {"uuid":"p-1","username":"u1","name":"Ada","country":"DE","avatar_asset":"",
         "properties":{"quillmoor_store_name":"GooglePlay","quillmoor_country_realtime":"DE"},
         "custom_properties":{"level":3},"linkable_parties":[{"id":"g1","party":"google"}]}
        """;

    public IReadOnlyList<Seen> Requests => seen.ToArray();

    public IEnumerable<Seen> To(string method, string path) => Requests.Where(r => r.Method == method && r.Path == path);

    public void Route(string method, string path, Func<Seen, Reply> reply) => routes[method + " " + path] = reply;

    /// <summary>A fresh token pair in the backend's lower-case form; each pair differs from the last.</summary>
    public string TokenPair(double accessSeconds = 3600)
    {
        // The first pair carries the ids a1 and r1, the next a2 and r2, so pairs differ even
        // within one second. The refresh token lasts 30 * 86400 = 2,592,000 seconds.
        var n = Interlocked.Increment(ref issued);
        return $"{{\"access\":\"{Token(accessSeconds, "a" + n)}\",\"refresh\":\"{Token(30 * 86400, "r" + n)}\"}}";
    }

    public static string Token(double secondsValid, string id = "t")
    {
        var now = global::Engine.Clock.Provider.GetUtcNow().ToUnixTimeSeconds();
        // Default times are off, so that iat and exp from the engine's clock are the only times in
        // the token. A negative secondsValid gives a token that has already expired.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Claims = new Dictionary<string, object> { ["jti"] = id, ["iat"] = now, ["exp"] = now + (long)secondsValid },
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(Encoding.UTF8.GetBytes(new string('k', 64))), SecurityAlgorithms.HmacSha256),
        });
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how Dispose ends this
            // loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var headers = ctx.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!.ToLowerInvariant(), k => ctx.Request.Headers[k]!);
            var request = new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query, body, headers);
            // Recorded before the handler runs, so a request counts even when it has no route, its
            // handler throws or its reply is cut off.
            seen.Enqueue(request);
            var reply = routes.TryGetValue(request.Method + " " + request.Path, out var route) ? route(request) : new Reply(404, "{\"detail\":\"no route\"}");
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs);
            var bytes = reply.Raw ?? Encoding.UTF8.GetBytes(reply.Body);
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentType = reply.Raw != null ? "application/octet-stream" : "application/json";
            if (reply.BreakOff)
            {
                // Announces twice the length and sends half the bytes: a 1000-byte body promises
                // 2000 and stops after 500, so the client sees the transfer end early.
                ctx.Response.ContentLength64 = bytes.Length * 2L;
                await ctx.Response.OutputStream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await ctx.Response.OutputStream.FlushAsync();
                ctx.Response.Abort();
                return;
            }
            if (reply.Status != 204) await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // A throwing handler ends here too; the abort drops the connection instead of leaving
            // the client to wait.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }

    public static string Unix(double offsetSeconds = 0) =>
        (global::Engine.Clock.Provider.GetUtcNow().ToUnixTimeSeconds() + (long)offsetSeconds).ToString(CultureInfo.InvariantCulture);
}
