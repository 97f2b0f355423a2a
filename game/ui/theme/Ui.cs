using System.Numerics;
using Engine;
using Engine.Text;
using SkiaSharp;

namespace Glintrow.UI;

public enum ButtonStyle { Primary, Buy, Secondary, Quiet }

/// <summary>
/// The pieces every screen is built from. A layout is one expression over these: they carry the colours, sizes
/// and states, so screens hold no pixel arithmetic and no colours of their own.
/// </summary>
public static partial class Ui
{
    // ----- containers -----

    /// <summary>
    /// Pins <paramref name="node"/> at a place given as a left-to-right layout has it (anchor, pivot and offset); in
    /// Persian the place mirrors, as every row does: a corner at the end of reading, a gap from the start.
    /// </summary>
    public static Node PinInReading(Node node, Vector2 anchor, Vector2? pivot = null, Vector2 offset = default)
    {
        var rtl = GameText.IsRightToLeft;
        var p = pivot ?? anchor;
        node.Anchor(rtl ? new Vector2(1 - anchor.X, anchor.Y) : anchor, rtl ? new Vector2(1 - p.X, p.Y) : p);
        node.Position = rtl ? new Vector2(-offset.X, offset.Y) : offset;
        return node;
    }

    /// <summary>A full-canvas layer: the root of a screen or pop-up.</summary>
    public static Node Layer(string name, params Node[] children)
    {
        var n = new Node(name).Fill();
        foreach (var c in children) n.AddChild(c);
        return n;
    }

    /// <summary>The night-sky background across the whole window.</summary>
    public static Node Sky()
    {
        var n = new Node("Sky").Fill();
        var stars = n.Add<Starfield>();
        stars.Top = Palette.SkyTop;
        stars.Bottom = Palette.SkyBottom;
        return n;
    }

    /// <summary>The central column, 1080 units wide: spare window width shows the sky around it.</summary>
    public static Node Column(string name = "Column")
    {
        var n = new Node(name);
        n.AnchorMin = new Vector2(0.5f, 0);
        n.AnchorMax = new Vector2(0.5f, 1);
        n.Size = new Vector2(Display.ReferenceSize.X, 0);
        return n;
    }

    /// <summary>Lifts the foot of a full-height column above the banner advertisement's strip.</summary>
    public static Node AboveBanner(Node column)
    {
        column.Size = new Vector2(column.Size.X, -Metrics.BannerStrip);
        column.Position = new Vector2(column.Position.X, Metrics.BannerStrip / 2);
        return column;
    }

    /// <summary>Children side by side, centred, with the standard gap.</summary>
    public static Node Row(params Node[] children) => Line(LayoutAxis.Horizontal, Metrics.Space3, children);

    /// <summary>Children one under the other, centred, with the standard gap.</summary>
    public static Node Stack(params Node[] children) => Line(LayoutAxis.Vertical, Metrics.Space3, children);

    static Node Line(LayoutAxis axis, float spacing, Node[] children)
    {
        var n = new Node(axis == LayoutAxis.Horizontal ? "Row" : "Stack");
        var g = n.Add<LayoutGroup>();
        g.Axis = axis;
        g.Spacing = spacing;
        g.FitContent = true;
        g.Reverse = axis == LayoutAxis.Horizontal && GameText.IsRightToLeft;
        // A row reads from the right in a right-to-left language, also after the language changes under it.
        if (axis == LayoutAxis.Horizontal) n.Add<global::UI.Scripts.ReverseLayoutGroup>();
        float cross = 0;
        foreach (var c in children)
        {
            n.AddChild(c);
            // A stack or row inside knows its length only once laid out: lay it out now, so that this line is as
            // thick as its thickest child (a stack of words beside an icon, say).
            if (c.Get<LayoutGroup>() is { FitContent: true } inner) inner.Rebuild();
            var s = c.RectSize;
            cross = MathF.Max(cross, axis == LayoutAxis.Horizontal ? s.Y : s.X);
        }
        n.Size = axis == LayoutAxis.Horizontal ? new Vector2(0, cross) : new Vector2(cross, 0);
        return n;
    }

    /// <summary>A raised panel of the given size.</summary>
    public static Node Panel(Vector2 size, SKColor? color = null, float radius = Metrics.RadiusPanel)
    {
        var n = new Node("Panel") { Size = size };
        var img = n.Add<Image>();
        img.Color = color ?? Palette.Panel;
        img.GradientBottom = Palette.Mix(color ?? Palette.Panel, Palette.PanelLow, 0.6f);
        img.CornerRadius = radius;
        img.ShadowBlur = 36;
        img.ShadowColor = Palette.Shadow;
        img.ShadowOffset = new SKPoint(0, 18);
        img.BorderWidth = 4;
        img.BorderColor = Palette.Outline.WithAlpha(160);
        return n;
    }

