/*
 * Presses the hint and swap buttons at awkward moments: during a merge, during a search, around a
 * restart, while blocks drop in, and twice in a row. The tests script the levels or take the board
 * as it comes, act within a short window, and compare the balance, the chain and the line with
 * what one purchase should leave. Several assert first that the window was still open, so that a
 * slow run fails with a message about timing instead of passing without having tried anything.
 * BuyAHintOnASlowBoard sets up the cases that need a long search.
 */
using System.Numerics;
using Abilities;
using Components;
using Engine;
using Engine.Device;
using Engine.Scheduling;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The hint bought at every step of what the board animates, played on the game screen.</summary>
public class HintTapJourneyTest : GameTest
{
    [Fact]
    public void A_hint_taken_from_its_guide_mid_merge_is_neither_charged_nor_drawn() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        // Four levels tiled two by two, and a pair in the corner to merge.
        Script(game, (c, r) => (c, r) == (0, 1) ? 3 : 3 + c % 2 + 2 * (r % 2));
        // The tiling alone would give cell (0, 1) level 3 + 0 + 2 = 5; the exception makes it 3,
        // like (0, 0), so these two can merge. The balance is read after the 1000 is credited and
        // before any hint.
        var gems = PlayerInfoHandler.GetBalance();

        game.Drag(GameMaster.blocks[0, 0].Node, GameMaster.blocks[0, 1].Node);
        // No wait comes between the drag and this press, so it lands while the merge is still
        // running. What it brings up is the guide with its show button, not the confirm button
        // that a press on a still board leads to.
        game.Click(HintButton(game));
        game.Wait(0.15);
        Assert.Equal(GameState.Merging, GameStateObserver.CurrentState);
        game.ClickTerm("Button/ShowHint");
        Assert.Equal(GameState.Merging, GameStateObserver.CurrentState);
        game.Wait(2);
        Assert.Equal(gems, PlayerInfoHandler.GetBalance());
        Assert.Empty(game.The<HintController>().BestChain);
        Assert.Equal(0, game.The<HintController>().HintLineRenderer!.Count);

        // Once the merge is over the hint is sold, once, for the board that is there now.
        var board = Levels();
        // The board was read just above, after the merge, because the hint must match the levels
        // that the merge and its refill left.
        game.Click(HintButton(game));
        game.Wait(0.6);
        game.ClickTerm("Button/Confirm");
        // It waits as long as the chain is empty; the price and the chain are compared only after
        // that.
        Assert.True(game.WaitForWorkers(() => game.The<HintController>().BestChain.Count == 0, 20), "The hint was never shown.");
        Assert.Equal(gems - AbilityHandler.GetPrice(AbilityName.Hint), PlayerInfoHandler.GetBalance());
        Assert.Equal(Cells(HintSearch.FindLongestChain(board, Shape)), game.The<HintController>().BestChain);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_hint_asked_again_while_the_first_is_being_found_is_refused_and_charged_once() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        var (board, gems) = BuyAHintOnASlowBoard(game);
        game.Click(HintButton(game));
        game.Wait(0.15);
        Assert.True(HintController.IsSearching, "The first hint was found before it was asked again: the test asks too late.");
        // The busy board refuses the press, and no guide offers a second hint meanwhile.
        Assert.False(game.The<InGameAbilityView>().hintGuide.IsShown, "The refused hint showed its guide.");
        Assert.Null(game.TermShowing("Button/ShowHint"));

        // Either half keeps the wait going, so it ends only when no search runs and a chain has
        // been set. Waiting for the search alone could stop before the chain is there.
        Assert.True(game.WaitForWorkers(() => HintController.IsSearching || game.The<HintController>().BestChain.Count == 0, 60), "The hint was never shown.");
        game.Wait(1);
        Assert.Equal(gems - AbilityHandler.GetPrice(AbilityName.Hint), PlayerInfoHandler.GetBalance());
        Assert.Equal(Cells(HintSearch.FindLongestChain(board, Shape)), game.The<HintController>().BestChain);
        Assert.True(game.The<HintController>().HintLineRenderer!.Count > 1, "The hint line was not drawn.");
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_swap_pressed_while_the_hint_is_being_found_shows_no_guide_and_a_later_press_swaps() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        BuyAHintOnASlowBoard(game);
        var view = game.The<InGameAbilityView>();
        game.Click(SwapButton(game));
        game.Wait(0.15);
        Assert.True(HintController.IsSearching, "The hint was found before the swap was pressed: the test presses too late.");
        Assert.False(view.swapGuide.IsShown, "A swap the busy board refused showed its guide.");

