using SkiaSharp;

namespace Engine;

/// <summary>
/// A filled rectangle: flat or vertical-gradient colour, rounded corners, an optional border and soft shadow,
/// or a picture (bitmap or vector) fitted into the rectangle. Paints are kept between frames.
/// </summary>
public sealed class Image : Graphic
{
    float cornerRadius, borderWidth, shadowBlur;
    SKColor? gradientBottom;
    SKColor borderColor, shadowColor = new(0, 0, 0, 90);
    SkiaSharp.SKPoint shadowOffset = new(0, 10);
    SKImage? bitmap;
    SKPicture? picture;
    bool preserveAspect = true;
    float fillAmount = 1;

    readonly SKPaint fill = new() { IsAntialias = true };
    readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    readonly SKPaint shadow = new() { IsAntialias = true };
    SKShader? shader;
    SKSize shaderSize;
    SKColor shaderTop, shaderBottom;
    SKPaint? tint;
    SKColor tintColor;

    // Blurring a shadow, or filling a large gradient, costs far more than drawing their pixels back: both are kept.
    const float LargeArea = 250_000;
    readonly record struct ShadowKey(float Width, float Height, float Radius, float Blur, SKColor Color);
    readonly record struct FillKey(float Width, float Height, float Radius, SKColor Top, SKColor Bottom);
    RasterCache<ShadowKey>? shadowCache;
    RasterCache<FillKey>? fillCache;
    Action<SKCanvas>? drawShadow, drawFill;
    SKRect cachedBounds;
    float cachedRadius, maskBlur;

    public float CornerRadius { get => cornerRadius; set => Change(ref cornerRadius, value); }
    public float BorderWidth { get => borderWidth; set => Change(ref borderWidth, value); }
    public SKColor BorderColor { get => borderColor; set { if (borderColor != value) { borderColor = value; Display.Invalidate(); } } }

    /// <summary>With a value, the fill runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public SKColor? GradientBottom { get => gradientBottom; set { if (gradientBottom != value) { gradientBottom = value; Display.Invalidate(); } } }

    public float ShadowBlur { get => shadowBlur; set => Change(ref shadowBlur, value); }
    public SKColor ShadowColor { get => shadowColor; set { if (shadowColor != value) { shadowColor = value; Display.Invalidate(); } } }

    /// <summary>Shadow offset in reference units, y down.</summary>
    public SKPoint ShadowOffset { get => shadowOffset; set { if (shadowOffset != value) { shadowOffset = value; Display.Invalidate(); } } }

