/*
 * Checks the adapters that turn a platform's sign-in into a LinkAccountInfo or a KelpException,
 * without the real platforms. The first class replaces Apple's manager and the Android library
 * with objects under the test's control, which answer at once, so it runs no frames. The second
 * drives the desktop Google flow against a local KelpServer, with a background task playing the
 * browser, and also tests the loopback listener alone. The adapters report through static
 * callbacks, and the replaced factories and hooks are static too, so they are set up and put back
 * around each test.
 */
using System.Net;
using System.Web;
using CredentialBridge;
using Engine.Storage;
using Glintrow.Server;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Glintrow.Tests.Sdk.Backend.Core;

/// <summary>
/// Needs no fake server, so it does without BackendRig, but joins the same collection because it
/// changes the same static preferences and callbacks.
/// </summary>
[Collection("Backend")]
public sealed class SignInAdapterTests : IDisposable
{
    readonly List<LinkAccountInfo> signedIn = [];
    readonly List<(ThirdParty Party, KelpException Error)> failed = [];
    readonly List<ThirdPartySettings> revoked = [];

    public SignInAdapterTests()
    {
        Engine.Scheduling.MainThread.Install();
        Prefs.DeleteAll();
        SocialAuthentication.ResetForTests();
        // Set after the reset, so that these are the handlers in force when an adapter answers.
        // Collecting the results in lists lets a test check that exactly one answer came.
        IPlatformAuthentication.OnSignInSuccessCallback = (a, _) => signedIn.Add(a);
        IPlatformAuthentication.OnSignInFailureCallback = (p, e) => failed.Add((p, e));
        IPlatformAuthentication.OnAccessRevoked = revoked.Add;
    }

    public void Dispose()
    {
        SocialAuthentication.ResetForTests();
        // The test for a device without the Apple service relies on no factory being left over.
        ApplePlatform.Factory = null;
        AndroidPlatform.UnregisterClass(CredentialManager.m_libaryObjectName);
    }

    static readonly ThirdPartySettings AppleSettings = new() { thirdParty = ThirdParty.apple };

    /// <summary>
    /// Calls its handlers before the method returns, so a test can check the lists right after
    /// Authenticate. Login and account state are scripted apart: a login can succeed while the
    /// state reads Revoked.
    /// </summary>
    sealed class ScriptedApple(Action<Action<AppleCredential>, Action<AppleAuthError>> answer, AppleCredentialState state = AppleCredentialState.Authorized) : IAppleAuthManager
    {
        public int StateQueries;
        public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleAuthError> onError)
        {
            StateQueries++;
            onState(state);
        }
        public void LoginWithAppleId(AppleLoginOptions options, Action<AppleCredential> onCredential, Action<AppleAuthError> onError) => answer(onCredential, onError);
        public void Update() { }
    }

    /// <summary>
    /// The last row is a code outside the known reasons and must still give a general message. The
    /// manager's own text, "no", is not what gets reported.
    /// </summary>
    [Theory]
    [InlineData(1001, "User canceled", KelpExceptionErrorCode.Canceled)]
    [InlineData(1002, "Invalid response", KelpExceptionErrorCode.InvalidResponse)]
    [InlineData(1004, "Failed", KelpExceptionErrorCode.Unknown)]
    [InlineData(1099, "Unknown error", KelpExceptionErrorCode.Unknown)]
    public void A_refused_apple_sign_in_reports_its_reason_even_for_a_code_apple_adds_later(int code, string message, KelpExceptionErrorCode expected)
    {
        ApplePlatform.Factory = () => new ScriptedApple((_, error) => error(new AppleAuthError(code, "no")));
        new AppleSignIn(AppleSettings).Authenticate();
        var (party, error) = Assert.Single(failed);
        Assert.Equal(ThirdParty.apple, party);
        Assert.Equal(message, error.Message);
        Assert.Equal(expected, error.ErrorCode);
    }

    [Fact]
    public void Apple_without_a_name_links_by_its_user_id_and_a_revoked_account_is_reported_when_checked()
    {
        var apple = new ScriptedApple((credential, _) => credential(new AppleCredential { User = "001.abc", Email = null, IdentityToken = [1, 2] }), AppleCredentialState.Revoked);
        ApplePlatform.Factory = () => apple;
        new AppleSignIn(AppleSettings).Authenticate();
        // Preferences start empty, so the first adapter has no user id whose state it could ask
        // for. The login stores 001.abc, and the adapter made further down then checks that
        // account from its constructor.
        Assert.Equal(0, apple.StateQueries);
        var account = Assert.Single(signedIn);
        // With no email, Apple's user id takes its place; the missing name stays null, while the
        // picture becomes empty text.
        Assert.Equal("001.abc", account.social_account_id);
        Assert.Null(account.name);
        Assert.Equal("", account.profile_picture);
        Assert.Equal("001.abc", LinkingPlayerPrefs.GetUserId(ThirdParty.apple));

        _ = new AppleSignIn(AppleSettings);
        Assert.Same(AppleSettings, Assert.Single(revoked));
    }

    [Fact]
    public void Apple_on_a_device_without_its_service_fails_at_once()
    {
        new AppleSignIn(AppleSettings).Authenticate();
        Assert.Equal(KelpExceptionErrorCode.ServiceUnavailable, Assert.Single(failed).Error.ErrorCode);
    }

    sealed class RecordingLibrary : IAndroidObject
    {
        public readonly List<string[]> Calls = [];
        public void Call(string method, params string[] arguments) => Calls.Add([method, .. arguments]);
    }

    [Fact]
    public void On_android_an_answer_of_the_library_reaches_only_the_latest_attempt()
    {
        var library = new RecordingLibrary();
        AndroidPlatform.RegisterClass(CredentialManager.m_libaryObjectName, () => library);
        var settings = new ThirdPartySettings { platform = Engine.Device.RuntimePlatform.Android, clientId = "client-1" };
        new GoogleAndroidAuthentication(settings).Authenticate();
        new GoogleAndroidAuthentication(settings).Authenticate();
        // Index 1 is the second attempt. The last two arguments name the handler methods that the
        // test calls below, in place of the library.
        Assert.Equal(["getUserDataForGame", "client-1", "JavaBridge", "OnLogin", "OnException"], library.Calls[1]);

        var bridge = CredentialManager.GetInstance().Node.Get<CredentialEventHandler>()!;
        bridge.OnLogin("""{"displayName":"Sara","id":""}""");
        // An answer without an id counts as neither success nor failure; the failure list is
        // checked further down.
        Assert.Empty(signedIn);
        bridge.OnLogin("""{"displayName":"Sara","id":"sara@example.com"}""");
        // Two attempts were started, yet one entry arrives: the earlier attempt no longer listens.
        var account = Assert.Single(signedIn);
        Assert.Equal("sara@example.com", account.email);
        Assert.Equal("", account.last_name);

        // Without a type this is ignored. The next one has a type and is reported, even though a
        // sign-in has already succeeded.
        bridge.OnException("""{"message":"no type"}""");
        Assert.Empty(failed);
        bridge.OnException("""{"type":"Cancelled","message":"User canceled"}""");
        Assert.Equal("User canceled", Assert.Single(failed).Error.Message);
    }

}

