/*
 * Checks how third-party accounts are linked to the player, at three levels: the requests of
 * ThirdPartyAPIHandler, the links and unlink queue kept by LinkingPlayerPrefs, and the
 * SocialAuthentication service that uses both. A test scripts the server's answer before the call
 * that needs it, then runs frames until a task ends or a callback arrives. LinkAnswer builds the
 * server's JSON, and ReadyLinking brings the linking service up. That service is static, so it is
 * reset before and after each test.
 */
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Glintrow.Tests.Sdk.Backend.Core;

[Collection("Backend")]
public sealed class LinkingTests : BackendRig
{
    static readonly ThirdPartySettings Google = new() { platform = Engine.Device.RuntimePlatform.Android, thirdParty = ThirdParty.google, clientId = "c" };
    static readonly ThirdPartySettings Apple = new() { platform = Engine.Device.RuntimePlatform.Android, thirdParty = ThirdParty.apple };

    /// <summary>
    /// The party and the alternate user go in as raw JSON, so a party can be the number 0 or the
    /// quoted name "google", and both forms must parse. The extra_data value is a JSON text inside
    /// a JSON string, hence the double escaping; it carries the two proofs that must not reach the
    /// store.
    /// </summary>
    static string LinkAnswer(int code, string party = "0", string? alternate = null) =>
        "{\"detail\":{\"code\":" + code + ",\"message\":\"m\",\"app_party\":{\"id\":\"g1\",\"party\":" + party + "}}," +
        "\"social_account_info\":{\"social_account_id\":\"sara@example.com\",\"extra_data\":\"{\\\"IdentityToken\\\":\\\"aWQ=\\\",\\\"AuthorizationCode\\\":\\\"Y29kZQ==\\\",\\\"User\\\":\\\"u\\\"}\"}" +
        (alternate == null ? "" : ",\"alternate_user\":" + alternate) + "}";

    static readonly LinkAccountInfo Sara = new() { social_account_id = "sara@example.com", email = "sara@example.com" };

    public LinkingTests()
    {
        SocialAuthentication.ResetForTests();
        Engine.Device.Platform.Current = Engine.Device.RuntimePlatform.Android;
    }

    protected override void TearDown() => SocialAuthentication.ResetForTests();

    [Fact]
    public void A_created_link_is_stored_without_its_proofs_and_a_found_one_makes_its_owner_the_stored_player()
    {
        StartReady();
        Server.Route("POST", "/api/users/social/link/", _ => Reply.Ok(LinkAnswer(1)));
        Run(ThirdPartyAPIHandler.Link(Sara, Google));

        // The raw text from preferences, read apart from the parsed Links: the extra data keeps
        // its User field, while the identity token and the authorization code must be gone.
        var stored = Prefs.GetString(LinkingPlayerPrefs.LinksKey);
        Assert.Contains("\"User\":\"u\"", LinkingPlayerPrefs.Links[0].social_account_info!.extra_data);
        Assert.DoesNotContain("IdentityToken", stored);
        Assert.DoesNotContain("AuthorizationCode", stored);
        Assert.Equal("g1", Assert.Single(LinkingPlayerPrefs.Links).detail!.app_party!.id);
        // Compared as exact text, which fixes the field order too. The id of the player's linkable
        // google party goes as app_party, and the fields that Sara leaves unset go as empty
        // strings.
        Assert.Equal("{\"app_party\":\"g1\",\"social_account_info\":{\"social_account_id\":\"sara@example.com\",\"email\":\"sara@example.com\",\"name\":\"\",\"last_name\":\"\",\"display_name\":\"\",\"profile_picture\":\"\",\"extra_data\":\"\"}}",
            Server.To("POST", "/api/users/social/link/").Single().Body);

        // Emptied so that the single link found below can only come from the second answer, where
        // code 2 reports an account that already belongs to another player.
        LinkingPlayerPrefs.Links = [];
        var owner = $$"""{"uuid":"p-owner","username":"owner","name":"Sara","tokens":{{Server.TokenPair()}}}""";
        Server.Route("POST", "/api/users/social/link/", _ => Reply.Ok(LinkAnswer(2, "\"google\"", owner)));
        var changed = false;
        // Collected with |= so that a later event carrying false cannot hide an earlier true.
        void OnFilled(bool c) => changed |= c;
        UserApiHandler.OnUserFilled += OnFilled;
        try { Run(ThirdPartyAPIHandler.Link(Sara, Google)); }
        finally { UserApiHandler.OnUserFilled -= OnFilled; }

        Assert.True(changed);
        Assert.Equal("p-owner", UserPlayerPrefs.UserInfo.uuid);
        // The owner stays attached to the link, but without the token pair that the answer
        // carried. The text check below looks for an opening brace, so a stored null passes.
        Assert.Null(Assert.Single(LinkingPlayerPrefs.Links).alternate_user!.tokens);
        Assert.DoesNotContain("\"tokens\":{", Prefs.GetString(LinkingPlayerPrefs.LinksKey));
    }

