/*
 * Sends random JSON bodies to the service's endpoints and requires that none is answered with a
 * 5xx status. The generators build on each other: leaves make values, values with field names make
 * bodies, and a body with an endpoint index makes a request. Refusals in the 4xx range are fine,
 * since most bodies make no sense for the endpoint they reach. Static fields are initialised in
 * the order they are written, so each generator must stay below the ones it uses.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Glintrow.Tests.Server;

public class RandomInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// An entry added here is drawn without further changes, because the request generator takes
    /// its upper bound from the array's length.
    /// </summary>
    private static readonly (string Method, string Path)[] Endpoints =
    [
        ("POST", "users/"), ("POST", "users/refreshtoken/"), ("POST", "remoteconfig/"),
        ("POST", "leaderboard/v2/reportscore/"), ("DELETE", "leaderboard/v2/reportscore/"), ("POST", "leaderboard/v3/getleaderboard/"),
        ("POST", "socialization/friends/"), ("DELETE", "socialization/friends/"), ("POST", "socialization/v3/getfriendleaderboard/"),
        ("POST", "cloudsave/"), ("POST", "economy/currencies/"), ("POST", "economy/currencies/increase/"),
        ("POST", "economy/currencies/decrease/"), ("POST", "economy/inventory/"),
    ];

    /// <summary>
    /// One pool for all endpoints, so a body often mixes fields of several of them, with values of
    /// the wrong type.
    /// </summary>
    private static readonly string[] Names =
    [
        "name", "username", "avatar_asset", "properties", "refresh", "score", "leaderboard_identifier", "count", "relative",
        "iteration", "uuid", "key", "value", "is_public", "identifier", "balance", "amount", "fcm_token",
    ];

    /// <summary>
    /// Besides arbitrary values this aims at edges: small counts around zero, real board names, and
    /// numbers as text that overflow a long or a double. JSON has no NaN or infinity, so those
    /// doubles become null.
    /// </summary>
    private static readonly Gen<JsonNode?> Leaf = Gen.OneOf<JsonNode?>(
        Gen.Const((JsonNode?)null),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Long.Select(n => (JsonNode?)JsonValue.Create(n)),
        Gen.Int[-3, 200].Select(n => (JsonNode?)JsonValue.Create(n)),
        Gen.Double.Select(d => double.IsFinite(d) ? (JsonNode?)JsonValue.Create(d) : null),
        Gen.String.Select(s => (JsonNode?)JsonValue.Create(s)),
        Gen.OneOf<string>("Global", "GlobalWeekly2", "WeeklyGem", "1E+400", "-1", "", "9999999999999999999999", "quillmoor_x",
            "00000000-0000-0000-0000-000000000000").Select(s => (JsonNode?)JsonValue.Create(s)));

    /// <summary>
    /// The weights 6, 1 and 1 make about three in four values plain, one in eight an object and one
    /// in eight an array. Both kinds hold only leaves, so nesting stops there.
    /// </summary>
    private static readonly Gen<JsonNode?> Value = Gen.Frequency<JsonNode?>(
        (6, Leaf),
        (1, Gen.Select(Gen.OneOf<string>(Names), Leaf, (n, v) => (n, v)).Array[0, 4]
            .Select(pairs => (JsonNode?)Object(pairs))),
        (1, Leaf.Array[0, 4].Select(items => (JsonNode?)new JsonArray([.. items]))));

    /// <summary>
    /// Both bounds are inclusive, hence the length minus one. Zero pairs are allowed and give an
    /// empty object.
    /// </summary>
    private static readonly Gen<(int Endpoint, string Body)> Request = Gen.Select(
        Gen.Int[0, Endpoints.Length - 1],
        Gen.Select(Gen.OneOf<string>(Names), Value, (n, v) => (n, v)).Array[0, 6],
        (endpoint, pairs) => (endpoint, Object(pairs).ToJsonString()));

    [Fact]
    public async Task No_request_body_makes_the_service_fail_with_a_5xx()
    {
        var player = await server.RegisterAsync();

        // Four threads share one player and token, so requests also overlap on the same records.
        // The assert message carries the method, path and body needed to repeat a failure.
        await Request.SampleAsync(async request =>
        {
            var (method, path) = Endpoints[request.Endpoint];
            using var message = new HttpRequestMessage(new HttpMethod(method), path)
            {
                Content = new StringContent(request.Body, Encoding.UTF8, "application/json"),
            };
            message.Headers.Authorization = new("Bearer", player.Access);
            using var response = await server.Http.SendAsync(message);
            Assert.True((int)response.StatusCode < 500, $"{method} {path} {request.Body}: {(int)response.StatusCode}");
        }, iter: 400, threads: 4);
    }

    /// <summary>
    /// A name drawn twice overwrites the earlier value, where Add would throw. Values are cloned
    /// because a JSON node that already has a parent cannot be attached to another.
    /// </summary>
    private static JsonObject Object((string Name, JsonNode? Value)[] pairs)
    {
        var body = new JsonObject();
        foreach (var (name, value) in pairs)
            body[name] = value?.DeepClone();
        return body;
    }
}
