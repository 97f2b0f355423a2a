/*
 * Drives the desktop Google link from the button press to the linked account, and through its
 * failures, with no real browser. Each test replaces the static hook
 * `LoopbackBrowser.OpenSystemBrowser`: returning true means a page was opened, returning false
 * that none could be. Where the page is to be answered, the hook starts `Answer`, which reads and
 * posts the server's forms over HTTP and follows the redirect back to the waiting game. Tests that
 * need a server start their own and stop it in a finally block. Waits that depend on the
 * listener's real-time limit go through `RealTimeUntil`.
 */
using System.Text.RegularExpressions;
using System.Web;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Authentication;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// On a computer the Google link runs in the browser: the local server's sign-in page, answered by the player, sends
/// the browser back to the game's loopback listener, and the game links the account.
/// </summary>
public partial class DesktopSignInJourneyTest : GameTest
{
    [Fact]
    public async Task A_player_who_cancels_the_page_stays_anonymous_and_one_who_signs_in_gets_the_account_linked()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            // `Play` holds its thread until the journey ends, so it runs on a pool thread while
            // the test awaits it. A failed assertion inside comes out of this await, after which
            // the finally block still stops the server.
            await Task.Run(() => Play(new GameSetup { Backend = server.Address.ToString(), Platform = "Desktop" }, static game =>
            {
                var anonymous = AccountJourneyTest.OpenProfileReadyToLink(game);

                var pages = 0;
                // The hook starts the answer without awaiting it and returns at once, so the game
                // keeps running frames while the page is read and posted.
                LoopbackBrowser.OpenSystemBrowser = page =>
                {
                    pages++;
                    _ = Answer(page, "cancel");
                    return true;
                };
                game.ClickTerm("Button/Google");
                // Wait for the page first: `Registering` may still be false just after the click,
                // and the next wait would then pass before any sign-in had begun.
                Assert.True(game.WaitUntil(() => pages == 1, 20), "The sign-in page was never opened.");
                Assert.True(game.WaitUntil(() => !AuthenticationManager.Registering, 20), "A cancelled page left the link waiting.");
                Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
                game.Wait(3);

                LoopbackBrowser.OpenSystemBrowser = page =>
                {
                    pages++;
                    // Nobody awaits this task, so a failure in it would only show as a timeout
                    // below. The continuation writes the exception down to give the reason.
                    _ = Answer(page, "continue").ContinueWith(t => { if (t.IsFaulted) File.WriteAllText("/tmp/server/answer.txt", t.Exception!.ToString()); });
                    return true;
                };
                game.ClickTerm("Button/Google");
                Assert.True(game.WaitUntil(() => AuthenticationManager.IdentityType == AuthType.Google && AuthenticationManager.SignedInWithToken, 20), "The account was not linked.");
                // The count runs on from the cancelled attempt: one page then and one now make 2,
                // so the second press opened exactly one page.
                Assert.Equal(2, pages);
                // Linking must keep the player's identity: the uuid is the one read while the
                // player was still anonymous.
                Assert.Equal(anonymous, KelpServices.UserInfo.uuid);
                game.Wait(0.5);
                Assert.NotNull(game.LabelShowing("Unlink"));
                game.SavePng("desktop-sign-in-linked");
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public async Task A_browser_that_cannot_open_or_a_page_left_unanswered_says_the_sign_in_went_wrong_and_a_new_one_can_start()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { Backend = server.Address.ToString(), Platform = "Desktop", Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                AccountJourneyTest.OpenProfileReadyToLink(game);
                const string wentWrong = "Something went wrong while signing in.";
                const string underWay = "A sign-in is already under way. Please wait.";

                LoopbackBrowser.OpenSystemBrowser = _ => false;
                game.ClickTerm("Button/Google");
                Assert.True(RealTimeUntil(game, () => game.LabelShowing(wentWrong) != null), "No browser, and nothing said so.");
                Assert.Null(game.LabelShowing(underWay));
                // Wait for the message to go as well as for the attempt to end. A message left
                // from this failure would satisfy the same check after the next press.
                Assert.True(RealTimeUntil(game, () => !AuthenticationManager.Registering && game.LabelShowing(wentWrong) == null));

                // The page opens and the player never answers it.
                LoopbackBrowser.WaitLimit = TimeSpan.FromSeconds(0.5);
                var pages = 0;
                // Counts and accepts in one expression: the first call makes `pages` 1, and 1 > 0
                // reports an opened page. Nothing answers it, so the half-second limit ends the
                // attempt, well inside the 20 seconds allowed below.
                LoopbackBrowser.OpenSystemBrowser = _ => ++pages > 0;
                game.ClickTerm("Button/Google");
                Assert.True(RealTimeUntil(game, () => game.LabelShowing(wentWrong) != null), "The unanswered page was never given up.");
                // One opened page shows that this failure came after the browser hook had
                // accepted, unlike the refusal above.
                Assert.Equal(1, pages);
                Assert.Null(game.LabelShowing(underWay));
                Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
                Assert.False(AuthenticationManager.Registering);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// The first value sets the language of the game; the second only marks the screenshot's file
    /// name, so the two runs do not overwrite each other's picture.
    /// </summary>
    public static TheoryData<string, string> WentWrong => new() { { "English", "en" }, { "Persian", "fa" } };

    /// <summary>
    /// A computer with no browser at all, on the desktop's own composition: the sign-in cannot start, the player is told
    /// in the language of the game that it went wrong, and the log says why.
    /// </summary>
    [Theory]
    [MemberData(nameof(WentWrong))]
    public void Without_a_browser_the_sign_in_says_it_went_wrong_and_the_log_says_it_could_not_start(string language, string code) =>
        Play(new GameSetup { Platform = "Desktop", Desktop = true, Language = language }, code, static (game, code) =>
        {
            Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
            Assert.True(game.WaitUntil(() => AuthenticationManager.CurrentPlayerInfo != null, 20), "The anonymous player never signed in.");
            // The player and the list of enabled parties arrive on their own time, so both are
            // awaited before the profile tab is opened.
            Assert.True(game.WaitUntil(() => Quillmoor.RemoteConfig.Models.AuthConfig.AuthConfigPlayerPrefs.CurrentInstance.enabledParties.Count > 0, 20), "The sign-in configuration never arrived.");
            game.ClickTerm("Tab/Profile");
            game.Wait(1);
            game.DeclineNamePrompt();
            LoopbackBrowser.OpenSystemBrowser = _ => false;
            game.ClickTerm("Button/Google");
            // Looked up by term and not by wording, so one check serves both languages.
            Assert.True(RealTimeUntil(game, () => game.TermShowing("Msg/AuthenticationError/Unknown") != null), "No browser, and nothing said so.");
            game.SavePng("desktop-sign-in-no-browser-" + code);
            Assert.Contains(game.LogLines, l => l.Contains(LoopbackBrowser.NoBrowser, StringComparison.Ordinal));
            Assert.Equal(AuthType.Anonymous, AuthenticationManager.IdentityType);
        });

    /// <summary>Frames at about the wall clock's pace, while the listener waits in real time.</summary>
    static bool RealTimeUntil(GameDriver game, Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds returns true without
        // a frame. Running out of time returns false, which lets the caller word the failure. At
        // 15 ms or more a turn, 20 seconds allow at most about 1,333 frames.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(15);
            game.Frames(1);
        }
        return true;
    }

    /// <summary>
    /// Redirects are not followed automatically, because `Answer` must see the Location header
    /// itself; otherwise it would get the response of the redirect's target instead.
    /// </summary>
    static readonly HttpClient Browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>
    /// What a browser and its player do with the page: read it, press a button (on "continue", choose the new account's
    /// password on the next page and sign in), follow the redirect.
    /// </summary>
    static async Task Answer(Uri page, string action)
    {
        var html = await Browser.GetStringAsync(page);
        // The hidden fields go back as the server sent them, as a browser would do; the typed
        // fields and the pressed button are added to them.
        var form = HiddenFields(html);
        form["email"] = "sara.ahmadi@example.com";
        form["name"] = "Sara Ahmadi";
        form["action"] = action;
        // The rooted path replaces the page's own path and query but keeps its scheme, host and
        // port, so the post reaches the same server.
        var answer = await Browser.PostAsync(new Uri(page, "/oauth/authorize"), new FormUrlEncodedContent(form));
        if (action == "continue")
        {
            var asked = await answer.Content.ReadAsStringAsync();
            answer.Dispose();
            Assert.Contains("name=repeat type=password", asked);
            // The second page brings its own hidden fields, so the form is built anew from it and
            // not from the first one.
            var next = HiddenFields(asked);
            next["secret"] = next["repeat"] = "correct horse";
            next["action"] = "sign-in";
            answer = await Browser.PostAsync(new Uri(page, "/oauth/authorize"), new FormUrlEncodedContent(next));
        }
        using (answer)
        {
            // Both actions must end in a redirect. Fetching its target is what hands the result to
            // the game, so without this request the game would go on waiting.
            Assert.NotNull(answer.Headers.Location);
            using var back = await Browser.GetAsync(answer.Headers.Location);
            Assert.True(back.IsSuccessStatusCode);
        }
    }

    /// <summary>
    /// Values are HTML-decoded because the page escapes them: `a&amp;amp;b` must be posted as
    /// `a&amp;b`. A page without hidden fields gives an empty dictionary, and a repeated name
    /// throws.
    /// </summary>
    static Dictionary<string, string> HiddenFields(string html) =>
        Hidden().Matches(html).ToDictionary(m => m.Groups[1].Value, m => HttpUtility.HtmlDecode(m.Groups[2].Value));

    /// <summary>
    /// Matches only this exact attribute order and quoting, so a change in the server's markup must
    /// be followed here. A value may be empty, a name may not.
    /// </summary>
    [GeneratedRegex("<input type=hidden name=\"([^\"]+)\" value=\"([^\"]*)\">")]
    private static partial Regex Hidden();
}
