using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Kelp.Demo;

namespace Glintrow.Samples.Frame;

/// <summary>
/// The frame every demo scene shares: the sky, the hub's buttons along the top, then the demo's title, its status
/// line, its lines of controls and a list that takes the height left over.
/// </summary>
public sealed class DemoScreen
{
    public const float Width = 1000;

    /// <summary>The width of a row in a list.</summary>
    public const float RowWidth = Width - 2 * Metrics.Space2;

    readonly Node body;

    DemoScreen(Node body, Label status)
    {
        this.body = body;
        Status = status;
    }

    public Node Root => body;

    /// <summary>The status line.</summary>
    public Label Status { get; }

    public static DemoScreen Build(Scene scene, string title, int statusLines = 3)
    {
        scene.Root.AddChild(Ui.Sky());
        var column = Ui.Column();
        scene.Root.AddChild(column);
        SceneSwitcher.Ensure();
        var body = new Node("Demo", column);
        body.AnchorMin = Vector2.Zero;
        body.AnchorMax = Vector2.One;
        body.Pivot = new Vector2(0.5f, 0);
        body.Size = new Vector2(0, -SceneSwitcher.Height);
        var g = body.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = Metrics.Space2;
        g.Padding = Metrics.Space3;
        g.Align = 0;
        var heading = Ui.ToolText(new Vector2(Width, Metrics.TextHeading * 1.4f), Metrics.TextHeading, Palette.Gold, title);
        heading.Weight = Engine.Text.FontWeight.Black;
        heading.Node.Name = "Title";
        body.AddChild(heading.Node);
        var status = Ui.ToolText(new Vector2(Width, Metrics.TextSmall * 1.3f * statusLines), Metrics.TextSmall, Palette.TextSoft);
        status.Node.Name = "Status";
        body.AddChild(status.Node);
        return new DemoScreen(body, status);
    }

    /// <summary>Adds a line of controls under what is there.</summary>
    public Node Line(params Node[] controls)
    {
        var line = Ui.ToolLine(controls);
        line.Name = "Line";
        body.AddChild(line);
        return line;
    }

    /// <summary>Adds a text of the given number of lines.</summary>
    public Label Text(int lines, string text = "")
    {
        var label = Ui.ToolText(new Vector2(Width, Metrics.TextSmall * 1.3f * lines), Metrics.TextSmall, Palette.Text, text);
        body.AddChild(label.Node);
        return label;
    }

    /// <summary>Adds the list that fills the rest of the screen; rows go under <paramref name="content"/>.</summary>
    public Node List(out Node content)
    {
        var list = Ui.ToolList(Width, out content);
        body.AddChild(list);
        return list;
    }

    /// <summary>Adds the list that fills the rest of the screen, holding one text that grows with its lines.</summary>
    public Label Box(float size = Metrics.TextSmall * 0.8f)
    {
        List(out var content);
        var box = Ui.ToolText(new Vector2(RowWidth, 0), size);
        box.AutoSize = false;
        box.Node.Add<FitLines>();
        content.AddChild(box.Node);
        return box;
    }

    /// <summary>Makes a list row of cells of the given widths under <paramref name="container"/>.</summary>
    public static Node Row(Node container, string name, out Label[] cells, params float[] widths) =>
        Ui.ToolRowIn(container, name, RowWidth, out cells, widths);

    /// <summary>Adds the component that drives the demo, on the demo's own node.</summary>
    public T Add<T>(T component) where T : Component => body.Add(component);
}
