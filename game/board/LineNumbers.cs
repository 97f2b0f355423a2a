using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;

/// <summary>
/// The numbers of the blocks a line runs through, drawn again over the line: the line crosses their tiles, yet every
/// number stays readable. Laid as the last child of the line's node, so it goes wherever the line goes (also above the
/// lesson shade), and shows only while the line it follows has points. Each number follows its block as it moves, grows
/// or fades.
/// </summary>
public sealed class LineNumbers : Graphic
{
    struct Shown
    {
        public Matrix3x2 ToHere;
        public SKColor Fill;
        public string Label;
        public float Lift, Alpha;
        public Vector2 Size;
    }

    readonly List<BlockController> blocks = [];
    readonly List<Shown> shown = [];
    Polyline? line;
    bool visible;

    public LineNumbers() => RaycastTarget = false;

    /// <summary>The blocks whose numbers are drawn now, first of the chain first.</summary>
    public IReadOnlyList<BlockController> Blocks => blocks;

    /// <summary>Lays the numbers over everything under <paramref name="lineNode"/>, shown while <paramref name="follows"/> has points.</summary>
    public static LineNumbers Over(Node lineNode, Polyline follows)
    {
        var numbers = new Node("Numbers", lineNode).Fill().Add<LineNumbers>();
        numbers.line = follows;
        return numbers;
    }

    /// <summary>The numbers laid over <paramref name="line"/>'s node, if any.</summary>
    public static LineNumbers? Of(Polyline? line)
    {
        if (line == null) return null;
        var children = line.Node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].Get<LineNumbers>() is { } numbers) return numbers;
        return null;
    }

    /// <summary>Draws the numbers of <paramref name="chain"/> over the line from now on.</summary>
    public void Show(IReadOnlyList<BlockController> chain)
    {
        if (SameAs(chain)) return;
        blocks.Clear();
        for (var i = 0; i < chain.Count; i++) blocks.Add(chain[i]);
        Refresh();
    }

    bool SameAs(IReadOnlyList<BlockController> chain)
    {
        if (chain.Count != blocks.Count) return false;
        for (var i = 0; i < chain.Count; i++)
            if (!ReferenceEquals(chain[i], blocks[i])) return false;
        return true;
    }

    protected override void OnLateUpdate() => Refresh();

    // Repaints only when a number would land elsewhere or look otherwise: a still hint costs nothing per frame.
    void Refresh()
    {
        var nowVisible = line is { Count: > 1 } && blocks.Count > 0;
        var changed = nowVisible != visible || (nowVisible && shown.Count != blocks.Count);
        visible = nowVisible;
        if (!visible)
        {
            if (shown.Count > 0) shown.Clear();
            if (changed) Repaint();
            return;
        }
        Matrix3x2.Invert(FromDrawSpace(Node), out var fromWorld);
        var k = 0;
        foreach (var b in blocks)
        {
            if (!b.Exists() || !b.Node.ActiveInHierarchy || b.text is not { } tile || tile.Label.Length == 0) continue;
            var next = new Shown
            {
                ToHere = FromDrawSpace(b.Node) * fromWorld,
                Fill = tile.Sprite.Color,
                Label = tile.Label,
                Lift = tile.Highlighted ? 1 : 0,
                Alpha = b.Node.Alpha * tile.ImageAlpha * tile.TextAlpha,
                Size = b.Node.RectSize,
            };
            if (k < shown.Count)
            {
                var was = shown[k];
                if (was.ToHere != next.ToHere || was.Fill != next.Fill || was.Label != next.Label || was.Lift != next.Lift
                    || was.Alpha != next.Alpha || was.Size != next.Size)
                {
                    shown[k] = next;
                    changed = true;
                }
            }
            else
            {
                shown.Add(next);
                changed = true;
            }
            k++;
        }
        if (k < shown.Count)
        {
            shown.RemoveRange(k, shown.Count - k);
            changed = true;
        }
        if (changed) Repaint();
    }

    // From a node's drawing space (origin at the top-left corner, y down) to the world.
    static Matrix3x2 FromDrawSpace(Node node)
    {
        var r = node.LocalRect;
        return Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(r.X, r.Top) * node.WorldMatrix;
    }

    protected override SKRect PaintBounds(in DrawContext ctx)
    {
        if (!visible || shown.Count == 0) return SKRect.Empty;
        var bounds = SKRect.Empty;
        foreach (var s in shown)
        {
            var a = Vector2.Transform(Vector2.Zero, s.ToHere);
            var b = Vector2.Transform(s.Size, s.ToHere);
            var c = Vector2.Transform(new Vector2(s.Size.X, 0), s.ToHere);
            var d = Vector2.Transform(new Vector2(0, s.Size.Y), s.ToHere);
            var r = new SKRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            bounds = bounds.IsEmpty ? r : SKRect.Union(bounds, r);
        }
        return bounds;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        if (!visible) return;
        foreach (var s in shown)
        {
            canvas.Save();
            var m = s.ToHere;
            var local = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
            canvas.Concat(in local);
            BlockArt.DrawNumber(canvas, new SKRect(0, 0, s.Size.X, s.Size.Y), s.Fill, s.Label, s.Lift, ctx.Alpha * s.Alpha);
            canvas.Restore();
        }
    }
}
