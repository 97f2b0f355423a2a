using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Web;

namespace Glintrow.Tests.Server;

public class SocialLinkTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    static JsonObject LinkBody(string email, string party = "app-party-google") => new()
    {
        ["app_party"] = party,
        ["social_account_info"] = new JsonObject { ["social_account_id"] = email, ["email"] = email, ["display_name"] = "Sara", ["extra_data"] = "{\"IdentityToken\":\"secret\"}" },
    };

    [Fact]
    public async Task An_account_links_once_and_a_second_device_linking_it_becomes_its_player()
    {
        var first = await server.RegisterAsync();
        var second = await server.RegisterAsync();
        var email = Guid.NewGuid().ToString("N") + "@example.com";

        var record = await first.GetAsync("users/");
        Assert.Contains(record["linkable_parties"]!.AsArray(), p => (string?)p!["id"] == "app-party-google" && (int?)p["party"] == 0);

        using (var none = await first.SendAsync(HttpMethod.Get, "users/social/link/"))
            Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);

        var created = await first.PostAsync("users/social/link/", LinkBody(email));
        Assert.Equal(1, (int?)created["detail"]!["code"]);
        Assert.Equal("app-party-google", (string?)created["detail"]!["app_party"]!["id"]);
        Assert.Equal("", (string?)created["social_account_info"]!["extra_data"]);
        Assert.Equal(0, (int?)(await first.PostAsync("users/social/link/", LinkBody(email)))["detail"]!["code"]);

        var found = await second.PostAsync("users/social/link/", LinkBody(email));
        Assert.Equal(2, (int?)found["detail"]!["code"]);
        var alternate = found["alternate_user"]!;
        Assert.Equal(first.Uuid, (string?)alternate["uuid"]);
        // The tokens handed over act as the owning player.
        var handedOver = new Player(server, (string)alternate["tokens"]!["access"]!, (string)alternate["tokens"]!["refresh"]!);
        Assert.Equal(first.Uuid, (string?)(await handedOver.GetAsync("users/"))["uuid"]);

        var links = await first.GetAsync("users/social/link/");
        Assert.Single(links["linked_accounts"]!.AsArray());
    }

    [Fact]
    public async Task A_player_holds_one_account_per_party_and_unlinking_twice_says_there_is_none()
    {
        var player = await server.RegisterAsync();
        await player.PostAsync("users/social/link/", LinkBody("one-" + Guid.NewGuid().ToString("N") + "@example.com"));

        using (var other = await player.SendAsync(HttpMethod.Post, "users/social/link/", LinkBody("two-" + Guid.NewGuid().ToString("N") + "@example.com")))
            Assert.Equal(HttpStatusCode.Conflict, other.StatusCode);
        using (var unknown = await player.SendAsync(HttpMethod.Post, "users/social/link/", LinkBody("x@example.com", "app-party-nobody")))
            Assert.Equal(HttpStatusCode.BadRequest, unknown.StatusCode);

        var removed = await player.PostAsync("users/social/unlink/", new JsonObject { ["app_party"] = "app-party-google" });
        Assert.Equal(3, (int?)removed["detail"]!["code"]);
        using var again = await player.SendAsync(HttpMethod.Post, "users/social/unlink/", new JsonObject { ["app_party"] = "app-party-google" });
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        var body = await ServerFixture.ReadAsync(again);
        Assert.Equal(0, (int?)body["detail"]!["app_party"]!["party"]);
    }

    [Fact]
    public async Task Deleting_a_score_that_was_never_reported_is_accepted()
    {
        var player = await server.RegisterAsync();
        using var response = await player.SendAsync(HttpMethod.Delete, "leaderboard/v2/reportscore/", new JsonObject { ["leaderboard_identifier"] = "Global" });
        Assert.True(response.IsSuccessStatusCode, ((int)response.StatusCode).ToString());
    }

    // ----- the browser sign-in page -----

    const string Redirect = "http://127.0.0.1:45123/oauth2callback/";

    static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static Dictionary<string, string> Form(string state, string challenge, string redirect = Redirect) => new()
    {
        ["client_id"] = "glintrow-desktop",
        ["redirect_uri"] = redirect,
        ["state"] = state,
        ["code_challenge"] = challenge,
        ["scope"] = "email profile",
    };

    // The answer is a redirect to the game's listener, which these tests read rather than follow.
    static readonly HttpClient Browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    async Task<HttpResponseMessage> Post(string path, Dictionary<string, string> form)
    {
        using var content = new FormUrlEncodedContent(form);
        return await Browser.PostAsync(new Uri(server.Server.Address, path), content);
    }

    [Theory]
    [InlineData("https://evil.example/callback", "glintrow-desktop")]
    [InlineData("http://127.0.0.1:45123/cb?next=x", "glintrow-desktop")]
    [InlineData(Redirect, "someone-else")]
    public async Task The_page_never_sends_an_answer_to_a_foreign_address_or_client(string redirect, string client)
    {
        var address = new Uri(server.Server.Address, $"oauth/authorize?response_type=code&client_id={client}&redirect_uri={Uri.EscapeDataString(redirect)}&state=s&code_challenge=c&code_challenge_method=S256");
        using var page = await server.Http.GetAsync(address);
        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);

        var form = Form("s", "c", redirect);
        form["client_id"] = client;
        form["email"] = "sara@example.com";
        form["name"] = "Sara";
        using var answer = await Post("oauth/authorize", form);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Null(answer.Headers.Location);
    }

    [Fact]
    public async Task The_page_answers_with_the_games_state_and_its_code_works_once_with_the_right_verifier()
    {
        var verifier = new string('v', 50);
        var page = await server.Http.GetStringAsync(new Uri(server.Server.Address,
            $"oauth/authorize?response_type=code&client_id=glintrow-desktop&redirect_uri={Uri.EscapeDataString(Redirect)}&state=%3Cb%3E&code_challenge={Challenge(verifier)}&code_challenge_method=S256"));
        Assert.Contains("&lt;b&gt;", page);
        Assert.DoesNotContain("<b>", page);

        var form = Form("<b>", Challenge(verifier));
        form["email"] = "Sara@Example.com";
        form["name"] = "Sara Ahmadi";
        form["action"] = "continue";
        using var answer = await Post("oauth/authorize", form);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var location = answer.Headers.Location!;
        Assert.StartsWith(Redirect, location.AbsoluteUri);
        var query = HttpUtility.ParseQueryString(location.Query);
        Assert.Equal("<b>", query["state"]);

        Dictionary<string, string> Exchange(string v) => new()
        {
            ["grant_type"] = "authorization_code",
            ["code"] = query["code"]!,
            ["redirect_uri"] = Redirect,
            ["client_id"] = "glintrow-desktop",
            ["client_secret"] = "local-sign-in-8c1f2b7e",
            ["code_verifier"] = v,
        };
        using (var wrong = await Post("oauth/token", Exchange(new string('w', 50))))
            Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        // The refused exchange spent the code.
        using (var spent = await Post("oauth/token", Exchange(verifier)))
            Assert.Equal(HttpStatusCode.BadRequest, spent.StatusCode);

        using var second = await Post("oauth/authorize", form);
        var code = HttpUtility.ParseQueryString(second.Headers.Location!.Query)["code"]!;
        var exchange = Exchange(verifier);
        exchange["code"] = code;
        using var tokens = await Post("oauth/token", exchange);
        Assert.Equal(HttpStatusCode.OK, tokens.StatusCode);
        var access = (string)(await ServerFixture.ReadAsync(tokens))["access_token"]!;

        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Server.Address, "oauth/userinfo"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", access);
        using var info = await server.Http.SendAsync(request);
        var user = await ServerFixture.ReadAsync(info);
        Assert.Equal("sara@example.com", (string?)user["email"]);
        Assert.Equal("Ahmadi", (string?)user["family_name"]);

        // The account's picture: served by this service, under the address a phone's sign-in gives the account too,
        // which names no e-mail address; no other name is served.
        var picture = new Uri((string)user["picture"]!);
        Assert.Equal(new Uri(server.Server.Address, Glintrow.Server.KelpServer.AccountPicturePath("sara@example.com")), picture);
        Assert.DoesNotContain("sara", picture.AbsoluteUri);
        using var png = await server.Http.GetAsync(picture);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        using (var image = SkiaSharp.SKImage.FromEncodedData(await png.Content.ReadAsByteArrayAsync()))
            Assert.Equal((192, 192), (image.Width, image.Height));
        foreach (var wrong in new[] { "oauth/picture/abc.png", "oauth/picture/..%2Fkelp.db", "oauth/picture/" + new string('a', 21) + ".jpg" })
        {
            using var refused = await server.Http.GetAsync(new Uri(server.Server.Address, wrong));
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        }
    }

    [Fact]
    public async Task Cancelling_on_the_page_answers_access_denied_with_the_state()
    {
        var form = Form("abc", "c");
        form["action"] = "cancel";
        using var answer = await Post("oauth/authorize", form);
        var query = HttpUtility.ParseQueryString(answer.Headers.Location!.Query);
        Assert.Equal("access_denied", query["error"]);
        Assert.Equal("abc", query["state"]);
    }
}