    /// <summary>
    /// A pop-up: the shade that dims (and blocks) what is behind, and a panel with the title and the content
    /// stacked under it. The panel grows to its content.
    /// </summary>
    public static Node Popup(string titleTerm, params Node[] content)
    {
        var root = Layer("Popup");
        var shade = new Node("Shade", root).Fill();
        var dim = shade.Add<Image>();
        dim.Color = Palette.Shade;
        var panel = Panel(new Vector2(920, 0));
        panel.Name = "Window";
        root.AddChild(panel);
        var body = Body(panel, Metrics.Space4, Metrics.Space5);
        // A tall pop-up in a short window shrinks to stay clear of the banner strip, its close corner on screen.
        panel.Get<FitToChild>()!.EdgeClearance = Metrics.BannerStrip;
        body.AddChild(Text(titleTerm, Metrics.TextTitle, new Vector2(780, 96)));
        foreach (var c in content) body.AddChild(c);
        return root;
    }

    /// <summary>
    /// A raised card of the given width that grows to its content, stacked with the small gap: the theme's wide margin
    /// at its sides, the standard one above and below.
    /// </summary>
    public static Node Card(float width, SKColor color, params Node[] content)
    {
        var panel = Panel(new Vector2(width, 0), color);
        var body = Body(panel, Metrics.Space2, Metrics.Space3);
        foreach (var c in content) body.AddChild(c);
        return panel;
    }

    /// <summary>The content of a panel, stacked from its top edge; the panel grows to it.</summary>
    static Node Body(Node panel, float spacing, float padding)
    {
        var body = new Node("Body", panel);
        body.AnchorMin = new Vector2(0, 1);
        body.AnchorMax = new Vector2(1, 1);
        body.Pivot = new Vector2(0.5f, 1);
        var g = body.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = spacing;
        g.Padding = padding;
        g.FitContent = true;
        panel.Add<FitToChild>().Child = body;
        return body;
    }

    // ----- text -----

    /// <summary>A label showing a term, one line, shrinking to fit.</summary>
    public static Node Text(string term, float size = Metrics.TextBody, Vector2? box = null, SKColor? color = null)
    {
        var n = new Node("Text") { Size = box ?? new Vector2(800, LineHeight(size)) };
        var label = n.Add<Label>();
        label.FontSize = size;
        label.Color = color ?? Palette.Text;
        label.Weight = size >= Metrics.TextHeading ? FontWeight.Black : FontWeight.Bold;
        n.Add<TermLabel>().Term = term;
        return n;
    }

    /// <summary>The height of a box that holds one line of text at <paramref name="size"/> without shrinking it.</summary>
    public static float LineHeight(float size) => size * Metrics.LineBox;

    /// <summary>
    /// A named figure on a line of its own, the name and the figure meeting at the middle, so that the figures of
    /// lines stacked under one another start in one column (mirrored in a right-to-left language).
    /// </summary>
    public static Node FigureLine(string term, out TermLabel figure, float width = 760)
    {
        var name = Text(term, Metrics.TextBody, new Vector2(width / 2 - Metrics.Space2, 60), Palette.TextSoft);
        name.Get<Label>()!.Align = TextAlign.End;
        var value = Text("", Metrics.TextBody, new Vector2(width / 2 - Metrics.Space2, 60));
        value.Get<Label>()!.Align = TextAlign.Start;
        figure = value.Get<TermLabel>()!;
        var line = Row(name, value);
        line.Get<LayoutGroup>()!.Spacing = 2 * Metrics.Space2;
        return line;
    }

    /// <summary>A wrapped paragraph showing a term.</summary>
    public static Node Paragraph(string term, float width = 780, int lines = 3, float size = Metrics.TextBody)
    {
        var n = Text(term, size, new Vector2(width, 0), Palette.TextSoft);
        var label = n.Get<Label>()!;
        label.Wrap = true;
        label.Weight = FontWeight.Regular;
        n.Size = new Vector2(width, LineHeight(size) + size * label.LineSpacing * (lines - 1));
        return n;
    }

    // ----- controls -----

    /// <summary>A small icon in gold that explains what it stands beside, brightening under the pointer.</summary>
    public static Button InfoButton(float size = 64)
    {
        var n = IconNode(Icons.Info, size, Palette.Gold);
        n.Name = "Info";
        return GoldTapTarget(n.Get<Image>()!);
    }

