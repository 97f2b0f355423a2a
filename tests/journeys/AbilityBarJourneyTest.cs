/*
 * Plays the ability bar on the game screen: declining and then taking a hint, and the motion of a
 * tapped button. Both tests answer the consent form first and find buttons by ability name. The
 * hint test compares the gem balance before and after, so it depends on the order of cancelling,
 * checking and confirming through the guide.
 */
using Abilities;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The ability bar and its guides, played on the game screen.</summary>
public class AbilityBarJourneyTest : GameTest
{
    [Fact]
    public void A_hint_declined_in_its_pop_up_can_still_be_taken_from_its_guide() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        var gems = PlayerInfoHandler.GetBalance();
        game.Click(game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Hint).Node);
        game.Wait(0.6);
        Assert.True(game.The<HintConfirmView>().View!.IsVisible, "The hint asked for no confirmation.");
        game.ClickTerm("Button/Cancel");
        game.Wait(0.8);

        // The guide stays up, and its own button shows the hint and charges it.
        var guide = game.The<InGameAbilityView>().hintGuide;
        Assert.True(guide.IsShown, "The hint guide went away with the pop-up.");
        // Opening the pop-up and cancelling it must cost nothing, so the balance is compared
        // before the guide's button is used.
        Assert.Equal(gems, PlayerInfoHandler.GetBalance());
        game.ClickTerm("Button/ShowHint");
        game.Wait(0.8);
        // The search runs on a worker, which a loaded machine may keep longer than the game's clock.
        Assert.True(game.WaitForWorkers(() => game.The<HintController>().BestChain.Count == 0, 20), "The hint found no chain.");
        Assert.True(PlayerInfoHandler.GetBalance() < gems, "The hint was not charged.");
        Assert.False(guide.IsShown, "The guide stayed after the hint was shown.");
        Assert.True(game.The<InGameAbilityView>().inGameDeck.Node.Scale.X > 0.9f, "The ability bar did not come back.");
    });

    [Fact]
    public void A_tapped_button_dips_and_springs_back() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        // The parent check picks the swap button in the deck, since Single fails if another button
        // for the same ability matches too.
        var swap = game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Swap && b.Node.GetInParent<InGameDeck>() != null).Node;
        game.Click(swap);
        var lowest = 1f;
        // The scale is sampled after each of 12 frames and the smallest kept, because a single
        // reading could miss the bottom of the dip.
        for (var i = 0; i < 12; i++)
        {
            game.Frames(1);
            lowest = MathF.Min(lowest, swap.Scale.X);
        }

        // A lowest scale above 0.97 would mean no visible dip, and one below 0.85 too deep a one.
        Assert.InRange(lowest, 0.85f, 0.97f);
        game.Wait(0.5);
        Assert.Equal(1, swap.Scale.X, 3);
    });
}
