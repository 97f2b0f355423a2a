using System.Numerics;
using Engine;
using SkiaSharp;

namespace Glintrow.Tests.Rig;

/// <summary>Where things are drawn on screen, in window pixels with y pointing down, for tests of a layout.</summary>
public static class Drawing
{
    /// <summary>
    /// What <paramref name="draw"/> paints, in a cleared bitmap of <paramref name="w"/> by <paramref name="h"/> pixels
    /// scaled to a drawing of <paramref name="width"/> by <paramref name="height"/>.
    /// </summary>
    public static SKBitmap Painted(int w, int h, float width, float height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / width, h / height);
        draw(canvas);
        return bitmap;
    }

    /// <summary>What a node draws on screen: its own box and those of its painted, visible descendants.</summary>
    public static Rect Drawn(Node node)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var n in new[] { node }.Concat(node.Descendants()))
        {
            if (!Shows(n) || n.Get<Graphic>() is not { } g || (g is Label l && l.Text.Length == 0)) continue;
            var r = n.LocalRect;
            foreach (var corner in new[] { r.Min, r.Max, new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y) })
            {
                var s = Renderer.ToScreen(n, corner);
                s.Y = Display.PixelSize.Y - s.Y;
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A node's own rectangle on screen, whether or not it paints (a list's clip, say).</summary>
    public static Rect Box(Node node)
    {
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, r.Min);
        var b = Renderer.ToScreen(node, r.Max);
        var (top, bottom) = (Display.PixelSize.Y - MathF.Max(a.Y, b.Y), Display.PixelSize.Y - MathF.Min(a.Y, b.Y));
        return new Rect(MathF.Min(a.X, b.X), top, MathF.Abs(b.X - a.X), bottom - top);
    }

    /// <summary>Active and not faded or scaled away, itself and every parent.</summary>
    public static bool Shows(Node n)
    {
        if (!n.ActiveInHierarchy) return false;
        for (var x = n; x != null; x = x.Parent) if (x.Alpha <= 0.01f || x.Scale.X <= 0.01f || x.Scale.Y <= 0.01f) return false;
        return true;
    }

    public static bool Inside(Rect r, Rect window) =>
        r.X >= window.X && r.Y >= window.Y && r.X + r.Width <= window.X + window.Width && r.Y + r.Height <= window.Y + window.Height;

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
