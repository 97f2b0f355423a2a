/*
 * Exercises registration, token renewal, token expiry and edits to a player's own record, over
 * HTTP against a running server. xUnit shares one ServerFixture among the tests of the class, and
 * with it the server's clock, so time that one test advances stays advanced for the next. Each
 * test that needs a player therefore registers a new one, whose tokens start from the current
 * server time. From there it sends requests with the access or refresh token and checks the
 * status, the error text or the stored record.
 */
using System.Net;
using System.Text.Json.Nodes;
using Glintrow.Server;

namespace Glintrow.Tests.Server;

public class AuthenticationTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_first_registration_gives_a_token_pair_and_a_complete_new_player()
    {
        var player = await server.RegisterAsync();

        var record = await player.GetAsync("users/");
        Assert.True(Guid.TryParse((string?)record["uuid"], out _));
        Assert.False(string.IsNullOrWhiteSpace((string?)record["name"]));
        Assert.False(string.IsNullOrWhiteSpace((string?)record["username"]));
        Assert.Equal("", (string?)record["avatar_asset"]);
        Assert.IsType<JsonArray>(record["linkable_parties"]);
        // The casts to string also check the JSON type: the device id must come back as the text
        // "7", because a JSON number would make the cast throw.
        Assert.Equal("LinuxPlayer", (string?)record["properties"]!["quillmoor_platform"]);
        Assert.Equal("7", (string?)record["properties"]!["quillmoor_graphics_device_id"]);
    }

    /// <summary>
    /// Each row spoils one of the three inputs and keeps the other two good, so a refusal points to
    /// that one check.
    /// </summary>
    [Theory]
    [InlineData(KelpServerOptions.DemoAppId, "0000000000000000000000000000000000000000000000000000000000000000", 0)]
    [InlineData("another-app", KelpServerOptions.DemoSdkToken, 0)]
    [InlineData(KelpServerOptions.DemoAppId, KelpServerOptions.DemoSdkToken, -3)]
    public async Task A_registration_token_with_a_wrong_key_issuer_or_age_is_refused(string appId, string key, int daysOff)
    {
        // The token's time comes from the server's clock rather than the machine's, as other tests
        // may have moved the former by years.
        var token = ServerFixture.SelfSignedToken(appId, key, server.Clock.GetUtcNow().AddDays(daysOff));
        using var response = await server.SendAsync(HttpMethod.Post, "users/register/", new JsonObject(), token);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task A_refresh_gives_a_new_working_pair_for_the_same_player()
    {
        var player = await server.RegisterAsync();

        // Kept aside because RefreshAsync replaces the tokens held by the player object.
        var first = player.Access;
        await player.RefreshAsync();

        Assert.NotEqual(first, player.Access);
        Assert.Equal(player.Uuid, (string?)(await player.GetAsync("users/"))["uuid"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.e30.AAAA")]
    public async Task A_bad_access_token_is_401_with_BAD_TOKEN(string token)
    {
        // The empty row is sent as null, so it covers a request that brings no token at all.
        using var response = await server.SendAsync(HttpMethod.Get, "users/", null, token.Length == 0 ? null : token);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Contains("BAD_TOKEN", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_refresh_token_is_no_access_token_and_an_access_token_cannot_refresh()
    {
        var player = await server.RegisterAsync();

        using var asAccess = await server.SendAsync(HttpMethod.Get, "users/", null, player.Refresh);
        Assert.Equal(HttpStatusCode.Unauthorized, asAccess.StatusCode);
        Assert.Contains("BAD_TOKEN", await asAccess.Content.ReadAsStringAsync());

        // No bearer token goes along, so the access token in the body is the only thing the server
        // can judge.
        using var asRefresh = await server.SendAsync(HttpMethod.Post, "users/refreshtoken/", new JsonObject { ["refresh"] = player.Access }, null);
        Assert.Equal(HttpStatusCode.Unauthorized, asRefresh.StatusCode);
    }

    [Fact]
    public async Task An_expired_access_token_is_refused_while_the_refresh_token_still_renews_it()
    {
        var player = await server.RegisterAsync();
        // Two hours is well past the one-hour life of an access token, and past the margin that
        // the next test measures.
        server.Clock.Advance(TimeSpan.FromHours(2));

        using var expired = await player.SendAsync(HttpMethod.Get, "users/");
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Contains("BAD_TOKEN", await expired.Content.ReadAsStringAsync());

        // The refresh token is by now three years and two hours old and must still be accepted.
        server.Clock.Advance(TimeSpan.FromDays(3 * 365));
        using var refreshed = await server.SendAsync(HttpMethod.Post, "users/refreshtoken/", new JsonObject { ["refresh"] = player.Refresh }, null);
        Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
    }

    [Fact]
    public async Task An_access_token_still_works_for_the_half_minute_past_its_expiry_that_the_game_counts_it_valid()
    {
        var player = await server.RegisterAsync();
        // Twenty seconds past the hour lies inside the margin. The ten seconds added below make
        // thirty, where the margin is already over, so its end is not included.
        server.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(20));
        using (var late = await player.SendAsync(HttpMethod.Get, "users/"))
            Assert.Equal(HttpStatusCode.OK, late.StatusCode);

        server.Clock.Advance(TimeSpan.FromSeconds(10));
        using var over = await player.SendAsync(HttpMethod.Get, "users/");
        Assert.Equal(HttpStatusCode.Unauthorized, over.StatusCode);
        Assert.Contains("BAD_TOKEN", await over.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_player_updates_name_avatar_and_properties_of_their_own_record()
    {
        var player = await server.RegisterAsync();

        // The properties are merged, not replaced: the platform stored at registration is not sent
        // here and must still be there afterwards. The name uses Persian letters and digits, which
        // must come back unchanged.
        var updated = await player.PostAsync("users/", new JsonObject
        {
            ["name"] = "سارا ۱۲",
            ["avatar_asset"] = "avatar_07",
            ["properties"] = new JsonObject { ["quillmoor_store_name"] = "CafeBazaar", ["level"] = 5 },
        });

        Assert.Equal("سارا ۱۲", (string?)updated["name"]);
        Assert.Equal("avatar_07", (string?)updated["avatar_asset"]);
        Assert.Equal("CafeBazaar", (string?)updated["properties"]!["quillmoor_store_name"]);
        // A property without the "quillmoor_" prefix is sent in the same object but comes back
        // under custom_properties.
        Assert.Equal(5, (int?)updated["custom_properties"]!["level"]);
        Assert.Equal("LinuxPlayer", (string?)updated["properties"]!["quillmoor_platform"]);
    }

    /// <summary>
    /// A name is stored as given, trimmed, or refused with nothing changed: never a name that writes itself out of
    /// order (a direction override) or is cut short, whatever a client that skips the game's own rules sends.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada Nik  ", "Ada Nik")]
    [InlineData("سارا", "سارا")]
    [InlineData("Ada\u0000x", null)]
    [InlineData("Ada\u0007", null)]
    [InlineData("Ada\nNik", null)]
    [InlineData("\u202EadA", null)]
    [InlineData("Ada\u202D", null)]
    [InlineData("Ada\u2066x\u2069", null)]
    [InlineData("Ada\u200Fx", null)]
    [InlineData("Ada\u0085", null)]
    [InlineData("   ", null)]
    public async Task A_name_update_keeps_a_readable_name_and_refuses_control_characters(string name, string? stored)
    {
        var player = await server.RegisterAsync();
        // Read first, so that the refused rows can prove that the registered name survived.
        var before = (string?)(await player.GetAsync("users/"))["name"];

        using var response = await player.SendAsync(HttpMethod.Post, "users/", new JsonObject { ["name"] = name });

        // A null in the table means a refusal: "Ada\nNik" must give 400 and keep the earlier name,
        // while "  Ada Nik  " gives 200 and is stored as "Ada Nik".
        Assert.Equal(stored is null ? HttpStatusCode.BadRequest : HttpStatusCode.OK, response.StatusCode);
        // Read back with a new request, so the check is on what was stored and not on what the
        // update answered.
        Assert.Equal(stored ?? before, (string?)(await player.GetAsync("users/"))["name"]);
    }

    [Fact]
    public async Task A_username_that_another_player_holds_is_a_conflict()
    {
        var first = await server.RegisterAsync();
        var second = await server.RegisterAsync();
        var taken = (string)(await first.GetAsync("users/"))["username"]!;

        // Sent in upper case to show that usernames are compared without regard to case; an exact
        // comparison would let this one through.
        using var response = await second.SendAsync(HttpMethod.Post, "users/", new JsonObject { ["username"] = taken.ToUpperInvariant() });

        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
    }
}