/// <summary>Google on a computer: the browser page of the local service. The frame loop runs on a thread of its own.</summary>
[Collection("Backend")]
public sealed class BrowserSignInTests : IDisposable
{
    readonly List<LinkAccountInfo> signedIn = [];
    readonly List<(ThirdParty Party, KelpException Error)> failed = [];

    static readonly Func<Uri, bool> SystemBrowser = LoopbackBrowser.OpenSystemBrowser;
    static readonly Func<string> ServiceRoot = GoogleEndpoints.Root;

    public void Dispose()
    {
        SocialAuthentication.ResetForTests();
        LoopbackBrowser.OpenSystemBrowser = SystemBrowser;
        GoogleEndpoints.Root = ServiceRoot;
    }

    // ----- Google on a computer: the browser page of the local service -----

    static readonly HttpClient Browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>
    /// A browser whose player fills the sign-in page (the account, then its password: chosen twice for a new account,
    /// given once after) and follows its answer, optionally with another state.
    /// </summary>
    static Func<Uri, bool> Player(string email, string? forgedState = null) => page =>
    {
        // The page is filled in by a task, so that the opener can return true at once and leave
        // the adapter free to wait for the redirect that this task sends.
        _ = Task.Run(async () =>
        {
            var query = HttpUtility.ParseQueryString(page.Query);
            var form = new Dictionary<string, string>
            {
                ["client_id"] = query["client_id"]!,
                ["redirect_uri"] = query["redirect_uri"]!,
                ["state"] = query["state"]!,
                ["code_challenge"] = query["code_challenge"]!,
                ["scope"] = query["scope"]!,
                ["email"] = email,
                ["name"] = "Sara Ahmadi",
                ["action"] = "sign-in",
                ["secret"] = "correct horse",
                ["repeat"] = "correct horse",
            };
            using var answer = await Browser.PostAsync(new Uri(page, "/oauth/authorize"), new FormUrlEncodedContent(form));
            // The client does not follow redirects by itself, so the address can be read and
            // altered before it is visited.
            var location = answer.Headers.Location!.AbsoluteUri;
            // Turns an ending of ?code=c&state=s into ?code=c&state=forged. The address must
            // contain &state=, since an index of -1 would make the slice throw.
            if (forgedState != null) location = location[..location.IndexOf("&state=", StringComparison.Ordinal)] + "&state=" + forgedState;
            using var _ = await Browser.GetAsync(location);
        });
        return true;
    };

