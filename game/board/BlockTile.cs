/*
 * Paints one block from a handful of look values that its owner sets through properties. Draw lays
 * the glow down first and the block over it, while PaintBounds reports the larger area the glow
 * needs. The image fade applies to background and glow, and the number has its own.
 */
using Engine;
using Glintrow.UI;
using SkiaSharp;

/// <summary>Draws a board block: its background colour, its number, the selection glow, each with its own fade.</summary>
public sealed class BlockTile : Graphic
{
    BlockSprite sprite = new(Palette.Blocks[0]);
    SKColor textColor = Palette.Text;
    string label = "";
    float imageAlpha = 1, textAlpha = 1;
    bool highlighted, showsNumber = true;
    readonly SKPaint glow = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };

    public BlockSprite Sprite { get => sprite; set => SetLook(ref sprite, value); }
    public SKColor TextColor { get => textColor; set => SetLook(ref textColor, value); }
    public string Label { get => label; set => SetLook(ref label, value); }
    public float ImageAlpha { get => imageAlpha; set => SetLook(ref imageAlpha, value); }
    public float TextAlpha { get => textAlpha; set => SetLook(ref textAlpha, value); }
    public bool Highlighted { get => highlighted; set => SetLook(ref highlighted, value); }
    public bool ShowsNumber { get => showsNumber; set => SetLook(ref showsNumber, value); }
    public float MaxFontSize { get; set; }

    // The selection glow rings the tile just outside it.
    protected override SKRect PaintBounds(in DrawContext ctx)
    {
        var r = ctx.Bounds;
        // Must cover the glow drawn below: its ring reaches 0.042 + 0.03 = 0.072 of the width
        // outside the tile, within the 0.08 allowed here. At width 188 that is about 13.5 of 15.
        if (highlighted) r.Inflate(r.Width * 0.08f, r.Width * 0.08f);
        return r;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var r = ctx.Bounds;
        if (highlighted && imageAlpha > 0)
        {
            var w = r.Width * 0.06f;
            glow.StrokeWidth = w;
            glow.Color = SKColors.White.WithAlpha((byte)(230 * ctx.Alpha * imageAlpha));
            var g = r;
            // Moves the stroke's centre line out by 0.7 of its width, so its inner edge clears the
            // tile by 0.2 of that width.
            g.Inflate(w * 0.7f, w * 0.7f);
            canvas.DrawRoundRect(g, r.Width * 0.24f, r.Width * 0.24f, glow);
        }
        BlockArt.DrawKept(canvas, r, ctx.PixelsPerUnit, sprite.Color, showsNumber ? label : null, highlighted ? 1 : 0, ctx.Alpha * imageAlpha, textAlpha);
    }

    /// <summary>
    /// The paint is reused by every Draw and holds native memory, so it is released with the tile.
    /// </summary>
    protected override void OnDestroy() => glow.Dispose();
}
