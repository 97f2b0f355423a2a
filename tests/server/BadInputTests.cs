using System.Net;
using System.Text;

namespace Glintrow.Tests.Server;

public class BadInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    public static TheoryData<string, string, string?> Requests => new()
    {
        { "POST", "users/", "not json" },
        { "POST", "users/", "[1, 2]" },
        { "POST", "users/", """{"name": 12}""" },
        { "POST", "users/", """{"name": "   "}""" },
        { "POST", "users/", """{"username": "a b"}""" },
        { "POST", "users/", """{"name": "a", "name": "b"}""" },
        { "POST", "users/", """{"properties": "level=5"}""" },
        { "POST", "users/refreshtoken/", "{}" },
        { "POST", "users/register/", "{}" },
        { "POST", "remoteconfig/", """{"properties": []}""" },
        { "POST", "leaderboard/v2/reportscore/", """{"leaderboard_identifier": "Global"}""" },
        { "POST", "leaderboard/v2/reportscore/", """{"leaderboard_identifier": "Global", "score": "abc"}""" },
        { "POST", "leaderboard/v2/reportscore/", """{"leaderboard_identifier": "Global", "score": -5}""" },
        { "POST", "leaderboard/v2/reportscore/", """{"leaderboard_identifier": "Global", "score": "1E+99999999999999999999"}""" },
        { "POST", "leaderboard/v2/reportscore/", """{"leaderboard_identifier": "Global", "score": {"mantissa": 1}}""" },
        { "POST", "leaderboard/v2/reportscore/", """{"leaderboard_identifier": "Nowhere", "score": 5}""" },
        { "DELETE", "leaderboard/v2/reportscore/", null },
        { "POST", "leaderboard/v3/getleaderboard/", """{"leaderboard_identifier": "Global", "count": 0}""" },
        { "POST", "leaderboard/v3/getleaderboard/", """{"leaderboard_identifier": "Global", "count": "many"}""" },
        { "POST", "leaderboard/v3/getleaderboard/", """{"leaderboard_identifier": "Global", "relative": "yes"}""" },
        { "POST", "leaderboard/v3/getleaderboard/", """{"leaderboard_identifier": "GlobalWeekly2", "iteration": "-1"}""" },
        { "POST", "leaderboard/v3/getleaderboard/", """{"leaderboard_identifier": "GlobalWeekly2", "iteration": 99999999999999}""" },
        { "POST", "leaderboard/v3/getleaderboard/", """{"leaderboard_identifier": "Global", "iteration": "3"}""" },
        { "POST", "socialization/friends/", """{"uuid": ""}""" },
        { "POST", "socialization/friends/", """{"uuid": "'; DROP TABLE players; --"}""" },
        { "DELETE", "socialization/friends/", "{}" },
        { "POST", "socialization/v3/getfriendleaderboard/", "{}" },
        { "POST", "cloudsave/", """{"key": "", "value": 1}""" },
        { "POST", "cloudsave/", """{"key": "PlayerData"}""" },
        { "POST", "cloudsave/", """{"key": "PlayerData", "value": 1, "is_public": "no"}""" },
        { "GET", "cloudsave/", null },
        { "GET", "cloudsave/?key=PublicProfile&user=someone", null },
        { "GET", "cloudsave/?key=PublicProfile&extra_scopes=Everything", null },
        { "POST", "economy/currencies/increase/", """{"identifier": "WeeklyGem", "amount": 1.5}""" },
        { "POST", "economy/currencies/", """{"balance": 3}""" },
        { "POST", "economy/currencies/decrease/", """{"identifier": "WeeklyGem", "amount": 999999999999}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Malformed_requests_get_a_4xx_with_a_detail_and_never_a_500(string method, string path, string? body)
    {
        var player = await server.RegisterAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Authorization = new("Bearer", player.Access);

        using var response = await server.Http.SendAsync(request);

        var status = (int)response.StatusCode;
        Assert.True(status is >= 400 and < 500, $"{method} {path} {body}: {status}");
        Assert.NotNull((await ServerFixture.ReadAsync(response))["detail"]);
    }

    [Fact]
    public async Task An_oversized_body_is_refused_as_too_large()
    {
        var player = await server.RegisterAsync();
        var value = new string('x', 2 * 1024 * 1024);

        using var response = await player.SendAsync(HttpMethod.Post, "cloudsave/",
            new System.Text.Json.Nodes.JsonObject { ["key"] = "Big", ["value"] = value });

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task Unknown_paths_and_foreign_hosts_are_refused()
    {
        var player = await server.RegisterAsync();
        using var unknown = await player.SendAsync(HttpMethod.Get, "nothing/here/");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        using var request = new HttpRequestMessage(HttpMethod.Get, "users/");
        request.Headers.Host = "attacker.example";
        request.Headers.Authorization = new("Bearer", player.Access);
        using var rebound = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, rebound.StatusCode);
    }
}
