/*
 * Swaps two blocks while a freshly built board is still dropping, and checks that both end in each
 * other's cells. The scene is loaded a second time to get the drop, and the clicks must all happen
 * before it ends.
 */
using Abilities;
using Engine;
using Engine.Scheduling;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The swap, played on the game screen as the desktop composes it.</summary>
public class SwapJourneyTest : GameTest
{
    [Fact]
    public void Blocks_swapped_while_a_new_board_drops_in_land_on_each_others_cells() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        // The way back in from the menu builds a new board, whose blocks drop into their cells.
        SceneManager.LoadScene("Game");
        Assert.True(game.WaitUntil(() => GameMaster.block.Length > 0 && Tweens.IsTweening(GameMaster.block[0]), 3), "The board did not drop in.");
        // Both references are taken before the swap, so the later checks compare the blocks
        // themselves, not their levels.
        var (a, b) = (GameMaster.blocks[0, 0], GameMaster.blocks[0, 1]);
        game.Click(game.All<AbilityButton>().Single(x => x.abilityName == AbilityName.Swap && x.Node.GetInParent<InGameDeck>() != null).Node);
        game.Click(a.Node);
        game.Click(b.Node);
        // Checked after the last click: a block still in motion proves that the swap began during
        // the drop.
        Assert.True(Tweens.IsTweening(GameMaster.block[GameMaster.Height - 1]), "The board had landed before the swap: the test swaps too late.");

        Assert.True(game.WaitUntil(() => GameStateObserver.CurrentState == GameState.Idle, 3), "The swap did not end its turn.");
        game.WaitUntilIdle(3);
        Assert.Same(a, GameMaster.blocks[0, 1]);
        Assert.Same(b, GameMaster.blocks[0, 0]);
        // A drop that ran on to its old target would leave a block away from the position its
        // index gives.
        foreach (var x in GameMaster.block)
            Assert.Equal(x.CalculatePosByIndex((int)x.index.X, (int)x.index.Y), x.Node.Position);
    });
}
