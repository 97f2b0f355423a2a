/*
 * Checks how RemoteConfig fetches, caches and publishes its answer, and how ABTestHandler puts a
 * player into an experiment arm that overrides one config key. OnServerAnswer fires with false for
 * a failed fetch as well as with true for a good one, so Fetch waits for one more entry in the
 * answers list. Chance is removed by setting ABTestHandler.Draw to a fixed number; a test that
 * wants a player to join sets its own draw before fetching. The handler and event are static, so
 * the constructor sets them up anew for each test and TearDown detaches the list.
 */
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.RemoteConfig;
using Quillmoor.Kelp.RemoteConfig.ABTesting;
using Quillmoor.Kelp.RemoteConfig.ABTesting.Models;

namespace Glintrow.Tests.Sdk.Backend.Services;

[Collection("Backend")]
public sealed class RemoteConfigTests : BackendRig
{
    /// <summary>
    /// ABTesting is null on purpose, and the unknown field extra shows that the whole answer is
    /// cached rather than just the parts the client reads.
    /// </summary>
    const string Answer = """
        {"remote_configs":{"grid_config":{"width":6},"ABTesting":null},
         "exchange_rates":{"IRR":{"rate":0.5}},
         "user_info":{"uuid":"p-1","username":"u1","name":"Ada","country":"IR","properties":{"quillmoor_country_realtime":"TR"}},
         "extra":1}
        """;

    readonly List<bool> answers = [];

    public RemoteConfigTests()
    {
        // A draw this high keeps the player out unless the arms together cover about 99 percent of
        // all players.
        ABTestHandler.Draw = () => 0.99f;
        RemoteConfig.OnServerAnswer += answers.Add;
    }

    void Fetch(Dictionary<string, object?>? extra = null)
    {
        // Installed here because a test may fetch without calling StartReady first.
        Engine.Scheduling.MainThread.Install();
        // Counted before the call, so an answer that arrives during FetchConfig still ends the
        // wait.
        var before = answers.Count;
        RemoteConfig.FetchConfig(extra);
        Until(() => answers.Count > before);
    }

    [Fact]
    public void An_answer_is_cached_whole_and_the_players_region_is_taken_over()
    {
        StartReady();
        Server.Route("POST", "/api/remoteconfig/", _ => Reply.Ok(Answer));
        var successes = 0;
        // A named local function lets the finally block detach the same handler; a second lambda
        // would not compare equal and would stay on the static event.
        void Count() => successes++;
        RemoteConfig.OnSuccessfulFetch += Count;
        // Covers three rules for extra fields: a new one is added, one with a built-in name wins
        // over the client's own value, and a null one is left out of the request.
        try { Fetch(new() { ["totalGems"] = 7, ["quillmoor_platform"] = "Override", ["dropped"] = null }); }
        finally { RemoteConfig.OnSuccessfulFetch -= Count; }

        Assert.Equal([true], answers);
        Assert.Equal(1, successes);
        Assert.True(RemoteConfig.IsFetchedAndReady);
        Assert.Equal(6, (int)RemoteConfig.UserDefinedConfigs!["grid_config"]!["width"]!);
        Assert.Equal(1, (int)RemoteConfigPlayerPrefs.CachedRemoteConfigData["extra"]!);
        Assert.Equal("IR", KelpServices.UserInfo.country);
        // The two regions have different sources: country is the field of user_info, while
        // RealtimeCountry comes from quillmoor_country_realtime in its properties.
        Assert.Equal("TR", KelpServices.UserInfo.RealtimeCountry);

        var sent = Server.To("POST", "/api/remoteconfig/").Single().Json["properties"]!;
        Assert.Equal(7, (int)sent["totalGems"]!);
        Assert.Equal("Override", sent["quillmoor_platform"]!.ToString());
        Assert.Null(sent["dropped"]);
        // The test never passed level, so this shows that the client's own properties travel
        // beside the extra ones.
        Assert.Equal(3, (int)sent["level"]!);
    }

    [Fact]
    public void Every_started_fetch_answers_once_and_a_fetch_during_a_fetch_is_dropped()
    {
        StartReady();
        // An array is valid JSON with status 200 but not the object a config needs, so the fetch
        // answers false. The delay keeps the first fetch running while the second is asked for.
        Server.Route("POST", "/api/remoteconfig/", _ => new Reply(200, "[]", DelayMs: 200));

        RemoteConfig.FetchConfig(null);
        RemoteConfig.FetchConfig(new() { ["x"] = 1 });
        Until(() => answers.Count > 0);
        // Leaves room for a second answer to show up if the dropped fetch had produced one.
        Frames(5);

        Assert.Equal([false], answers);
        Assert.False(RemoteConfig.IsFetching);
        Assert.Single(Server.To("POST", "/api/remoteconfig/"));
    }

