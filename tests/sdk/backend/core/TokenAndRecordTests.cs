/*
 * Checks the pieces under the client's start: how tokens are judged, how they are sealed in the
 * preferences, how player updates and fetches treat the stored record, how settings select the
 * server address, and how web requests end. Some tests work on the static helpers alone, while
 * those that need a signed-in player call StartReady first and then change the fake server's
 * answers. Clock, preferences, sealer and settings source are shared statics, so the order of
 * setting them and reading through the client matters.
 */
using Engine;
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.Security;
using Quillmoor.Kelp.Core.User;
using Constants = Quillmoor.Kelp.Core.Data.Constants;

namespace Glintrow.Tests.Sdk.Backend.Core;

/// <summary>
/// Shares its collection name with the other backend tests, so xUnit does not run them in parallel
/// over the same static client state.
/// </summary>
[Collection("Backend")]
public sealed class TokenAndRecordTests : BackendRig
{
    /// <summary>
    /// The token column is either literal text or a number of seconds. The rows at -20 and -31 lie
    /// on either side of the thirty second margin that an expired token is granted.
    /// </summary>
    [Theory]
    [InlineData("empty", "", false)]
    [InlineData("not a token", "garbage", false)]
    [InlineData("three parts of nothing", "a.b.c", false)]
    [InlineData("expired 20 s ago (inside the margin)", "-20", true)]
    [InlineData("expired 31 s ago", "-31", false)]
    [InlineData("valid for an hour", "3600", true)]
    public void A_token_is_valid_only_when_it_decodes_and_its_time_has_not_run_out(string what, string token, bool valid)
    {
        // A number becomes a freshly made token with that much time left, negative for one already
        // expired. It is made here because an attribute can hold only constants and the end time
        // depends on the current clock. The first three rows do not parse and go through as they
        // are.
        if (double.TryParse(token, System.Globalization.CultureInfo.InvariantCulture, out var seconds)) token = FakeKelp.Token(seconds);
        Assert.True(valid == JwtUtils.IsTokenValid(token), what);
    }

    [Fact]
    public void The_device_clock_offset_makes_tokens_count_against_backend_time()
    {
        var token = FakeKelp.Token(60);
        // Judged 120 seconds ahead, a token with 60 seconds left is 60 seconds past its end, which
        // is more than the margin forgives.
        UserPlayerPrefs.DeviceTimeOffset = 120;
        Assert.False(JwtUtils.IsTokenValid(token));
        UserPlayerPrefs.DeviceTimeOffset = 0;
        Assert.True(JwtUtils.IsTokenValid(token));
        Prefs.SetString(UserPlayerPrefs.DeviceTimeOffsetKey, "letters");
        // A stored offset that is no number counts as 0, so damaged preferences do not shift the
        // judgement of tokens.
        Assert.Equal(0, UserPlayerPrefs.DeviceTimeOffset);
    }

