/*
 * Follows one Google account through link, list and unlink in a single game, where each step needs
 * the one before it. The test clicks what a player would see and polls the demo's status line,
 * whose opening words tell which operation succeeded. The account picker comes up in between and
 * takes the account and its password.
 */
using Engine;
using Glintrow.Samples;
using Glintrow.Scenes;
using Glintrow.Standins.SignIn;
using Glintrow.Tests.Journeys;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Samples;

/// <summary>The account-linking demo in the desktop's composition, driven through its buttons and the phone's account picker.</summary>
public class LinkingDemoJourneyTest : GameTest
{
    [Fact]
    public void The_demo_links_a_google_account_once_its_password_is_given_then_lists_and_unlinks_it() =>
        Play(new GameSetup { Desktop = true }, static game =>
        {
            Assert.True(game.AnswerConsent(), "The consent form never came up.");
            // Subscribed before RegisterAll runs, so that the demo scenes are registered by the
            // time LoadScene asks for one by name.
            SceneCatalog.Registered += DemoScenes.RegisterAll;
            SceneCatalog.RegisterAll();
            SceneManager.LoadScene("Linking");
            game.Frames(3);
            Assert.True(game.WaitUntil(() => Status(game).StartsWith("Social Authentication initialized", StringComparison.Ordinal), 20), "The demo never became ready: " + Status(game));

            game.ClickText("Link Google");
            Assert.True(game.WaitUntil(() => AccountPickerStandin.IsOpen, 10), "The account picker did not open.");
            game.ClickText("reza.karimi@example.com");
            Assert.True(game.WaitUntil(() => game.TermShowing("Button/SignIn") != null, 10), "The picker did not ask for the password.");
            AccountJourneyTest.EnterPassword(game, "correct horse");
            // WaitForWorkers takes the condition for going on waiting, the reverse of WaitUntil,
            // hence the negation.
            Assert.True(game.WaitForWorkers(() => !(Status(game).StartsWith("Link success: ", StringComparison.Ordinal))), "The link failed: " + Status(game));
            Assert.Contains("reza.karimi@example.com", Status(game));

            game.ClickText("Get all links");
            Assert.True(game.WaitUntil(() => Status(game).StartsWith("Get all links success: ", StringComparison.Ordinal), 10), Status(game));
            game.ClickText("Unlink");
            Assert.True(game.WaitUntil(() => Status(game).StartsWith("Unlink success: ", StringComparison.Ordinal), 10), Status(game));
        });

    /// <summary>
    /// Gives an empty text, not null, while no demo component exists, so the polling conditions can
    /// call StartsWith at any frame.
    /// </summary>
    static string Status(GameDriver game) => game.All<Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Demo.ThirdPartyAuthExample>().FirstOrDefault()?.StatusText ?? "";
}
