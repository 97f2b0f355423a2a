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
    SKRoundRect? clipShape;
    SKPicture? picture;
    bool preserveAspect = true;

    readonly SKPaint fill = new() { IsAntialias = true };
    readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    readonly SKPaint shadow = new() { IsAntialias = true };
    SKShader? shader;
    float shaderHeight;
    SKColor shaderTop, shaderBottom;
    SKPaint? tint;
    SKColor tintColor;

    // Blurring a shadow, filling a gradient or drawing a vector picture costs far more than copying their pixels
    // back: all three are kept. A gradient is kept together with its border.
    const float SmallArea = 250_000;
    readonly record struct ShadowKey(float Width, float Height, float Radius, float Blur, SKColor Color);
    readonly record struct FillKey(float Width, float Height, float Radius, SKColor Top, SKColor Bottom, float Border, SKColor BorderColor);
    readonly record struct PictureKey(SKPicture Picture, float Width, float Height, SKColor Tint);
    RasterCache<ShadowKey>? shadowCache;
    RasterCache<FillKey>? fillCache;
    RasterCache<PictureKey>? pictureCache;
    Action<SKCanvas>? drawShadow, drawFill, drawKeptPicture;
    SKRect cachedBounds, pictureArea;
    float cachedRadius, maskBlur;

    public float CornerRadius { get => cornerRadius; set => SetLook(ref cornerRadius, value); }
    public float BorderWidth { get => borderWidth; set => SetLook(ref borderWidth, value); }
    public SKColor BorderColor { get => borderColor; set => SetLook(ref borderColor, value); }

    /// <summary>With a value, the fill runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public SKColor? GradientBottom { get => gradientBottom; set => SetLook(ref gradientBottom, value); }

    public float ShadowBlur { get => shadowBlur; set => SetLook(ref shadowBlur, value); }
    public SKColor ShadowColor { get => shadowColor; set => SetLook(ref shadowColor, value); }

    /// <summary>Shadow offset in reference units, y down.</summary>
    public SKPoint ShadowOffset { get => shadowOffset; set => SetLook(ref shadowOffset, value); }

    public SKImage? Bitmap { get => bitmap; set => SetLook(ref bitmap, value); }
    public SKPicture? Picture { get => picture; set => SetLook(ref picture, value); }
    public bool PreserveAspect { get => preserveAspect; set => SetLook(ref preserveAspect, value); }

    protected internal override SKRect PaintBounds(in DrawContext ctx)
    {
        var bounds = ctx.Bounds;
        if (bitmap == null && picture == null && shadowBlur > 0 && shadowColor.Alpha > 0) bounds.Union(ShadowArea(bounds));
        return bounds;
    }

    SKRect ShadowArea(SKRect bounds)
    {
        var margin = shadowBlur * 1.5f;
        var area = bounds;
        area.Offset(shadowOffset);
        area.Inflate(margin, margin);
        return area;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var bounds = ctx.Bounds;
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
            var area = ShadowArea(bounds);
            shadowCache ??= new RasterCache<ShadowKey>();
            drawShadow ??= DrawShadow;
            if (shadowCache.Draw(canvas, area, ctx.PixelsPerUnit, new ShadowKey(bounds.Width, bounds.Height, radius, shadowBlur, shadowColor), ctx.Alpha, drawShadow)) Repaint();
        }
        var bordered = borderWidth > 0 && borderColor.Alpha > 0;
        // A plain fill costs no more to draw than to copy, and is drawn afresh, unless it is small and bordered: a
        // round border costs several times its fill.
        if (Color.Alpha > 0 && gradientBottom != null || bordered && bounds.Width * bounds.Height < SmallArea)
        {
            fillCache ??= new RasterCache<FillKey>();
            drawFill ??= DrawFill;
            var bottom = gradientBottom ?? Color;
            var key = new FillKey(bounds.Width, bounds.Height, radius, Color, bottom, bordered ? borderWidth : 0, bordered ? borderColor : default);
            var opaque = radius <= 0 && Color.Alpha == 255 && bottom.Alpha == 255;
            if (fillCache.Draw(canvas, bounds, ctx.PixelsPerUnit, key, ctx.Alpha, drawFill, opaque)) Repaint();
            return;
        }
        if (Color.Alpha > 0)
        {
            fill.Color = ctx.Apply(Color);
            fill.Shader = null;
            if (gradientBottom is { } b)
            {
                // The paint's alpha multiplies the shader. The shader keeps the colours as set, so that a fading
                // group does not make a new one on every frame; the fade goes into the paint twice over, which
                // draws what faded colours under a faded paint drew.
                fill.Shader = Gradient(ctx.Height, b);
                fill.Color = ctx.Apply(fill.Color);
            }
            canvas.DrawRoundRect(bounds, radius, radius, fill);
        }
        if (bordered)
        {
            stroke.Color = ctx.Apply(borderColor);
            DrawBorder(canvas, bounds, radius);
        }
    }

    void DrawBorder(SKCanvas canvas, SKRect bounds, float radius)
    {
        stroke.StrokeWidth = borderWidth;
        bounds.Inflate(-borderWidth / 2, -borderWidth / 2);
        canvas.DrawRoundRect(bounds, Math.Max(0, radius - borderWidth / 2), Math.Max(0, radius - borderWidth / 2), stroke);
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
        var area = new SKRect(0, 0, cachedBounds.Width, cachedBounds.Height);
        if (Color.Alpha > 0)
        {
            fill.Color = Color;
            // A bar that grows is made anew at every width; its gradient, which runs down, is the same for all.
            fill.Shader = gradientBottom is { } bottom ? Gradient(cachedBounds.Height, bottom) : null;
            c.DrawRoundRect(area, cachedRadius, cachedRadius, fill);
            fill.Shader = null;
        }
        if (borderWidth > 0 && borderColor.Alpha > 0)
        {
            stroke.Color = borderColor;
            DrawBorder(c, area, cachedRadius);
        }
    }

    // From the top edge down to the bottom one: only the height tells one from another.
    SKShader Gradient(float height, SKColor bottom)
    {
        var top = Color;
        if (shader != null && shaderHeight == height && shaderTop == top && shaderBottom == bottom) return shader;
        shader?.Dispose();
        shaderHeight = height;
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
        if (bitmap != null)
        {
            fill.Color = ctx.Apply(Color);
            // A bitmap keeps the rounded corners of its rectangle, as a fill does: a photo in a round frame is round.
            var radius = Math.Min(cornerRadius, Math.Min(dst.Width, dst.Height) / 2);
            if (radius > 0)
            {
                clipShape ??= new SKRoundRect();
                clipShape.SetRect(dst, radius, radius);
                canvas.Save();
                canvas.ClipRoundRect(clipShape, antialias: true);
            }
            canvas.DrawImage(bitmap, src, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), fill);
            if (radius > 0) canvas.Restore();
            return;
        }
        if (Color.Alpha == 0) return;
        pictureArea = dst;
        pictureCache ??= new RasterCache<PictureKey>();
        drawKeptPicture ??= DrawKeptPicture;
        if (pictureCache.Draw(canvas, dst, ctx.PixelsPerUnit, new PictureKey(picture!, dst.Width, dst.Height, Color), ctx.Alpha, drawKeptPicture)) Repaint();
    }

    // The picture fitted into the kept area and tinted; group alpha is applied when it is drawn back.
    void DrawKeptPicture(SKCanvas c)
    {
        var src = picture!.CullRect;
        c.Scale(pictureArea.Width / src.Width, pictureArea.Height / src.Height);
        c.Translate(-src.Left, -src.Top);
        if (Color != SKColors.White) c.DrawPicture(picture, Tint(1));
        else c.DrawPicture(picture);
    }

    // The tint's filter is made again only when the colour changes.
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
        clipShape?.Dispose();
        shader?.Dispose();
        shadowCache?.Dispose();
        fillCache?.Dispose();
        pictureCache?.Dispose();
    }
}
