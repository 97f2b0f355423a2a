using System.Numerics;

namespace Engine;

/// <summary>
/// Routes pointer samples to widgets: the topmost graphic under the pointer is hit and the handler is looked up
/// on it and its ancestors. A press that moves past the drag threshold becomes a drag of the nearest drag handler and
/// clicks nothing. The release that clicks a widget hits nothing else.
/// </summary>
public static class EventSystem
{
    static readonly List<Graphic> hits = [];
    static readonly PointerEventData data = new();
    static Component? pressTarget, clickTarget, dragTarget, hoverTarget;
    static bool dragging;
    static double lastClickTime = -1;

    /// <summary>Pixels a press may move before it becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 12;

    /// <summary>The node under the pointer at the last sample, if any.</summary>
    public static Node? Hovered { get; private set; }

    public static Node? TopmostAt(Vector2 screen)
    {
        Renderer.Raycast(screen, hits);
        return hits.Count > 0 ? hits[0].Node : null;
    }

    internal static void Deliver(PointerSample s)
    {
        data.Delta = s.Position - data.Position;
        if (s.Phase != PointerPhase.Wheel) data.Position = s.Position;
        var top = TopmostAt(s.Phase == PointerPhase.Wheel ? data.Position : s.Position);
        Hovered = top;
        switch (s.Phase)
        {
            case PointerPhase.Down:
                data.PressPosition = s.Position;
                data.PressNode = top;
                data.Dragging = false;
                dragging = false;
                pressTarget = Find<IPointerDownHandler>(top);
                clickTarget = Find<IPointerClickHandler>(top);
                dragTarget = Find<IDragHandler>(top);
                (pressTarget as IPointerDownHandler)?.OnPointerDown(data);
                break;
            case PointerPhase.Move:
                UpdateHover(top);
                if (dragTarget == null || !Pointer.IsPressed) break;
                if (!dragging && Vector2.Distance(s.Position, data.PressPosition) >= DragThreshold)
                {
                    dragging = true;
                    data.Dragging = true;
                    clickTarget = null;
                    (dragTarget as IBeginDragHandler)?.OnBeginDrag(data);
                }
                if (dragging && Alive(dragTarget)) (dragTarget as IDragHandler)!.OnDrag(data);
                break;
            case PointerPhase.Up:
                if (Alive(pressTarget)) (pressTarget as IPointerUpHandler)?.OnPointerUp(data);
                if (dragging)
                {
                    if (Alive(dragTarget)) (dragTarget as IEndDragHandler)?.OnEndDrag(data);
                }
                else if (Alive(clickTarget) && top != null && IsUnder(top, clickTarget!.Node))
                {
                    data.ClickCount = Time.UnscaledNow - lastClickTime < 0.35 ? data.ClickCount + 1 : 1;
                    lastClickTime = Time.UnscaledNow;
                    (clickTarget as IPointerClickHandler)!.OnPointerClick(data);
                }
                pressTarget = clickTarget = dragTarget = null;
                dragging = false;
                data.Dragging = false;
                break;
            case PointerPhase.Wheel:
                data.ScrollDelta = s.Wheel;
                (Find<IScrollHandler>(top) as IScrollHandler)?.OnScroll(data);
                break;
        }
    }

    static void UpdateHover(Node? top)
    {
        var target = Find<IPointerEnterHandler>(top) ?? Find<IPointerExitHandler>(top);
        if (target == hoverTarget) return;
        if (Alive(hoverTarget)) (hoverTarget as IPointerExitHandler)?.OnPointerExit(data);
        hoverTarget = target;
        (target as IPointerEnterHandler)?.OnPointerEnter(data);
    }

    static bool Alive(Component? c) => c is { IsDestroyed: false, IsActiveAndEnabled: true };

    static bool IsUnder(Node n, Node ancestor)
    {
        for (var x = n; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>The nearest active component implementing <typeparamref name="T"/> on the node or its ancestors.</summary>
    static Component? Find<T>(Node? n) where T : class
    {
        for (var x = n; x != null; x = x.Parent)
            foreach (var c in x.Components)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }

    internal static void Reset()
    {
        pressTarget = clickTarget = dragTarget = hoverTarget = null;
        dragging = false;
    }

    /// <summary>Lets go of the widgets of a scene that is gone, so that nothing here keeps it alive.</summary>
    internal static void Forget()
    {
        Reset();
        Hovered = null;
        data.PressNode = null;
        hits.Clear();
    }
}
