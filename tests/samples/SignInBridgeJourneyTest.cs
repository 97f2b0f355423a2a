/*
 * Signs in from the sample's button through the account picker, then reads the outcome from the
 * sample's own fields. Its account group and its failure group take turns: the one that applies
 * has alpha 1, the other 0. One test ends with the account shown. The other is refused inside the
 * picker, which stays open, and only cancelling brings the failure back to the sample.
 */
using Engine;
using Glintrow.Samples;
using Glintrow.Scenes;
using Glintrow.Standins.SignIn;
using Glintrow.Tests.Journeys;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Samples;

/// <summary>The sign-in bridge sample in the desktop's composition, signing in through the phone's account picker and the local service.</summary>
public class SignInBridgeJourneyTest : GameTest
{
    [Fact]
    public void The_sample_signs_a_new_account_in_with_the_password_its_owner_chooses_and_shows_the_account_and_its_picture() =>
        Play(new GameSetup { Desktop = true }, static game =>
        {
            var sample = OpenSample(game);
            game.ClickText("Sign in with Google");
            Assert.True(game.WaitUntil(() => AccountPickerStandin.IsOpen, 10), "The account picker did not open.");
            game.ClickText("alex.morgan@example.com");
            Assert.True(game.WaitUntil(() => game.TermShowing("SignIn/NewPassword") != null, 10), "The picker did not ask for a new password.");
            // Nine characters: one more than the shortest password the sign-in takes.
            AccountJourneyTest.EnterPassword(game, "ninechars");
            // Goes on waiting while the picker is open and no active label named Problem is on
            // screen. It therefore ends on success and on refusal alike, and the next assertion
            // tells which it was.
            Assert.True(game.WaitForWorkers(() => AccountPickerStandin.IsOpen && game.All<Label>().All(l => l.Node.Name != "Problem" || !l.Node.ActiveInHierarchy), 20),
                "The picker neither closed nor said why.");
            Assert.False(AccountPickerStandin.IsOpen, "The picker refused: " + ProblemShown(game));

            // Waits for both, the end of loading and a bitmap, since the checks below read the
            // finished state.
            Assert.True(game.WaitForWorkers(() => sample.Loading || sample.m_avatar.Bitmap == null, 20), "The account's picture never arrived.");
            Assert.Equal(1, sample.m_userGroup.Alpha);
            Assert.Equal(0, sample.m_excepetionGroup.Alpha);
            Assert.Equal("Alex Morgan", sample.m_name.Text);
            Assert.Equal("alex.morgan@example.com", sample.m_email.Text);
            Assert.True(sample.m_button.Interactable);
        });

    [Fact]
    public void A_sign_in_for_an_app_the_service_does_not_know_is_refused_for_that_not_for_the_password_and_a_cancel_shows_the_failure() =>
        Play(new GameSetup { Desktop = true }, static game =>
        {
            var sample = OpenSample(game);
            // A scene set up without its client id.
            sample.OathClientID = "";
            game.ClickText("Sign in with Google");
            Assert.True(game.WaitUntil(() => AccountPickerStandin.IsOpen, 10), "The account picker did not open.");
            game.ClickText("sara.ahmadi@example.com");
            Assert.True(game.WaitUntil(() => game.TermShowing("SignIn/NewPassword") != null, 10), "The picker did not ask for a new password.");
            // The same password that the other test signs in with, so a refusal here cannot be due
            // to its length.
            AccountJourneyTest.EnterPassword(game, "ninechars");
            // Waits while the unknown-app message is absent; the line after it makes sure the
            // password is not blamed as well.
            Assert.True(game.WaitForWorkers(() => game.TermShowing("SignIn/UnknownApp") == null, 20), "The picker said: " + ProblemShown(game));
            Assert.Null(game.TermShowing("SignIn/TooShort"));

            // Back leaves the refused password step, then Cancel gives up the picker, which the
            // sample reports as a cancellation exception.
            game.ClickTerm("Button/Back");
            game.ClickTerm("Button/Cancel", 5);
            Assert.True(game.WaitUntil(() => sample.m_excepetionGroup.Alpha == 1, 10), "The cancelled sign-in showed no failure.");
            Assert.Equal("GetCredentialCancellationException", sample.m_excepetionType.Text);
            Assert.Equal(0, sample.m_userGroup.Alpha);
        });

    /// <summary>
    /// Consent is answered first, then the scenes are registered and the sample loaded. The three
    /// frames let the scene come up before its SampleUI is looked for.
    /// </summary>
    static SampleUI OpenSample(GameDriver game)
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        SceneCatalog.Registered += DemoScenes.RegisterAll;
        SceneCatalog.RegisterAll();
        SceneManager.LoadScene("SignInBridge");
        game.Frames(3);
        return game.The<SampleUI>();
    }

    /// <summary>
    /// Assert's message argument is built even when the check passes, so this must also work with
    /// no problem on screen.
    /// </summary>
    static string ProblemShown(GameDriver game) =>
        game.All<Glintrow.UI.TermLabel>().FirstOrDefault(t => t.Node.Name == "Problem" && t.Node.ActiveInHierarchy)?.Term ?? "(nothing)";
}
