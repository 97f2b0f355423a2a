using System.Numerics;
using Abilities;
using Components;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using static Glintrow.Tests.Journeys.NewPlayerJourneyTest;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// The pause pop-up opened while an ability or an elimination still runs under it: what they end with waits for the
/// player to come back, so that a tap meant for Resume, Restart or Home lands there. Played on the desktop's composition.
/// </summary>
public class PausedOfferJourneyTest : GameTest
{
    static readonly GameSetup OnTheBoard = new() { Scene = "Game", Desktop = true, ClockFollowsFrames = true };

    [Theory]
    [InlineData("Button/Resume")]
    [InlineData("Button/Restart")]
    public void A_smash_paused_mid_swing_swings_under_the_pause_pop_up_and_the_gem_pack_it_brings_on_waits_for_the_board(string leaveBy) => Play(OnTheBoard, leaveBy, static (game, leaveBy) =>
    {
        Arrival.SignedInWithConsent(game);
        Assert.True(game.WaitUntil(ShopHandler.IsInitialized, 15), "The shop never started on the local store.");
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), "The board did not come up.");
        AbilityOnboardingHandler.HandleOnboardingCompleted(AbilityName.Smash);
        // The smash leaves 50 gems, under the balance at which the special gem pack is offered.
        PlayerInfoHandler.EarnCurrency(AbilityHandler.GetPrice(AbilityName.Smash) + 50 - PlayerInfoHandler.GetBalance(), "test", "test");
        game.Wait(1);
        Assert.DoesNotContain(game.All<SpecialOfferPopupView>(), v => v.IsOpen);

        Press(game, AbilityName.Smash);
        game.Click(GameMaster.blocks[2, 3].Node);
        game.Click(FindNamed(game.Scene.Root, "Pause")!);
        game.Wait(0.3);
        var hammer = game.Scene.Root.Descendants().Single(n => n.Name == "Hammer");
        Assert.True(hammer.ActiveInHierarchy && IsOpen<PauseView>(game), "The hammer had struck before the pause opened: the test pauses too late.");
        game.SavePng("hammer-under-pause");
        Assert.Contains("PauseView", TopAt(HeadlessHost.CenterOf(hammer)));

        Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == 50, 3), "The smash was not charged.");
        game.Wait(1.5);
        Assert.DoesNotContain(game.All<SpecialOfferPopupView>(), v => v.IsOpen);
        Assert.True(IsOpen<PauseView>(game), "The pause pop-up closed by itself.");

        game.ClickTerm(leaveBy, 2);
        if (leaveBy == "Button/Restart")
        {
            // The restart's level picker stands between the player and the board: the offer waits for its Play too.
            ClickTermIn<RestartConfirmView>(game, "Button/Restart");
            Assert.True(game.WaitUntil(() => IsOpen<StartBoostView>(game), 2), "The level picker did not open after the restart.");
            game.Wait(1.5);
            Assert.DoesNotContain(game.All<SpecialOfferPopupView>(), v => v.IsOpen);
            game.ClickTerm("Button/Play", 2);
        }

        Assert.True(game.WaitUntil(() => game.All<SpecialOfferPopupView>().Any(v => v.IsOpen), 2), "The gem pack's offer did not open once the player was back on the board.");
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Theory]
    [InlineData("Button/Resume")]
    [InlineData("Button/Restart")]
    public void The_bonus_offer_an_elimination_brings_under_the_pause_pop_up_opens_on_resume_and_not_after_a_restart(string leaveBy) => Play(OnTheBoard, leaveBy, static (game, leaveBy) =>
    {
        Arrival.SignedInWithConsent(game);
        Assert.True(game.WaitUntil(() => IsIdle(game), 5), "The board did not come up.");
        Assert.True(PlayerInfoHandler.GetNextBonusLevel() <= 11, "No bonus is due at the new block.");
        AbilityEndingJourneyTest.PauseWhileSmallBlocksLeave(game);
        Assert.True(GameMaster.IsEliminating, "The elimination had ended before the pause opened: the test pauses too late.");

        Assert.True(game.WaitUntil(() => !GameMaster.IsEliminating, 5), "The elimination never ended.");
        game.Wait(1);
        var offer = game.The<StartBonusLevelView>();
        Assert.False(offer.IsOpen, "The bonus offer opened over the pause pop-up.");

        game.ClickTerm(leaveBy, 2);
        if (leaveBy == "Button/Restart") ClickTermIn<RestartConfirmView>(game, "Button/Restart");
        game.Wait(1);
        Assert.Equal(leaveBy == "Button/Resume", offer.IsOpen);
        if (leaveBy == "Button/Restart") Assert.True(IsOpen<StartBoostView>(game), "The level picker did not open after the restart.");
        Assert.Equal(0, Log.ExceptionCount);
    });

    /// <summary>The path of the graphic painted last, so on top, at a point of the screen.</summary>
    static string TopAt(Vector2 screen)
    {
        Renderer.Render(null);
        var y = (int)(Display.PixelSize.Y - screen.Y);
        return Renderer.GraphicsAt((int)screen.X, y).LastOrDefault() ?? "nothing";
    }
}