        Assert.True(game.WaitForWorkers(() => HintController.IsSearching || game.The<HintController>().BestChain.Count == 0, 60), "The hint was never shown.");
        game.Wait(1);
        Assert.False(view.swapGuide.IsShown, "The refused swap's guide came up after the hint.");
        var gems = PlayerInfoHandler.GetBalance();
        // These are the block objects, not their cells, so after the swap Assert.Same can tell
        // that the block from (0, 2) itself now stands at (0, 3). On this board their levels are 5
        // and 4.
        var (a, b) = (GameMaster.blocks[0, 2], GameMaster.blocks[0, 3]);
        game.Click(SwapButton(game));
        game.Wait(0.6);
        Assert.True(view.swapGuide.IsShown, "The swap pressed on a still board showed no guide.");
        game.Click(a.Node);
        game.Click(b.Node);
        // Both conditions are needed before the cells are read, as the state and the busy flag are
        // separate signs that the turn is over.
        Assert.True(game.WaitUntil(() => GameStateObserver.CurrentState == GameState.Idle && !GameMaster.IsBoardBusy, 5), "The swap did not end its turn.");
        Assert.Same(a, GameMaster.blocks[0, 3]);
        Assert.Equal(gems - AbilityHandler.GetPrice(AbilityName.Swap), PlayerInfoHandler.GetBalance());
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_restart_while_the_hint_is_being_found_draws_nothing_over_the_new_board_and_charges_nothing() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        var (board, gems) = BuyAHintOnASlowBoard(game);
        game.Click(NewPlayerJourneyTest.FindNamed(game.Scene.Root, "Pause")!);
        game.ClickTerm("Button/Restart", 2);
        Assert.True(HintController.IsSearching, "The hint was found before the restart: the test restarts too late.");
        // The pause screen's restart button was pressed under the same term, so this press is
        // limited to the confirm view.
        NewPlayerJourneyTest.ClickTermIn<RestartConfirmView>(game, "Button/Restart");
        Assert.False(HintController.IsSearching, "The restart left the old board's search running.");
        // Painting was turned off to make frames come fast while the search ran. The search has
        // been dropped by now, so it goes back on.
        game.Host.Paint = true;
        Assert.True(game.WaitUntil(() => NewPlayerJourneyTest.IsOpen<StartBoostView>(game), 2), "The level picker did not open.");
        game.Wait(1);
        game.ClickTerm("Button/Play", 2);
        Assert.True(game.WaitUntil(() => NewPlayerJourneyTest.IsIdle(game), 5), $"The new board did not come up ready for play ({NewPlayerJourneyTest.Describe(game)}).");

        // The old board's search ends on its worker meanwhile: give it the time it takes, and the frames after.
        HintSearch.FindLongestChain(board, Shape);
        // The direct search above is run only for the time it takes, and its result is thrown
        // away. With these two seconds more, a late result of the old search would have had its
        // chance to show up.
        game.Wait(2);
        var hint = game.The<HintController>();
        Assert.Equal(0, hint.HintLineRenderer!.Count);
        Assert.Empty(hint.BestChain);
        // This balance was read before the purchase, so equality means that the abandoned hint
        // cost nothing.
        Assert.Equal(gems, PlayerInfoHandler.GetBalance());

        // The new board sells its own hint, at its price.
        var now = Levels();
        game.Click(HintButton(game));
        game.Wait(0.6);
        game.ClickTerm("Button/Confirm");
        Assert.True(game.WaitForWorkers(() => hint.BestChain.Count == 0, 60), "The new board's hint was never shown.");
        Assert.Equal(Cells(HintSearch.FindLongestChain(now, Shape)), hint.BestChain);
        Assert.Equal(gems - AbilityHandler.GetPrice(AbilityName.Hint), PlayerInfoHandler.GetBalance());
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_hint_bought_while_a_new_board_drops_in_is_drawn_where_its_blocks_come_to_rest() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        // The way back in from the menu builds a new board, whose blocks drop into their cells.
        SceneManager.LoadScene("Game");
        // The length is checked first, since block[0] would throw while the board is still empty.
        Assert.True(game.WaitUntil(() => GameMaster.block.Length > 0 && Tweens.IsTweening(GameMaster.block[0]), 3), "The board did not drop in.");
        game.Click(HintButton(game));
        game.Frames(2);
        game.ClickTerm("Button/Confirm");
        Assert.True(game.WaitForWorkers(() => game.The<HintController>().HintLineRenderer!.Count == 0, 20), "The hint was never drawn.");
        // Index Height - 1 is the last row of the first column. That block must still be moving
        // when the line appears, or the test would say nothing about drawing over a falling board.
        Assert.True(Tweens.IsTweening(GameMaster.block[GameMaster.Height - 1]), "The board had landed before the hint was drawn: the test buys it too late.");

