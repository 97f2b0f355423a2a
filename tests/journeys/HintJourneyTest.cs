/*
 * Buys a hint on a board that is slow to search and follows it from the tap to the drawn line. A
 * direct call to the same search gives the expected chain beforehand. While the search runs the
 * board must refuse a drag, and once the line has been drawn the same drag must change the levels.
 */
using Abilities;
using Components;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

public class HintJourneyTest : GameTest
{
    [Fact]
    public void A_slow_hint_is_found_off_the_frame_and_the_board_waits_for_it() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
        // Nearly all of one level, the slowest kind of board for the search.
        long[] slow = [4, 4, 5, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 5, 5, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4];
        for (var i = 0; i < slow.Length; i++) GameMaster.block[i].SetLevel(slow[i]);
        game.The<GameMaster>().SaveGridState();
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        game.Frames(1);
        var expected = HintSearch.FindLongestChain(slow, new BoardShape(GameMaster.Width, GameMaster.Height));

        game.Click(game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Hint && b.Node.GetInParent<InGameDeck>() != null).Node);
        game.Wait(0.5);
        game.ClickTerm("Button/Confirm");
        // The tap's frame has ended and the chain is still being found.
        Assert.True(HintController.IsSearching, "The hint was found on the frame of the tap.");
        Assert.Empty(HintController.Instance!.BestChain);
        Assert.True(GameMaster.IsBoardBusy);

        // Meanwhile a chain drawn on the board changes nothing.
        game.Drag(GameMaster.blocks[0, 3].Node, GameMaster.blocks[0, 4].Node);
        game.Wait(0.5);
        Assert.Equal(slow, GameMaster.block.Select(b => b.level));

        // The condition given to WaitForWorkers says what is still pending, so it waits while this
        // is true, the reverse of WaitUntil.
        Assert.True(game.WaitForWorkers(() => HintController.IsSearching), "The hint was never found.");
        game.Wait(0.5);
        // The search gives flat indices and the controller column and row: with a height of 7,
        // index 13 becomes (1, 6).
        Assert.Equal(expected.Select(i => new System.Numerics.Vector2(i / GameMaster.Height, i % GameMaster.Height)), HintController.Instance!.BestChain);
        Assert.True(HintController.Instance.HintLineRenderer!.Count > 1, "The hint line was not drawn.");

        // Once it is drawn the board takes chains again.
        game.Wait(4);
        // Both cells hold level 4 (slow[3] and slow[4]), so this pair can merge, and the earlier
        // refusal came from the busy board alone.
        game.Drag(GameMaster.blocks[0, 3].Node, GameMaster.blocks[0, 4].Node);
        Assert.True(game.WaitUntil(() => !GameMaster.block.Select(b => b.level).SequenceEqual(slow), 1.5), "The board took no chain once the hint was drawn.");
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });
}
