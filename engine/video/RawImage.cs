using SkiaSharp;

namespace Engine.Video;

/// <summary>
/// Draws a texture stretched over its rectangle: a still image, or the latest frame of a
/// <see cref="RenderTexture"/> (which wins when both are set). Without either it draws nothing.
/// </summary>
public sealed class RawImage : Graphic
{
    SKImage? texture;
    RenderTexture? renderTexture;
    readonly SKPaint paint = new() { IsAntialias = true };

    public SKImage? Texture { get => texture; set => SetLook(ref texture, value); }
    public RenderTexture? RenderTexture { get => renderTexture; set => SetLook(ref renderTexture, value); }

    /// <summary>The drawn picture's size in pixels, or zero without one.</summary>
    public (int Width, int Height) TextureSize =>
        renderTexture is { IsReleased: false } r ? (r.Width, r.Height) : texture != null ? (texture.Width, texture.Height) : (0, 0);

    // A video writes new frames into its render texture.
    protected internal override long LookVersion => (base.LookVersion << 32) + (renderTexture?.Version ?? 0);

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var image = renderTexture is { IsReleased: false } r ? r.Current : texture;
        if (image == null || image.Handle == IntPtr.Zero) return;
        paint.Color = ctx.Apply(Color);
        canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), ctx.Bounds, new SKSamplingOptions(SKFilterMode.Linear), paint);
    }

    protected override void OnDestroy() => paint.Dispose();
}
