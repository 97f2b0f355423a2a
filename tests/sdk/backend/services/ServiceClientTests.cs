/*
 * Exercises the leaderboard, friends, cloud save, economy and player info clients against a
 * scripted local server. Most tests call StartReady, script a route, run one call to its end with
 * Run or Fails, and then check the result, the request the server received, and what was written
 * to the player prefs. Together they pin the rules the clients share: requests are refused before
 * start-up, failures arrive as typed exceptions, results resume on the main thread, and a bad
 * reply does not overwrite cached data. A later Route call for the same method and path takes the
 * place of the earlier one, which lets a test change the server's behaviour midway.
 */
using Engine.Scheduling;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.CloudSave;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Kelp.Socialization;
using Constants = Quillmoor.Kelp.Core.Data.Constants;
using EconomyClient = Quillmoor.Kelp.Economy.Economy;

namespace Glintrow.Tests.Sdk.Backend.Services;

[Collection("Backend")]
public sealed class ServiceClientTests : BackendRig
{
    /// <summary>
    /// The calls are wrapped in functions so that they start inside the test and not while the data
    /// is built. The codes differ by client: the leaderboard reports InvalidRequest where the
    /// others report NotReady. An empty uuid or value gives InvalidRequest even though the client
    /// is not ready, so arguments are checked before readiness.
    /// </summary>
    public static TheoryData<string, Func<Task>, KelpExceptionErrorCode> NotReadyCalls => new()
    {
        { "leaderboard report", () => Leaderboard.ReportScore(5, "Global"), KelpExceptionErrorCode.InvalidRequest },
        { "leaderboard fetch", () => Leaderboard.FetchLeaderboardAsync("Global", 100, false), KelpExceptionErrorCode.InvalidRequest },
        { "friends get", Socialization.GetFriends, KelpExceptionErrorCode.NotReady },
        { "friends add without uuid", () => Socialization.AddFriendWithUUID(""), KelpExceptionErrorCode.InvalidRequest },
        { "cloud save", () => CloudSave.SaveAsync("PlayerData", "x", false), KelpExceptionErrorCode.NotReady },
        { "cloud save without value", () => CloudSave.SaveAsync("PlayerData", "", false), KelpExceptionErrorCode.InvalidRequest },
        { "cloud load", () => CloudSave.LoadAsync("PlayerData"), KelpExceptionErrorCode.NotReady },
        { "economy summary", EconomyClient.GetSummary, KelpExceptionErrorCode.NotReady },
        { "economy decrease", () => EconomyClient.DecreaseVirtualCurrency("WeeklyGem", 1), KelpExceptionErrorCode.NotReady },
    };

    [Theory]
    [MemberData(nameof(NotReadyCalls))]
    public void Before_the_client_is_ready_no_call_reaches_the_backend(string call, Func<Task> send, KelpExceptionErrorCode code)
    {
        var e = Fails<KelpException>(send());
        Assert.True(code == e.ErrorCode, call + ": " + e.Message);
        Assert.Empty(Server.Requests);
    }

