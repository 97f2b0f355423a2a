/*
 * Runs the authentication manager against the rig's server and a recorded Android credential
 * library, through linking, timing out, unlinking and falling back to the anonymous player. The
 * constructor clears static state, sets up the social routes and collects errors and events in
 * lists; TearDown destroys the managers and clears the state again. A test calls StartReady, then
 * Wake, and waits until the player is known before it links anything. RegisterNewService reaches
 * the library, and Answer then delivers the reply the library would give.
 */
using CredentialBridge;
using Engine;
using Engine.Storage;
using Glintrow.Tests.Sdk.Backend;
using Quillmoor.Authentication;
using Quillmoor.Authentication.Services;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;
using Quillmoor.PlayerInfo;
using static Quillmoor.Authentication.KnownExceptions;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace Glintrow.Tests.Game.Account;

[Collection("Backend")]
public sealed class AuthenticationManagerTests : BackendRig
{
    readonly List<AuthenticationKnownErrorCode> errors = [];
    readonly List<string> events = [];
    readonly RecordingLibrary library = new();

    sealed class RecordingLibrary : IAndroidObject
    {
        /// <summary>
        /// Tests wait for this to reach 1 before they answer, so that a reply never comes ahead of
        /// its request.
        /// </summary>
        public int Calls;
        public void Call(string method, params string[] arguments) => Calls++;
    }

    public AuthenticationManagerTests()
    {
        Forget();
        Engine.Device.Platform.Current = Engine.Device.RuntimePlatform.Android;
        // The factory hands out the same object every time, so the calls add up in one place.
        AndroidPlatform.RegisterClass(CredentialManager.m_libaryObjectName, () => library);
        Server.Route("GET", "/api/users/social/link/", _ => new Reply(404, "{}"));
        // The id "g1" in this reply is what the manager later stores as the external token for
        // Google. The address under social_account_id is not used as the token.
        Server.Route("POST", "/api/users/social/link/", _ => Reply.Ok("""{"detail":{"code":1,"message":"ok","app_party":{"id":"g1","party":0}},"social_account_info":{"social_account_id":"sara@example.com"}}"""));
        Server.Route("POST", "/api/users/social/unlink/", _ => Reply.Ok("""{"detail":{"code":3,"message":"gone","app_party":{"id":"g1","party":0}}}"""));
        AuthenticationManager.OnError += errors.Add;
        // Writes down the identity as it stands when the event fires, not the event's argument.
        // "in:Google" therefore proves that the identity had changed before listeners were told.
        AuthenticationManager.OnSignedIn += p => events.Add("in:" + AuthenticationManager.IdentityType);
        AuthenticationManager.OnSignedOut += t => events.Add("out:" + t);
        AuthenticationManager.OnPlayerChanging += () => events.Add("changing");
    }

    protected override void TearDown()
    {
        // Managers hang under the persistent root, so they would live on into the next test.
        // Inactive ones are included for the same reason.
        foreach (var old in SceneManager.Persistent.Root.GetAllInChildren<AuthenticationManager>(includeInactive: true)) old.Node.Destroy();
        AndroidPlatform.UnregisterClass(CredentialManager.m_libaryObjectName);
        Forget();
    }

    /// <summary>
    /// These classes keep their state in statics. Clearing it both before and after a test means
    /// nothing is inherited and nothing is left behind.
    /// </summary>
    static void Forget()
    {
        AuthenticationManager.ResetForTests();
        SocialAuthentication.ResetForTests();
        GoogleKelpAuthenticationService.ResetForTests();
        AppleKelpAuthenticationService.ResetForTests();
        AuthenticationService.ResetAnonymousSignInFlag();
    }

    /// <summary>
    /// The name matters only for telling nodes apart: calling this twice gives the duplicate
    /// manager that the first test needs.
    /// </summary>
    AuthenticationManager Wake(string name = "AuthenticationManager") =>
        new Node(name, SceneManager.Persistent.Root).Add<AuthenticationManager>();

    /// <summary>
    /// Passes the JSON straight to the login handler on the credential manager's node, so no device
    /// takes part. The handler must already exist there.
    /// </summary>
    static void Answer(string json) =>
        CredentialManager.GetInstance().Node.Get<CredentialEventHandler>()!.OnLogin(json);

