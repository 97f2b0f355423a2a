using Engine;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>A still scatter of small stars over the sky, the same on every frame and every run.</summary>
public sealed class Starfield : Graphic
{
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly RasterCache<Size> cache = new();
    readonly Action<SKCanvas> drawStars;
    Size size;

    readonly record struct Size(float Width, float Height);

    public Starfield()
    {
        RaycastTarget = false;
        drawStars = DrawStars;
    }

    // Hundreds of small circles: drawn once per window size and kept as pixels.
    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        size = new Size(ctx.Width, ctx.Height);
        cache.Draw(canvas, ctx.Bounds, ctx.PixelsPerUnit, size, ctx.Alpha, drawStars);
    }

    void DrawStars(SKCanvas canvas)
    {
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
