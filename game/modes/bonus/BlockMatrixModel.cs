using System.Numerics;
using Components;

/// <summary>
/// A cell that a column compaction left empty at the top of its column: its flat index, and the cell above the board
/// from which a refilling board drops the new block so that it falls onto <see cref="index"/>.
/// </summary>
public readonly record struct BlockMatrixModel(int index, Vector2 destination)
{
    /// <summary>The records of a compaction, column by column from the bottom, as the shared gravity plan gives them.</summary>
    public static List<BlockMatrixModel> Of(GravityPlan plan) =>
        plan.Refills.Select(r => new BlockMatrixModel(r.Index, new Vector2(r.Column, r.StartRow))).ToList();
}
