using Engine;
using Glintrow.UI;
using SkiaSharp;

/// <summary>
/// A block's number drawn on its own, over the block: laid above a chain's line, it keeps the number in sight while
/// the line runs across the tile beneath it.
/// </summary>
public sealed class ChainNumber : Graphic
{
    SKColor fill = Palette.Blocks[0];
    string label = "";
    float lift;

    /// <summary>Takes the look of the block's tile as it is drawn now.</summary>
    public void Copy(BlockTile tile)
    {
        fill = tile.Sprite.Color;
        label = tile.Label;
        lift = tile.Highlighted ? 1 : 0;
        Repaint();
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        if (label.Length > 0) BlockArt.DrawNumber(canvas, ctx.Bounds, fill, label, lift, ctx.Alpha);
    }
}