    /// <summary>A link set as a line of small text in gold, brightening under the pointer.</summary>
    public static Button TextLink(string term, float width = 640)
    {
        var n = Text(term, Metrics.TextSmall, new Vector2(width, 64), Palette.Gold);
        n.Name = "Link";
        return GoldTapTarget(n.Get<Label>()!);
    }

    // A bare picture or text made a button: it takes the pointer and brightens under it.
    static Button GoldTapTarget(Graphic graphic)
    {
        graphic.RaycastTarget = true;
        var button = graphic.Node.Add<Engine.Button>();
        Clicks(graphic.Node, button);
        button.Transition = (_, state) => graphic.Color = state switch
        {
            SelectionState.Highlighted => Palette.Mix(Palette.Gold, SKColors.White, 0.35f),
            SelectionState.Pressed => Palette.Accent,
            _ => Palette.Gold,
        };
        return button;
    }

    // Every button of the game clicks softly, gives a soft haptic and presses in when tapped.
    static void Clicks(Node n, Engine.Button button)
    {
        var click = n.Add<ButtonSfx>();
        click.button = button;
        click.audioClip = Ottervale.SoundManager.SoundSynth.ButtonClick;
        click.volume = 0.5f;
        n.Add<global::UI.Scripts.ButtonFeedback>();
    }

    public static Button PrimaryButton(string term, string? icon = null) => MakeButton(term, icon, ButtonStyle.Primary, new Vector2(640, Metrics.ButtonHeight));

    public static Button BuyButton(string term, string? icon = null) => MakeButton(term, icon, ButtonStyle.Buy, new Vector2(640, Metrics.ButtonHeight));

    public static Button Button(string icon, string term) => MakeButton(term, icon, ButtonStyle.Secondary, new Vector2(380, Metrics.ButtonHeight));

    public static Button Button(string icon, string term, ButtonStyle style) => MakeButton(term, icon, style, new Vector2(380, Metrics.ButtonHeight));

    public static Button WideButton(string icon, string term, ButtonStyle style = ButtonStyle.Secondary) => MakeButton(term, icon, style, new Vector2(640, Metrics.ButtonHeight));

    /// <summary>A button narrower than the others, for a row that holds more than the button.</summary>
    public static Button CompactButton(string term, string? icon, ButtonStyle style, float width) => MakeButton(term, icon, style, new Vector2(width, Metrics.ButtonHeight));

    /// <summary>A round button with an icon only.</summary>
    public static Button IconButton(string icon, ButtonStyle style = ButtonStyle.Secondary, float size = Metrics.IconButton)
    {
        var b = MakeButton(null, icon, style, new Vector2(size));
        b.Node.Name = "IconButton";
        return b;
    }

    static Button MakeButton(string? term, string? icon, ButtonStyle style, Vector2 size)
    {
        var (top, deep) = style switch
        {
            ButtonStyle.Primary => (Palette.Accent, Palette.AccentDeep),
            ButtonStyle.Buy => (Palette.Buy, Palette.BuyDeep),
            ButtonStyle.Quiet => (Palette.PanelLow, Palette.Well),
            _ => (Palette.PanelHigh, Palette.PanelLow),
        };
        const float lip = 12;
        var n = new Node(term ?? "Button") { Size = size };
        var radius = MathF.Min(Metrics.RadiusButton, size.Y / 2);
        var baseImg = n.Add<Image>();
        baseImg.Color = Palette.Mix(deep, Palette.Well, 0.35f);
        baseImg.CornerRadius = radius;
        baseImg.ShadowBlur = 20;
        baseImg.ShadowColor = Palette.Shadow;
        baseImg.ShadowOffset = new SKPoint(0, 10);

        var face = new Node("Face", n);
        face.AnchorMin = Vector2.Zero;
        face.AnchorMax = Vector2.One;
        face.Size = new Vector2(0, -lip);
        face.Position = new Vector2(0, lip / 2);
        var faceImg = face.Add<Image>();
        faceImg.Color = Palette.Mix(top, SKColors.White, 0.12f);
        faceImg.GradientBottom = deep;
        faceImg.CornerRadius = radius;
        faceImg.RaycastTarget = false;

        var content = new Node("Content", face).Fill();
        var g = content.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Horizontal;
        g.Spacing = Metrics.Space2;
        g.Reverse = GameText.IsRightToLeft;
        var iconSize = MathF.Min(size.Y - lip - 40, 76);
        if (icon != null) content.AddChild(IconNode(icon, iconSize));
        if (term != null)
        {
            var textWidth = size.X - (icon != null ? iconSize + Metrics.Space2 : 0) - 2 * Metrics.Space4;
            var t = Text(term, style == ButtonStyle.Secondary ? Metrics.TextBody : Metrics.TextHeading, new Vector2(textWidth, size.Y - lip), Palette.Text);
            t.Get<Label>()!.Outline = deep.WithAlpha(120);
            t.Get<Label>()!.OutlineWidth = 6;
            content.AddChild(t);
            t.Add<ShrinkToText>();
        }

        var button = n.Add<Engine.Button>();
        Clicks(n, button);
        button.Transition = (s, state) =>
        {
            face.Position = new Vector2(0, state == SelectionState.Pressed ? 0 : lip / 2);
            faceImg.Color = state switch
            {
                SelectionState.Disabled => Palette.Disabled,
                SelectionState.Highlighted => Palette.Mix(top, SKColors.White, 0.28f),
                _ => Palette.Mix(top, SKColors.White, 0.12f),
            };
            faceImg.GradientBottom = state == SelectionState.Disabled ? Palette.Mix(Palette.Disabled, Palette.Well, 0.4f) : deep;
            baseImg.Color = state == SelectionState.Disabled ? Palette.Well : Palette.Mix(deep, Palette.Well, 0.35f);
        };
        return button;
    }

