/*
 * Drives the Kelp client's start from outside, against a fake backend, and checks what it sends,
 * stores, announces and logs. A test first prepares the world (stored tokens and player, a route
 * on the fake server, the clock or the network flag), then starts the client and pumps the main
 * loop with helpers from the rig until an event or state shows up. Only after that are the
 * recorded requests, the stored token pair and the readiness flag compared. The client keeps its
 * state and events in statics, so preparation has to come before the start, and handlers must be
 * attached before the call whose outcome they catch.
 */
using System.Text;
using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Microsoft.Extensions.Time.Testing;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Constants = Quillmoor.Kelp.Core.Data.Constants;

namespace Glintrow.Tests.Sdk.Backend.Core;

/// <summary>
/// The client, its preferences, the clock and the loop are static. xUnit does not run tests of one
/// collection in parallel, which keeps the classes that share this name from changing that state
/// under each other.
/// </summary>
[Collection("Backend")]
public sealed class StartUpTests : BackendRig
{
    [Fact]
    public void A_first_run_registers_once_with_a_self_signed_token_and_keeps_the_whole_player_record()
    {
        MainThread.Install();
        var announced = 0;
        var filled = new List<bool>();
        // Attached before the start so that an early announcement is not missed.
        KelpServices.OnServicesReady += () => announced++;
        UserApiHandler.OnUserFilled += filled.Add;
        try
        {
            KelpServices.InitializeAsync();
            // The second call falls into the start already under way. The single register request
            // and single announcement asserted below prove that it joins that start instead of
            // opening another.
            KelpServices.InitializeAsync();
            Until(() => announced > 0);
            // A few more frames after the first announcement give a duplicate one the chance to
            // arrive before the count is checked.
            Frames(5);
        }
        finally { UserApiHandler.OnUserFilled -= filled.Add; }

        var register = Assert.Single(Server.To("POST", "/api/users/register/"));
        Assert.Single(Server.To("GET", "/api/users/"));
        Assert.Equal(1, announced);
        Assert.Equal([true], filled);

        var bearer = register.Header("Authorization")!;
        Assert.StartsWith("Bearer ", bearer);
        // Validation recomputes the signature with the SDK token as symmetric key and requires the
        // app id as issuer. Audience and lifetime checks are off because the payload holds only
        // iss and iat, so there is no aud or exp to check.
        var check = Run(new JsonWebTokenHandler().ValidateTokenAsync(bearer["Bearer ".Length..], new TokenValidationParameters
        {
            IssuerSigningKey = new SymmetricSecurityKey(Encoding.UTF8.GetBytes(SdkToken)),
            ValidIssuer = AppId,
            ValidateAudience = false,
            ValidateLifetime = false,
        }));
        Assert.True(check.IsValid, check.Exception?.Message);
        var payload = Newtonsoft.Json.Linq.JObject.Parse(Base64UrlEncoder.Decode(((JsonWebToken)check.SecurityToken).EncodedPayload));
        // The issue time travels as a JSON string, not as a number, and the payload has exactly
        // these two claims in this order. A change of serialiser or claim type would show here.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.String, payload["iat"]!.Type);
        Assert.Equal(["iss", "iat"], payload.Properties().Select(p => p.Name));
        Assert.Equal("GooglePlay", register.Json["properties"]!["quillmoor_store_name"]!.ToString());

        var user = KelpServices.UserInfo;
        Assert.Equal("p-1", user.uuid);
        Assert.Equal("DE", user.country);
        Assert.Equal(ThirdPartyType.google, Assert.Single(user.linkable_parties!).party);
        // The whole JSON number comes back as a long, so the expected value must be 3L; comparing
        // with an int would fail on the boxed type.
        Assert.Equal(3L, user.custom_properties!["level"]);
        Assert.True(KelpServices.Ready);
        // The access token is a credential, so its text must not turn up in a log line.
        Assert.DoesNotContain(Logged, l => l.Contains(UserPlayerPrefs.TokenData!.Access, StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_run_refreshes_an_expired_access_token_without_registering()
    {
        var refresh = FakeKelp.Token(86400, "old-refresh");
        // The access token ran out 120 seconds ago while the refresh token has a day left, which
        // is the state that calls for a refresh and not for a registration.
        StoreTokens(FakeKelp.Token(-120, "old-access"), refresh);
        StorePlayer();

        StartReady();

        Assert.Empty(Server.To("POST", "/api/users/register/"));
        var sent = Assert.Single(Server.To("POST", "/api/users/refreshtoken/"));
        Assert.Equal(refresh, sent.Json["refresh"]!.ToString());
        // The refresh token goes in the body only; the expired access token is not sent along as a
        // bearer header.
        Assert.Null(sent.Header("Authorization"));
        Assert.True(JwtUtils.IsTokenValid(UserPlayerPrefs.TokenData!.Access));
        // The answer replaces both halves of the pair, so the old refresh token must be gone from
        // the store as well.
        Assert.NotEqual(refresh, UserPlayerPrefs.TokenData!.Refresh);
    }

    [Fact]
    public void An_invalid_refresh_token_fails_the_start_and_never_registers_a_new_player()
    {
        // With both tokens 120 seconds past their end nothing is left to refresh with. Registering
        // here would give a returning player a new identity, so the start has to fail instead.
        StoreTokens(FakeKelp.Token(-120), FakeKelp.Token(-120));
        StorePlayer();
        KelpException? failure = null;
        KelpServices.OnInitializationFailed += e => failure = e;

        KelpServices.InitializeAsync();
        Until(() => failure != null);

        Assert.Contains("Refresh token is invalid. Re-register player.", failure!.Message);
        Assert.Equal(KelpExceptionErrorCode.NotReady, failure.ErrorCode);
        // The refresh token is judged locally: the failure comes before a single request leaves
        // the client.
        Assert.Empty(Server.Requests);
        Assert.False(KelpServices.Ready);
    }

    /// <summary>
    /// The rows cover two ways to fail: an error status, where an empty body is replaced by a fixed
    /// text, and a 200 whose body yields no full pair. The last row carries an access token without
    /// a refresh token and is refused like text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData(500, "boom", "Server returned error 500: boom")]
    [InlineData(500, "", "Server returned error 500: No response content")]
    [InlineData(200, "{}", "Failed to deserialize token data from registration response")]
    [InlineData(200, "not json", "Failed to deserialize token data from registration response")]
    [InlineData(200, "{\"access\":\"x\"}", "Failed to deserialize token data from registration response")]
    public void A_failed_registration_is_reported_and_stores_nothing(int status, string body, string expected)
    {
        MainThread.Install();
        Server.Route("POST", "/api/users/register/", _ => new Reply(status, body));
        KelpException? failure = null;
        KelpServices.OnInitializationFailed += e => failure = e;

        KelpServices.InitializeAsync();
        Until(() => failure != null);

        // The reason is wrapped twice, by the registration and by the start, so the whole sentence
        // is compared. For the second row it reads "Initialization failed: Failed to register
        // player: Server returned error 500: No response content, abandoning the process."
        Assert.Equal("Initialization failed: Failed to register player: " + expected + ", abandoning the process.", failure!.Message);
        Assert.Null(UserPlayerPrefs.TokenData);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error_of_the_transport()
    {
        MainThread.Install();
        // Opening a fake server and disposing it yields an address on which nothing listens any
        // more. The root is read before the disposal.
        var deadPort = new FakeKelp();
        var root = deadPort.Root;
        deadPort.Dispose();
        Constants.UseServer(root);

        var e = Fails<KelpException>(Authenticate.RegisterPlayer());

        Assert.Equal(KelpExceptionErrorCode.TransportError, e.ErrorCode);
        Assert.StartsWith("Network error while registering player: Request failed: ", e.Message);
        // No HTTP answer arrived, so the code in the message is 0 and not a status.
        Assert.EndsWith("(Code: 0)", e.Message);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"access\":\"a\"}")]
    [InlineData("{\"refresh\":\"r\"}")]
    public void A_refresh_answer_without_both_tokens_fails_and_keeps_the_old_pair(string answer)
    {
        var access = FakeKelp.Token(-120, "old-access");
        var refresh = FakeKelp.Token(86400, "old-refresh");
        StoreTokens(access, refresh);
        Server.Route("POST", "/api/users/refreshtoken/", _ => Reply.Ok(answer));

        // Forced, so the refresh is attempted without depending on how the stored access token is
        // judged.
        var e = Fails<KelpException>(Authenticate.RefreshTokenIfNeeded(force: true));

        Assert.Equal("Failed to deserialize token data from refresh response", e.Message);
        Assert.Equal(KelpExceptionErrorCode.TransportError, e.ErrorCode);
        // The old refresh token is still good for a day; overwriting it with half an answer would
        // leave the player unable to refresh later.
        Assert.Equal(access, UserPlayerPrefs.TokenData!.Access);
        Assert.Equal(refresh, UserPlayerPrefs.TokenData!.Refresh);
    }

    [Fact]
    public void Without_network_and_tokens_the_start_fails_at_once_and_backs_off_1_2_4_7_seconds()
    {
        MainThread.Install();
        // The clock is moved by hand in step with the loop, so seconds of waiting pass without
        // real time.
        var clock = new FakeTimeProvider(Clock.UtcNow);
        Clock.Provider = clock;
        KelpEnvironment.IsNetworkAvailable = () => false;
        var failures = new List<double>();
        KelpServices.OnInitializationFailed += e =>
        {
            Assert.Equal(KelpExceptionErrorCode.TransportError, e.ErrorCode);
            failures.Add(Time.UnscaledNow);
        };

        KelpServices.InitializeAsync();
        // Five failures are 1 + 2 + 4 + 7 = 14 seconds apart from first to last, or 56 steps of a
        // quarter second. The bound of 70 steps, 17.5 seconds, leaves some room and still ends the
        // loop if the retries stop.
        for (var i = 0; i < 70 && failures.Count < 5; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(0.25));
            Loop.Tick(0.25);
        }

        Assert.Equal(5, failures.Count);
        // Pairs each failure with the next, so five times give four gaps. A retry can only fire on
        // a quarter second step, hence the rounding to whole seconds.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([1.0, 2, 4, 7], gaps);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_player_change_announces_readiness_again_without_a_request()
    {
        StartReady();
        var before = Server.Requests.Count;
        var announced = 0;
        KelpServices.OnServicesReady += () => announced++;

        // The new record carries no country. The assertion on DE below shows that the value
        // already stored is kept where the replacement leaves it out.
        UserApiHandler.ReplaceUser(new UserInfo { uuid = "p-2", username = "u2", name = "Bo" }, UserPlayerPrefs.TokenData!);
        Until(() => announced == 1);

        Assert.Equal(before, Server.Requests.Count);
        Assert.Equal("p-2", KelpServices.UserInfo.uuid);
        Assert.Equal("DE", KelpServices.UserInfo.country);
    }

    [Fact]
    public void Before_the_client_starts_it_is_not_ready_and_reads_neither_the_stored_player_nor_the_tokens()
    {
        MainThread.Install();
        Prefs.SetString(UserPlayerPrefs.UserInfoKey, "{ unreadable");
        Prefs.SetString(UserPlayerPrefs.TokenDataKey, "{ unreadable");

        Assert.False(KelpServices.Ready);
        // Reading a broken record logs a warning, so the absence of that warning proves that
        // asking for readiness did not touch the stored records.
        lock (Logged) Assert.DoesNotContain(Logged, l => l.Contains("unreadable", StringComparison.Ordinal));

        KelpServices.InitializeAsync();
        // Checked without pumping a frame: the stored player is read during the call itself.
        lock (Logged) Assert.Contains(Logged, l => l.Contains("stored player record is unreadable", StringComparison.Ordinal));
        // Both count as absent: the client registers a new player.
        Until(() => KelpServices.Ready);
    }

    [Fact]
    public void Waiting_twice_for_the_start_runs_the_handler_once_and_once_ready_it_runs_at_once()
    {
        MainThread.Install();
        var ran = 0;
        // Held in variables because the same two delegates are passed again below, to be
        // recognised as the same waiter and to be withdrawn.
        Action ready = () => ran++;
        Action<KelpException> failed = _ => Assert.Fail("the start failed");
        // No explicit start is made here; waiting is enough to set it off.
        KelpServices.WhenReady(ready, failed);
        KelpServices.WhenReady(ready, failed);
        Until(() => ran > 0);
        Frames(5);
        Assert.Equal(1, ran);

        KelpServices.StopWaiting(ready, failed);
        KelpServices.WhenReady(ready, failed);
        // No frame runs between the call and this check, so a client that is already ready must
        // call the handler before WhenReady returns.
        Assert.Equal(2, ran);
        KelpServices.StopWaiting(ready, failed);
    }

    [Fact]
    public void A_failing_ready_listener_does_not_keep_the_next_one_from_hearing()
    {
        MainThread.Install();
        var heard = false;
        // Added first so that it throws before the second listener's turn. A plain multicast call
        // would stop there; the client has to call the listeners one by one and log the exception.
        KelpServices.OnServicesReady += () => throw new InvalidOperationException("listener broke");
        KelpServices.OnServicesReady += () => heard = true;

        KelpServices.InitializeAsync();
        Until(() => heard);

        Assert.Contains(Logged, l => l.Contains("Exception in OnServicesReady handler", StringComparison.Ordinal) && l.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_stored_records_count_as_absent_and_the_warning_does_not_quote_them()
    {
        Prefs.SetString(UserPlayerPrefs.UserInfoKey, "{\"uuid\":\"secret-uuid\"");
        Prefs.SetString(UserPlayerPrefs.TokenDataKey, "{\"Access\":\"secret-token");
        // Drops what is held in memory so that the next read goes to the broken text just written.
        UserPlayerPrefs.ResetSetInMemoryCache();

        Assert.Equal("", KelpServices.UserInfo.uuid ?? "");
        Assert.Null(UserPlayerPrefs.TokenData);
        Assert.False(KelpServices.Ready);
        Assert.Contains(Logged, l => l.Contains("unreadable", StringComparison.Ordinal));
        // Both broken records contain the word secret, so this one check covers the player id and
        // the token. A warning that included the stored text or a parser message quoting it would
        // fail.
        Assert.DoesNotContain(Logged, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_registration_is_retried_a_second_later_and_callers_meanwhile_wait_for_that_attempt()
    {
        MainThread.Install();
        var refusals = 1;
        // The counter goes from 1 to 0 on the first request, which gets the 503, and to -1 on the
        // second, which gets a token pair. The decrement is atomic, so requests handled on
        // different threads cannot both take the one refusal.
        Server.Route("POST", "/api/users/register/", _ => Interlocked.Decrement(ref refusals) >= 0 ? new Reply(503, "busy") : Reply.Ok(Server.TokenPair()));
        var failures = 0;
        var announced = 0;
        KelpServices.OnInitializationFailed += _ => failures++;
        KelpServices.OnServicesReady += () => announced++;

        KelpServices.InitializeAsync();
        Until(() => failures == 1);
        // Called between the failed attempt and its retry. It is queued, not answered with the old
        // failure, and does not send a registration of its own: two requests in total are asserted
        // below.
        var waiting = KelpServices.InitializeAwaitableAsync(CancellationToken.None);
        Assert.Equal(1, KelpServices.QueuedRequestCount);
        Assert.StartsWith("Queued: 1 [Normal: 1], Oldest waiting: ", KelpServices.GetQueueStatus());
        Until(() => announced == 1, 5);
        Run(waiting);

        Assert.Equal(2, Server.To("POST", "/api/users/register/").Count());
        Assert.Equal(1, failures);
        Assert.Equal(0, KelpServices.QueuedRequestCount);
    }

    [Fact]
    public void An_access_token_that_runs_out_is_renewed_by_the_periodic_check_without_registering()
    {
        // Fifteen seconds past its end the token still passes, within the thirty second margin.
        // After the 20.5 second skip it is 35.5 seconds past, so the periodic check must renew it.
        Server.Route("POST", "/api/users/register/", _ => Reply.Ok(Server.TokenPair(accessSeconds: -15)));
        StartReady();
        var first = UserPlayerPrefs.TokenData!.Access;

        Skip(20.5);
        Until(() => Server.To("POST", "/api/users/refreshtoken/").Any());
        // The request reaching the server does not yet mean that the answer is stored, so the
        // changed token is awaited separately.
        Until(() => UserPlayerPrefs.TokenData!.Access != first);

        Assert.Single(Server.To("POST", "/api/users/register/"));
        Until(() => KelpServices.Ready);
    }

    [Fact]
    public void The_periodic_check_goes_on_after_one_that_finds_all_well()
    {
        // Good for thirty seconds more (the margin): the first check passes it, the second finds it run out.
        Server.Route("POST", "/api/users/register/", _ => Reply.Ok(Server.TokenPair(accessSeconds: 0)));
        StartReady();
        var first = UserPlayerPrefs.TokenData!.Access;
        Skip(20.5);
        // At 20.5 seconds past its end the token is still within the margin. The next skip takes
        // it to 40.5, which only a second check can notice.
        Assert.Empty(Server.To("POST", "/api/users/refreshtoken/"));
        Skip(20);
        Until(() => Server.To("POST", "/api/users/refreshtoken/").Any());
        Until(() => UserPlayerPrefs.TokenData!.Access != first);
        Assert.Single(Server.To("POST", "/api/users/register/"));
        Until(() => KelpServices.Ready);
    }

    [Fact]
    public void Within_the_grace_window_an_expired_access_token_with_a_valid_refresh_token_still_counts_as_ready()
    {
        // Starts 25 seconds past its end; ten more make 35, beyond the margin of thirty. The token
        // itself is then invalid, yet readiness holds on the strength of the refresh token, so
        // callers see no gap before the renewal.
        Server.Route("POST", "/api/users/register/", _ => Reply.Ok(Server.TokenPair(accessSeconds: -25)));
        StartReady();
        Skip(10);
        Assert.False(JwtUtils.IsTokenValid(UserPlayerPrefs.TokenData!.Access));
        Assert.True(KelpServices.Ready);
    }
}
