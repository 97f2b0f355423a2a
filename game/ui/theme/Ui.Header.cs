using System.Numerics;
using Engine;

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

    static void PlaceAtEdge(Node band, Node? button, float side)
    {
        if (button == null) return;
        band.AddChild(button);
        button.Anchor(new Vector2(side, 0.5f), new Vector2(side, 0.5f));
        button.Position = new Vector2(side == 0 ? Metrics.Space4 : -Metrics.Space4, 0);
    }
}
