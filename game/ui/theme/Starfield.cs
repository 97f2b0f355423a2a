using Engine;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>A still scatter of small stars over the sky, the same on every frame and every run.</summary>
public sealed class Starfield : Graphic
{
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly RasterCache<Look> cache = new();
    readonly Action<SKCanvas> drawStars;
    Look look;

    readonly record struct Look(float Width, float Height, SKColor Top, SKColor Bottom);

    /// <summary>
    /// With a value, the night behind the stars: a gradient from this at the top to <see cref="Bottom"/>, kept in the
    /// same pixels as the stars so that the whole sky is one copy a frame.
    /// </summary>
    public SKColor? Top { get => top; set { if (top != value) { top = value; Repaint(); } } }

    public SKColor Bottom { get => bottom; set { if (bottom != value) { bottom = value; Repaint(); } } }

    SKColor? top;
    SKColor bottom;

    public Starfield()
    {
        RaycastTarget = false;
        drawStars = DrawStars;
    }

    // The night is opaque; the stars alone are not.
    protected override bool PaintsOpaque(in DrawContext ctx) => Top is { Alpha: 255 } && Bottom.Alpha == 255 && ctx.Alpha >= 1;

    // Hundreds of small circles: drawn once per window size and kept as pixels.
    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        look = new Look(ctx.Width, ctx.Height, Top ?? SKColors.Transparent, Top.HasValue ? Bottom : SKColors.Transparent);
        if (cache.Draw(canvas, ctx.Bounds, ctx.PixelsPerUnit, look, ctx.Alpha, drawStars, opaque: look.Top.Alpha == 255 && look.Bottom.Alpha == 255)) Repaint();
    }

    void DrawStars(SKCanvas canvas)
    {
        var size = look;
        if (Top.HasValue)
        {
            using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size.Height), [size.Top, size.Bottom], SKShaderTileMode.Clamp);
            paint.Shader = gradient;
            canvas.DrawRect(new SKRect(0, 0, size.Width, size.Height), paint);
            paint.Shader = null;
        }
        var rng = new XorShift(0x5EED);
        var count = (int)(size.Width * size.Height / 9000);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next() * size.Width;
            var y = rng.Next() * size.Height;
            var r = 1.2f + rng.Next() * rng.Next() * 4.5f;
            var a = (byte)(40 + rng.Next() * 150 * (1 - y / size.Height * 0.6f));
            paint.Color = new SKColor(0xE6, 0xE0, 0xFF, a);
            canvas.DrawCircle(x, y, r, paint);
        }
    }

    protected override void OnDestroy()
    {
        cache.Dispose();
        paint.Dispose();
    }

    struct XorShift(uint seed)
    {
        uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
