using System.Numerics;
using Engine;
using Engine.Text;
using SkiaSharp;

namespace Glintrow.UI;

// The pieces of the in-game screens: gem amounts, block tiles, bars, badges and the toast.
public static partial class Ui
{
    /// <summary>A gem and an amount beside it; the amount is a plain text set from code.</summary>
    public static Node GemAmount(float size, out TermLabel amount)
    {
        var text = Text("", size, new Vector2(size * 4.2f, LineHeight(size)), Palette.Text);
        text.Add<ShrinkToText>();
        amount = text.Get<TermLabel>()!;
        amount.SetText("0");
        var row = Row(IconNode(Icons.Gem, size * 1.05f, Palette.Gem), text);
        row.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        row.Name = "Gems";
        return row;
    }

    /// <summary>A gem and a term with the parameter "value" (a price).</summary>
    public static Node GemPrice(string term, float size, out TermLabel price)
    {
        var row = GemAmount(size, out price);
        price.Term = term;
        return row;
    }

    /// <summary>An arrow pointing the way one reads: from a level to the next.</summary>
    public static Node NextArrow(float size)
    {
        var n = IconNode(Icons.Forward, size, Palette.TextSoft);
        if (GameText.IsRightToLeft) n.Scale = new Vector2(-1, 1);
        return n;
    }

    /// <summary>A block tile of the interface.</summary>
    public static BlockInUI Tile(float side = 200, bool selectable = false) => BlockInUI.Create(side, selectable);

    /// <summary>Tiles side by side, with room for crowns and labels.</summary>
    public static Node TileRow(params Node[] tiles)
    {
        var row = Row(tiles);
        row.Get<LayoutGroup>()!.Spacing = Metrics.Space4;
        row.Size = new Vector2(row.Size.X, row.Size.Y + Metrics.Space5);
        return row;
    }

    /// <summary>A thin rounded bar with a fill that grows from the reading side; the fill's width is driven from code.</summary>
    public static Node Bar(Vector2 size, out Node fill, SKColor? color = null)
    {
        var well = new Node("Bar") { Size = size };
        var img = well.Add<Image>();
        img.Color = Palette.Well;
        img.CornerRadius = size.Y / 2;
        img.RaycastTarget = false;
        fill = new Node("Fill", well);
        var start = GameText.IsRightToLeft ? 1 : 0;
        fill.AnchorMin = new Vector2(start, 0);
        fill.AnchorMax = new Vector2(start, 1);
        fill.Pivot = new Vector2(start, 0.5f);
        var f = fill.Add<Image>();
        f.Color = color ?? Palette.Gold;
        f.GradientBottom = Palette.Mix(color ?? Palette.Gold, Palette.AccentDeep, 0.5f);
        f.CornerRadius = size.Y / 2;
        f.RaycastTarget = false;
        return well;
    }

    /// <summary>
    /// The little entrance of a button that appears with its screen: from nothing to a touch too large and back, in a
    /// third of a second. It plays from the start each time.
    /// </summary>
    public static Feedback PopIn(Node node)
    {
        var pop = node.Add<Feedback>();
        pop.AddStep(0, 0.35f, t => node.Scale = new Vector2(Eases.Evaluate(Ease.OutBack, t)));
        return pop;
    }

    /// <summary>The small round notice on a button that has something new.</summary>
    public static Node Badge(float size = 34)
    {
        var n = new Node("Badge") { Size = new Vector2(size) };
        var img = n.Add<Image>();
        img.Color = Palette.Danger;
        img.CornerRadius = size / 2;
        img.BorderWidth = 4;
        img.BorderColor = SKColors.White;
        img.RaycastTarget = false;
        return n;
    }

