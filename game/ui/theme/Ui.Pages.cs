using System.Numerics;
using Engine;
using UI.Scripts;

namespace Glintrow.UI;

public static partial class Ui
{
    /// <summary>
    /// Panels laid over one another in the same place, as large as the largest: a screen shows one at a time by
    /// fading the others out (and keeping taps from them).
    /// </summary>
    public static Node Pages(params Node[] pages)
    {
        var n = new Node("Pages");
        var size = Vector2.Zero;
        foreach (var page in pages)
        {
            n.AddChild(page);
            page.Get<LayoutGroup>()?.Rebuild();
            size = Vector2.Max(size, page.RectSize);
            page.Anchor(new Vector2(0.5f));
            page.Position = Vector2.Zero;
        }

        n.Size = size;
        return n;
    }

    /// <summary>A shade over a whole pop-up with its content centred, which keeps taps from what is under it.</summary>
    public static Node Overlay(string name, params Node[] content)
    {
        var n = new Node(name).Fill();
        var dim = n.Add<Image>();
        dim.Color = Palette.Shade;
        var stack = Stack(content);
        n.AddChild(stack);
        stack.Anchor(new Vector2(0.5f));
        return n;
    }

    /// <summary>
    /// A pop-up that a screen opens over itself, such as a guide: shaded, drawn over the screen and the tab bar, and
    /// scaling in and out by its own <see cref="ScreenView"/>. It starts hidden.
    /// </summary>
    public static Node Guide(string name, string titleTerm, params Node[] content)
    {
        var popup = Popup(titleTerm, content);
        popup.Name = name;
        popup.SortingOrder = ScreenLayers.Popup;
        // A screen keeps to the central column; its guide still shades the whole window.
        popup.Find("Shade")!.Add<CoverWindow>();
        var view = popup.Add<ScreenView>();
        view.Window = popup.Find("Window");
        return popup;
    }
}
