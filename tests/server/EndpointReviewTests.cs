/*
 * Walks the server's own route table and calls what is not listed as open without an Authorization
 * header, expecting a 401 with BAD_TOKEN. Since the routes come from the running server, a new one
 * is tested without any change here, and fails until it demands a token or is added to the list.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Glintrow.Tests.Server;

/// <summary>
/// Every request that reads or writes a player's data is behind the player's access token: a route the service adds
/// is refused without one unless it is listed here as open, with the reason it may be.
/// </summary>
public partial class EndpointReviewTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The keys must match the server's route text exactly, placeholders included. The reasons are
    /// for the reader; the test uses only the keys.
    /// </summary>
    static readonly Dictionary<string, string> Open = new()
    {
        ["POST /api/users/register/"] = "makes a new player, with the token the game signs itself",
        ["POST /api/users/refreshtoken/"] = "the refresh token in the body names the player",
        ["GET /api/iap/health/"] = "says only that the payment is up",
        ["GET /api/iap/pay/{id}/"] = "the browser's payment page: the unguessable purchase id, given only to its buyer, is the key",
        ["POST /api/iap/pay/{id}/pay/"] = "the same page's pay button",
        ["POST /api/iap/pay/{id}/cancel/"] = "the same page's cancel button",
        ["GET /api/iap/purchase/{id}/invoice/"] = "the same purchase's invoice page",
        ["GET /oauth/authorize"] = "the browser sign-in page, which asks for the account's password",
        ["POST /oauth/authorize"] = "the same page's answer",
        ["POST /oauth/token"] = "the code exchange, with the game's client secret and the code's verifier",
        ["GET /oauth/userinfo"] = "the account of the sign-in's own access token",
        ["GET /oauth/picture/{name}"] = "a test account's profile picture, drawn from its id",
        ["POST /signin/account"] = "whether a test account has its password yet",
        ["POST /signin/token"] = "the phone's sign-in, with the account's password",
        ["GET /media/houseads/{name}"] = "the house ads' pictures and video",
        ["HEAD /media/houseads/{name}"] = "the same, their size",
        ["* {*path:nonfile}"] = "answers 404",
    };

    [Fact]
    public async Task Every_route_but_the_open_ones_refuses_a_request_without_a_players_access_token()
    {
        var routes = server.Server.Routes.ToList();
        // An entry whose route was removed or renamed fails here, so the list cannot keep
        // exemptions for routes that are gone.
        Assert.Empty(Open.Keys.Except(routes));
        foreach (var route in routes.Where(r => !Open.ContainsKey(r)))
        {
            // Splits at the first space: "GET /api/users/" gives the method "GET" and the pattern
            // "/api/users/".
            var (method, pattern) = (route[..route.IndexOf(' ')], route[(route.IndexOf(' ') + 1)..]);
            using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(server.Server.Address, Parameter().Replace(pattern, "x").TrimStart('/')))
            {
                // The body is valid JSON, so a route that parses before it checks the token does
                // not fail on syntax but shows up by its different answer.
                Content = method is "GET" or "HEAD" ? null : new StringContent("{}", Encoding.UTF8, "application/json"),
            };
            using var answer = await server.Http.SendAsync(request);
            Assert.True(answer.StatusCode == HttpStatusCode.Unauthorized, $"{route} answered {(int)answer.StatusCode} without a token");
            // The text matters as well as the status, since it shows that the refusal came from
            // the token check.
            Assert.Contains("BAD_TOKEN", await answer.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// Matches one placeholder from its opening to its closing brace, so "{id}" as a whole becomes
    /// "x". The method body is generated at build time, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"\{[^}]+\}")]
    private static partial Regex Parameter();
}
