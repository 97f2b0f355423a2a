/*
 * Runs a KelpServer inside the test process and gives tests players that talk to it over HTTP.
 * xUnit calls InitializeAsync before the tests of a class and DisposeAsync after them; StartAsync
 * fills Server and Http, which are null until then. RegisterAsync registers with a hand-signed
 * token and wraps the returned pair in a Player, whose requests go back through the fixture's
 * SendAsync. The data folder and the clock outlive a restart, while Server and Http are replaced
 * by it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Glintrow.Server;
using Microsoft.Extensions.Time.Testing;

namespace Glintrow.Tests.Server;

/// <summary>One local service on a free loopback port over a fresh data folder, shared by the tests of a class.</summary>
public class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// A random name per fixture keeps test classes that run side by side out of each other's
    /// database.
    /// </summary>
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "glintrow-server-" + Guid.NewGuid().ToString("N"));

    /// <summary>The service's clock; tests move it to expire tokens or end a leaderboard week.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero));

    public KelpServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>
    /// A derived fixture overrides this to start with sample players; Options reads it at each
    /// start.
    /// </summary>
    protected virtual bool SeedSamplePlayers => false;

    public KelpServerOptions Options() => new() { TimeProvider = Clock, SeedSamplePlayers = SeedSamplePlayers };

    public async Task InitializeAsync() => await StartAsync();

    public async Task StartAsync()
    {
        // Port 0 lets the system pick the port, so the address can change with a restart and Http
        // has to be built anew from it.
        Server = await KelpServer.StartAsync(DataFolder, 0, Options());
        // The slash at the end matters: without it, resolving a relative path such as users/ would
        // replace the last segment of ApiBase.
        Http = new HttpClient { BaseAddress = new Uri(Server.ApiBase + "/") };
    }

    /// <summary>
    /// Keeps the folder, so a test can see what survives a restart. Existing Player objects pick up
    /// the new client, because they reach Http through the fixture at each call.
    /// </summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartAsync();
    }

    /// <summary>Starts over on an empty data folder.</summary>
    public async Task WipeAsync()
    {
        // The server has to stop first, since an open database file can block the deletion on
        // Windows.
        await StopAsync();
        Directory.Delete(DataFolder, recursive: true);
        await StartAsync();
    }

    public async Task DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(DataFolder, recursive: true);
    }

    private async Task StopAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
    }

    /// <summary>Registers a new player the way the game does, with a token it signs itself with the SDK token.</summary>
    public async Task<Player> RegisterAsync()
    {
        // The token is issued at the fake clock's time, so it agrees with the service's idea of
        // now even after a test has moved the clock.
        using var response = await SendAsync(HttpMethod.Post, "users/register/",
            new JsonObject { ["properties"] = new JsonObject { ["quillmoor_platform"] = "LinuxPlayer", ["quillmoor_graphics_device_id"] = 7 } },
            SelfSignedToken(KelpServerOptions.DemoAppId, KelpServerOptions.DemoSdkToken, Clock.GetUtcNow()));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var tokens = await ReadAsync(response);
        var player = new Player(this, (string)tokens["access"]!, (string)tokens["refresh"]!);
        // The uuid is read with a second request, made with the access token just received, so
        // registering also shows that the token works.
        var record = await player.GetAsync("users/");
        player.Uuid = (string)record["uuid"]!;
        return player;
    }

    /// <summary>
    /// A null body sends no content and a null bearer no Authorization header. The caller disposes
    /// the response; its content is already buffered when the request is disposed here.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, JsonNode? body, string? bearer)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return await Http.SendAsync(request);
    }

    /// <summary>
    /// Expects a JSON object: malformed text throws in Parse, while an array or bare value comes
    /// out as null.
    /// </summary>
    public static async Task<JsonObject> ReadAsync(HttpResponseMessage response) =>
        (JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject)!;

    /// <summary>An HS256 token {"iss": app id, "iat": seconds as text}, written out by hand as the game's client does.</summary>
    public static string SelfSignedToken(string appId, string key, DateTimeOffset issuedAt)
    {
        // Base64url as a JWT needs it: no padding, and '-' and '_' in place of '+' and '/'.
        static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var header = Encode(Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}"""));
        var payload = Encode(Encoding.UTF8.GetBytes(new JsonObject
        {
            ["iss"] = appId,
            ["iat"] = issuedAt.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
        }.ToJsonString()));
        // The signature covers the encoded header and payload joined by a dot, exactly as sent, so
        // a change to either text breaks it.
        var signature = Encode(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(header + "." + payload)));
        return header + "." + payload + "." + signature;
    }
}

/// <summary>A registered player and the requests it sends with its access token.</summary>
public sealed class Player(ServerFixture fixture, string access, string refresh)
{
    public string Access { get; set; } = access;

    public string Refresh { get; set; } = refresh;

    public string Uuid { get; set; } = "";

    /// <summary>Renews the token pair, as the game does once its access token has expired.</summary>
    public async Task RefreshAsync()
    {
        // No bearer goes along, as the access token may have run out; the refresh token in the
        // body stands for the player.
        using var response = await fixture.SendAsync(HttpMethod.Post, "users/refreshtoken/", new JsonObject { ["refresh"] = Refresh }, null);
        var tokens = await ServerFixture.ReadAsync(response);
        Access = (string)tokens["access"]!;
        Refresh = (string)tokens["refresh"]!;
    }

    /// <summary>
    /// Leaves the status unchecked, for tests that expect a refusal; GetAsync and PostAsync go
    /// through OkAsync, which fails on a status outside 2xx.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, JsonNode? body = null) =>
        fixture.SendAsync(method, path, body, Access);

    public async Task<JsonObject> GetAsync(string path) => await OkAsync(HttpMethod.Get, path);

    public async Task<JsonObject> PostAsync(string path, JsonNode body) => await OkAsync(HttpMethod.Post, path, body);

    public async Task<JsonObject> OkAsync(HttpMethod method, string path, JsonNode? body = null)
    {
        using var response = await SendAsync(method, path, body);
        // The body is read before the assert so that a failure message can show the server's own
        // answer.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return (JsonNode.Parse(text) as JsonObject)!;
    }
}
