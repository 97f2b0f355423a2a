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

    internal readonly record struct Look(float Width, float Height, SKColor Top, SKColor Bottom);

    /// <summary>
    /// With a value, the night behind the stars: a gradient from this at the top to <see cref="Bottom"/>, kept in the
    /// same pixels as the stars so that the whole sky is one copy a frame.
    /// </summary>
    public SKColor? Top { get => top; set => SetLook(ref top, value); }

    public SKColor Bottom { get => bottom; set => SetLook(ref bottom, value); }

    SKColor? top;
    SKColor bottom;

    public Starfield()
    {
        RaycastTarget = false;
        drawStars = DrawStars;
    }

    // The night is opaque; the stars alone are not.
    protected override bool PaintsOpaque(in DrawContext ctx) => Top is { Alpha: 255 } && Bottom.Alpha == 255 && ctx.Alpha >= 1;

    // A sky made on a worker before the first frame, for the first sky of that look and scale to take.
    internal static Task<(SKImage Image, Look Look, float Scale)>? ahead;

    /// <summary>
    /// Starts making, on a worker, the sky of <paramref name="width"/> by <paramref name="height"/> units between
    /// <paramref name="top"/> and <paramref name="bottom"/> at <paramref name="pixelsPerUnit"/>, so that the first
    /// frame showing it copies it instead of drawing it. A sky of another size or look draws its own.
    /// </summary>
    public static void PrepareAhead(float width, float height, float pixelsPerUnit, SKColor top, SKColor bottom)
    {
        var look = new Look(width, height, top, bottom);
        // One made before and never taken is let go.
        ahead?.ContinueWith(static made => made.Result.Image.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        ahead = Task.Run(() =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            return (RasterCache.Rasterize(width, height, pixelsPerUnit, c => DrawSky(c, look, paint)), look, pixelsPerUnit);
        });
    }

    // Hundreds of small circles: drawn once per window size and kept as pixels.
    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        look = new Look(ctx.Width, ctx.Height, Top ?? SKColors.Transparent, Top.HasValue ? Bottom : SKColors.Transparent);
        TakeAhead(ctx);
        if (cache.Draw(canvas, ctx.Bounds, ctx.PixelsPerUnit, look, ctx.Alpha, drawStars, opaque: look.Top.Alpha == 255 && look.Bottom.Alpha == 255)) Repaint();
    }

    // Only a sky already made is taken: the frame never waits for the worker.
    void TakeAhead(in DrawContext ctx)
    {
        if (ahead is not { IsCompletedSuccessfully: true } made) return;
        ahead = null;
        var (image, madeLook, scale) = made.Result;
        if (!(madeLook == look && scale == MathF.Max(ctx.PixelsPerUnit, Display.Scale) && cache.Adopt(image, ctx.Bounds, scale, look))) image.Dispose();
    }

    void DrawStars(SKCanvas canvas) => DrawSky(canvas, look, paint);

    static void DrawSky(SKCanvas canvas, Look size, SKPaint paint)
    {
        if (size.Top.Alpha > 0 || size.Bottom.Alpha > 0) DrawNight(canvas, size.Width, size.Height, size.Top, size.Bottom);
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

    /// <summary>
    /// Fills the canvas's whole pixel area with the night, from <paramref name="top"/> at y 0 to
    /// <paramref name="bottom"/> at <paramref name="height"/> units. Every row of an opaque vertical gradient is one
    /// colour: one column of it is shaded, with the transformation the whole area has, and each row is filled with
    /// its colour, which costs a fraction of shading every pixel.
    /// </summary>
    internal static void DrawNight(SKCanvas canvas, float width, float height, SKColor top, SKColor bottom)
    {
        using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = gradient };
        var area = canvas.DeviceClipBounds;
        if (top.Alpha != 255 || bottom.Alpha != 255 || area.Right <= 0 || area.Bottom <= 0)
        {
            canvas.DrawRect(new SKRect(0, 0, width, height), paint);
            return;
        }
        using var column = new SKBitmap(new SKImageInfo(1, area.Bottom, SKColorType.Bgra8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(column))
        {
            c.Clear(SKColors.Transparent);
            c.SetMatrix(canvas.TotalMatrix);
            c.DrawRect(new SKRect(0, 0, width, height), paint);
        }
        using var row = new SKPaint { BlendMode = SKBlendMode.Src };
        canvas.Save();
        canvas.ResetMatrix();
        for (var y = 0; y < area.Bottom; y++)
        {
            row.Color = column.GetPixel(0, y);
            canvas.DrawRect(new SKRect(0, y, area.Right, y + 1), row);
        }
        canvas.Restore();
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
