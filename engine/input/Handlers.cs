using System.Numerics;

namespace Engine;

/// <summary>A pointer event as the widgets see it. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>The node whose graphic was hit when the pointer went down.</summary>
    public Node? PressNode { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Canvas units per screen pixel, for converting deltas.</summary>
    public static float UnitsPerPixel => 1 / Display.Scale;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
