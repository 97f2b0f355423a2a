using System.Numerics;
using Engine;
using UI.Scripts;

namespace Glintrow.UI;

public static partial class Ui
{
    /// <summary>
    /// A menu tab's header band, just under the top bar: the title in the middle and, when given, a button at the
    /// reading start and one at the reading end (mirrored in a right-to-left language). Nothing in it reaches
    /// into the top bar, whatever the language or window.
    /// </summary>
    public static Node TabHeader(string titleTerm, Node? start = null, Node? end = null)
    {
        var band = new Node("Header");
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        band.Pivot = new Vector2(0.5f, 1);
        band.Size = new Vector2(0, Metrics.TabHeader);
        band.Position = new Vector2(0, -Metrics.TopBar);
        var title = Text(titleTerm, Metrics.TextTitle, new Vector2(Display.ReferenceSize.X - 2 * (Metrics.IconButton + Metrics.Space5), Metrics.TabHeader - Metrics.Space2));
        band.AddChild(title);
        title.Anchor(new Vector2(0.5f));
        var rtl = GameText.IsRightToLeft;
        PlaceAtEdge(band, start, rtl ? 1 : 0);
        PlaceAtEdge(band, end, rtl ? 0 : 1);
        return band;
    }

    /// <summary>Puts a tab's content under its header: <paramref name="below"/> units under the header band.</summary>
    public static Node UnderHeader(Node node, float below = 0)
    {
        node.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        node.Position = new Vector2(0, -(Metrics.TabContentTop + below));
        return node;
    }

    /// <summary>Stretches a node over a tab between its header band and the tab bar at the foot of the column.</summary>
    public static Node BetweenHeaderAndTabBar(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Size = new Vector2(0, -(Metrics.TabContentTop + Metrics.TabBar));
        node.Position = new Vector2(0, (Metrics.TabBar - Metrics.TabContentTop) / 2);
        return node;
    }

    /// <summary>
    /// Pins a node to the top corner on the reading start or the reading end (so mirrored in a right-to-left
    /// language), <paramref name="inset"/> in from the side and down from the top.
    /// </summary>
    public static Node TopCorner(Node node, bool readingStart, Vector2 inset)
    {
        var left = readingStart != GameText.IsRightToLeft;
        node.Anchor(new Vector2(left ? 0 : 1, 1));
        node.Position = new Vector2(left ? inset.X : -inset.X, -inset.Y);
        return node;
    }

    /// <summary>
    /// Keeps <paramref name="node"/> (anchored at the middle of its parent's width) clear of the sibling widgets on
    /// either side of it: centred while it fits there, else centred in the room between them and scaled down to that
    /// room. Every widget counts, shown or not, so that nothing moves when a corner swaps one widget for another.
    /// </summary>
    public static KeepBetween KeepBetween(Node node, params Node[] sides)
    {
        var keep = node.Get<KeepBetween>() ?? node.Add<KeepBetween>();
        keep.sides = sides;
        return keep;
    }

    /// <summary>Where the top bar's corner buttons (the daily gift, the settings gear) stand: their centre, in from the side and down from the top.</summary>
    public static readonly Vector2 TopBarCorner = new(120, 140);

    /// <summary>
    /// Pins a node under the top bar's corner button on the reading start or the reading end (so mirrored in a
    /// right-to-left language), centred under it.
    /// </summary>
    public static Node UnderTopBarCorner(Node node, bool readingStart)
    {
        var left = readingStart != GameText.IsRightToLeft;
        node.Anchor(new Vector2(left ? 0 : 1, 1), new Vector2(0.5f, 1));
        node.Position = new Vector2(left ? TopBarCorner.X : -TopBarCorner.X, -(Metrics.TopBar + Metrics.Space2));
        return node;
    }

    /// <summary>A round button that opens one of the menu's tabs from another screen, through the tab's shortcut event.</summary>
    public static Node Shortcut<T>(string icon) where T : TabShortcutButton, new()
    {
        var button = IconButton(icon);
        button.Node.Name = typeof(T).Name;
        var shortcut = new T { _button = button };
        button.Node.Add(shortcut);
        return button.Node;
    }

    static void PlaceAtEdge(Node band, Node? button, float side)
    {
        if (button == null) return;
        band.AddChild(button);
        button.Anchor(new Vector2(side, 0.5f), new Vector2(side, 0.5f));
        button.Position = new Vector2(side == 0 ? Metrics.Space4 : -Metrics.Space4, 0);
    }
}

/// <summary>Holds a node in the room between the widgets on its two sides (see <see cref="Ui.KeepBetween"/>).</summary>
public sealed class KeepBetween : Component
{
    internal Node[] sides = [];

    /// <summary>The gap kept on each side.</summary>
    public float Margin { get; set; } = Metrics.Space3;

    protected override void OnStart() => Refit();

    // The corners change size with their text, the window with its shape; both mark the frame dirty.
    protected override void OnLateUpdate()
    {
        if (Display.IsDirty) Refit();
    }

    public void Refit()
    {
        if (Node.Parent is not { } parent) return;
        var width = parent.RectSize.X;
        if (width <= 0 || Node.Size.X <= 0) return;
        var centre = (0.5f - parent.Pivot.X) * width;
        float left = centre - width / 2, right = centre + width / 2;
        foreach (var n in sides) Limit(n, centre, ref left, ref right);
        left += Margin;
        right -= Margin;
        var natural = Node.Size.X;
        var mid = centre - natural / 2 >= left && centre + natural / 2 <= right ? centre : (left + right) / 2;
        var scale = Math.Clamp((right - left) / natural, 0.01f, 1);
        Node.Position = new Vector2(mid - centre, Node.Position.Y);
        Node.Scale = new Vector2(scale);
    }

    // A widget left of the middle narrows the room from the left, one right of it from the right.
    static void Limit(Node n, float centre, ref float left, ref float right)
    {
        var r = n.LocalRect;
        var m = n.LocalMatrix;
        var a = Vector2.Transform(r.Min, m).X;
        var b = Vector2.Transform(r.Max, m).X;
        if (a + b < 2 * centre) left = MathF.Max(left, MathF.Max(a, b));
        else right = MathF.Min(right, MathF.Min(a, b));
    }
}
