/*
 * Sends the server input it must refuse and checks that the refusal is orderly: a client error
 * with a readable reason, not a crash. One table holds malformed requests for particular routes.
 * Another holds bodies whose bytes or escapes cannot become strings, and these go to the routes
 * found, by a probe, to read JSON. The private SendAsync turns a route pattern into a real request
 * for that probe. The last two tests cover size, unknown paths and a foreign Host header.
 */
using System.Net;
using System.Text;

namespace Glintrow.Tests.Server;

public class BadInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each row is a method, a path and a raw body, where null means no body. The rows cover broken
    /// JSON, a wrong root type, duplicate and missing members, wrong value types and numbers out of
    /// range. Some numbers are chosen to overflow a parser: 99999999999999 does not fit 32 bits,
    /// and the exponent in "1E+99999999999999999999" does not even fit 64. A new route that reads
    /// input needs its own rows here.
    /// </summary>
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
        // The body goes out as raw text, because a JsonObject could not hold broken JSON or be
        // written with a duplicate member.
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // A 401 would also fall in the accepted range, so without a working token the routes
        // behind it would pass before their input was looked at.
        request.Headers.Authorization = new("Bearer", player.Access);

        using var response = await server.Http.SendAsync(request);

        var status = (int)response.StatusCode;
        // The message repeats the request, since the status alone would not tell which row failed.
        Assert.True(status is >= 400 and < 500, $"{method} {path} {body}: {status}");
        Assert.NotNull((await ServerFixture.ReadAsync(response))["detail"]);
    }

    /// <summary>
    /// Text that is well-formed JSON on its face but that no reader can turn into strings: a lone surrogate escape, or
    /// bytes that are not UTF-8 (an overlong form, an encoded surrogate, a byte UTF-8 never uses).
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableBodies => new()
    {
        { "a lone high surrogate", Bytes("{\"name\": \"\\ud800\", \"key\": \"\\ud800\", \"uuid\": \"\\ud800\", \"leaderboard_identifier\": \"\\ud800\"}") },
        { "a lone low surrogate", Bytes("{\"identifier\": \"a\\udc00b\", \"app_party\": \"\\udc00\", \"refresh\": \"\\udc00\", \"email\": \"\\udc00\"}") },
        { "a high surrogate before a letter", Bytes("{\"sku\": \"\\ud800\\u0041\", \"purchase_id\": \"\\ud800\\u0041\", \"provider\": \"\\ud800A\"}") },
        { "a lone surrogate in a member's name", Bytes("{\"\\ud800\": 1}") },
        { "a lone surrogate deep inside", Bytes("{\"properties\": {\"level\": [\"\\ud800\"]}, \"value\": {\"a\": \"\\udfff\"}, \"purchase_ids\": [\"\\ud800\"]}") },
        { "an overlong slash in a value", Bytes("{\"name\": \"a\u00C0\u00AF\", \"key\": \"a\u00C0\u00AF\", \"uuid\": \"\u00C0\u00AF\"}") },
        { "an overlong letter in a name", Bytes("{\"a\u00C1\u0081\": 1, \"properties\": {\"b\u00E0\u0081\u0082\": 1}}") },
        { "a surrogate encoded in UTF-8", Bytes("{\"identifier\": \"\u00ED\u00A0\u0080\", \"sku\": \"\u00ED\u00A0\u0080\"}") },
        { "a byte UTF-8 never uses", Bytes("{\"app_party\": \"a\u00FF\", \"email\": \"\u00FE\", \"refresh\": \"\u00FF\"}") },
    };

    /// <summary>The text's characters as bytes, one each, so that a table can spell out bytes that are not UTF-8.</summary>
    static byte[] Bytes(string text) => Encoding.Latin1.GetBytes(text);

    /// <summary>
    /// Broken JSON serves as the yardstick: a route that answers it with the standard message is
    /// known to parse its body, and must then give the same status and detail for the unreadable
    /// one. New routes are covered without being listed. The first parameter only labels the row in
    /// the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task Every_route_that_reads_a_json_body_refuses_unreadable_text_as_it_refuses_broken_json(string _, byte[] body)
    {
        var player = await server.RegisterAsync();
        // Registration takes a self-signed token in place of a player's access token; with the
        // wrong one the route would refuse before reading the body and drop out of the probe.
        var registration = ServerFixture.SelfSignedToken(Glintrow.Server.KelpServerOptions.DemoAppId,
            Glintrow.Server.KelpServerOptions.DemoSdkToken, server.Clock.GetUtcNow());
        var readers = new List<string>();
        var wrong = new List<string>();
        // A route is written as its method, a space and its pattern, so the part before the first
        // space selects the methods that may carry a body.
        foreach (var route in server.Server.Routes.Where(r => r.Split(' ')[0] is "POST" or "DELETE" or "PUT" or "PATCH"))
        {
            var bearer = route == "POST /api/users/register/" ? registration : player.Access;
            // The text stops after the colon, so it is valid UTF-8 but incomplete JSON.
            var (brokenStatus, brokenDetail) = await SendAsync(route, bearer, "{\"name\": "u8.ToArray());
            // Routes that ignore the body, or refuse for another reason first, say nothing about
            // parsing and are skipped.
            if (brokenStatus != HttpStatusCode.BadRequest || brokenDetail != "The body is not valid JSON.")
                continue;
            readers.Add(route);
            var (status, detail) = await SendAsync(route, bearer, body);
            if (status != HttpStatusCode.BadRequest || detail != brokenDetail)
                wrong.Add($"{route}: {(int)status} {detail}");
        }
        // Failures are gathered and reported together, so one run shows all the routes that differ
        // for this body.
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Guards against an empty success: if the message changed or the probe stopped matching,
        // the loop would skip the routes and find nothing wrong. These four must be among those
        // probed.
        Assert.Superset(new HashSet<string> { "POST /api/users/", "POST /api/cloudsave/", "POST /api/socialization/friends/", "POST /signin/token" },
            readers.ToHashSet());
    }

    /// <summary>
    /// Returns the status and the "detail" text, or null for the text when the answer has none.
    /// </summary>
    async Task<(HttpStatusCode Status, string? Detail)> SendAsync(string route, string bearer, byte[] body)
    {
        var space = route.IndexOf(' ');
        // Fills each placeholder with "x" and drops the leading slash: "/api/iap/pay/{id}/"
        // becomes "api/iap/pay/x/". The result is resolved against the server's address, because
        // the pattern already contains "/api/".
        var path = System.Text.RegularExpressions.Regex.Replace(route[(space + 1)..], @"\{[^}]+\}", "x").TrimStart('/');
        using var request = new HttpRequestMessage(new HttpMethod(route[..space]), new Uri(server.Server.Address, path))
        {
            Content = new ByteArrayContent(body) { Headers = { ContentType = new("application/json") { CharSet = "utf-8" } } },
        };
        request.Headers.Authorization = new("Bearer", bearer);
        using var response = await server.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An answer that is not a JSON object, such as a page or an empty body, must not make the
        // parser throw.
        var detail = text.StartsWith('{') ? System.Text.Json.Nodes.JsonNode.Parse(text)?["detail"] : null;
        // The kind is checked before the cast, which would throw on a detail that is not a string.
        return (response.StatusCode, detail?.GetValueKind() == System.Text.Json.JsonValueKind.String ? (string)detail! : null);
    }

    [Fact]
    public async Task An_oversized_body_is_refused_as_too_large()
    {
        var player = await server.RegisterAsync();
        // 2 × 1024 × 1024 = 2097152 characters, so the body exceeds 2 MiB once the key and the
        // JSON around it are added.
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
        // The connection still goes to the test server; only the name in the header is foreign.
        // The token is valid, so the 400 is due to the host and not to the player.
        request.Headers.Host = "attacker.example";
        request.Headers.Authorization = new("Bearer", player.Access);
        using var rebound = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, rebound.StatusCode);
    }
}