    [Fact]
    public void A_link_that_times_out_frees_the_buttons_and_a_late_answer_still_becomes_the_identity()
    {
        StartReady();
        var live = Wake();
        Until(() => AuthenticationManager.CurrentPlayerInfo != null);
        Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
        Assert.False(AuthenticationManager.UserKnowinglyAuthenticated);

        // A second copy (a scene loaded again) leaves the live one in charge.
        var copy = Wake("Again");
        Frames(2);
        Assert.True(copy.IsDestroyed);
        Assert.Same(live, AuthenticationManager.Instance);

        AuthenticationManager.RegisterNewService(AuthType.Google);
        Until(() => library.Calls == 1);
        Assert.True(AuthenticationManager.Registering);
        // The Google link is still waiting for its answer, so a second request is turned down with
        // an error and the first one carries on.
        AuthenticationManager.RegisterNewService(AuthType.Apple);
        Assert.Equal([AuthenticationKnownErrorCode.AnotherOngoingInstance], errors);

        // Goes past the link's time limit while the library stays silent. Registering drops to
        // false, yet the answer delivered next is still accepted.
        Skip(31);
        Assert.Equal(AuthenticationKnownErrorCode.Timeout, errors[^1]);
        Assert.False(AuthenticationManager.Registering);

        Answer("""{"displayName":"Sara","id":"sara@example.com"}""");
        Until(() => AuthenticationManager.IdentityType == AuthType.Google && AuthenticationManager.SignedInWithToken);
        Assert.Equal(["in:Anonymous", "changing", "in:Google"], events);
        Assert.Equal("g1", AuthenticationPlayerPrefs.GetExternalToken(AuthType.Google));
        Assert.Equal("", AuthenticationPlayerPrefs.GetExternalToken(AuthType.Anonymous));
        Assert.True(AuthenticationManager.UserKnowinglyAuthenticated);

        // Unlinking goes back to the device's own player, signed in again.
        AuthenticationManager.UnRegisterService();
        // Three events came before: the anonymous sign-in, the change of player and the Google
        // sign-in. Unlinking adds a sign-out and a new anonymous sign-in, which are the two from
        // index 3 on.
        Until(() => events.Count == 5);
        Assert.Equal(["out:Google", "in:Anonymous"], events[3..]);
        Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
        Assert.Equal("", AuthenticationPlayerPrefs.GetExternalToken(AuthType.Google));
        Assert.Equal(0L, AuthenticationPlayerPrefs.LastNotificationReadDate);
    }

    [Fact]
    public void Cloud_save_hears_of_a_sign_in_only_once_the_new_identity_is_stored_and_signed_in()
    {
        var heard = new List<string>();
        // Each entry holds the event's type, the identity at that moment, and the two signed-in
        // flags. "1 1 True True" means that a listener hearing of type 1 already finds identity 1
        // in place and signed in with a token.
        void Heard(int type) => heard.Add($"{type} {(int)AuthenticationManager.IdentityType} {AuthenticationManager.SignedInWithToken} {AuthenticationManager.UserKnowinglyAuthenticated}");
        // As in the game: the links are joined before the manager wakes and attaches its own listeners.
        SignInLinksJoin.Join();
        SignInLinks.OnSignedIn += Heard;
        try
        {
            StartReady();
            Wake();
            Until(() => heard.Count == 1);
            AuthenticationManager.RegisterNewService(AuthType.Google);
            Until(() => library.Calls == 1);
            Answer("""{"displayName":"Sara","id":"sara@example.com"}""");
            Until(() => heard.Count == 2);
            Assert.Equal(["0 0 True False", "1 1 True True"], heard);
        }
        finally
        {
            // The event is static, so without this a failed test would leave its listener attached
            // for the tests that follow.
            SignInLinks.OnSignedIn -= Heard;
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(77)]
    public void A_stored_identity_without_a_service_signs_in_anonymously(int stored)
    {
        StartReady();
        // Must be stored before Wake, because the manager chooses its identity from it when it
        // starts. No service answers to 2, 3 or 77, so the anonymous one takes over and player p-1
        // is loaded.
        Prefs.SetInt(AuthenticationPlayerPrefs.Prefix + AuthenticationPlayerPrefs.IdentityTypeSaveKey, stored);
        Wake();
        Until(() => AuthenticationManager.CurrentPlayerInfo != null);
        Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
        Assert.Equal("p-1", AuthenticationManager.CurrentPlayerInfo!.uuid);
    }

    [Fact]
    public void Linking_a_party_without_a_service_or_unlinking_the_anonymous_player_changes_nothing()
    {
        StartReady();
        Wake();
        Until(() => AuthenticationManager.CurrentPlayerInfo != null);
        // Facebook is refused at once, without Registering being left on. Unlinking while
        // anonymous adds no error of its own, so the list holds a single entry.
        AuthenticationManager.RegisterNewService(AuthType.Facebook);
        AuthenticationManager.UnRegisterService();
        Assert.Equal([AuthenticationKnownErrorCode.ServiceUnavailable], errors);
        Assert.False(AuthenticationManager.Registering);
        Assert.Equal(0, library.Calls);
    }
}
