using Quillmoor.Analytics;

/// <summary>
/// Judges a freshly dealt bonus board. Blocks only fall inside their column, so a block can only ever touch blocks of
/// its own column and the two beside it: a block with no other block of its colour there can never leave the board.
/// Acceptance is necessary for a clearable board, not a guarantee.
/// </summary>
public sealed class BonusSolvabilityCheck
{
    /// <summary>True when every block has a partner of its colour in its own or a neighbouring column.</summary>
    public bool CheckSolvability(BlockController[,] blocks)
    {
        var groups = new List<List<BlockController>>();
        for (var c = 0; c < blocks.GetLength(0); c++)
            for (var r = 0; r < blocks.GetLength(1); r++)
                SeparateBlocksByColor(blocks[c, r], groups);
        foreach (var group in groups)
        {
            foreach (var b in group)
            {
                if (!IsBlockIsolatedInColumn(b, groups)) continue;
                MyDebug.LogError("Block is isolated in column");
                return false;
            }
        }
        return true;
    }

    /// <summary>Adds the block to the group of its colour, opening one for a colour not met before.</summary>
    public void SeparateBlocksByColor(BlockController block, List<List<BlockController>> matrix)
    {
        var group = matrix.FirstOrDefault(g => g.Count > 0 && g[0].GetColor() == block.GetColor());
        if (group == null) matrix.Add([block]);
        else group.Add(block);
    }

    /// <summary>True when the block has no partner: no other block of its colour in its column or the two beside it.</summary>
    public bool IsBlockIsolatedInColumn(BlockController block, List<List<BlockController>> blocks)
    {
        var group = blocks.FirstOrDefault(g => g.Count > 0 && g[0].GetColor() == block.GetColor());
        if (group == null || group.Count == 0)
        {
            MyDebug.LogError("Block separation failed");
            return true;
        }
        var column = (int)block.index.X;
        var row = (int)block.index.Y;
        foreach (var other in group)
        {
            var c = (int)other.index.X;
            if (c == column && (int)other.index.Y != row) return false;
            if (c == column - 1 || c == column + 1) return false;
        }
        return true;
    }
}