    [Fact]
    public async Task Google_on_a_computer_signs_in_through_the_service_page_and_refuses_an_answer_with_another_state()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glintrow-signin-" + Guid.NewGuid().ToString("N"));
        await using var server = await KelpServer.StartAsync(folder, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        // The whole flow runs on one pool thread, which SignInThroughThePage makes the main thread
        // and keeps busy ticking frames. An await in the middle could resume on another thread.
        await Task.Run(() => SignInThroughThePage(server));
    }

    void SignInThroughThePage(KelpServer server)
    {
        Engine.Scheduling.MainThread.Install();
        IPlatformAuthentication.OnSignInSuccessCallback = (a, _) => signedIn.Add(a);
        IPlatformAuthentication.OnSignInFailureCallback = (p, e) => failed.Add((p, e));
        GoogleEndpoints.Root = () => server.Address.ToString().TrimEnd('/');
        var settings = ThirdPartySettings.LoadAll().Single(s => s.Platform == Engine.Device.RuntimePlatform.Desktop && s.ThirdParty == ThirdParty.google);

        LoopbackBrowser.OpenSystemBrowser = Player("sara@example.com");
        var adapter = new GoogleOtherPlatformAuthentication(settings);
        adapter.Authenticate();
        // Waits for either outcome, so that a failure shows in the next check instead of as a
        // time-out.
        Until(() => signedIn.Count + failed.Count > 0);
        Assert.Empty(failed);
        Assert.Equal("sara@example.com", signedIn[0].social_account_id);
        Assert.Equal("Sara Ahmadi", signedIn[0].display_name);
        // The account's identity token goes with the user info, for the backend to check.
        Assert.Matches("\"id_token\": \"[^\"]+\\.[^\"]+\\.[^\"]+\"", signedIn[0].extra_data);

        // The code comes from the service as before; only the state differs from the one the
        // adapter sent, so the answer must be refused and the sign-in count stay at one.
        LoopbackBrowser.OpenSystemBrowser = Player("sara@example.com", forgedState: "forged");
        adapter.Authenticate();
        Until(() => failed.Count > 0);
        Assert.Equal(KelpExceptionErrorCode.InvalidRequest, failed[0].Error.ErrorCode);
        Assert.Single(signedIn);

        // The value false tells the adapter that no browser opened; it must report that rather
        // than wait for a redirect.
        LoopbackBrowser.OpenSystemBrowser = _ => false;
        adapter.Authenticate();
        Until(() => failed.Count > 1);
        Assert.Equal(KelpExceptionErrorCode.Unknown, failed[1].Error.ErrorCode);
        Assert.Equal(LoopbackBrowser.NoBrowser, failed[1].Error.Message);
    }

    [Fact]
    public async Task The_loopback_listener_waits_past_requests_it_cannot_answer_for_the_redirect()
    {
        using var browser = new LoopbackBrowser();
        var redirect = browser.PrepareRedirect("http://127.0.0.1/oauth2callback");
        LoopbackBrowser.OpenSystemBrowser = page =>
        {
            _ = Task.Run(async () =>
            {
                // A post without a length, which the listener refuses by itself.
                var address = new Uri(redirect);
                // A raw socket is used because HttpClient would add a length by itself.
                using (var stray = new System.Net.Sockets.TcpClient())
                {
                    await stray.ConnectAsync(address.Host, address.Port);
                    var stream = stray.GetStream();
                    await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"POST {address.AbsolutePath}?stray=1 HTTP/1.1\r\nHost: {address.Authority}\r\n\r\n"));
                    // Waits for the first byte of the refusal, so that it is over before the next
                    // request goes out; a connection closed without an answer does not throw.
                    await stream.ReadAtLeastAsync(new byte[512], 1, throwOnEndOfStream: false);
                }
                using var other = new HttpClient();
                // This request carries no code and must not end the wait; the one after it does.
                using var favicon = await other.GetAsync(redirect + "favicon.ico");
                using var answer = await other.GetAsync(redirect + "?code=c&state=s");
            });
            return true;
        };

        // The authorize address is not visited, since the opener above ignores its page. No frames
        // run here, because the wait is awaited directly.
        var query = await browser.WaitForRedirectAsync(new Uri("http://127.0.0.1/oauth/authorize"), CancellationToken.None);
        Assert.Equal("c", HttpUtility.ParseQueryString(query)["code"]);
    }

    /// <summary>
    /// Ticks frames on the calling thread for up to 1000 rounds with a 10 ms sleep in each, so at
    /// least about 10 seconds before it gives up. The condition is tested once more after the last
    /// round.
    /// </summary>
    static void Until(Func<bool> condition)
    {
        for (var i = 0; i < 1000 && !condition(); i++)
        {
            Engine.Loop.Tick(0.01);
            Thread.Sleep(10);
        }
        Assert.True(condition(), "The sign-in did not answer in time.");
    }
}
