/*
 * Moves a content node inside a clipped view and reports where it stands. Drag, wheel and inertia
 * go through MoveBy, which clamps the content's Position to the range given by Overflow, while the
 * NormalizedPosition setter writes Position directly. OnDrag leaves a velocity behind, and
 * OnUpdate spends it frame by frame once the drag is over.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Scrolls its <see cref="Content"/> inside the node's rectangle (which clips it) by drag, with inertia, and by
/// wheel. Rows outside the viewport are culled when drawing. <see cref="NormalizedPosition"/> is 1 at the top and 0 at
/// the bottom for a vertical list, 0 at the left and 1 at the right for a horizontal one.
/// </summary>
public sealed class ScrollView : Graphic, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In canvas units per second. It is zeroed by a new drag, a wheel step, a set position or
    /// reaching an edge.
    /// </summary>
    Vector2 velocity;
    bool dragging;

    public Node Content { get; private set; } = null!;
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Per second, how much of the velocity is kept.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float WheelStep { get; set; } = 120;

    /// <summary>While locked the list neither drags nor scrolls.</summary>
    public bool Locked { get; set; }

    /// <summary>
    /// Raised with the normalized position: by the NormalizedPosition setter on each set, by MoveBy
    /// only when the content really moved.
    /// </summary>
    public event Action<Vector2>? onValueChanged;

    protected override void OnCreate()
    {
        Node.ClipChildren = true;
        Color = SkiaSharp.SKColors.Transparent;
        Content = new Node("Content", Node);
        // Anchored and pivoted at the top edge, so Position.Y is 0 at the top and grows as the
        // list scrolls down.
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.Pivot = new Vector2(0.5f, 1);
    }

    public override void Draw(SkiaSharp.SKCanvas canvas, in DrawContext context) { }

    Vector2 Overflow
    {
        get
        {
            var view = Node.RectSize;
            var content = Content.RectSize;
            // How far the content sticks out per axis, never negative: content 1000 high in a view
            // of 600 gives 400, a shorter content gives 0.
            return Vector2.Max(Vector2.Zero, content - view);
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            var o = Overflow;
            var p = Content.Position;
            // With an overflow of 400, Position.Y 100 gives 1 - 100/400 = 0.75. An axis without
            // overflow reports its start, which also avoids dividing by zero.
            return new Vector2(o.X > 0 ? -p.X / o.X : 0, o.Y > 0 ? 1 - p.Y / o.Y : 1);
        }
        set
        {
            var o = Overflow;
            Content.Position = new Vector2(Horizontal ? -value.X * o.X : Content.Position.X, Vertical ? (1 - value.Y) * o.Y : Content.Position.Y);
            velocity = Vector2.Zero;
            onValueChanged?.Invoke(NormalizedPosition);
        }
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Locked) return;
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Locked || !dragging) return;
        var d = e.Delta * PointerEventData.UnitsPerPixel;
        MoveBy(d);
        // The time is floored at 1/240 s so that a very short frame cannot produce a huge speed:
        // 10 units in 1 ms count as 2400 per second, not 10000. Averaging with the old velocity
        // smooths jitter.
        if (Time.UnscaledDeltaTime > 0) velocity = Vector2.Lerp(velocity, d / MathF.Max(Time.UnscaledDeltaTime, 1 / 240f), 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Locked) return;
        velocity = Vector2.Zero;
        // The wheel moves one axis, the vertical one when both are on.
        MoveBy(new Vector2(Horizontal && !Vertical ? -e.ScrollDelta * WheelStep : 0, Vertical ? -e.ScrollDelta * WheelStep : 0));
    }

    void MoveBy(Vector2 d)
    {
        var o = Overflow;
        var p = Content.Position;
        // Clamp throws when its minimum exceeds its maximum; Overflow being at least 0 prevents
        // that.
        var next = new Vector2(
            Horizontal ? Math.Clamp(p.X + d.X, -o.X, 0) : p.X,
            Vertical ? Math.Clamp(p.Y + d.Y, 0, o.Y) : p.Y);
        // Nothing moved, usually because an edge is reached, so the inertia ends here and no event
        // is raised.
        if (next == p) { velocity = Vector2.Zero; return; }
        Content.Position = next;
        onValueChanged?.Invoke(NormalizedPosition);
    }

    protected override void OnUpdate()
    {
        if (dragging || Locked || velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135, a speed
        // of 1000 is 135 after one second, and falls under the cut-off of 5 after about 2.6.
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 5) { velocity = Vector2.Zero; return; }
        MoveBy(velocity * dt);
    }
}
