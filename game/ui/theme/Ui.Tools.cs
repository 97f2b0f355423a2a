using System.Numerics;
using Engine;
using Engine.Text;
using SkiaSharp;

namespace Glintrow.UI;

// The pieces of the developer tools: compact buttons with fixed captions, plain text set from code, typing fields,
// choices and scrolling lists. Their texts are the tools' own English texts, never terms.
public static partial class Ui
{
    public const float ToolHeight = 92;

    /// <summary>A compact button with a caption that code sets (see <see cref="Caption"/>).</summary>
    public static Button ToolButton(string caption, float width = 320, ButtonStyle style = ButtonStyle.Secondary)
    {
        var b = MakeButton("", null, style, new Vector2(width, ToolHeight));
        b.Node.Name = caption;
        var label = b.Node.GetInChildren<Label>(includeInactive: true)!;
        label.FontSize = Metrics.TextSmall;
        Caption(b, caption);
        return b;
    }

    /// <summary>Shows a fixed text on a tool button, the same in every language.</summary>
    public static void Caption(Button button, string caption) => button.Node.GetInChildren<TermLabel>(includeInactive: true)?.SetLiteral(caption);

    /// <summary>A wrapped text, written from the left, that code fills; it keeps its box.</summary>
    public static Label ToolText(Vector2 box, float size = Metrics.TextSmall, SKColor? color = null, string text = "")
    {
        var n = new Node("Text") { Size = box };
        var label = n.Add<Label>();
        label.FontSize = size;
        label.MinFontSize = size * 0.6f;
        label.Color = color ?? Palette.Text;
        label.Weight = FontWeight.Regular;
        label.Wrap = true;
        label.Align = TextAlign.Start;
        label.VerticalAlign = TextAlign.Start;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Shows a text that may be in the player's language (a name, a product's title) on a tool label, shaped and
    /// laid out as that language wants.
    /// </summary>
    public static void ShowText(Label label, string text) => (label.Node.Get<TermLabel>() ?? label.Node.Add<TermLabel>()).SetText(text);

    /// <summary>A one-line typing field with a hint shown while it is empty.</summary>
    public static InputField ToolField(string hint, float width = 480)
    {
        var n = ToolBox("Field", width, Palette.Well, out var img);
        var field = n.Add<InputField>();
        field.textComponent = FieldLabel(n, "Text", Palette.Text);
        field.placeholder = FieldLabel(n, "Hint", Palette.TextSoft);
        field.placeholder.Text = hint;
        field.caretColor = Palette.Text;
        field.Transition = (_, state) => img.BorderColor = state == SelectionState.Disabled ? Palette.Disabled : Palette.Outline;
        return field;
    }

    // The outlined box of a field or a choice.
    static Node ToolBox(string name, float width, SKColor color, out Image image)
    {
        var n = new Node(name) { Size = new Vector2(width, ToolHeight) };
        image = n.Add<Image>();
        image.Color = color;
        image.CornerRadius = Metrics.RadiusButton / 2;
        image.BorderWidth = 3;
        image.BorderColor = Palette.Outline;
        return n;
    }

    static Label FieldLabel(Node field, string name, SKColor color)
    {
        var n = new Node(name, field).Fill(Metrics.Space2);
        var label = n.Add<Label>();
        label.FontSize = Metrics.TextSmall;
        label.Color = color;
        label.Align = TextAlign.Start;
        return label;
    }

    /// <summary>A drop-down choice whose open list is made of tool buttons.</summary>
    public static Dropdown ToolChoice(float width = 480)
    {
        var n = ToolBox("Choice", width, Palette.PanelLow, out _);
        var choice = n.Add<Dropdown>();
        choice.captionText = FieldLabel(n, "Caption", Palette.Text);
        choice.BuildItem = (_, text) => ToolButton(text, width, ButtonStyle.Quiet);
        return choice;
    }

    /// <summary>
    /// A scrolling list in a well: rows added under <paramref name="content"/> stack from the top. In a vertical
    /// layout the list takes the height left over.
    /// </summary>
    public static Node ToolList(float width, out Node content)
    {
        var n = new Node("List") { Size = new Vector2(width, 200) };
        var img = n.Add<Image>();
        img.Color = Palette.Well.WithAlpha(200);
        img.CornerRadius = Metrics.RadiusButton / 2;
        var fill = n.Add<LayoutElement>();
        fill.Preferred = new Vector2(width, 200);
        fill.Flexible = 1;
        var view = new Node("View", n).Fill(Metrics.Space1);
        content = new Node("Rows", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var g = content.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = Metrics.Space1;
        g.Padding = Metrics.Space1;
        g.FitContent = true;
        g.Align = 0;
        view.Add<ScrollView>();
        view.Add<ScrollRows>().Rows = content;
        return n;
    }

    /// <summary>One row of a tool list: cells of the given widths, side by side from the left.</summary>
    public static Node ToolRow(float width, params float[] cells)
    {
        var row = new Node("Row") { Size = new Vector2(width, ToolHeight * 0.8f) };
        var img = row.Add<Image>();
        img.Color = Palette.PanelLow;
        img.CornerRadius = Metrics.RadiusButton / 3;
        var g = row.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Horizontal;
        g.Spacing = Metrics.Space2;
        g.Padding = Metrics.Space2;
        g.Align = 0;
        foreach (var w in cells)
        {
            var cell = ToolText(new Vector2(w, ToolHeight * 0.5f)).Node;
            cell.Name = "Cell";
            cell.Get<Label>()!.VerticalAlign = TextAlign.Center;
            row.AddChild(cell);
        }
        return row;
    }

    /// <summary>A tool row of the given cell widths made under <paramref name="container"/>; <paramref name="cells"/> are its labels.</summary>
    public static Node ToolRowIn(Node container, string name, float width, out Label[] cells, params float[] widths)
    {
        var row = ToolRow(width, widths);
        row.Name = name;
        container.AddChild(row);
        cells = [.. row.Children.Select(c => c.Get<Label>()!)];
        return row;
    }

    /// <summary>Tool controls side by side from the left, with the small gap.</summary>
    public static Node ToolLine(params Node[] children)
    {
        var row = Row(children);
        var g = row.Get<LayoutGroup>()!;
        g.Spacing = Metrics.Space2;
        g.Reverse = false;
        return row;
    }
}

/// <summary>Puts a list's rows into its scroll view's content once the view exists, and keeps the content as tall as the rows.</summary>
public sealed class ScrollRows : Component
{
    public Node? Rows { get; set; }

    protected override void OnCreate()
    {
        if (Rows == null || Get<ScrollView>() is not { } scroll) return;
        Rows.SetParent(scroll.Content, keepWorldPosition: false);
        scroll.Content.Add<FitToChild>().Child = Rows;
    }
}
