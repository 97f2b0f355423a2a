using Engine;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>
/// The home screen's picture: a short chain climbing from 2 to 32, joined by the chain's line in the blocks'
/// colours and ending in the merged block, the way a move looks on the board. Drawn, never animated.
/// </summary>
public sealed class HomeEmblem : Graphic
{
    // Tile centres as shares of the rectangle, climbing left to right; the last one is the merge's result.
    static readonly (float x, float y, int level)[] Chain = [(0.12f, 0.76f, 1), (0.31f, 0.6f, 2), (0.5f, 0.68f, 3), (0.69f, 0.46f, 4)];
    const int ResultLevel = 5;

    readonly SKPaint line = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    readonly SKPaint glow = new() { IsAntialias = true };

    public HomeEmblem() => RaycastTarget = false;

    // The halo and the merged block reach past the rectangle's far side.
    protected override SKRect PaintBounds(in DrawContext ctx)
    {
        var r = ctx.Bounds;
        var side = MathF.Min(ctx.Width * 0.17f, ctx.Height * 0.42f);
        r.Inflate(side * 1.2f, side * 1.2f);
        return r;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var w = ctx.Width;
        var h = ctx.Height;
        var side = MathF.Min(w * 0.17f, h * 0.42f);
        var result = new SKPoint(w * 0.88f, h * 0.3f);

        // The chain's line runs under the tiles, each segment in the colour of the block it leaves.
        line.StrokeWidth = side * 0.16f;
        for (var i = 0; i < Chain.Length; i++)
        {
            var from = At(i, w, h);
            var to = i + 1 < Chain.Length ? At(i + 1, w, h) : result;
            line.Color = ctx.Apply(BlockArt.ColorOfLevel(Chain[i].level).WithAlpha(i + 1 < Chain.Length ? (byte)230 : (byte)110));
            canvas.DrawLine(from, to, line);
        }

        // A soft halo behind the block the chain becomes.
        using (var shader = SKShader.CreateRadialGradient(result, side * 1.1f,
            [ctx.Apply(BlockArt.ColorOfLevel(ResultLevel).WithAlpha(120)), SKColors.Transparent], SKShaderTileMode.Clamp))
        {
            glow.Shader = shader;
            canvas.DrawCircle(result, side * 1.1f, glow);
            glow.Shader = null;
        }

        for (var i = 0; i < Chain.Length; i++)
            Tile(canvas, At(i, w, h), side * 0.86f, Chain[i].level, ctx.Alpha);
        Tile(canvas, result, side * 1.12f, ResultLevel, ctx.Alpha);
    }

    static SKPoint At(int i, float w, float h) => new(w * Chain[i].x, h * Chain[i].y);

    static void Tile(SKCanvas canvas, SKPoint centre, float side, int level, float alpha)
    {
        var r = new SKRect(centre.X - side / 2, centre.Y - side / 2, centre.X + side / 2, centre.Y + side / 2);
        BlockArt.Draw(canvas, r, BlockArt.ColorOfLevel(level), (1L << level).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, alpha);
    }

    protected override void OnDestroy()
    {
        line.Dispose();
        glow.Dispose();
    }
}
