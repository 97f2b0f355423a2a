/*
 * Tests linking a player to a Google or Apple account, the sign-in that proves who owns the
 * account, and the browser page that does that sign-in by OAuth with PKCE. Most link tests take
 * one path: ProofAsync gets an identity token, GoogleCredential or AppleCredential wraps it,
 * LinkBody puts it in extra_data, and a Player posts it. The tests share one server, database and
 * clock through the class fixture, so NewEmail keeps their accounts apart. The page tests post
 * forms through Browser, which leaves redirects unfollowed so that their target can be checked.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Web;

namespace Glintrow.Tests.Server;

public class SocialLinkTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    const string Password = "correct horse";

    /// <summary>
    /// Eight random hex digits make the address new on each call, so a test starts with an account
    /// that has no password and no link, whatever ran before it on the shared server.
    /// </summary>
    static string NewEmail(string who) => who + "-" + Guid.NewGuid().ToString("N")[..8] + "@example.com";

    /// <summary>Signs in at the service's stand-in of a phone's sign-in, as its account picker does, and gives the answer.</summary>
    async Task<HttpResponseMessage> SignInAsync(string email, string password = Password, string provider = "google", string clientId = "glintrow-android")
    {
        using var content = new StringContent(new JsonObject { ["provider"] = provider, ["client_id"] = clientId, ["email"] = email, ["secret"] = password }.ToJsonString(),
            Encoding.UTF8, "application/json");
        // An absolute address built from Server.Address; a relative one would be resolved under
        // the API base that Http carries.
        return await server.Http.PostAsync(new Uri(server.Server.Address, "signin/token"), content);
    }

    /// <summary>The identity token and account id that a sign-in with the account's password gives.</summary>
    async Task<(string Token, string AccountId)> ProofAsync(string email, string provider = "google")
    {
        // Each provider goes with its own client id, which the service checks. The first call for
        // an address also sets its password to Password, so later calls for it get in with the
        // same one.
        using var response = await SignInAsync(email, provider: provider, clientId: provider == "apple" ? "com.quillmoor.glintrow" : "glintrow-android");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = await ServerFixture.ReadAsync(response);
        return ((string)answer["id_token"]!, (string)answer["account_id"]!);
    }

    /// <summary>A link as the game sends it: the account as the sign-in found it, the sign-in's credential in "extra_data".</summary>
    static JsonObject LinkBody(string accountId, string? credential, string party = "app-party-google") => new()
    {
        ["app_party"] = party,
        ["social_account_info"] = new JsonObject { ["social_account_id"] = accountId, ["email"] = accountId, ["display_name"] = "Sara", ["extra_data"] = credential },
    };

    /// <summary>
    /// The result is JSON text, not a nested object: extra_data carries it as a string, so it is
    /// escaped once more when the link body is written.
    /// </summary>
    static string GoogleCredential(string token) => new JsonObject { ["id"] = "x", ["idToken"] = token }.ToJsonString();

    static string AppleCredential(string token) =>
        new JsonObject { ["IdentityToken"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(token)), ["AuthorizationCode"] = "Y29kZQ==" }.ToJsonString();

    /// <summary>
    /// Walks one account through the link codes: 1 when the first player links it, 0 when that
    /// player repeats it, 2 when another player proves it and is handed the owner's tokens. The
    /// order matters, since each step rests on the link stored by the first.
    /// </summary>
    [Fact]
    public async Task An_account_links_once_and_a_second_device_that_signs_in_to_it_becomes_its_player()
    {
        var first = await server.RegisterAsync();
        var second = await server.RegisterAsync();
        var email = NewEmail("sara");

        var record = await first.GetAsync("users/");
        Assert.Contains(record["linkable_parties"]!.AsArray(), p => (string?)p!["id"] == "app-party-google" && (int?)p["party"] == 0);

        // With no link the answer is 404, not an empty list; the imposture test relies on the same
        // sign to show that nothing was stored.
        using (var none = await first.SendAsync(HttpMethod.Get, "users/social/link/"))
            Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);

        var created = await first.PostAsync("users/social/link/", LinkBody(email, GoogleCredential((await ProofAsync(email)).Token)));
        Assert.Equal(1, (int?)created["detail"]!["code"]);
        Assert.Equal("app-party-google", (string?)created["detail"]!["app_party"]!["id"]);
        // The proof is not kept.
        Assert.Equal("", (string?)created["social_account_info"]!["extra_data"]);
        // The same player and account with a newly issued token: the repeat succeeds, but reports
        // 0 because there was nothing to add.
        Assert.Equal(0, (int?)(await first.PostAsync("users/social/link/", LinkBody(email, GoogleCredential((await ProofAsync(email)).Token))))["detail"]!["code"]);

        // The second device's player knows the account's password.
        var found = await second.PostAsync("users/social/link/", LinkBody(email, GoogleCredential((await ProofAsync(email)).Token)));
        Assert.Equal(2, (int?)found["detail"]!["code"]);
        var alternate = found["alternate_user"]!;
        Assert.Equal(first.Uuid, (string?)alternate["uuid"]);
        // The tokens handed over act as the owning player.
        var handedOver = new Player(server, (string)alternate["tokens"]!["access"]!, (string)alternate["tokens"]!["refresh"]!);
        // Asking the service who the tokens belong to shows more than the uuid in the link answer,
        // which is only text beside them.
        Assert.Equal(first.Uuid, (string?)(await handedOver.GetAsync("users/"))["uuid"]);

        var links = await first.GetAsync("users/social/link/");
        // Still a single entry, after two posts by the owner and one by the second player.
        Assert.Single(links["linked_accounts"]!.AsArray());

        // Apple names the account by its own user id, and carries the token as the Base64 text of its bytes.
        var (appleToken, appleId) = await ProofAsync(email, "apple");
        Assert.StartsWith("001", appleId);
        // The player already holds a Google link for the same address, yet this gives 1 again,
        // because the limit of one account counts per party.
        var apple = await first.PostAsync("users/social/link/", LinkBody(appleId, AppleCredential(appleToken), "app-party-apple"));
        Assert.Equal(1, (int?)apple["detail"]!["code"]);
    }

    /// <summary>
    /// The first accepted secret becomes the password and later ones are compared with it. The
    /// refused short one must therefore leave nothing behind, which first_use being true on the
    /// next call shows.
    /// </summary>
    [Fact]
    public async Task The_first_sign_in_of_an_account_sets_its_password_and_a_wrong_one_later_gets_no_token()
    {
        var email = NewEmail("ada");
        using (var weak = await SignInAsync(email, "short"))
            Assert.Equal(HttpStatusCode.BadRequest, weak.StatusCode);
        using (var set = await SignInAsync(email))
            Assert.True((bool)(await ServerFixture.ReadAsync(set))["first_use"]!);

        using var wrong = await SignInAsync(email, "wrong horse");
        Assert.Equal(HttpStatusCode.Forbidden, wrong.StatusCode);
        // The body is checked as well as the status, so a refusal that still carried a token would
        // fail here.
        Assert.DoesNotContain("id_token", await wrong.Content.ReadAsStringAsync());
        using var again = await SignInAsync(email);
        Assert.False((bool)(await ServerFixture.ReadAsync(again))["first_use"]!);
        // Address and password are right this time, so the 400 can come only from the client id.
        using var otherApp = await SignInAsync(email, clientId: "another-game");
        Assert.Equal(HttpStatusCode.BadRequest, otherApp.StatusCode);

        // The password is kept only as a salted slow hash.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "kelp.db")};Pooling=False");
        // A second connection to the database of the running server. Without pooling, disposing it
        // really closes the file, which the fixture deletes at the end.
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT secret_hash FROM signin_accounts WHERE email = $email";
        read.Parameters.AddWithValue("$email", email);
        var stored = (string)read.ExecuteScalar()!;
        // The salt makes the hash impossible to foretell, so the test checks the prefix that names
        // the scheme and that the plain password is not in the stored text.
        Assert.StartsWith("pbkdf2-sha256$", stored);
        Assert.DoesNotContain(Password, stored);
    }

    /// <summary>How a second player may try to pass for the owner of an account they do not hold.</summary>
    public static TheoryData<string> Impostures => ["no proof", "not a credential", "an unreadable credential", "a token of their own account", "an expired token", "a re-signed token", "an unsigned token", "a token of another sign-in"];

    /// <summary>
    /// Runs once per entry of Impostures, and each must end the same way. The owner first links,
    /// takes a name and saves data, so that there is something to steal or spoil; the test then
    /// checks the refusal itself and afterwards the state of both players.
    /// </summary>
    [Theory]
    [MemberData(nameof(Impostures))]
    public async Task A_player_who_names_another_players_account_without_its_proof_gets_nothing_and_changes_nothing(string imposture)
    {
        var owner = await server.RegisterAsync();
        var email = NewEmail("sara");
        await owner.PostAsync("users/social/link/", LinkBody(email, GoogleCredential((await ProofAsync(email)).Token)));
        await owner.PostAsync("users/", new JsonObject { ["name"] = "Sara" });
        await owner.PostAsync("cloudsave/", new JsonObject { ["key"] = "PlayerData", ["value"] = new JsonObject { ["gems"] = 900 } });

        var impostor = await server.RegisterAsync();
        var mine = NewEmail("mallory");
        // Only the proof varies, since the link body names the owner's account in each case. The
        // impostor's own token is genuine but for another address; the re-signed and unsigned ones
        // name the right address without the service's signature; the expired one was good until
        // the clock moved. The unreadable credential holds half a surrogate pair, which fits
        // JSON's grammar but is not valid text.
        var credential = imposture switch
        {
            "no proof" => "",
            "not a credential" => "{\"idToken\":",
            "an unreadable credential" => "{\"idToken\": \"\\ud800\"}",
            "a token of their own account" => GoogleCredential((await ProofAsync(mine)).Token),
            "an expired token" => await Expired(email),
            "a re-signed token" => GoogleCredential(Resigned((await ProofAsync(mine)).Token, email, "HS256")),
            "an unsigned token" => GoogleCredential(Resigned((await ProofAsync(mine)).Token, email, "none")),
            // The owner's Apple token names the same address, but Apple's sign-in does not vouch for a Google account.
            "a token of another sign-in" => GoogleCredential((await ProofAsync(email, "apple")).Token),
            _ => throw new ArgumentOutOfRangeException(nameof(imposture)),
        };

        using var refused = await impostor.SendAsync(HttpMethod.Post, "users/social/link/", LinkBody(email, credential));
        var text = await refused.Content.ReadAsStringAsync();
        // Broken, forged and expired proofs get the same 403, and the checks after it make sure
        // that the answer does not tell who owns the account.
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        Assert.DoesNotContain(owner.Uuid, text);
        Assert.DoesNotContain("alternate_user", text);
        Assert.DoesNotContain("BAD_TOKEN", text);

        // The impostor is still themselves, with no link; the owner's record, link and private save are as they were.
        Assert.Equal(impostor.Uuid, (string?)(await impostor.GetAsync("users/"))["uuid"]);
        using (var links = await impostor.SendAsync(HttpMethod.Get, "users/social/link/"))
            Assert.Equal(HttpStatusCode.NotFound, links.StatusCode);
        // Asks for the owner's save by uuid, with the impostor's own token; the refused link must
        // have given no right to it.
        using (var save = await impostor.SendAsync(HttpMethod.Get, $"cloudsave/?key=PlayerData&user={owner.Uuid}"))
            Assert.Equal(HttpStatusCode.Forbidden, save.StatusCode);
        Assert.Equal("Sara", (string?)(await owner.GetAsync("users/"))["name"]);
        Assert.Equal(900, (int?)(await owner.GetAsync("cloudsave/?key=PlayerData"))["value"]!["gems"]);
        var owned = (await owner.GetAsync("users/social/link/"))["linked_accounts"]!.AsArray();
        Assert.Equal(email, (string?)Assert.Single(owned)!["social_account_info"]!["social_account_id"]);
    }

    /// <summary>A credential of the account whose token was signed long enough ago to have run out.</summary>
    async Task<string> Expired(string email)
    {
        // The token has to be taken before the clock moves; in the other order it would still be
        // fresh.
        var token = (await ProofAsync(email)).Token;
        // This moves the clock of the whole fixture, and later tests go on from the new time. The
        // players' access tokens must outlast these 11 minutes, because the calling test keeps
        // using them without a refresh.
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        return GoogleCredential(token);
    }

    /// <summary>A token with its account changed to <paramref name="email"/>, signed again with a key of one's own (or not at all).</summary>
    static string Resigned(string token, string email, string algorithm)
    {
        static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Undoes Encode: swaps the two characters back and pads to a multiple of four, as
        // FromBase64String requires. A part of 10 characters gives (10 + 3) / 4 * 4 = 12, so two
        // '=' are added; one of 12 gives 15 / 4 * 4 = 12 and stays as it is.
        static byte[] Decode(string part) => Convert.FromBase64String(part.Replace('-', '+').Replace('_', '/').PadRight((part.Length + 3) / 4 * 4, '='));
        // Starting from a genuine payload leaves the other claims as the service wrote them, so a
        // refusal cannot be put down to a missing or odd claim.
        var payload = JsonNode.Parse(Decode(token.Split('.')[1]))!.AsObject();
        payload["email"] = email;
        var header = Encode(Encoding.UTF8.GetBytes(new JsonObject { ["alg"] = algorithm, ["typ"] = "JWT" }.ToJsonString()));
        var body = Encode(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        // The random key is used once and dropped, so the signature has the right form but does
        // not match the service's. With "none" the third part is empty, yet the last dot stays and
        // the token still splits into three.
        var signature = algorithm == "none" ? "" : Encode(HMACSHA256.HashData(RandomNumberGenerator.GetBytes(64), Encoding.UTF8.GetBytes(header + "." + body)));
        return header + "." + body + "." + signature;
    }

    [Fact]
    public async Task A_player_holds_one_account_per_party_and_unlinking_twice_says_there_is_none()
    {
        var player = await server.RegisterAsync();
        var one = NewEmail("one");
        await player.PostAsync("users/social/link/", LinkBody(one, GoogleCredential((await ProofAsync(one)).Token)));

        var two = NewEmail("two");
        // The second account's proof is genuine, so the 409 comes from the link the player already
        // holds for this party.
        using (var other = await player.SendAsync(HttpMethod.Post, "users/social/link/", LinkBody(two, GoogleCredential((await ProofAsync(two)).Token))))
            Assert.Equal(HttpStatusCode.Conflict, other.StatusCode);
        // The credential is empty here too, yet the answer is 400 and not the 403 that an empty
        // one gets for Google: an unknown party is reported as bad input.
        using (var unknown = await player.SendAsync(HttpMethod.Post, "users/social/link/", LinkBody("x@example.com", "", "app-party-nobody")))
            Assert.Equal(HttpStatusCode.BadRequest, unknown.StatusCode);

        // The party alone says which link to remove, as a player holds at most one account there;
        // code 3 reports that it is gone.
        var removed = await player.PostAsync("users/social/unlink/", new JsonObject { ["app_party"] = "app-party-google" });
        Assert.Equal(3, (int?)removed["detail"]!["code"]);
        using var again = await player.SendAsync(HttpMethod.Post, "users/social/unlink/", new JsonObject { ["app_party"] = "app-party-google" });
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        // The 404 still has a body naming the party, with the same number 0 that the user record
        // lists for Google.
        var body = await ServerFixture.ReadAsync(again);
        Assert.Equal(0, (int?)body["detail"]!["app_party"]!["party"]);
    }

    /// <summary>
    /// A newly registered player has no score to delete. Any 2xx passes, and the status goes into
    /// the message so that a failure shows what came instead.
    /// </summary>
    [Fact]
    public async Task Deleting_a_score_that_was_never_reported_is_accepted()
    {
        var player = await server.RegisterAsync();
        using var response = await player.SendAsync(HttpMethod.Delete, "leaderboard/v2/reportscore/", new JsonObject { ["leaderboard_identifier"] = "Global" });
        Assert.True(response.IsSuccessStatusCode, ((int)response.StatusCode).ToString());
    }

    // ----- the browser sign-in page -----

    const string Redirect = "http://127.0.0.1:45123/oauth2callback/";

    /// <summary>
    /// The S256 rule of PKCE: SHA-256 over the verifier's ASCII bytes, in Base64url without
    /// padding. The page is given this hash, and the verifier itself is sent only with the code
    /// exchange, so a code alone is not enough to get tokens.
    /// </summary>
    static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The OAuth fields that the posts to the page have in common; a test adds the address, name,
    /// secret and action for the step it is at.
    /// </summary>
    static Dictionary<string, string> Form(string state, string challenge, string redirect = Redirect) => new()
    {
        ["client_id"] = "glintrow-desktop",
        ["redirect_uri"] = redirect,
        ["state"] = state,
        ["code_challenge"] = challenge,
        ["scope"] = "openid email profile",
    };

    // The answer is a redirect to the game's listener, which these tests read rather than follow.
    static readonly HttpClient Browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>
    /// The path is taken from the service's root, as the sign-in pages lie outside the API base.
    /// The caller disposes the response.
    /// </summary>
    async Task<HttpResponseMessage> Post(string path, Dictionary<string, string> form)
    {
        using var content = new FormUrlEncodedContent(form);
        return await Browser.PostAsync(new Uri(server.Server.Address, path), content);
    }

    /// <summary>
    /// Each case breaks one thing: a foreign host, a loopback address that brings its own query,
    /// and an unknown client id. Both GET and POST are tried, because a form can be posted without
    /// the page having been opened.
    /// </summary>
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
        // A redirect would itself carry the answer to the refused address, so the missing Location
        // matters as much as the status.
        Assert.Null(answer.Headers.Location);
    }

    /// <summary>
    /// The page keeps a name by the service's one rule for names: a name that would turn the text after it around
    /// (U+202E) or hold a control character is refused in words, in the page's language, and nothing goes back to
    /// the game; a readable one goes on to the password. A null character, which the form itself cannot carry, is
    /// bad input (400) in words, not a fault of the service.
    /// </summary>
    [Theory]
    [InlineData("  Sara Ahmadi  ", null, null)]
    [InlineData("سارا", null, null)]
    [InlineData("\u202EaraS", "Enter a name of 1 to 64 characters, with no control or direction marks.", null)]
    [InlineData("Sara\u2066x\u2069", "Enter a name of 1 to 64 characters, with no control or direction marks.", null)]
    [InlineData("Sara\u0000x", "The form holds a character that cannot be read (a null character).", null)]
    [InlineData("   ", "Enter a name of 1 to 64 characters, with no control or direction marks.", null)]
    [InlineData("\u202EaraS", "نامی با ۱ تا ۶۴ نویسه و بدون نویسه‌های کنترلی یا جهت‌نما وارد کنید.", "fa")]
    public async Task The_page_refuses_a_name_that_the_service_would_not_keep(string name, string? refusal, string? language)
    {
        // No secret is posted, so an accepted name cannot finish the sign-in: it leads to the
        // password field, which is why type=password marks success below.
        var form = Form("s", "c");
        form["email"] = "sara.names@example.com";
        form["name"] = name;
        form["action"] = "continue";
        using var content = new FormUrlEncodedContent(form);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Server.Address, "oauth/authorize")) { Content = content };
        // Without this header the page answers in English, as the cases with a null language
        // expect.
        if (language != null) request.Headers.AcceptLanguage.ParseAdd(language);
        using var answer = await Browser.SendAsync(request);
        var html = await answer.Content.ReadAsStringAsync();

        // A refused name is an ordinary answer, 200 with the page and a message; only the null
        // character makes the request itself bad.
        Assert.Equal(name.Contains('\0') ? HttpStatusCode.BadRequest : HttpStatusCode.OK, answer.StatusCode);
        Assert.Null(answer.Headers.Location);
        if (refusal is null) Assert.Contains("type=password", html);
        else
        {
            // The expected text goes through HTML encoding as well, so a character that the page
            // has to escape would still match.
            Assert.Contains(WebUtility.HtmlEncode(refusal), html);
            Assert.DoesNotContain("type=password", html);
        }
    }

    /// <summary>
    /// Goes through the whole sign-in: open the page, choose a password, receive a code, trade it
    /// for tokens, then link a player and read the user info with them. The steps depend on their
    /// order, since the first completed sign-in creates the account that the later wrong-password
    /// step needs.
    /// </summary>
    [Fact]
    public async Task The_page_answers_with_the_games_state_and_its_code_works_once_with_the_right_verifier()
    {
        // 50 characters lie within the 43 to 128 that PKCE allows for a verifier.
        var verifier = new string('v', 50);
        var page = await server.Http.GetStringAsync(new Uri(server.Server.Address,
            $"oauth/authorize?response_type=code&client_id=glintrow-desktop&redirect_uri={Uri.EscapeDataString(Redirect)}&state=%3Cb%3E&code_challenge={Challenge(verifier)}&code_challenge_method=S256"));
        // The state comes from the address and is written into the page, so it has to appear
        // escaped; left as it is, it would be read as markup.
        Assert.Contains("&lt;b&gt;", page);
        Assert.DoesNotContain("<b>", page);
        // A browser that asks for Persian gets the page in Persian, laid out from the right.
        using (var persian = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Server.Address,
            $"oauth/authorize?response_type=code&client_id=glintrow-desktop&redirect_uri={Uri.EscapeDataString(Redirect)}&state=s&code_challenge=c&code_challenge_method=S256")))
        {
            persian.Headers.AcceptLanguage.ParseAdd("fa-IR,fa;q=0.9,en;q=0.8");
            using var answered = await server.Http.SendAsync(persian);
            var html = await answered.Content.ReadAsStringAsync();
            Assert.Contains("lang=fa dir=rtl", html);
            Assert.Contains("ادامه", html);
        }

        var form = Form("<b>", Challenge(verifier));
        // Typed with capitals, while the link and the user info further down use the address in
        // lower case: the service treats both as one account.
        form["email"] = "Sara@Example.com";
        form["name"] = "Sara Ahmadi";
        form["action"] = "continue";
        // A new account: the page asks its owner to choose the password, twice.
        using (var ask = await Post("oauth/authorize", form))
        {
            var html = await ask.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, ask.StatusCode);
            Assert.Contains("name=repeat type=password", html);
            Assert.Null(ask.Headers.Location);
        }
        form["action"] = "sign-in";
        form["secret"] = Password;
        form["repeat"] = "correct horsf";
        // The repeated password differs from the first in its last letter only.
        using (var differ = await Post("oauth/authorize", form))
            Assert.Contains("The two passwords differ", await differ.Content.ReadAsStringAsync());
        form["repeat"] = Password;
        using var answer = await Post("oauth/authorize", form);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var location = answer.Headers.Location!;
        Assert.StartsWith(Redirect, location.AbsoluteUri);
        // Parsing undoes the URL escaping, so the state must equal the text that was posted; a
        // client compares the two to tie the answer to its own request.
        var query = HttpUtility.ParseQueryString(location.Query);
        Assert.Equal("<b>", query["state"]);

        // Takes the code from the first redirect; the later exchange overwrites that entry with
        // the code of the second sign-in.
        Dictionary<string, string> Exchange(string v) => new()
        {
            ["grant_type"] = "authorization_code",
            ["code"] = query["code"]!,
            ["redirect_uri"] = Redirect,
            ["client_id"] = "glintrow-desktop",
            ["client_secret"] = "local-sign-in-8c1f2b7e",
            ["code_verifier"] = v,
        };
        // As long as the true verifier and made of allowed characters, so only the comparison with
        // the challenge can refuse it.
        using (var wrong = await Post("oauth/token", Exchange(new string('w', 50))))
            Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        // The refused exchange spent the code.
        using (var spent = await Post("oauth/token", Exchange(verifier)))
            Assert.Equal(HttpStatusCode.BadRequest, spent.StatusCode);

        // The account has its password now: a wrong one is asked for again, and nothing goes back to the game.
        form["secret"] = "wrong horse";
        // The form still carries repeat from the first time, which no longer equals secret. The
        // answer speaks of a wrong password all the same, so repeat counts only while a password
        // is being chosen.
        using (var wrongPassword = await Post("oauth/authorize", form))
        {
            Assert.Contains("Wrong password", await wrongPassword.Content.ReadAsStringAsync());
            Assert.Null(wrongPassword.Headers.Location);
        }
        form["secret"] = Password;
        using var second = await Post("oauth/authorize", form);
        // A second sign-in is needed because the first code is already spent; it brings a code of
        // its own for the same challenge.
        var code = HttpUtility.ParseQueryString(second.Headers.Location!.Query)["code"]!;
        var exchange = Exchange(verifier);
        exchange["code"] = code;
        using var tokens = await Post("oauth/token", exchange);
        Assert.Equal(HttpStatusCode.OK, tokens.StatusCode);
        var granted = await ServerFixture.ReadAsync(tokens);
        var access = (string)granted["access_token"]!;
        // Asked for "openid", the answer carries the account's identity token, which a link proves the account with
        // (inside the user info, indented, as the game passes it on).
        var player = await server.RegisterAsync();
        // Here the token sits under id_token in a user-info object, not under idToken as
        // GoogleCredential writes it; the link has to accept both shapes.
        var userInfo = new JsonObject { ["email"] = "sara@example.com", ["id_token"] = (string)granted["id_token"]! };
        var linked = await player.PostAsync("users/social/link/", LinkBody("sara@example.com", userInfo.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true })));
        Assert.Equal(1, (int?)linked["detail"]!["code"]);

        // The access token from the exchange belongs to the sign-in account, not to a player, and
        // is used here for the user info.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Server.Address, "oauth/userinfo"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", access);
        using var info = await server.Http.SendAsync(request);
        var user = await ServerFixture.ReadAsync(info);
        Assert.Equal("sara@example.com", (string?)user["email"]);
        // The page took the name as one field; the user info gives its last word as the family
        // name.
        Assert.Equal("Ahmadi", (string?)user["family_name"]);

        // The account's picture: served by this service, under the address a phone's sign-in gives the account too,
        // which names no e-mail address; no other name is served.
        var picture = new Uri((string)user["picture"]!);
        Assert.Equal(new Uri(server.Server.Address, Glintrow.Server.KelpServer.AccountPicturePath("sara@example.com")), picture);
        Assert.DoesNotContain("sara", picture.AbsoluteUri);
        using var png = await server.Http.GetAsync(picture);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        // Decoding the bytes shows that the body really is an image of the expected size, where
        // the content type is only a label.
        using (var image = SkiaSharp.SKImage.FromEncodedData(await png.Content.ReadAsByteArrayAsync()))
            Assert.Equal((192, 192), (image.Width, image.Height));
        // The second name tries to climb to the database file through an escaped slash, and the
        // third has another extension; each has to end as a plain 404.
        foreach (var wrong in new[] { "oauth/picture/abc.png", "oauth/picture/..%2Fkelp.db", "oauth/picture/" + new string('a', 21) + ".jpg" })
        {
            using var refused = await server.Http.GetAsync(new Uri(server.Server.Address, wrong));
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        }
    }

    /// <summary>
    /// Cancelling sends no address, name or secret and still gets a redirect, so the game's waiting
    /// listener learns that the sign-in has ended. The state goes along as it does on success, and
    /// access_denied is OAuth's own error code for this.
    /// </summary>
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