    /// <summary>
    /// The code is parsed only for status 200; the 500 row leaves it empty and answers with plain
    /// text. The second row uses code 2 without an alternate user, so there is no player to switch
    /// to.
    /// </summary>
    [Theory]
    [InlineData(200, "3", "Unaccepted link status: LinkDeleted - m", KelpExceptionErrorCode.InvalidResponse)]
    [InlineData(200, "2", "Link found but alternate user is null", KelpExceptionErrorCode.Conflict)]
    [InlineData(500, "", "Server returned error InternalServerError: boom", KelpExceptionErrorCode.TransportError)]
    public void A_refused_link_fails_with_its_reason_and_stores_nothing(int status, string code, string message, KelpExceptionErrorCode expected)
    {
        StartReady();
        Server.Route("POST", "/api/users/social/link/", _ => new Reply(status, status == 200 ? LinkAnswer(int.Parse(code)) : "boom"));
        var error = Fails<KelpException>(ThirdPartyAPIHandler.Link(Sara, Google));
        Assert.Equal(message, error.Message);
        Assert.Equal(expected, error.ErrorCode);
        Assert.Empty(LinkingPlayerPrefs.Links);
    }

    [Fact]
    public void Without_linkable_parties_nothing_is_sent_and_an_unlink_answered_404_still_forgets_the_link()
    {
        StartReady();
        // Emptied after the start, because starting loads the player with its google party. With
        // no party to match, the link must fail before a request goes out.
        UserPlayerPrefs.UserInfo.linkable_parties = [];
        var error = Fails<KelpException>(ThirdPartyAPIHandler.Link(Sara, Google));
        Assert.Equal("No parties to link to", error.Message);
        Assert.Empty(Server.To("POST", "/api/users/social/link/"));

        UserPlayerPrefs.UserInfo.linkable_parties = [new Quillmoor.Kelp.Core.Data.AppParty { id = "g1", party = ThirdPartyType.google }];
        // The link and a queued unlink are put in place directly, without a request. When the
        // server answers that it has no such link, both local records still have to go.
        LinkingPlayerPrefs.Links = [JsonGeneral.FromJson<LinkPostResponse>(LinkAnswer(1))!];
        LinkingPlayerPrefs.EnqueueSilentUnlink(ThirdParty.google);
        Server.Route("POST", "/api/users/social/unlink/", _ => new Reply(404, """{"detail":{"code":5,"message":"none","app_party":{"id":"g1","party":0}}}"""));
        Run(ThirdPartyAPIHandler.Unlink(Google));
        Assert.Empty(LinkingPlayerPrefs.Links);
        Assert.Empty(LinkingPlayerPrefs.SilentUnlinkQueue);
    }

    [Fact]
    public void The_link_store_survives_bad_text_queues_a_party_once_and_skips_a_record_without_a_party()
    {
        // The runner wraps the context again after the rig's constructor has run, and this test
        // uses no helper that would install it.
        MainThread();
        Prefs.SetString(LinkingPlayerPrefs.LinksKey, "{not json with a secret-token}");
        Assert.Empty(LinkingPlayerPrefs.Links);

        LinkingPlayerPrefs.EnqueueSilentUnlink(ThirdParty.apple);
        LinkingPlayerPrefs.EnqueueSilentUnlink(ThirdParty.apple);
        // Two calls leave one entry, stored by number: apple is 3.
        Assert.Equal("[3]", Prefs.GetString(LinkingPlayerPrefs.SilentUnlinkKey));

        var partyless = JsonGeneral.FromJson<LinkPostResponse>("""{"detail":{"code":1,"message":"m"}}""")!;
        LinkingPlayerPrefs.Links = [partyless];
        // Adding and removing both have to step over the link that has no party: the count goes to
        // 2, and removing google leaves just the partyless one.
        LinkingPlayerPrefs.AddLink(JsonGeneral.FromJson<LinkPostResponse>(LinkAnswer(1))!);
        Assert.Equal(2, LinkingPlayerPrefs.Links.Count);
        LinkingPlayerPrefs.RemoveLink(ThirdParty.google);
        Assert.Null(Assert.Single(LinkingPlayerPrefs.Links).Party);
    }

    static void MainThread() => Engine.Scheduling.MainThread.Install();

    // ----- the linking service -----

