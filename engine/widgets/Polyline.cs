using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>A thick line with round caps and joins through points in the node's local space (y up, origin at the pivot),
/// each segment coloured by the colour of the point it starts from.</summary>
public sealed class Polyline : Graphic
{
    readonly List<Vector2> points = [];
    readonly List<SKColor> colors = [];
    readonly SKPaint paint = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    float thickness = 24;

    public float Thickness { get => thickness; set { thickness = value; Repaint(); } }

    public int Count => points.Count;

    public IReadOnlyList<Vector2> Points => points;

    public void Clear()
    {
        if (points.Count == 0) return;
        points.Clear();
        colors.Clear();
        Repaint();
    }

    public void Add(Vector2 p, SKColor color)
    {
        points.Add(p);
        colors.Add(color);
        Repaint();
    }

    public void SetPoint(int i, Vector2 p)
    {
        points[i] = p;
        Repaint();
    }

    public Polyline() => RaycastTarget = false;

    protected internal override SKRect PaintBounds(in DrawContext ctx)
    {
        if (points.Count < 2) return SKRect.Empty;
        var r = Node.LocalRect;
        var (min, max) = (points[0], points[0]);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Half the rim's width round every point.
        var half = (thickness + 10) / 2 + 1;
        return new SKRect(min.X - r.X - half, r.Top - max.Y - half, max.X - r.X + half, r.Top - min.Y + half);
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        if (points.Count < 2) return;
        var r = Node.LocalRect;
        // A soft dark rim under the line keeps it readable over blocks of any colour.
        paint.StrokeWidth = thickness + 10;
        paint.Color = ctx.Apply(new SKColor(10, 6, 30, 70));
        for (var i = 0; i < points.Count - 1; i++)
            canvas.DrawLine(points[i].X - r.X, r.Top - points[i].Y, points[i + 1].X - r.X, r.Top - points[i + 1].Y, paint);
        paint.StrokeWidth = thickness;
        for (var i = 0; i < points.Count - 1; i++)
        {
            paint.Color = ctx.Apply(colors[i]);
            var a = points[i];
            var b = points[i + 1];
            canvas.DrawLine(a.X - r.X, r.Top - a.Y, b.X - r.X, r.Top - b.Y, paint);
        }
    }

    protected override void OnDestroy() => paint.Dispose();
}
