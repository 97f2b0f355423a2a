using System.Numerics;
using Engine.Text;
using SkiaSharp;

namespace Engine;

public enum TextAlign { Start, Center, End }

/// <summary>
/// Draws text as it is given: right-to-left text must already be joined and in display order (the localisation
/// layer's fix does that), and is never joined or reordered again here. <see cref="RightToLeft"/> only lays lines out
/// from the right and wraps so that the first words of the sentence stay on the first line.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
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
    readonly SKPaint paint = new() { IsAntialias = true };
    readonly SKPaint outlinePaint = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
    Vector2 layoutFor = new(-1);
    float layoutSize, layoutAscent, layoutDescent;
    bool layoutDirty = true;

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

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Relayout(); } } }

    /// <summary>With <see cref="AutoSize"/>, the text shrinks to fit its rectangle down to this size.</summary>
    public float MinFontSize { get => minFontSize; set { minFontSize = value; Relayout(); } }

    public bool AutoSize { get => autoSize; set { autoSize = value; Relayout(); } }
    public FontWeight Weight { get => weight; set { weight = value; Relayout(); } }
    public TextAlign Align { get => align; set { align = value; Display.Invalidate(); } }
    public TextAlign VerticalAlign { get => verticalAlign; set { verticalAlign = value; Display.Invalidate(); } }
    public bool RightToLeft { get => rightToLeft; set { rightToLeft = value; Relayout(); } }
    public bool Wrap { get => wrap; set { wrap = value; Relayout(); } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Relayout(); } }

    public SKColor? Outline { get => outline; set { outline = value; Display.Invalidate(); } }
    public float OutlineWidth { get => outlineWidth; set { outlineWidth = value; Display.Invalidate(); } }

    /// <summary>The font size used at the last layout, after shrinking to fit.</summary>
    public float RenderedFontSize => layoutSize;

    /// <summary>Lines of the last layout, top first.</summary>
    public int LineCount => lines.Count;

    void Relayout()
    {
        layoutDirty = true;
        Display.Invalidate();
    }

    public Vector2 PreferredSize
    {
        get
        {
            if (wrap) return new Vector2(-1, -1);
            var w = TextShaper.Measure(text, fontSize, weight);
            return new Vector2(w + 2, fontSize * lineSpacing);
        }
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        EnsureLayout(ctx.Width, ctx.Height);
        if (lines.Count == 0) return;
        var ascent = layoutAscent;
        var descent = layoutDescent;
        var lineHeight = layoutSize * lineSpacing;
        var blockHeight = lineHeight * (lines.Count - 1) + ascent + descent;
        var top = verticalAlign switch
        {
            TextAlign.Start => 0,
            TextAlign.End => ctx.Height - blockHeight,
            _ => (ctx.Height - blockHeight) / 2,
        };
        paint.Color = ctx.Apply(Color);
        var y = top + ascent;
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
        List<string> parts = Split(text, fs, width);
        if (autoSize)
        {
            while (fs > minFontSize && !Fits(parts, fs, width, height))
            {
                fs = MathF.Max(minFontSize, fs * 0.92f);
                parts = Split(text, fs, width);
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

    List<string> Split(string s, float fs, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in s.Split('\n'))
        {
            if (!wrap) { result.Add(paragraph); continue; }
            if (rightToLeft) WrapRightToLeft(paragraph, fs, width, result);
            else WrapLeftToRight(paragraph, fs, width, result);
        }
        if (rightToLeft && !wrap) return result;
        return result;
    }

    void WrapLeftToRight(string paragraph, float fs, float width, List<string> into)
    {
        var words = paragraph.Split(' ');
        var line = "";
        foreach (var w in words)
        {
            var candidate = line.Length == 0 ? w : line + " " + w;
            if (line.Length > 0 && TextShaper.Measure(candidate, fs, weight) > width)
            {
                into.Add(line);
                line = w;
            }
            else line = candidate;
        }
        into.Add(line);
    }

    // Display-order text of a right-to-left paragraph reads from its right end: the first line takes words from the
    // end of the string, and each line keeps its words in display order.
    void WrapRightToLeft(string paragraph, float fs, float width, List<string> into)
    {
        var words = paragraph.Split(' ');
        var line = "";
        for (var i = words.Length - 1; i >= 0; i--)
        {
            var w = words[i];
            var candidate = line.Length == 0 ? w : w + " " + line;
            if (line.Length > 0 && TextShaper.Measure(candidate, fs, weight) > width)
            {
                into.Add(line);
                line = w;
            }
            else line = candidate;
        }
        into.Add(line);
    }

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
