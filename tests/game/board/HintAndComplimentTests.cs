/*
 * Checks the hint line that shows the best chain, and the combo and compliment bubbles that reward
 * long chains. Both components sit on a BoardStage, and the tests drive them with frames of game
 * time and with the board's own events, raised through reflection. The hint is searched on a
 * worker, so ShowHint here waits in real time before any drawing is checked.
 */
using System.Numerics;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Game.Board;

public sealed class HintControllerTests : IDisposable
{
    readonly BoardStage stage = new();
    readonly HintController hint;

    public HintControllerTests() => hint = stage.Add<HintController>("Hint");

    public void Dispose() => stage.Dispose();

    /// <summary>Asks for the hint and runs frames until its worker has found the chain.</summary>
    void ShowHint()
    {
        hint.ShowHint();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Sleeping gives the worker real time, and the frame lets the main loop take in its
        // result. The limit of 30 seconds turns a search that hangs into a failed assertion.
        while (HintController.IsSearching && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
            stage.Frames(1);
        }
        Assert.False(HintController.IsSearching);
    }

    [Fact]
    public void A_hint_draws_the_best_chain_block_by_block_and_keeps_the_line_until_the_next_merge()
    {
        // 3, 3, 4 in column 0 beats the pair of 5s in column 2.
        var (flat, grid) = stage.Board([[3, 3, 4], [9, 8, 1], [5, 5, 7]]);
        hint.SetBlocks(flat, grid);

        ShowHint();
        // Three links win over two, even though the pair has the higher level. The chain is listed
        // from its first block to its last.
        Assert.Equal([new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 2)], hint.BestChain);
        stage.Wait(0.35);

        var line = hint.HintLineRenderer!;
        Assert.Equal(3, line.Count);
        // Line points are local to the line's node, so the last one is converted before it is
        // compared with flat[2], the top block of column 0.
        var end = line.Node.LocalToWorld(line.Points[^1]);
        Assert.True(Vector2.Distance(flat[2].Node.WorldPosition, end) < 0.5f);

        stage.Wait(1);
        Assert.Equal(3, line.Count);
        // Raising the event, not calling the controller, also proves that it listens to the board.
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onMergeStart), new HugeNumber(16));
        Assert.Equal(0, line.Count);
    }

    [Fact]
    public void A_merge_during_the_hint_stops_it_and_turns_the_chain_off()
    {
        // The two 3s are the only equal pair on this board.
        var (flat, grid) = stage.Board([[3, 3, 4], [9, 8, 1], [5, 6, 7]]);
        hint.SetBlocks(flat, grid);
        ShowHint();
        // Stops partway through the drawing, when the first block is already lit. The later wait
        // of 0.5 seconds would expose a drawing that kept running after the clear.
        stage.Wait(0.15);
        Assert.True(flat[0].image.Highlighted);

        hint.ClearHint(new HugeNumber(16));
        stage.Wait(0.5);

        Assert.All(flat, b => Assert.False(b.image.Highlighted));
        Assert.Equal(0, hint.HintLineRenderer!.Count);
    }

    [Fact]
    public void Without_a_board_a_hint_does_nothing()
    {
        ShowHint();
        Assert.Empty(hint.BestChain);
    }
}

public sealed class ComplimentTests : IDisposable
{
    readonly BoardStage stage = new();
    readonly ComplimentManager compliments;

    public ComplimentTests() => compliments = stage.Add<ComplimentManager>("Compliments");

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The cases sit on both sides of each limit: the combo starts at a chain of 5, the compliment
    /// at 7.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(6, false, true)]
    [InlineData(7, true, true)]
    [InlineData(12, true, true)]
    public void Long_chains_earn_a_combo_bubble_and_longer_ones_a_compliment(int chain, bool compliment, bool combo)
    {
        var block = stage.Board([[3, 4], [5, 6]]).Flat[0];

        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 5L, block, chain);
        stage.Wait(0.2);

        Assert.Equal(compliment, compliments.complimentBg!.Node.ActiveSelf);
        Assert.Equal(combo, compliments.comboBg!.Node.ActiveSelf);
    }

    [Fact]
    public void A_second_combo_drops_from_its_own_block()
    {
        var flat = stage.Board([[3, 4], [5, 6]]).Flat;
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 5L, flat[0], 5);
        stage.Wait(1);
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 5L, flat[3], 5);
        stage.Wait(0.2);
        var bubble = compliments.comboBg!.Node;
        Assert.True(bubble.ActiveSelf);
        // Guards the next check: flat[0] is in column 0 and flat[3] in column 1, so a bubble left
        // at the first block cannot pass.
        Assert.NotEqual(flat[0].Node.WorldPosition.X, flat[3].Node.WorldPosition.X, 1);
        Assert.Equal(flat[3].Node.WorldPosition.X, bubble.WorldPosition.X, 1);
    }

    [Fact]
    public void A_compliment_floats_away_after_about_three_seconds_and_a_new_one_restarts_it()
    {
        var block = stage.Board([[3, 4], [5, 6]]).Flat[0];
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 5L, block, 8);
        stage.Wait(2);
        BoardStage.RaiseBoardEvent(nameof(GameMaster.onBlockCreated), 5L, block, 8);
        // Four seconds have passed since the first compliment but only two since the second, so a
        // bubble still visible proves the restart. One more second completes the three.
        stage.Wait(2);
        Assert.True(compliments.complimentBg!.Node.ActiveSelf);
        stage.Wait(1);
        Assert.False(compliments.complimentBg.Node.ActiveSelf);
    }
}