    void ReadyLinking(List<ThirdPartySettings> settings, string links = "")
    {
        StartReady();
        // Set before Initialize, since set-up asks for the existing links. Having none is answered
        // as 404, not as an empty list.
        Server.Route("GET", "/api/users/social/link/", _ => links == "" ? new Reply(404, "{}") : Reply.Ok(links));
        SocialAuthentication.Initialize(settings);
        Until(() => SocialAuthentication.Ready);
    }

    [Fact]
    public void Set_up_without_settings_fails_and_stays_failed()
    {
        StartReady();
        Server.Route("GET", "/api/users/social/link/", _ => new Reply(404, "{}"));
        var failures = new List<string>();
        var successes = 0;
        SocialAuthentication.OnInitializationFailed += e => failures.Add(e.Message);
        SocialAuthentication.OnInitializationSuccess += () => successes++;
        SocialAuthentication.Initialize([]);
        // One simulated second gives a late success or a second failure time to show, so the exact
        // list below also rules out a repeat within it.
        Skip(1);
        Assert.Equal(["No Third Party Settings found"], failures);
        Assert.Equal(0, successes);
        Assert.False(SocialAuthentication.Ready);
        Assert.Empty(Server.To("GET", "/api/users/social/link/"));
    }

    [Fact]
    public void A_queued_unlink_runs_once_ready_and_a_party_linked_again_leaves_the_queue()
    {
        MainThread();
        LinkingPlayerPrefs.EnqueueSilentUnlink(ThirdParty.apple);
        // The player is loaded during the start, so the apple party has to be added before
        // ReadyLinking. It is given by number, google by name.
        Server.Player = Server.Player.Replace("""[{"id":"g1","party":"google"}]""", """[{"id":"g1","party":"google"},{"id":"a1","party":3}]""");
        Server.Route("POST", "/api/users/social/unlink/", _ => Reply.Ok("""{"detail":{"code":3,"message":"gone","app_party":{"id":"a1","party":3}}}"""));
        ReadyLinking([Google, Apple]);
        Until(() => LinkingPlayerPrefs.SilentUnlinkQueue.Count == 0);
        Assert.Single(Server.To("POST", "/api/users/social/unlink/"));

        // A failed unlink queues the party; linking it again before the retry drops that retry.
        Server.Route("POST", "/api/users/social/unlink/", _ => new Reply(500, "down"));
        KelpException? failed = null;
        SocialAuthentication.OnUnlinkFailureCallback += (_, e) => failed = e;
        SocialAuthentication.Unlink(ThirdParty.google);
        SocialAuthentication.Unlink(ThirdParty.google);
        Until(() => failed != null);
        // One request for the queued apple unlink, one for google: the second google unlink was a duplicate.
        Assert.Equal(2, Server.To("POST", "/api/users/social/unlink/").Count());
        Assert.Equal([ThirdParty.google], LinkingPlayerPrefs.SilentUnlinkQueue);

        Server.Route("POST", "/api/users/social/link/", _ => Reply.Ok(LinkAnswer(1)));
        LinkPostResponse? linked = null;
        SocialAuthentication.OnLinkSuccessCallback += l => linked = l;
        // Called by hand in place of a finished Google sign-in, which makes the service send the
        // link request. It needs the service to be set up first.
        IPlatformAuthentication.OnSignInSuccessCallback!(Sara, Google);
        Until(() => linked != null);
        Assert.Empty(LinkingPlayerPrefs.SilentUnlinkQueue);
    }

    [Theory]
    [InlineData(ThirdParty.facebook, "No sign-in for facebook on this platform", KelpExceptionErrorCode.ServiceUnavailable)]
    [InlineData(ThirdParty.apple, "Party not available", KelpExceptionErrorCode.ServiceUnavailable)]
    public void A_link_that_cannot_start_answers_with_a_failure(ThirdParty party, string message, KelpExceptionErrorCode code)
    {
        // Facebook becomes linkable but has no sign-in on this platform; apple has settings but is
        // not among the player's parties. So the two rows fail for different reasons.
        Server.Player = Server.Player.Replace("""[{"id":"g1","party":"google"}]""", """[{"id":"g1","party":"google"},{"id":"f1","party":1}]""");
        ReadyLinking([Google, new ThirdPartySettings { platform = Engine.Device.RuntimePlatform.Android, thirdParty = ThirdParty.facebook }, Apple]);
        (ThirdParty, KelpException)? failure = null;
        SocialAuthentication.OnLinkFailureCallback += (p, e) => failure = (p, e);
        SocialAuthentication.Link(party);
        // Read right after Link with no frame run between, so the refusal has to come within the
        // call itself.
        Assert.Equal(party, failure!.Value.Item1);
        Assert.Equal(message, failure.Value.Item2.Message);
        Assert.Equal(code, failure.Value.Item2.ErrorCode);
    }
}
