using Engine;

/// <summary>The row of three tiles that the milestone pop-ups show: the level below, the level, the next one.</summary>
public sealed class MilestoneTiles
{
    public BlockInUI previousBlockNumber = null!;
    public BlockInUI currentlockNumber = null!;
    public BlockInUI nextBlockNumber = null!;

    public Node Build()
    {
        previousBlockNumber = BlockInUI.Create(190);
        currentlockNumber = BlockInUI.Create(230);
        nextBlockNumber = BlockInUI.Create(190);
        return Glintrow.UI.Ui.TileRow(previousBlockNumber.Node, currentlockNumber.Node, nextBlockNumber.Node);
    }
}
