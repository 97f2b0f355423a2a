/*
 * Plays the scripted playable ad: three tutorial patterns, then the three guided chains of
 * DesiredBlockPath. DrawCells turns board cells into a drag, and the tests compare the merged
 * levels and the resulting board with the script. Each merge changes which blocks fill the cells,
 * so the chains must run in order, with a wait after each for the board to settle.
 */
using System.Numerics;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Game.Modes;

public class PlayableAdTests : GameTest
{
    /// <summary>
    /// Looks the blocks up anew at each call, because a cell may hold another block after a merge.
    /// </summary>
    static void DrawCells(GameDriver game, IEnumerable<Vector2> cells) =>
        game.Drag([.. cells.Select(c => PlayableAdManager.blocks[(int)c.X, (int)c.Y].Node)]);

    /// <summary>
    /// Levels in the order of the flat list, which runs column by column from row 0.
    /// </summary>
    static long[] Levels() => [.. PlayableAdManager.block.Select(b => b.level)];

    [Fact]
    public void The_script_plays_to_its_end_tutorial_then_three_guided_merges_to_4096() => Play(new GameSetup { Scene = "PlayableAd" }, game =>
    {
        var ad = game.The<PlayableAdManager>();
        var merged = new List<long>();
        PlayableAdManager.onBlockCreated += (level, _, _) => merged.Add(level);
        game.Wait(1);
        for (var step = 0; step < 3; step++)
        {
            // Leaving out one block is refused silently.
            var pattern = TutorialManager.blocksPattern[step].Select(b => b.Pos).ToList();
            DrawCells(game, pattern.Take(pattern.Count - 1));
            game.Wait(0.3);
            Assert.Equal(step, ad._tutorialStep);
            DrawCells(game, pattern);
            game.Wait(1.2);
        }
        Assert.Equal([4L, 3, 8], merged);
        // The tutorial's merges leave this count untouched; the guided part starts from zero.
        Assert.Equal(0, ad._mergeCount);
        game.SavePng("playable-scripted");

        // Five 3s are shorter than the first guided chain of thirteen.
        DrawCells(game, PlayableAdManager.DesiredBlockPath[0].Take(5));
        game.Wait(0.5);
        Assert.Equal(3, merged.Count);
        foreach (var path in PlayableAdManager.DesiredBlockPath)
        {
            DrawCells(game, path);
            game.Wait(1.5);
        }
        // The tutorial gives 4, 3 and 8, the guided chains 7, 9 and 12. Level 12 is 2 to the 12th,
        // the 4096 of the test's name.
        Assert.Equal([4L, 3, 8, 7, 9, 12], merged);
        Assert.Equal(12, PlayableAdManager.blocks[2, 0].level);
        Assert.Equal(12, ad._currentLevel);
        // Every queue after the first must be used up; a block left over would mean that the
        // refills strayed from the script.
        Assert.Empty(PlayableAdManager.PredeterminedNewBlocks.Skip(1).SelectMany(q => q));
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void After_the_first_guided_chain_the_board_reads_as_scripted() => Play(new GameSetup { Scene = "PlayableAd" }, game =>
    {
        game.Wait(1);
        foreach (var pattern in TutorialManager.blocksPattern)
        {
            DrawCells(game, pattern.Select(b => b.Pos));
            game.Wait(1.2);
        }
        DrawCells(game, PlayableAdManager.DesiredBlockPath[0]);
        game.Wait(1.5);
        // Row 6 to row 0, each from column 0.
        string[] expected = ["6 3 3 3 6", "1 4 8 2 1", "6 4 9 2 6", "1 4 5 8 1", "6 2 6 2 6", "7 5 6 5 1", "1 2 6 2 6"];
        var levels = Levels();
        // With seven rows to a column, column 2 row 6 is at index 2 * 7 + 6 = 20. The rows are
        // reversed so the text reads from the top down.
        var rows = Enumerable.Range(0, 7).Reverse().Select(r => string.Join(" ", Enumerable.Range(0, 5).Select(c => levels[c * 7 + r])));
        Assert.Equal(expected, rows);
        // Each node must rest exactly where its index places it, so the falling has ended and the
        // blocks agree with the grid.
        foreach (var b in PlayableAdManager.block)
            Assert.Equal(b.CalculatePosByIndex((int)b.index.X, (int)b.index.Y), b.Node.Position);
    });
}
