/*
 * Plays the bonus level in the desktop game, in English and in Persian. One journey merges two
 * blocks for the offer, sits through the test ad, clears the bonus board with a single drag and
 * follows the 250 gems into the balance. The other opens the bonus scene directly and checks that
 * its timer stands still under the consent form. Both hand a static body to the isolated game, so
 * the expected clock text travels in as an argument.
 */
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The bonus level as a player reaches it in the game as the desktop composes it: offered after a new greatest block, played through a rewarded ad, won and paid.</summary>
public class BonusLevelJourneyTest : GameTest
{
    /// <summary>
    /// The clock is compared as a prefix in the language's own digits; "01:2" accepts any reading
    /// from 01:20 to 01:29, which leaves room for frame timing.
    /// </summary>
    [Theory]
    [InlineData("English", "01:2")]
    [InlineData("Persian", "۰۱:۲")]
    public void A_block_of_1024_offers_the_bonus_whose_ad_clock_and_cleared_board_pay_250_back_in_the_game(string language, string clockStart) =>
        IsolatedGame.Run(static (GameDriver game, string clockStart) =>
        {
            game.AnswerConsent();
            game.WaitUntilIdle();
            PlayerInfoHandler.SetTutorialPassingState(true);
            PlayerInfoHandler.SetCurrentLevel(9);
            var (a, b) = (GameMaster.blocks[0, 0], GameMaster.blocks[1, 0]);
            // Two neighbours of level 9 merge into level 10, and 2 to the power of 10 is the 1024
            // that brings the offer.
            a.SetLevel(9);
            b.SetLevel(9);
            game.Drag(a.Node, b.Node);
            game.ClickTerm("Button/Claim", 5);
            game.Wait(1.5);

            var offer = game.The<StartBonusLevelView>();
            Assert.True(offer.View!.IsVisible);
            game.ClickTerm("Button/WatchToPlay");
            // Looks under the persistent root, and only for an active button, so null means the ad
            // cannot be closed at this moment.
            static Button? AdClose() => SceneManager.Persistent.Root.GetAllInChildren<Button>().FirstOrDefault(x => x.Node.Name == "CloseTestAd" && x.Node.ActiveInHierarchy);
            Assert.True(game.WaitUntil(() => AdClose() != null, 5));
            // The test ad grants its reward after a few seconds; closing it then opens the bonus.
            game.Wait(6);
            game.Click(AdClose()!.Node);
            Assert.True(game.WaitUntil(() => game.Scene.Name == "BonusLevel", 3));
            Assert.Equal(15, PlayerInfoHandler.GetNextBonusLevel());

            game.Wait(1);
            var master = game.The<BonusLevelGameMaster>();
            Assert.StartsWith(clockStart, master.timerText!.Label.Text);
            game.SavePng("bonus-clock");
            // One colour for the whole board lets a single drag take every block.
            var colour = master.block[0].GetColor();
            foreach (var block in master.block) block.SetBlockColor(colour);
            // The path snakes so that consecutive blocks are neighbours: even columns run from row
            // 0 up, odd ones from the last row down. With a height of 7, (0, 6) is followed by (1,
            // 6).
            var path = new List<Node>();
            for (var c = 0; c < master.width; c++)
                for (var k = 0; k < master.height; k++)
                    path.Add(master.blocks[c, c % 2 == 0 ? k : master.height - 1 - k].Node);
            game.Drag([.. path]);
            game.Wait(4);
            // Read before the claim, so the difference measured later is the payment alone.
            var balance = PlayerInfoHandler.GetBalance();
            game.ClickTerm("Button/Claim");
            Assert.True(game.WaitUntil(() => game.Scene.Name == "Game", 3));
            game.Wait(3);
            Assert.Equal(balance + 250, PlayerInfoHandler.GetBalance());
            // The bonus gems are held apart until they are paid; zero here shows that none are
            // left to be paid again.
            Assert.Equal(0, PlayerInfoHandler.GetTempBonusCurrency());
            Assert.Equal(0, Log.ExceptionCount);
        }, new GameSetup { Scene = "Game", Desktop = true, Language = language }, clockStart);

    /// <summary>
    /// The bonus level opened first on a fresh folder: the consent form comes up over the board, and the clock waits
    /// for the player's answer before it runs.
    /// </summary>
    [Theory]
    [InlineData("English", "01:2")]
    [InlineData("Persian", "۰۱:۲")]
    public void On_a_fresh_folder_the_bonus_clock_waits_while_the_consent_form_covers_the_board(string language, string clockStart) =>
        IsolatedGame.Run(static (GameDriver game, string clockStart) =>
        {
            static Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm" && n.ActiveInHierarchy);
            Assert.True(game.WaitUntil(() => Form() != null, 20), "The consent form never came up.");
            var master = game.The<BonusLevelGameMaster>();
            game.Wait(0.5);
            // Taken with the form already up, as the reading that must not move during the next
            // nine seconds.
            var covered = master.timer;
            game.Wait(9);
            game.SavePng("bonus-under-consent-" + game.Setup.Language);
            Assert.Equal(covered, master.timer);
            Assert.True(master.timer > TimeSpan.FromSeconds(88), $"The clock ran to {master.timer} before the form came up.");
            Assert.True(game.AnswerConsent(5));
            game.Wait(2);
            // Two seconds of waiting should cost about two seconds of clock; the range allows for
            // the frames spent answering the form.
            Assert.InRange(master.timer, covered - TimeSpan.FromSeconds(3), covered - TimeSpan.FromSeconds(1.5));
            Assert.StartsWith(clockStart, master.timerText!.Label.Text);
            Assert.Equal(0, Log.ExceptionCount);
        }, new GameSetup { Scene = "BonusLevel", Desktop = true, Language = language }, clockStart);
}
