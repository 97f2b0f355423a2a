using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>
/// A drop-down list: shows the chosen option and, when tapped, opens the list of options under itself. Picking an
/// option chooses it and closes the list; a tap anywhere else closes it without a change.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    Node? blocker;

    public readonly List<string> options = [];

    /// <summary>Shows the chosen option's text.</summary>
    public Label? captionText;

    /// <summary>The sorting order of the open list, above the screens it opens over.</summary>
    public int listSortingOrder = 5000;

    /// <summary>
    /// Makes the button of one option (its index and text) for the open list; the theme sets it. Without one the
    /// list shows plain rows.
    /// </summary>
    public Func<int, string, Button>? BuildItem { get; set; }

    /// <summary>Raised with the index of a newly chosen option.</summary>
    public event Action<int>? onValueChanged;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public bool IsExpanded => blocker != null;

    void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == value) return;
        value = index;
        RefreshShownValue();
        if (notify) onValueChanged?.Invoke(value);
    }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.Text = value < options.Count ? options[value] : "";
    }

    protected override void OnStart() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list below the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || Node.Scene == null) return;
        var root = Node.Scene.Root;
        blocker = new Node("Dropdown List", root).Fill();
        blocker.SortingOrder = listSortingOrder;
        var shade = blocker.Add<Image>();
        shade.Color = SKColors.Transparent;
        blocker.Add<Button>().onClick += Hide;

        var list = new Node("Options", blocker)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = new Vector2(0.5f, 1),
        };
        var rect = Node.RectSize;
        var y = 0f;
        for (var i = 0; i < options.Count; i++)
        {
            var item = BuildItem?.Invoke(i, options[i]) ?? PlainItem(options[i], rect);
            var index = i;
            item.onClick += () => Choose(index);
            list.AddChild(item.Node);
            item.Node.AnchorMin = item.Node.AnchorMax = new Vector2(0.5f, 1);
            item.Node.Pivot = new Vector2(0.5f, 1);
            item.Node.Position = new Vector2(0, -y);
            y += item.Node.Size.Y;
        }
        list.Size = new Vector2(rect.X, y);

        // Under the control, or above it when the list would leave the canvas.
        var bottom = Node.LocalToWorld(new Vector2(Node.LocalRect.X + rect.X / 2, Node.LocalRect.Y));
        var top = Node.LocalToWorld(new Vector2(Node.LocalRect.X + rect.X / 2, Node.LocalRect.Y + rect.Y));
        var canvasBottom = root.LocalToWorld(new Vector2(0, root.LocalRect.Y)).Y;
        list.Position = bottom.Y - y < canvasBottom ? WorldIn(root, top + new Vector2(0, y)) : WorldIn(root, bottom);
        Display.Invalidate();
    }

    // A world point as a position for a child anchored at the root's lower-left corner.
    static Vector2 WorldIn(Node root, Vector2 world) => root.WorldToLocal(world) - new Vector2(root.LocalRect.X, root.LocalRect.Y);

    public void Hide()
    {
        if (blocker == null) return;
        var b = blocker;
        blocker = null;
        if (!b.IsDestroyed) b.Destroy();
        Display.Invalidate();
    }

    void Choose(int index)
    {
        Hide();
        Value = index;
    }

    static Button PlainItem(string text, Vector2 size)
    {
        var n = new Node(text) { Size = new Vector2(size.X, MathF.Max(size.Y, 60)) };
        n.Add<Image>().Color = SKColors.White;
        var label = new Node("Text", n).Fill().Add<Label>();
        label.Text = text;
        label.Color = SKColors.Black;
        return n.Add<Button>();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
