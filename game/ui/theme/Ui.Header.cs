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