    /// <summary>
    /// Pops a badge in at <paramref name="rest"/>: it grows from nothing to a little over its size while it hops up and
    /// back down twice. A new pop under the same <paramref name="id"/> replaces one still running.
    /// </summary>
    public static void PopBadge(Node badge, Vector2 rest, object id)
    {
        Engine.Scheduling.Tweens.Kill(id);
        badge.Position = rest;
        badge.SetActive(true);
        badge.Scale = Vector2.Zero;
        Tween.Sequence().SetId(id)
            .Append(Tween.To(() => badge.Scale, s => badge.Scale = s, new Vector2(1.2f), 0.5f).SetEase(Ease.OutBack))
            .Join(Tween.To(() => badge.Position, p => badge.Position = p, rest + new Vector2(0, BadgeHop), 0.3f)
                .SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo));
    }

    const float BadgeHop = 10;

    /// <summary>A notice panel at the top of the screen: an optional title over a message.</summary>
    public static Node Toast(out Label title, out Label message)
    {
        var panel = Panel(new Vector2(940, 0), Palette.PanelHigh, Metrics.RadiusButton);
        panel.Name = "Toast";
        panel.BlocksRaycasts = false;
        var body = Body(panel, Metrics.Space1, Metrics.Space3);
        var t = Text("", Metrics.TextHeading, new Vector2(860, Metrics.TextHeading * 1.3f), Palette.Gold);
        t.Name = "Title";
        var m = Paragraph("", 860, 3, Metrics.TextBody);
        m.Name = "Message";
        m.Get<Label>()!.Color = Palette.Text;
        m.Add<FitLines>();
        body.AddChild(t);
        body.AddChild(m);
        title = t.Get<Label>()!;
        message = m.Get<Label>()!;
        return panel;
    }

    /// <summary>A row of dots that pulse while something loads, one after another in reading order.</summary>
    public static Node Dots(int count = 4, float size = 26)
    {
        var row = new Node("Dots") { Size = new Vector2(count * size * 1.9f, size * 1.5f) };
        var g = row.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Horizontal;
        g.Spacing = size * 0.9f;
        g.Reverse = GameText.IsRightToLeft;
        for (var i = 0; i < count; i++)
        {
            var d = new Node("Dot", row) { Size = new Vector2(size) };
            var img = d.Add<Image>();
            img.Color = Palette.Text;
            img.CornerRadius = size / 2;
            img.RaycastTarget = false;
        }
        return row;
    }
    /// <summary>
    /// An ability button: the ability's icon on a raised square, with its price in gems (or the free label) on a
    /// chip under it.
    /// </summary>
    public static Button AbilitySlot(string icon, out TermLabel price, out Node free)
    {
        var b = IconButton(icon, ButtonStyle.Secondary, 150);
        b.Node.Name = "Ability";
        var chip = new Node("Chip", b.Node) { Size = new Vector2(170, LineHeight(Metrics.TextSmall) + Metrics.Space1) };
        chip.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f));
        chip.Position = new Vector2(0, 2);
        var img = chip.Add<Image>();
        img.Color = Palette.Well;
        img.CornerRadius = chip.Size.Y / 2;
        img.BorderWidth = 3;
        img.BorderColor = Palette.Outline;
        img.RaycastTarget = false;
        var gems = GemPrice("Ability/Price", Metrics.TextSmall, out price);
        chip.AddChild(gems);
        free = Text("Ability/Free", Metrics.TextSmall, new Vector2(160, LineHeight(Metrics.TextSmall)), Palette.Buy);
        chip.AddChild(free);
        free.SetActive(false);
        return b;
    }
}

/// <summary>Keeps a wrapped label only as tall as its lines, so that a panel around it fits its text.</summary>
public sealed class FitLines : Component, ILayoutElement
{
    public Vector2 PreferredSize
    {
        get
        {
            var label = Node.Get<Label>();
            if (label == null || label.Text.Length == 0) return new Vector2(-1, 0.01f);
            var rtl = label.IsRightToLeft;
            var lines = LineWrapper.WrapLabelText(label.Text, rtl,
                t => TextShaper.Measure(rtl ? RtlFixer.ReverseGlyphs(t) : t, label.FontSize, label.Weight), Node.RectSize.X);
            return new Vector2(-1, Label.HeightOfLines(label.FontSize, label.Weight, label.LineSpacing, Math.Max(1, lines.Count)));
        }
    }
}
