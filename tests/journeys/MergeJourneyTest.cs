/*
 * Merges one pair on a live board, at three frame rates, and checks that score, block positions
 * and stored save agree afterwards. FindPair picks the pair from GameMaster's static grid, so the
 * board must be filled before it is called.
 */
using System.Numerics;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

public class MergeJourneyTest : GameTest
{
    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void A_dragged_pair_merges_and_every_block_ends_on_its_cell(double fps) => Play(new GameSetup { Scene = "Game", FrameRate = fps }, game =>
    {
        game.Wait(1);
        var (a, b) = FindPair();
        var level = a.level;
        var scoreBefore = PlayerInfoHandler.GetScore();
        game.Drag(a.Node, b.Node);
        game.Wait(1.5);
        // b's index is read after the move because the merged block can fall: in an upright pair b
        // starts one row above a and drops into the cell a left.
        var target = GameMaster.blocks[(int)b.index.X, (int)b.index.Y];
        Assert.Equal(level + 1, target.level);
        Assert.True(PlayerInfoHandler.GetScore() > scoreBefore);
        foreach (var block in GameMaster.block)
            Assert.Equal(block.CalculatePosByIndex((int)block.index.X, (int)block.index.Y), block.Node.Position);
        // Everything the move changed is stored, and the stored board is the one shown.
        var stored = Prefs.Raw(PlayerInfoHandler.SaveKey)!;
        Assert.Equal(JsonRecord.ToJson(PlayerInfoHandler.CurrentPlayerInfo), stored);
        Assert.Equal(GameMaster.block.Select(x => x.level), JsonRecord.FromJson<PlayerInfo>(stored)!.Snapshots[^1].values!);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    /// <summary>
    /// Scans column by column from row 0 and returns the first match, the second block lying right
    /// of or above the first. Diagonal pairs are not considered, so a board with only those throws.
    /// </summary>
    internal static (BlockController, BlockController) FindPair()
    {
        var w = GameMaster.blocks.GetLength(0);
        var h = GameMaster.blocks.GetLength(1);
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
            {
                if (c + 1 < w && GameMaster.blocks[c, r].level == GameMaster.blocks[c + 1, r].level) return (GameMaster.blocks[c, r], GameMaster.blocks[c + 1, r]);
                if (r + 1 < h && GameMaster.blocks[c, r].level == GameMaster.blocks[c, r + 1].level) return (GameMaster.blocks[c, r], GameMaster.blocks[c, r + 1]);
            }
        throw new InvalidOperationException("No straight pair on the board.");
    }
}
