using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using SkiaSharp;

/// <summary>A block tile of the interface: the merge preview, the progress strip and the pop-ups show levels with it.</summary>
public partial class BlockInUI : Graphic
{
    long level = 1;
    string label = "2";

    public long Level => level;

    /// <summary>Greyed look (a locked or eliminated level).</summary>
    public bool Dimmed { get; private set; }

    public BlockInUI() => RaycastTarget = false;

    public void InstantHide() => Node.SetActive(false);

    public void InstantShow() => Node.SetActive(true);

    /// <summary>The normal look: no disabled image, eliminated badge or crown.</summary>
    public void SetNormal()
    {
        Dimmed = false;
        Display.Invalidate();
    }

    public void SetDimmed(bool dimmed)
    {
        Dimmed = dimmed;
        Display.Invalidate();
    }

    public void SetLevel(long newLevel)
    {
        level = newLevel;
        label = NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(newLevel));
        Display.Invalidate();
    }

    public void SetSize(int width, int height) => Node.Size = new Vector2(width, height);

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var side = MathF.Min(ctx.Width, ctx.Height);
        var r = SKRect.Create((ctx.Width - side) / 2, (ctx.Height - side) / 2, side, side);
        var fill = Dimmed ? Palette.Disabled : BlockArt.ColorOfLevel(level);
        BlockArt.Draw(canvas, r, fill, label, 0, ctx.Alpha);
    }
}
