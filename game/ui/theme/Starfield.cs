using Engine;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>A still scatter of small stars over the sky, the same on every frame and every run.</summary>
public sealed class Starfield : Graphic
{
    readonly SKPaint paint = new() { IsAntialias = true };

    public Starfield() => RaycastTarget = false;

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var rng = new XorShift(0x5EED);
        var count = (int)(ctx.Width * ctx.Height / 9000);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next() * ctx.Width;
            var y = rng.Next() * ctx.Height;
            var r = 1.2f + rng.Next() * rng.Next() * 4.5f;
            var a = (byte)(40 + rng.Next() * 150 * (1 - y / ctx.Height * 0.6f));
            paint.Color = ctx.Apply(new SKColor(0xE6, 0xE0, 0xFF, a));
            canvas.DrawCircle(x, y, r, paint);
        }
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

    protected override void OnDestroy() => paint.Dispose();
}
