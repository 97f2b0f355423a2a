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

    public BlockSprite Sprite { get => sprite; set { if (sprite != value) { sprite = value; Display.Invalidate(); } } }
    public SKColor TextColor { get => textColor; set { if (textColor != value) { textColor = value; Display.Invalidate(); } } }
    public string Label { get => label; set { if (label != value) { label = value; Display.Invalidate(); } } }
    public float ImageAlpha { get => imageAlpha; set { if (imageAlpha != value) { imageAlpha = value; Display.Invalidate(); } } }
    public float TextAlpha { get => textAlpha; set { if (textAlpha != value) { textAlpha = value; Display.Invalidate(); } } }
    public bool Highlighted { get => highlighted; set { if (highlighted != value) { highlighted = value; Display.Invalidate(); } } }
    public bool ShowsNumber { get => showsNumber; set { if (showsNumber != value) { showsNumber = value; Display.Invalidate(); } } }
    public float MaxFontSize { get; set; }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var r = ctx.Bounds;
        if (highlighted && imageAlpha > 0)
        {
            var w = r.Width * 0.06f;
            glow.StrokeWidth = w;
            glow.Color = SKColors.White.WithAlpha((byte)(230 * ctx.Alpha * imageAlpha));
            var g = r;
            g.Inflate(w * 0.7f, w * 0.7f);
            canvas.DrawRoundRect(g, r.Width * 0.24f, r.Width * 0.24f, glow);
        }
        BlockArt.DrawKept(canvas, r, ctx.PixelsPerUnit, sprite.Color, showsNumber ? label : null, highlighted ? 1 : 0, ctx.Alpha * imageAlpha, textAlpha);
    }

    protected override void OnDestroy() => glow.Dispose();
}
