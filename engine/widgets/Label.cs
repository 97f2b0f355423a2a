using System.Numerics;
using Engine.Text;
using SkiaSharp;

namespace Engine;

public enum TextAlign { Start, Center, End }

/// <summary>
/// Draws text as it is given and never joins or reorders it. With <see cref="IsRightToLeft"/> the text is laid out
/// from the right, its first character rightmost (so right-to-left text arrives fixed and reversed, as the
/// localisation layer presents it), and wrapped lines keep the sentence's reading order.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, ITextLabel
{
    string text = "";
    float fontSize = 48, minFontSize = 18, lineSpacing = 1.2f;
    FontWeight weight = FontWeight.Bold;
    TextAlign align = TextAlign.Center;
    TextAlign verticalAlign = TextAlign.Center;
    bool rightToLeft, wrap, autoSize = true;
    SKColor? outline;
    float outlineWidth;

    readonly List<ShapedLine> lines = [];
    readonly List<string> parts = [];
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly SKPaint outlinePaint = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
    Vector2 layoutFor = new(-1);
    float layoutSize, layoutAscent, layoutDescent;
    bool layoutDirty = true;
    float preferredWidth = -1, preferredHeight;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            Relayout();
        }
    }

    public float FontSize { get => fontSize; set => SetLayout(ref fontSize, value); }

    /// <summary>With <see cref="AutoSize"/>, the text shrinks to fit its rectangle down to this size.</summary>
    public float MinFontSize { get => minFontSize; set => SetLayout(ref minFontSize, value); }

    public bool AutoSize { get => autoSize; set => SetLayout(ref autoSize, value); }
    public FontWeight Weight { get => weight; set => SetLayout(ref weight, value); }
    public TextAlign Align { get => align; set => SetLook(ref align, value); }
    public TextAlign VerticalAlign { get => verticalAlign; set => SetLook(ref verticalAlign, value); }
    public bool IsRightToLeft { get => rightToLeft; set => SetLayout(ref rightToLeft, value); }
    public bool Wrap { get => wrap; set => SetLayout(ref wrap, value); }
    public float LineSpacing { get => lineSpacing; set => SetLayout(ref lineSpacing, value); }

    public SKColor? Outline { get => outline; set => SetLook(ref outline, value); }
    public float OutlineWidth { get => outlineWidth; set => SetLook(ref outlineWidth, value); }

    /// <summary>The font size used at the last layout, after shrinking to fit.</summary>
    public float RenderedFontSize => layoutSize;

    // Sets a field the text is laid out from; a change lays it out again.
    void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Relayout();
    }

    void Relayout()
    {
        layoutDirty = true;
        preferredWidth = -1;
        Repaint();
    }

    public Vector2 PreferredSize
    {
        get
        {
            if (wrap) return new Vector2(-1, -1);
            // Layout groups ask on every frame that changed anything; the text is measured once per change.
            if (preferredWidth < 0)
            {
                preferredWidth = MeasureLabelText(text, fontSize);
                preferredHeight = HeightOfLines(fontSize, weight, lineSpacing, 1 + text.Count(c => c == '\n'));
            }
            return new Vector2(preferredWidth + 2, preferredHeight);
        }
    }

    /// <summary>
    /// The height that <paramref name="lines"/> lines of text at <paramref name="size"/> take: the font's ascent and
    /// descent plus the line spacing between them. A label in a box this tall keeps its size; a shorter box shrinks it.
    /// </summary>
    public static float HeightOfLines(float size, FontWeight weight, float lineSpacing, int lines)
    {
        var (ascent, descent) = TextShaper.Metrics(size, weight);
        return size * lineSpacing * (lines - 1) + ascent + descent + 1;
    }

    // The top of the first line's ascent: the lines as one block, placed by the vertical alignment.
    float BlockTop(float height)
    {
        var blockHeight = layoutSize * lineSpacing * (lines.Count - 1) + layoutAscent + layoutDescent;
        return verticalAlign switch
        {
            TextAlign.Start => 0,
            TextAlign.End => height - blockHeight,
            _ => (height - blockHeight) / 2,
        };
    }

    /// <summary>The rectangle and every line's ink, which can run past it when the text cannot shrink to fit.</summary>
    protected internal override SKRect PaintBounds(in DrawContext ctx)
    {
        EnsureLayout(ctx.Width, ctx.Height);
        var bounds = ctx.Bounds;
        if (lines.Count == 0) return bounds;
        // Marks above and below the letters, and glyphs that lean past their advance, stay within this margin.
        var margin = layoutSize * 0.3f + (outline != null ? outlineWidth : 0);
        var lineHeight = layoutSize * lineSpacing;
        var y = BlockTop(ctx.Height) + layoutAscent;
        foreach (var line in lines)
        {
            var x = HorizontalStart(line.Width, ctx.Width);
            bounds.Union(new SKRect(x - margin, y - layoutAscent - margin, x + line.Width + margin, y + layoutDescent + margin));
            y += lineHeight;
        }
        return bounds;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        EnsureLayout(ctx.Width, ctx.Height);
        if (lines.Count == 0) return;
        var lineHeight = layoutSize * lineSpacing;
        paint.Color = ctx.Apply(Color);
        var y = BlockTop(ctx.Height) + layoutAscent;
        foreach (var line in lines)
        {
            if (line.Blob != null)
            {
                var x = HorizontalStart(line.Width, ctx.Width);
                if (outline is { } oc && outlineWidth > 0)
                {
                    outlinePaint.Color = ctx.Apply(oc);
                    outlinePaint.StrokeWidth = outlineWidth;
                    canvas.DrawText(line.Blob, x, y, outlinePaint);
                }
                canvas.DrawText(line.Blob, x, y, paint);
            }
            y += lineHeight;
        }
    }

    float HorizontalStart(float lineWidth, float width)
    {
        // Start and End follow the reading direction: a right-to-left label starts at the right.
        var a = align;
        if (rightToLeft && a != TextAlign.Center) a = a == TextAlign.Start ? TextAlign.End : TextAlign.Start;
        return a switch
        {
            TextAlign.Start => 0,
            TextAlign.End => width - lineWidth,
            _ => (width - lineWidth) / 2,
        };
    }

    void EnsureLayout(float width, float height)
    {
        var size = new Vector2(width, height);
        if (!layoutDirty && size == layoutFor) return;
        layoutDirty = false;
        layoutFor = size;
        ClearLines();
        if (text.Length == 0) return;
        var fs = fontSize;
        Split(text, fs, width);
        if (autoSize)
        {
            while (fs > minFontSize && !Fits(parts, fs, width, height))
            {
                fs = MathF.Max(minFontSize, fs * 0.92f);
                Split(text, fs, width);
            }
        }
        layoutSize = fs;
        (layoutAscent, layoutDescent) = TextShaper.Metrics(fs, weight);
        foreach (var p in parts) lines.Add(TextShaper.Shape(p, fs, weight));
    }

    bool Fits(List<string> parts, float fs, float width, float height)
    {
        var (ascent, descent) = TextShaper.Metrics(fs, weight);
        var h = fs * lineSpacing * (parts.Count - 1) + ascent + descent;
        if (h > height + 0.5f && (wrap || parts.Count > 1 || ascent + descent > height + 0.5f)) return false;
        foreach (var p in parts)
            if (TextShaper.Measure(p, fs, weight) > width + 0.5f) return false;
        return true;
    }

    // Lines to shape, in display order (left to right), top line first, into parts.
    void Split(string s, float fs, float width)
    {
        parts.Clear();
        if (wrap)
        {
            SplitWrapped(s, fs, width);
            return;
        }
        // One line, the usual case, is shaped as it stands.
        if (!s.Contains('\n')) parts.Add(rightToLeft ? RtlFixer.ReverseGlyphs(s) : s);
        else foreach (var paragraph in s.Split('\n')) parts.Add(rightToLeft ? RtlFixer.ReverseGlyphs(paragraph) : paragraph);
    }

    // Apart from Split, so that the measuring closure is made only for wrapped text, not on every layout.
    void SplitWrapped(string s, float fs, float width)
    {
        foreach (var line in LineWrapper.WrapLabelText(s, rightToLeft, t => MeasureLabelText(t, fs), width))
            parts.Add(rightToLeft ? RtlFixer.ReverseGlyphs(line) : line);
    }

    float MeasureLabelText(string labelText, float fs) =>
        TextShaper.Measure(rightToLeft ? RtlFixer.ReverseGlyphs(labelText) : labelText, fs, weight);

    void ClearLines()
    {
        foreach (var l in lines) l.Dispose();
        lines.Clear();
    }

    protected override void OnDestroy()
    {
        ClearLines();
        paint.Dispose();
        outlinePaint.Dispose();
    }

    public Label() => RaycastTarget = false;
}