    [Fact]
    public void Unreadable_cached_text_counts_as_empty_also_on_the_failed_fetch_path()
    {
        UseSettings(appId: "22222222-2222-3333-4444-555555555555");
        Prefs.SetString(RemoteConfigPlayerPrefs.CacheKey, "{broken");

        // The client was not started, so the fetch fails without sending a request and falls back
        // on the broken cached text, which must not throw.
        Fetch();

        Assert.Equal([false], answers);
        Assert.False(RemoteConfig.IsFetching);
        Assert.Null(RemoteConfig.UserDefinedConfigs);
        Assert.Empty(Server.Requests);
    }

    /// <summary>
    /// The shares are added up and compared with the draw as a percentage. With 10 and 20 the arms
    /// cover 30, so 0.5 stays out and 0.25 joins. With 25 and 25 a draw of 0.5 lies exactly on the
    /// limit of 50 and still joins. Shares that add up to 120 are accepted too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 20, false)]
    [InlineData(0.25f, 10, 20, true)]
    [InlineData(0.5f, 25, 25, true)]
    [InlineData(0.9f, 60, 60, true)]
    public void The_draw_lets_a_player_join_an_arm_by_its_share_of_all_players(float draw, double first, double second, bool joins)
    {
        ABTestHandler.Draw = () => draw;
        var arms = new List<Challenger> { new() { ChallengerId = "A", PercentInWholeUsers = first }, new() { ChallengerId = "B", PercentInWholeUsers = second } };
        Assert.Equal(joins, ABTestHandler.PickAChallenger(arms) != null);
    }

    [Fact]
    public void A_session_start_arm_patches_its_key_and_records_the_cohort()
    {
        StartReady();
        ABTestHandler.Draw = () => 0f;
        // The arm names grid_config as its key, so its StringConfig replaces the served value and
        // width reads 7 instead of 5.
        Server.Route("POST", "/api/remoteconfig/", _ => Reply.Ok("""
            {"remote_configs":{"grid_config":{"width":5},"ABTesting":{"Challengers":[
              {"ChallengerId":"wide","KeyToChallenge":"grid_config","StringConfig":{"width":7},"ActivationEvent":"session_start","PercentInWholeUsers":50}]}}}
            """));

        Fetch();
        // The cohort travels in a separate request to the users route, which may come after the
        // config answer, hence the second wait.
        Until(() => Server.To("POST", "/api/users/").Any());

        Assert.Equal(7, (int)RemoteConfig.UserDefinedConfigs!["grid_config"]!["width"]!);
        Assert.Equal("wide", ABTestingPlayerPrefs.GetLastExperimentId());
        Assert.Equal(["wide"], ABTestingPlayerPrefs.GetSeenChallengers());
        Assert.Equal("wide", Server.To("POST", "/api/users/").Single().Json["properties"]!["quillmoor_cohort_id"]!.ToString());
    }

    [Fact]
    public void A_null_experiment_list_counts_as_none()
    {
        // A key that is present with a null value takes the same path as a missing key: a log line
        // and the id Default.
        ABTestHandler.InitializeAbTesting(JObject.Parse("""{"ABTesting":null}"""));
        Assert.Equal("Default", ABTestingPlayerPrefs.GetLastExperimentId());
        Assert.Contains(Logged, l => l.Contains("ABTesting experiments key not found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_entry_among_the_arms_is_skipped_and_the_others_still_draw()
    {
        // A draw of 0 falls inside the first usable arm, so the result depends only on the null
        // entry being passed over.
        ABTestHandler.Draw = () => 0f;
        ABTestHandler.InitializeAbTesting(JObject.Parse("""
            {"ABTesting":{"Challengers":[null,{"ChallengerId":"wide","KeyToChallenge":"k","StringConfig":1,"ActivationEvent":"session_start","PercentInWholeUsers":50}]}}
            """));
        Assert.Equal("wide", ABTestingPlayerPrefs.GetLastExperimentId());
    }

    protected override void TearDown()
    {
        // Two delegates made from the same list and method compare equal, so this removes the one
        // the constructor added.
        RemoteConfig.OnServerAnswer -= answers.Add;
    }
}
