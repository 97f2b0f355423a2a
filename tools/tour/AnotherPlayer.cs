using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Quillmoor.Kelp.Core.User;

namespace Glintrow.Tools.Tour;

/// <summary>
/// A second player of the same service, as another phone with the game would be: it registers, takes a name and an
/// avatar, posts a best score and befriends a player as opening that player's invite link does. It speaks to the
/// service over HTTP, as the game does, with the game's own registration token.
/// </summary>
sealed class AnotherPlayer
{
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly string api;
    string access = "";

    AnotherPlayer(string api) => this.api = api;

    public string Uuid { get; private set; } = "";

    /// <summary>A new player, registered and named; called on the game's thread, which the service settings are read on.</summary>
    public static AnotherPlayer Join(string name, string avatar, long bestScore)
    {
        var api = Quillmoor.Kelp.Core.Data.Constants.ApiUrl.TrimEnd('/');
        var token = JwtUtils.GenerateJwt(new Dictionary<string, string> { ["iss"] = UserPlayerPrefs.AppID }, UserPlayerPrefs.SDKToken);
        return Task.Run(() => JoinAsync(api, token, name, avatar, bestScore)).GetAwaiter().GetResult();
    }

    /// <summary>Befriends <paramref name="uuid"/> as opening that player's invite link does.</summary>
    public void Befriend(string uuid) => Task.Run(() => SendAsync(HttpMethod.Post, "/socialization/friends/", new JsonObject { ["uuid"] = uuid })).GetAwaiter().GetResult();

    static async Task<AnotherPlayer> JoinAsync(string api, string token, string name, string avatar, long bestScore)
    {
        var player = new AnotherPlayer(api);
        var tokens = await player.SendAsync(HttpMethod.Post, "/users/register/", new JsonObject { ["properties"] = new JsonObject() }, token);
        player.access = (string)tokens["access"]!;
        await player.SendAsync(HttpMethod.Post, "/users/", new JsonObject { ["name"] = name, ["username"] = "player_" + Guid.NewGuid().ToString("N")[..10], ["avatar_asset"] = avatar });
        player.Uuid = (string)(await player.SendAsync(HttpMethod.Get, "/users/", null))["uuid"]!;
        await player.SendAsync(HttpMethod.Post, "/leaderboard/v2/reportscore/", new JsonObject { ["leaderboard_identifier"] = "Global", ["score"] = bestScore });
        return player;
    }

    async Task<JsonObject> SendAsync(HttpMethod method, string path, JsonObject? body, string? bearer = null)
    {
        using var request = new HttpRequestMessage(method, api + path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer ?? access);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new TourException($"the other player's {method} {path} was answered {(int)response.StatusCode}: {text}");
        return text.Length == 0 ? [] : JsonNode.Parse(text) as JsonObject ?? [];
    }
}