    /// <summary>An icon of the family, tinted.</summary>
    public static Node IconNode(string icon, float size, SKColor? tint = null)
    {
        var n = new Node("Icon") { Size = new Vector2(size) };
        var img = n.Add<Image>();
        img.Picture = Icons.Picture(icon);
        img.Color = tint ?? Palette.Text;
        img.RaycastTarget = false;
        return n;
    }

    /// <summary>An on/off switch drawn as an icon button that dims while off.</summary>
    public static Toggle IconToggle(string iconOn, string iconOff, bool on = true)
    {
        var b = IconButton(iconOn);
        var n = b.Node;
        n.Get<ButtonSfx>()?.Destroy();
        n.Get<global::UI.Scripts.ButtonFeedback>()?.Destroy();
        b.Destroy();
        var t = n.Add<Toggle>();
        var icon = n.Find("Face/Content/Icon")!.Get<Image>()!;
        var face = n.Find("Face")!.Get<Image>()!;
        t.Render = x =>
        {
            icon.Picture = Icons.Picture(x.isOn ? iconOn : iconOff);
            face.Color = x.isOn ? Palette.Mix(Palette.PanelHigh, SKColors.White, 0.12f) : Palette.PanelLow;
            icon.Color = x.isOn ? Palette.Text : Palette.TextSoft;
        };
        t.SetIsOnWithoutNotify(on);
        return t;
    }
}

/// <summary>Keeps a node as tall as one child that sizes itself (a pop-up around its content).</summary>
public sealed class FitToChild : Component
{
    public Node? Child { get; set; }

    /// <summary>When set, the node shrinks (it never grows) to stay this far from its parent's upper and lower edges.</summary>
    public float? EdgeClearance { get; set; }

    /// <summary>The scale at which the node stays clear of those edges: 1 while it fits.</summary>
    public float FitScale { get; private set; } = 1;

    // Only a frame that changed something can have changed the child's size.
    protected override void OnLateUpdate()
    {
        if (Display.IsDirty) Refit();
    }

    /// <summary>Takes the child's height at once.</summary>
    public void Refit()
    {
        if (Child == null) return;
        Child.Get<LayoutGroup>()?.Rebuild();
        var h = Child.RectSize.Y;
        if (MathF.Abs(Node.Size.Y - h) > 0.5f) Node.Size = new Vector2(Node.Size.X, h);
        // A parent not laid out yet has no room to measure.
        if (EdgeClearance is not { } clearance || Node.Parent is not { } parent || h <= 0 || parent.RectSize.Y <= 2 * clearance) return;
        FitScale = MathF.Min(1, (parent.RectSize.Y - 2 * clearance) / h);
        // A screen's window scales in and out to this scale; at rest, or without a screen, it is kept at it here.
        var screen = Node.GetInParent<global::UI.Scripts.ScreenView>();
        if (screen != null && screen.State != global::UI.Scripts.ScreenView.Phase.Visible) return;
        if (MathF.Abs(Node.Scale.X - FitScale) > 0.001f) Node.Scale = new Vector2(FitScale);
    }

    protected override void OnStart() => Refit();
}

/// <summary>Shrinks a label's box to its text so that an icon and a label centre together in a button.</summary>
public sealed class ShrinkToText : Component, ILayoutElement
{
    float max = -1;

    protected override void OnCreate() => max = Node.Size.X;

    public Vector2 PreferredSize
    {
        get
        {
            var label = Node.Get<Label>();
            if (label == null || max < 0) return new Vector2(-1);
            return new Vector2(MathF.Min(max, label.PreferredSize.X), -1);
        }
    }
}
