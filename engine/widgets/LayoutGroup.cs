using System.Numerics;

namespace Engine;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>Sizes a node in a layout group; without one the child's own size is used.</summary>
public interface ILayoutElement
{
    /// <summary>The size the element wants, or a negative component for "no preference".</summary>
    Vector2 PreferredSize { get; }
}

/// <summary>Explicit preferred and flexible sizes for a child of a layout group.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public Vector2 Preferred { get; set; } = new(-1);

    /// <summary>Share of the spare space along the group's axis (0: none).</summary>
    public float Flexible { get; set; }

    public bool IgnoreLayout { get; set; }

    public Vector2 PreferredSize => Preferred;
}

/// <summary>
/// Lines its active children up along one axis, before the node is drawn. It can be switched off (children keep
/// their last places), mirrored (for right-to-left layouts), and rebuilt at once with <see cref="Rebuild"/>.
/// Children are centred across the axis and, with <see cref="ControlCrossSize"/>, stretched to the group's
/// thickness; <see cref="FitContent"/> makes the group as long as its content.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; }
    public float Padding { get; set; }

    /// <summary>Right to left for a horizontal group; bottom to top for a vertical one.</summary>
    public bool Reverse { get; set; }

    public bool ControlCrossSize { get; set; }
    public bool FitContent { get; set; }

    /// <summary>Where the children sit along the axis when they do not fill it: 0 start, 0.5 centre, 1 end.</summary>
    public float Align { get; set; } = 0.5f;

    public void Rebuild() => Arrange();

    internal void Arrange()
    {
        var node = Node;
        var horizontal = Axis == LayoutAxis.Horizontal;
        var size = node.RectSize;
        float total = 0, flexTotal = 0;
        var count = 0;
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf || child.Get<LayoutElement>() is { IgnoreLayout: true }) continue;
            total += Along(Preferred(child), horizontal);
            flexTotal += child.Get<LayoutElement>()?.Flexible ?? 0;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        var length = horizontal ? size.X : size.Y;
        if (FitContent)
        {
            length = total + 2 * Padding;
            node.Size = horizontal
                ? new Vector2(length - (node.AnchorMax.X - node.AnchorMin.X) * (node.Parent?.RectSize.X ?? 0), node.Size.Y)
                : new Vector2(node.Size.X, length - (node.AnchorMax.Y - node.AnchorMin.Y) * (node.Parent?.RectSize.Y ?? 0));
        }
        var spare = MathF.Max(0, length - 2 * Padding - total);
        var cursor = Padding + (flexTotal > 0 ? 0 : spare * Align);

        // Horizontal groups run left to right, vertical ones top to bottom; Reverse flips either.
        var children = node.Children;
        for (var k = 0; k < children.Count; k++)
        {
            var child = children[Reverse ? children.Count - 1 - k : k];
            if (!Included(child)) continue;
            var pref = Preferred(child);
            var len = Along(pref, horizontal);
            var flex = child.Get<LayoutElement>()?.Flexible ?? 0;
            if (flexTotal > 0 && flex > 0) len += spare * flex / flexTotal;
            var cross = horizontal ? size.Y : size.X;
            var thickness = ControlCrossSize ? cross - 2 * Padding : Across(pref, horizontal);
            var center = cursor + len / 2;
            if (horizontal)
            {
                child.AnchorMin = child.AnchorMax = new Vector2(0, 0.5f);
                child.Pivot = new Vector2(0.5f);
                child.Size = new Vector2(len, thickness);
                child.Position = new Vector2(center, 0);
            }
            else
            {
                child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 1);
                child.Pivot = new Vector2(0.5f);
                child.Size = new Vector2(thickness, len);
                child.Position = new Vector2(0, -center);
            }
            cursor += len + Spacing;
        }
    }

    static bool Included(Node c) => c.ActiveSelf && c.Get<LayoutElement>() is not { IgnoreLayout: true };

    static Vector2 Preferred(Node child)
    {
        var own = child.RectSize;
        ILayoutElement? e = child.Get<LayoutElement>() is { Enabled: true } explicitSize ? explicitSize : null;
        // A component added to size the node speaks before what its graphic measures of itself (a label's text).
        e ??= SizingComponent(child, graphics: false) ?? SizingComponent(child, graphics: true);
        if (e == null) return own;
        var p = e.PreferredSize;
        return new Vector2(p.X >= 0 ? p.X : own.X, p.Y >= 0 ? p.Y : own.Y);
    }

    static ILayoutElement? SizingComponent(Node child, bool graphics)
    {
        foreach (var c in child.Components)
            if (c is ILayoutElement { } le and not LayoutElement && c.Enabled && c is Graphic == graphics) return le;
        return null;
    }

    static float Along(Vector2 v, bool horizontal) => horizontal ? v.X : v.Y;
    static float Across(Vector2 v, bool horizontal) => horizontal ? v.Y : v.X;
}