        game.WaitUntilIdle(3);
        var hint = game.The<HintController>();
        var line = hint.HintLineRenderer!;
        Assert.Equal(hint.BestChain.Count, line.Count);
        for (var i = 0; i < line.Count; i++)
        {
            var b = GameMaster.blocks[(int)hint.BestChain[i].X, (int)hint.BestChain[i].Y];
            // The block's place is converted into the line's own space before comparing, and a
            // point may lie less than one unit off. It is read after the board has come to rest,
            // whereas the line was drawn before that.
            var onBlock = line.Node.WorldToLocal(b.Node.WorldPosition);
            Assert.True(Vector2.Distance(onBlock, line.Points[i]) < 1, $"Point {i} of the line lies {Vector2.Distance(onBlock, line.Points[i]):0} off its block.");
        }
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_double_tap_on_the_guides_show_hint_buys_one_hint() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        var gems = PlayerInfoHandler.GetBalance();
        game.Click(HintButton(game));
        game.Wait(0.6);
        game.ClickTerm("Button/Cancel");
        game.Wait(0.8);
        var guide = game.The<InGameAbilityView>().hintGuide;
        // The centre is taken once, before the first tap, so the second tap hits the same spot
        // without looking the button up again.
        var show = HeadlessHost.CenterOf(game.TermShowing("Button/ShowHint")!.Node.GetInParent<Button>()!.Node);
        game.Host.Click(show);
        // A board of many levels is searched in far less than the pause between two taps.
        Assert.True(game.WaitForWorkers(() => HintController.IsSearching, 20), "The hint was never found.");
        // Without this check a guide that had already closed would make the second tap miss, and
        // the single charge would prove nothing.
        Assert.True(guide.IsShown, "The guide had gone before the second tap: the test taps too late.");
        game.Host.Click(show);
        game.Wait(2);
        Assert.Equal(gems - AbilityHandler.GetPrice(AbilityName.Hint), PlayerInfoHandler.GetBalance());
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    /// <summary>
    /// Buys a hint on a board of nearly one level, the slowest kind for the search, with frames laid out but not
    /// painted, so that they come fast and the next taps fall within the search. Gives the board and the gems before.
    /// </summary>
    static (long[] Board, int Gems) BuyAHintOnASlowBoard(GameDriver game)
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        PlayerInfoHandler.EarnCurrency(1000, "test", "test");
        Script(game, (c, r) => (c, r) is (0, 2) or (1, 6) or (2, 0) ? 5 : 4);
        // The tuple is filled here, after the 1000 is credited and before the press, so callers
        // can subtract one price from it. Levels() makes a new array, which later moves do not
        // alter.
        var bought = (Levels(), PlayerInfoHandler.GetBalance());
        // Painting stays off when this method returns; a caller that needs it again must turn it
        // on.
        game.Host.Paint = false;
        game.Click(HintButton(game));
        game.Wait(0.6);
        game.ClickTerm("Button/Confirm");
        game.Wait(0.2);
        return bought;
    }

    /// <summary>
    /// Ability buttons are told apart by ability and by having the in-game deck above them, and
    /// Single fails if that leaves none or several.
    /// </summary>
    static Node SwapButton(GameDriver game) =>
        game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Swap && b.Node.GetInParent<InGameDeck>() != null).Node;

    static Node HintButton(GameDriver game) =>
        game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Hint && b.Node.GetInParent<InGameDeck>() != null).Node;

    /// <summary>
    /// Sets the level of every block from its column and row, then saves the grid so that the
    /// stored state agrees with the board, and lets one frame pass.
    /// </summary>
    static void Script(GameDriver game, Func<int, int, long> level)
    {
        foreach (var b in GameMaster.block) b.SetLevel(level((int)b.index.X, (int)b.index.Y));
        game.The<GameMaster>().SaveGridState();
        game.Frames(1);
    }

    static long[] Levels() => GameMaster.block.Select(b => b.level).ToArray();

    static BoardShape Shape => new(GameMaster.Width, GameMaster.Height);

    /// <summary>
    /// Turns flat indices into column and row, the form BestChain uses: with a height of 7, index 9
    /// gives (1, 2).
    /// </summary>
    static IEnumerable<Vector2> Cells(int[] chain) => chain.Select(i => new Vector2(i / GameMaster.Height, i % GameMaster.Height));
}
