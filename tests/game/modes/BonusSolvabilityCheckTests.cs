using System.Numerics;
using SkiaSharp;

namespace Glintrow.Tests.Game.Modes;

public sealed class BonusSolvabilityCheckTests : IDisposable
{
    readonly global::Engine.Node stage = new("Stage");

    public BonusSolvabilityCheckTests() => stage.SetParent(global::Engine.SceneManager.Persistent.Root, keepWorldPosition: false);

    public void Dispose() => stage.Destroy();

    /// <summary>A board from rows read top first: 'a' and 'b' are the two colours.</summary>
    BlockController[,] Board(params string[] rows)
    {
        var (w, h) = (rows[0].Length, rows.Length);
        var board = new BlockController[w, h];
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
            {
                var b = BlockController.Create();
                stage.AddChild(b.Node);
                b.SetIndex(new Vector2(c, r));
                b.SetBlockColor(new BlockSprite(rows[h - 1 - r][c] == 'a' ? SKColors.Gold : SKColors.Plum));
                board[c, r] = b;
            }
        return board;
    }

    [Theory]
    // Partners in neighbouring columns count whatever the rows between them.
    [InlineData(true, "ab", "bb", "bb", "bb", "bb", "bb", "ba")]
    // The lone 'a' has its only partner two columns away.
    [InlineData(false, "abab", "bbbb")]
    // One column: every block needs another of its colour in that column.
    [InlineData(true, "a", "b", "a", "b")]
    [InlineData(false, "a", "b", "b")]
    // A single cell never passes; a single colour always does.
    [InlineData(false, "a")]
    [InlineData(true, "aaa", "aaa")]
    public void A_block_needs_a_partner_of_its_colour_in_its_own_or_a_neighbouring_column(bool accepted, params string[] rows) =>
        Assert.Equal(accepted, new BonusSolvabilityCheck().CheckSolvability(Board(rows)));
}
