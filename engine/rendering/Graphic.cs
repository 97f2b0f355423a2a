using SkiaSharp;

namespace Engine;

/// <summary>
/// A component that draws into its node's rectangle. The renderer sets the canvas so that (0, 0) is the
/// rectangle's top-left corner, x right and y down, in reference units; <see cref="DrawContext.Alpha"/> carries the
/// group transparency.
/// </summary>
/// <remarks>
/// The window keeps its pixels between frames and repaints only where something changed: where a graphic moved,
/// faded, was resized, came, went or changed places with another, and where one called <see cref="Repaint"/>. So
/// every setter that changes what <see cref="Draw"/> paints calls <see cref="Repaint"/>, and a graphic that paints
/// outside its rectangle says how far in <see cref="PaintBounds"/>.
/// </remarks>
public abstract class Graphic : Component
{
    bool raycastTarget = true;
    SKColor color = SKColors.White;
    int version;

    // What the renderer last painted of this graphic, to tell what changed since.
    internal PaintRecord Painted;

    /// <summary>Whether this graphic takes pointer hits.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The tint of the graphic; its alpha multiplies the group alpha.</summary>
    public SKColor Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            Repaint();
        }
    }

    public abstract void Draw(SKCanvas canvas, in DrawContext context);

    /// <summary>Marks what this graphic paints as changed: the next frame repaints where it was and where it is.</summary>
    protected void Repaint()
    {
        version++;
        Display.Invalidate();
    }

    /// <summary>Sets a field that <see cref="Draw"/> paints from, and repaints only when it changed.</summary>
    protected void SetLook<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Repaint();
    }

    /// <summary>Changes whenever what <see cref="Draw"/> paints changes, other than through the node.</summary>
    protected internal virtual long LookVersion => version;

    /// <summary>
    /// Where <see cref="Draw"/> paints, in the same units and space it draws in: its rectangle by default. A graphic
    /// that paints a shadow, a glow or sparks beyond its rectangle widens this to cover them.
    /// </summary>
    protected internal virtual SKRect PaintBounds(in DrawContext context) => context.Bounds;

    /// <summary>Whether <see cref="Draw"/> covers every pixel of its bounds with opaque colour: nothing under it shows.</summary>
    protected internal virtual bool PaintsOpaque(in DrawContext context) => false;

    protected override void OnEnable() => Display.Invalidate();
    protected override void OnDisable() => Display.Invalidate();

    /// <summary>Whether a point in the node's local space hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 local) => Node.LocalRect.Contains(local);
}

public readonly struct DrawContext(float width, float height, float alpha, float pixelsPerUnit)
{
    public float Width { get; } = width;
    public float Height { get; } = height;
    public float Alpha { get; } = alpha;

    /// <summary>Device pixels per reference unit, including the node's own scale.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public SKRect Bounds => new(0, 0, Width, Height);

    public SKColor Apply(SKColor c) => Alpha >= 1 ? c : c.WithAlpha((byte)(c.Alpha * Alpha));

    internal bool SameAs(in DrawContext other) =>
        Width == other.Width && Height == other.Height && Alpha == other.Alpha && PixelsPerUnit == other.PixelsPerUnit;
}
