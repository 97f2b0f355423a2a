using SkiaSharp;

namespace Engine.Video;

/// <summary>
/// A picture that is drawn into again and again (a video's frames): a fixed size and the latest frame as an image.
/// Frames of another size are scaled into it. <see cref="Release"/> frees it; drawing it afterwards shows nothing.
/// </summary>
public sealed class RenderTexture
{
    SKImage? current;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    public bool IsReleased { get; private set; }

    /// <summary>The latest frame; null before the first and after release.</summary>
    public SKImage? Current => current;

    /// <summary>Takes <paramref name="frame"/> as the new content, scaled to this size.</summary>
    public void Write(SKImage frame)
    {
        if (IsReleased) return;
        SKImage next;
        if (frame.Width == Width && frame.Height == Height) next = SKImage.FromPixelCopy(frame.PeekPixels()) ?? frame;
        else
        {
            using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.DrawImage(frame, new SKRect(0, 0, Width, Height), new SKSamplingOptions(SKFilterMode.Linear));
            next = surface.Snapshot();
        }
        var old = current;
        current = next;
        if (old != null && old != frame) old.Dispose();
        Version++;
        Display.Invalidate();
    }

    /// <summary>Counts the frames written and the release: a changed version means changed content.</summary>
    public int Version { get; private set; }

    public void Release()
    {
        IsReleased = true;
        Version++;
        current?.Dispose();
        current = null;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