    [Fact]
    public void Tokens_are_sealed_at_rest_and_a_pair_stored_in_the_clear_is_read_then_sealed()
    {
        var folder = Directory.CreateTempSubdirectory("glintrow-sealer-").FullName;
        try
        {
            var access = FakeKelp.Token(3600, "plain-access");
            // Stored while no sealer is installed, so the raw preference holds the readable token.
            // This is the starting state for the migration below.
            StoreTokens(access, FakeKelp.Token(86400));
            Assert.Contains(access, Prefs.Raw(UserPlayerPrefs.TokenDataKey));

            DataProtectionSealer.Install(folder);
            // This read does the migration: it accepts the clear text and writes the pair back
            // sealed, which is why the raw value is inspected only afterwards.
            Assert.Equal(access, UserPlayerPrefs.TokenData!.Access);
            Assert.DoesNotContain(access, Prefs.Raw(UserPlayerPrefs.TokenDataKey));

            // Another run with the same key ring reads the sealed pair.
            Prefs.Sealer = new DataProtectionSealer(Path.Combine(folder, "keys"));
            Assert.Equal(access, UserPlayerPrefs.TokenData!.Access);
            // Sealing is decided by key: the token pair is covered, the player record is not.
            Assert.False(Prefs.Sealer.Seals(UserPlayerPrefs.UserInfoKey));
        }
        finally
        {
            // The sealer is static. Left in place, it would serve later tests from a key ring
            // whose folder is deleted in the next step.
            Prefs.Sealer = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    // The sealer made early on a worker serves the folder it was made for; any other folder gets its own key ring.
    [Fact]
    public void A_sealer_prepared_early_serves_only_its_own_folder()
    {
        var prepared = Directory.CreateTempSubdirectory("glintrow-sealer-").FullName;
        var other = Directory.CreateTempSubdirectory("glintrow-sealer-").FullName;
        try
        {
            DataProtectionSealer.Prepare(prepared);
            var elsewhere = DataProtectionSealer.Install(other);
            // Sealing something makes sure a key is in use, so the key file can be looked for in
            // this folder.
            var sealedThere = elsewhere.Seal(UserPlayerPrefs.TokenDataKey, "secret");
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(other, "keys")));
            // The keys folder of the prepared sealer may or may not exist at this point; both are
            // accepted as long as it holds no key file.
            Assert.Empty(Directory.Exists(Path.Combine(prepared, "keys")) ? Directory.GetFiles(Path.Combine(prepared, "keys")) : []);

            DataProtectionSealer.Prepare(prepared);
            var own = DataProtectionSealer.Install(prepared);
            Assert.Same(own, Prefs.Sealer);
            Assert.Equal("secret", own.Unseal(UserPlayerPrefs.TokenDataKey, own.Seal(UserPlayerPrefs.TokenDataKey, "secret")));
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(prepared, "keys")));
            // A value sealed under the other folder's key ring gives null and not an exception, so
            // a caller can treat it as absent.
            Assert.Null(own.Unseal(UserPlayerPrefs.TokenDataKey, sealedThere));
        }
        finally
        {
            Prefs.Sealer = null;
            Directory.Delete(prepared, recursive: true);
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void An_internal_property_counts_as_sent_only_after_the_backend_took_it()
    {
        StartReady();
        // Three answers are queued, but only two should be used. The first update fails and must
        // leave the property unsent, the second sends it again and succeeds, and the third finds
        // the same value recorded and makes no request.
        var answers = new Queue<Reply>([new Reply(500, "down"), Reply.Ok(Server.Player), Reply.Ok(Server.Player)]);
        Server.Route("POST", "/api/users/", _ => answers.Dequeue());

        // The var pattern only gives the modified copy a name inside the expression. It matches
        // whatever the value is, so the completed task on the other branch is not reached.
        Fails<KelpException>(UserApiHandler.UpdatePlayerInfo().WithInternalProperty("cohort_id", "B").GetModified() is var copy
            ? UserApiHandler.UpdatePlayerInfoAsync(copy) : Task.CompletedTask);
        Run(UserApiHandler.UpdatePlayerInfoAsync(UserApiHandler.UpdatePlayerInfo().WithInternalProperty("cohort_id", "B").GetModified()));
        Run(UserApiHandler.UpdatePlayerInfoAsync(UserApiHandler.UpdatePlayerInfo().WithInternalProperty("cohort_id", "B").GetModified()));

        var updates = Server.To("POST", "/api/users/").ToArray();
        Assert.Equal(2, updates.Length);
        Assert.All(updates, u => Assert.Equal("B", u.Json["properties"]!["quillmoor_cohort_id"]!.ToString()));
        // The name is stored with the prefix it is sent under, so a lookup by the bare cohort_id
        // would miss it.
        Assert.Equal("B", UserPlayerPrefs.InternalProperties["quillmoor_cohort_id"]);
    }

    [Fact]
    public void An_update_sends_only_changed_fields_and_the_clients_custom_values_win()
    {
        StartReady();
        // Three values are set, but the empty avatar asset is not sent: the request below has just
        // name and properties.
        var copy = UserApiHandler.UpdatePlayerInfo().WithName("Grace").WithAvatarAsset("").WithCustomProperty("level", 5).GetModified();

        var stored = Run(UserApiHandler.UpdatePlayerInfoAsync(copy));

        var sent = Server.To("POST", "/api/users/").Single().Json;
        Assert.Equal(["name", "properties"], sent.Properties().Select(p => p.Name));
        Assert.Equal(5, (int)sent["properties"]!["level"]!);
        // The number may come back from the record as another integer type than the int that went
        // in, so it is converted before comparing.
        Assert.Equal(5, Convert.ToInt32(stored.custom_properties!["level"], System.Globalization.CultureInfo.InvariantCulture));
        // The prefix belongs to the internal properties, as with quillmoor_cohort_id above, so a
        // custom property may not claim it.
        Assert.Throws<ArgumentException>(() => copy.RecordCustomProperty("quillmoor_x", 1));
    }

    [Fact]
    public void A_player_record_answer_without_a_name_is_refused_and_the_stored_record_stays()
    {
        StartReady();
        // The name is present but empty, which is refused like a missing one. The check comes
        // before storing, so Ada from the start remains.
        Server.Player = """{"uuid":"p-1","username":"u1","name":""}""";
        var e = Fails<InvalidOperationException>(UserApiHandler.FetchPlayerInfo());
        Assert.Equal("name is required", e.Message);
        Assert.Equal("Ada", KelpServices.UserInfo.name);
    }

    [Fact]
    public void Two_fetches_share_one_request()
    {
        StartReady();
        var before = Server.To("GET", "/api/users/").Count();
        // Neither task is awaited before the second call, so that call meets a fetch in progress.
        // Both callers get the very same record object, and a change made by one is seen by the
        // other.
        var first = UserApiHandler.FetchPlayerInfo();
        var second = UserApiHandler.FetchPlayerInfo();
        Assert.Same(Run(first), Run(second));
        Assert.Equal(before + 1, Server.To("GET", "/api/users/").Count());
    }

    /// <summary>
    /// The rows are ordered by precedence. Myket selects IR even with country US; otherwise the
    /// country decides, in any case of letters, so "ir" beats an offset of 1. With the country null
    /// or WW the time zone decides, and offsets of 3.5 and 4.5 hours both give IR.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", "DE", 0, "WW")]
    [InlineData("Myket", "US", 0, "IR")]
    [InlineData("GooglePlay", null, 4.5, "IR")]
    [InlineData("GooglePlay", "ir", 1, "IR")]
    [InlineData("GooglePlay", "WW", 3.5, "IR")]
    [InlineData("GooglePlay", "US", 1, "WW")]
    public void The_base_address_follows_store_then_country_then_time_zone(string store, string? country, double offsetHours, string region)
    {
        // Removes the fake server's address, which would otherwise take the place of the one
        // derived from the settings.
        Constants.UseServer(null);
        SDKSettings.Source = () => """{"appID":"x","apiUrl":"https://ww.example/api","regionDomain":"https://ir.example"}""";
        KelpEnvironment.StoreName = () => store;
        KelpEnvironment.LocalTimeZone = () => System.TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        UserPlayerPrefs.UserInfo = new UserInfo { country = country };

        Assert.Equal(region == "IR" ? "https://ir.example/api" : "https://ww.example/api", Constants.ApiUrl);
    }

    // The shipped asset is read as the general serialiser read it: names in any case, a number also as text; an
    // unreadable asset counts as none.
    [Theory]
    [InlineData("""{"AppId":"abc","RequestTimeout":"9","deepLinkEnabled":true}""", "abc", 9)]
    [InlineData("""{"appID":"abc", /* kept */ "requestTimeout":4,}""", "abc", 4)]
    [InlineData("""{"appID":"abc","requestTimeout":""", null, 6)]
    public void The_settings_asset_is_read_by_name_in_any_case_and_an_unreadable_one_is_none(string text, string? appId, int timeout)
    {
        SDKSettings.Source = () => text;
        Assert.Equal(appId, SDKSettings.Load()?.appID);
        Assert.Equal(timeout, UserPlayerPrefs.RequestTimeout);
    }

    [Fact]
    public void Without_a_settings_asset_the_demo_pair_a_six_second_time_out_and_no_deep_links_apply()
    {
        // No asset at all differs from the shipped settings: deep links are off here, while the
        // shipped record, read separately below, has them on.
        SDKSettings.Source = () => null;
        Assert.Equal(Constants.DemoAppID, UserPlayerPrefs.AppID);
        Assert.Equal(Constants.DemoAppSDKToken, UserPlayerPrefs.SDKToken);
        Assert.Equal(36, UserPlayerPrefs.AppID.Length);
        Assert.Matches("^[0-9a-f]{64}$", UserPlayerPrefs.SDKToken);
        Assert.Equal(6, UserPlayerPrefs.RequestTimeout);
        Assert.False(UserPlayerPrefs.DeepLinkActivated);
        Assert.True(SDKSettings.Shipped.deepLinkEnabled);
        Assert.NotEmpty(SDKSettings.Shipped.deepLinkScheme);
    }

    [Fact]
    public void Plain_http_is_refused_except_on_loopback()
    {
        using var remote = new global::Engine.Network.WebRequest("GET", "http://example.com/api/");
        // The refusal is not thrown. Send completes, and the outcome has to be read from Result,
        // with a response code of 0 because no answer came.
        Run(remote.Send());
        Assert.Equal(global::Engine.Network.WebRequestResult.ConnectionError, remote.Result);
        Assert.Equal(0, remote.ResponseCode);
        Assert.Contains("loopback", remote.Error);

        using var local = new global::Engine.Network.WebRequest("GET", Server.Root + "/nothing/");
        Run(local.Send());
        // An HTTP error status is a protocol error and keeps its code, unlike the refusal above.
        // The path has no route, so the server answers 404.
        Assert.Equal(global::Engine.Network.WebRequestResult.ProtocolError, local.Result);
        Assert.Equal(404, local.ResponseCode);
    }

    [Fact]
    public void The_runner_never_allows_less_than_a_second_and_stops_while_time_stands_still()
    {
        Engine.Scheduling.MainThread.Install();
        Server.Route("GET", "/api/slow/", _ => new Reply(200, "{}", DelayMs: 1500));
        using var request = new global::Engine.Network.WebRequest("GET", Server.Root + "/api/slow/");
        // The limit is counted in scaled time. At scale 0 it does not advance, so the answer
        // arrives after its 1500 ms although the limit passed is 0.
        Time.TimeScale = 0;
        var run = DataUtils.ExecuteWebRequestWithTimeout(request, 0);
        Until(() => run.IsCompleted, 5);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(200, request.ResponseCode);

        Time.TimeScale = 1;
        using var second = new global::Engine.Network.WebRequest("GET", Server.Root + "/api/slow/");
        // The same request and the same limit, with time running again: the limit now ends before
        // the 1500 ms are over.
        var e = Fails<KelpException>(DataUtils.ExecuteWebRequestWithTimeout(second, 0));
        Assert.Equal(KelpExceptionErrorCode.Timeout, e.ErrorCode);
    }

    [Fact]
    public void A_token_judged_once_still_runs_out_and_a_changed_pair_is_read_anew()
    {
        var access = FakeKelp.Token(60, "first");
        StoreTokens(access, FakeKelp.Token(86400));
        Assert.True(JwtUtils.IsTokenValid(UserPlayerPrefs.TokenData!.Access));
        // The same token, judged again later, counts against the clock of that moment.
        Clock.Provider = new ShiftedClock(((ShiftedClock)Clock.Provider).Ahead + TimeSpan.FromMinutes(2));
        Assert.False(JwtUtils.IsTokenValid(access));

        // A caller's copy is its own; the stored pair changes only when it is stored.
        var copy = UserPlayerPrefs.TokenData!;
        // The getter hands out a separate object. If it returned the cached one, this assignment
        // would wipe the stored token without a write.
        copy.Access = "";
        Assert.Equal(access, UserPlayerPrefs.TokenData!.Access);
        var next = FakeKelp.Token(3600, "second");
        StoreTokens(next, FakeKelp.Token(86400));
        Assert.Equal(next, UserPlayerPrefs.TokenData!.Access);
        // Removes the preference without going through the token property, so a cached pair must
        // not outlive the value it was read from.
        Prefs.DeleteKey(UserPlayerPrefs.TokenDataKey);
        Assert.Null(UserPlayerPrefs.TokenData);
    }
}