    public SKImage? Bitmap { get => bitmap; set { if (bitmap != value) { bitmap = value; Display.Invalidate(); } } }
    public SKPicture? Picture { get => picture; set { if (picture != value) { picture = value; Display.Invalidate(); } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; Display.Invalidate(); } } }

    /// <summary>Horizontal fill from the left, 0 to 1, for bars.</summary>
    public float FillAmount { get => fillAmount; set => Change(ref fillAmount, Math.Clamp(value, 0, 1)); }

    static void Change(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Display.Invalidate();
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var bounds = ctx.Bounds;
        if (fillAmount < 1) bounds.Right = bounds.Left + bounds.Width * fillAmount;
        if (bitmap != null || picture != null)
        {
            DrawPicture(canvas, ctx);
            return;
        }
        var radius = Math.Min(cornerRadius, Math.Min(ctx.Width, ctx.Height) / 2);
        cachedBounds = bounds;
        cachedRadius = radius;
        if (shadowBlur > 0 && shadowColor.Alpha > 0)
        {
            var margin = shadowBlur * 1.5f;
            var area = bounds;
            area.Offset(shadowOffset);
            area.Inflate(margin, margin);
            shadowCache ??= new RasterCache<ShadowKey>();
            drawShadow ??= DrawShadow;
            shadowCache.Draw(canvas, area, ctx.PixelsPerUnit, new ShadowKey(bounds.Width, bounds.Height, radius, shadowBlur, shadowColor), ctx.Alpha, drawShadow);
        }
        if (Color.Alpha > 0 && gradientBottom is { } bottom && bounds.Width * bounds.Height >= LargeArea)
        {
            fillCache ??= new RasterCache<FillKey>();
            drawFill ??= DrawFill;
            fillCache.Draw(canvas, bounds, ctx.PixelsPerUnit, new FillKey(bounds.Width, bounds.Height, radius, Color, bottom), ctx.Alpha, drawFill);
        }
        else if (Color.Alpha > 0)
        {
            fill.Color = ctx.Apply(Color);
            fill.Shader = null;
            if (gradientBottom is { } b)
            {
                // The paint's alpha multiplies the shader. The shader keeps the colours as set, so that a fading
                // group does not make a new one on every frame; the fade goes into the paint twice over, which
                // draws what faded colours under a faded paint drew.
                fill.Shader = Gradient(ctx.Width, ctx.Height, b);
                fill.Color = ctx.Apply(fill.Color);
            }
            canvas.DrawRoundRect(bounds, radius, radius, fill);
        }
        if (borderWidth > 0 && borderColor.Alpha > 0)
        {
            stroke.Color = ctx.Apply(borderColor);
            stroke.StrokeWidth = borderWidth;
            var b = bounds;
            b.Inflate(-borderWidth / 2, -borderWidth / 2);
            canvas.DrawRoundRect(b, Math.Max(0, radius - borderWidth / 2), Math.Max(0, radius - borderWidth / 2), stroke);
        }
    }

    // Both paint onto a cache's canvas, whose origin is the top-left of the area being kept.
    void DrawShadow(SKCanvas c)
    {
        var margin = shadowBlur * 1.5f;
        shadow.Color = shadowColor;
        if (shadow.MaskFilter == null || maskBlur != shadowBlur)
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadowBlur / 2);
            maskBlur = shadowBlur;
        }
        c.DrawRoundRect(new SKRect(margin, margin, margin + cachedBounds.Width, margin + cachedBounds.Height), cachedRadius, cachedRadius, shadow);
    }

    void DrawFill(SKCanvas c)
    {
        fill.Color = Color;
        using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, cachedBounds.Height), [Color, gradientBottom ?? Color], SKShaderTileMode.Clamp);
        fill.Shader = gradient;
        c.DrawRoundRect(new SKRect(0, 0, cachedBounds.Width, cachedBounds.Height), cachedRadius, cachedRadius, fill);
        fill.Shader = null;
    }

    SKShader Gradient(float width, float height, SKColor bottom)
    {
        var size = new SKSize(width, height);
        var top = Color;
        if (shader != null && shaderSize == size && shaderTop == top && shaderBottom == bottom) return shader;
        shader?.Dispose();
        shaderSize = size;
        shaderTop = top;
        shaderBottom = bottom;
        shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        return shader;
    }

    void DrawPicture(SKCanvas canvas, in DrawContext ctx)
    {
        var src = bitmap != null ? new SKRect(0, 0, bitmap.Width, bitmap.Height) : picture!.CullRect;
        if (src.Width <= 0 || src.Height <= 0) return;
        var dst = ctx.Bounds;
        if (preserveAspect)
        {
            var s = Math.Min(dst.Width / src.Width, dst.Height / src.Height);
            var w = src.Width * s;
            var h = src.Height * s;
            dst = SKRect.Create(dst.MidX - w / 2, dst.MidY - h / 2, w, h);
        }
        fill.Shader = null;
        fill.Color = ctx.Apply(Color);
        if (bitmap != null)
        {
            canvas.DrawImage(bitmap, src, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), fill);
            return;
        }
        canvas.Save();
        canvas.Translate(dst.Left, dst.Top);
        canvas.Scale(dst.Width / src.Width, dst.Height / src.Height);
        canvas.Translate(-src.Left, -src.Top);
        if (ctx.Alpha < 1 || Color != SKColors.White) canvas.DrawPicture(picture, Tint(ctx.Alpha));
        else canvas.DrawPicture(picture);
        canvas.Restore();
    }

    // The tint's filter is made again only when the colour changes; a fade changes only the paint's alpha, which
    // multiplies the tinted picture as the group alpha does.
    SKPaint Tint(float alpha)
    {
        tint ??= new SKPaint();
        if (Color == SKColors.White) tint.ColorFilter = null;
        else if (tint.ColorFilter == null || tintColor != Color)
        {
            var old = tint.ColorFilter;
            tint.ColorFilter = SKColorFilter.CreateBlendMode(Color, SKBlendMode.Modulate);
            old?.Dispose();
            tintColor = Color;
        }
        tint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        return tint;
    }

    protected override void OnDestroy()
    {
        tint?.ColorFilter?.Dispose();
        tint?.Dispose();
        fill.Dispose();
        stroke.Dispose();
        shadow.Dispose();
        shader?.Dispose();
        shadowCache?.Dispose();
        fillCache?.Dispose();
    }
}