    /// <summary>
    /// A number must keep its digits: the 21-digit score is past the range of long and the
    /// precision of double, yet arrives unchanged. Group commas are removed, so 1,000.5 becomes
    /// 1000.5. Text that is no number, or is too large for a double such as 1E+400, is sent as a
    /// quoted string.
    /// </summary>
    [Theory]
    [InlineData("12345", "12345")]
    [InlineData("114", "114")]
    [InlineData("123456789012345670001", "123456789012345670001")]
    [InlineData("1.5E+20", "1.5E+20")]
    [InlineData("1,000.5", "1000.5")]
    [InlineData("abc", "\"abc\"")]
    [InlineData("1E+400", "\"1E+400\"")]
    public void A_score_text_travels_as_a_number_in_the_invariant_culture_or_else_as_text(string score, string sent)
    {
        StartReady();
        Server.Route("POST", "/api/leaderboard/v2/reportscore/", _ => Reply.Ok("""{"uuid":"p-1","rank":3,"score_scientific":{"mantissa":15,"exponent":19}}"""));
        var row = Run(Leaderboard.ReportScore(score, "Global"));
        Assert.Equal(3, row.rank);

        var request = Assert.Single(Server.To("POST", "/api/leaderboard/v2/reportscore/"));
        // Printing the token as JSON keeps the quotes of a string, which is what tells a number
        // from text here.
        Assert.Equal(sent, request.Json["score"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Null(request.Header("Accept"));
        Assert.StartsWith("Bearer ", request.Header("Authorization"));
    }

    [Fact]
    public void A_leaderboard_page_is_cached_and_a_failed_fetch_leaves_the_cache_alone()
    {
        StartReady();
        var page = """{"user_scores":[{"uuid":"p-1","rank":1}],"iteration":4,"next_reset":99}""";
        Server.Route("POST", "/api/leaderboard/v3/getleaderboard/", _ => Reply.Ok(page));
        Assert.Equal(4, Run(Leaderboard.FetchLeaderboardAsync("Global", 100, relative: true)).iteration);

        // From here on the same call fails, while the page of iteration 4 is already in the cache.
        Server.Route("POST", "/api/leaderboard/v3/getleaderboard/", _ => new Reply(404, "gone"));
        var e = Fails<KelpException>(Leaderboard.FetchLeaderboardAsync("Global", 100, relative: true));

        Assert.Equal("Server returned error NotFound: gone", e.Message);
        Assert.Equal(KelpExceptionErrorCode.TransportError, e.ErrorCode);
        // The cache holds the reply text exactly as received, under a key made from the board name
        // and the relative flag.
        Assert.Equal(page, Prefs.GetString(LeaderboardPlayerPrefs.CacheKey("Global", true)));
        Assert.Equal(4, LeaderboardPlayerPrefs.CachedLeaderboardData("Global", true)!.iteration);
    }

    [Fact]
    public void A_page_that_does_not_read_fails_its_fetch_as_it_reads_and_is_not_cached()
    {
        StartReady();
        // A rank that is not a number makes the whole page unreadable. The JSON exception reaches
        // the caller unwrapped rather than as a KelpException, and nothing is stored.
        Server.Route("POST", "/api/leaderboard/v3/getleaderboard/", _ => Reply.Ok("""{"user_scores":[{"uuid":"p-1","rank":"first"}]}"""));
        Fails<Newtonsoft.Json.JsonException>(Leaderboard.FetchLeaderboardAsync("Global", 100, relative: false));
        Assert.Equal("", Prefs.GetString(LeaderboardPlayerPrefs.CacheKey("Global", false)));
    }

    /// <summary>
    /// Not found counts as success because the score is gone either way. A plain 200 is refused,
    /// since the call expects no content.
    /// </summary>
    [Theory]
    [InlineData(204, true)]
    [InlineData(404, true)]
    [InlineData(200, false)]
    public void Deleting_a_score_succeeds_on_no_content_or_not_found_only(int status, bool succeeds)
    {
        StartReady();
        Server.Route("DELETE", "/api/leaderboard/v2/reportscore/", _ => new Reply(status));
        var task = Leaderboard.DeleteScore("Global");
        // Waits for completion without observing the outcome, because one of the cases is meant to
        // fail.
        Until(() => task.IsCompleted);
        Assert.Equal(succeeds, task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Every_result_resumes_on_the_main_thread()
    {
        StartReady();
        Server.Route("POST", "/api/leaderboard/v3/getleaderboard/", _ => Reply.Ok("""{"user_scores":[]}"""));
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(int thread, bool main)>();
        // Records the thread after each await. The second await starts from a continuation, so it
        // also shows that the first resume left the code where further calls come back to the main
        // thread.
        async Task Play()
        {
            await Leaderboard.FetchLeaderboardAsync("Global", 100, false);
            seen.Add((Environment.CurrentManagedThreadId, MainThread.IsMainThread));
            await UserApiHandler.FetchPlayerInfo();
            seen.Add((Environment.CurrentManagedThreadId, MainThread.IsMainThread));
        }

        Run(Play());

        Assert.Equal([(main, true), (main, true)], seen);
    }

    [Fact]
    public void A_request_that_outlives_its_time_out_is_aborted_and_reported_with_its_address()
    {
        // The limit of one second is far below the server's delay of four, so the elapsed time
        // checked at the end shows that the wait was cut short and did not run until the reply.
        UseSettings(requestTimeout: 1);
        StartReady();
        Server.Route("POST", "/api/cloudsave/", _ => new Reply(200, "{}", DelayMs: 4000));
        var started = DateTime.UtcNow;

        var e = Fails<KelpException>(CloudSave.SaveAsync("PlayerData", "x", false));

        Assert.Equal(KelpExceptionErrorCode.Timeout, e.ErrorCode);
        // The message joins the operation, the cause and the full address, so a change to any of
        // the three breaks this text.
        Assert.Equal("Request failed while saving data: Request timed out (url: " + Server.Root + "/api/cloudsave/)", e.Message);
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 3);
    }

    [Fact]
    public void A_rejected_access_token_is_dropped_and_the_next_fetch_refreshes_it()
    {
        StartReady();
        var before = UserPlayerPrefs.TokenData!;
        // A 401 alone is not enough to drop a token; the BAD_TOKEN code in the body is what marks
        // it as rejected.
        Server.Route("POST", "/api/cloudsave/", _ => new Reply(401, """{"code":"BAD_TOKEN"}"""));

        var e = Fails<KelpException>(CloudSave.SaveAsync("PlayerData", "x", false));
        Assert.Equal("Server returned error Unauthorized: {\"code\":\"BAD_TOKEN\"}", e.Message);
        // Just the access half is emptied. The refresh half must survive, because the next call
        // needs it to obtain a new access token.
        Assert.Equal("", UserPlayerPrefs.TokenData!.Access);
        Assert.Equal(before.Refresh, UserPlayerPrefs.TokenData!.Refresh);

        Run(UserApiHandler.FetchPlayerInfo());
        Assert.Single(Server.To("POST", "/api/users/refreshtoken/"));
        // Takes the latest request, since start-up may have asked for the player before. It must
        // carry the token issued by the refresh, not the rejected one.
        Assert.Equal("Bearer " + UserPlayerPrefs.TokenData!.Access, Server.To("GET", "/api/users/").Last().Header("Authorization"));
    }

    [Fact]
    public void A_401_without_the_bad_token_mark_keeps_the_token()
    {
        StartReady();
        var access = UserPlayerPrefs.TokenData!.Access;
        // The same status with another body leaves the token in place, so an unrelated refusal
        // does not force a refresh.
        Server.Route("POST", "/api/cloudsave/", _ => new Reply(401, "nope"));
        Fails<KelpException>(CloudSave.SaveAsync("PlayerData", "x", false));
        Assert.Equal(access, UserPlayerPrefs.TokenData!.Access);
    }

    [Fact]
    public void Friends_replies_without_a_status_or_without_friends_where_some_are_promised_are_unusable()
    {
        StartReady();
        // The first two bodies have no detail. The last two report code 0, which promises friends,
        // but bring an empty list or none at all.
        foreach (var body in new[] { "null", "{}", """{"detail":{"code":0},"friends":[]}""", """{"detail":{"code":0}}""" })
        {
            Server.Route("GET", "/api/socialization/friends/", _ => Reply.Ok(body));
            Assert.Equal(KelpExceptionErrorCode.InvalidResponse, Fails<KelpException>(Socialization.GetFriends()).ErrorCode);
        }
        // With code 3 an empty list is a valid answer, so the check depends on the code and not on
        // the list alone.
        Server.Route("GET", "/api/socialization/friends/", _ => Reply.Ok("""{"detail":{"code":3},"friends":[]}"""));
        Assert.Empty(Run(Socialization.GetFriends()).friends!);

        Server.Route("POST", "/api/socialization/friends/", _ => Reply.Ok("""{"detail":{"code":4}}"""));
        // A refusal by the friends service is returned as a status in the result and does not
        // throw.
        Assert.Equal(Quillmoor.Kelp.Socialization.Constants.FriendshipStatus.FriendshipIllegalSelf, Run(Socialization.AddFriendWithUUID("p-1")).detail!.code);
        Assert.Equal("p-1", Server.To("POST", "/api/socialization/friends/").Single().Json["uuid"]!.ToString());
    }

    [Fact]
    public void Cloud_loads_ask_by_key_and_scope_and_only_the_players_own_records_are_copied()
    {
        StartReady();
        // The user filter is tested first, then the missing key; other requests get the player's
        // own record.
        Server.Route("GET", "/api/cloudsave/", r => r.Query.Contains("user=", StringComparison.Ordinal)
            ? Reply.Ok("""{"key":"PublicProfile","value":{"n":1}}""")
            : r.Query.Contains("Missing", StringComparison.Ordinal) ? new Reply(404, "") : Reply.Ok("""{"key":"PlayerData","value":"abc"}"""));

        Run(CloudSave.LoadAsync("PlayerData"));
        // The scope is passed twice but must appear once in the query.
        Run(CloudSave.LoadAsync("PublicProfile", "p-9", [Constants.DataScopes.KelpPublicUserInfo, Constants.DataScopes.KelpPublicUserInfo]));
        var missing = Fails<KelpNotFoundException>(CloudSave.LoadAsync("Missing"));

        var queries = Server.To("GET", "/api/cloudsave/").Select(r => r.Query).ToArray();
        Assert.Equal(["?key=PlayerData", "?key=PublicProfile&user=p-9&extra_scopes=KelpPublicUserInfo", "?key=Missing"], queries);
        // A 404 on a load turns into its own exception type that names the key, so callers can
        // tell an absent record from a transport failure.
        Assert.Equal("Key Missing not found", missing.Message);
        // The profile was loaded with a user id, so it is left out of the local copy, which holds
        // the player's own records.
        Assert.Equal("PlayerData", Assert.Single(CloudSavePlayerPrefs.Saves).key);
        Assert.Equal("abc", CloudSavePlayerPrefs.Load("PlayerData")!.ToString());
    }

    [Fact]
    public void An_unreadable_local_cloud_copy_reads_as_empty_and_the_next_accepted_save_replaces_it()
    {
        StartReady();
        Prefs.SetString(CloudSavePlayerPrefs.SavesKey, "[{broken");
        // The route echoes the key and value it was sent, so the local copy shows which save was
        // accepted last.
        Server.Route("POST", "/api/cloudsave/", r => Reply.Ok(new JObject { ["key"] = r.Json["key"], ["value"] = r.Json["value"] }.ToString()));

        Run(CloudSave.SaveAsync("FriendList", new { a = 1 }, isPublic: true));
        // Saving the same key again must replace the record. One entry with the value 2 is left,
        // not two entries.
        Run(CloudSave.SaveAsync("FriendList", new { a = 2 }, isPublic: true));

        var sent = Server.To("POST", "/api/cloudsave/").Last().Json;
        Assert.True((bool)sent["is_public"]!);
        var kept = Assert.Single(CloudSavePlayerPrefs.Saves);
        Assert.Equal(2, (int)kept.value!["a"]!);
        Assert.Contains(Logged, l => l.Contains("cloud-save copy is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_fetch_aborts_its_request_and_is_judged_by_the_missing_status()
    {
        StartReady();
        Server.Route("POST", "/api/leaderboard/v3/getleaderboard/", _ => new Reply(200, """{"user_scores":[]}""", DelayMs: 3000));
        using var cancel = new CancellationTokenSource();

        var fetch = Leaderboard.FetchLeaderboardAsync("Global", 100, false, cancel.Token);
        // Cancelling before the request has arrived would test a different path, so the test waits
        // until the server has seen it.
        Until(() => Server.To("POST", "/api/leaderboard/v3/getleaderboard/").Any());
        cancel.Cancel();
        var e = Fails<KelpException>(fetch, 2);

        Assert.Equal(KelpExceptionErrorCode.TransportError, e.ErrorCode);
        // The aborted request never got a status or a body, so the message shows 0 and ends empty.
        // The code is TransportError, not Canceled.
        Assert.Equal("Server returned error 0: ", e.Message);
        Assert.Null(LeaderboardPlayerPrefs.CachedLeaderboardData("Global", false));
    }
}
