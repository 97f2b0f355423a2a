using Engine;
using Glintrow.Tests.Rig;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The double-block offer, reached by a merge on the board of the game as the desktop composes it.</summary>
public class DoubleBlockJourneyTest : GameTest
{
    [Fact]
    public void A_merge_one_level_under_the_greatest_block_offers_the_double_with_the_gem_counter_and_a_grouped_price() =>
        Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
        {
            game.AnswerConsent();
            game.WaitUntilIdle();
            // The greatest block is level 47 (its surcharge makes the double cost 1020 gems); two level-45 blocks
            // side by side merge into a 46, one under it.
            PlayerInfoHandler.SetCurrentLevel(47);
            var (a, b) = (GameMaster.blocks[0, 0], GameMaster.blocks[1, 0]);
            a.SetLevel(45);
            b.SetLevel(45);
            GameMaster.blocks[4, 6].SetLevel(47);
            game.Drag(a.Node, b.Node);
            game.Wait(1.5);

            var offer = game.The<DoubleBlockView>();
            Assert.True(offer.View!.IsVisible);
            Assert.Equal(1020, offer.Price);
            var counter = offer.Node.GetInChildren<CurrencyDisplay>()!;
            Assert.True(counter.IsActiveAndEnabled);
            Assert.Equal(PlayerInfoHandler.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture), counter.ShownText.Trim());
            Assert.NotNull(game.LabelShowing("1,020"));
            game.SavePng("double-block");

            game.ClickTerm("Button/NoThanks");
            game.Wait(0.5);
            Assert.False(offer.View!.IsVisible);
            Assert.Null(offer.Node.GetInChildren<CurrencyDisplay>());
            Assert.Equal(0, Log.ExceptionCount);
        });
}
