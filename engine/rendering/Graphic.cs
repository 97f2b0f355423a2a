using SkiaSharp;

namespace Engine;

/// <summary>
/// A component that draws into its node's rectangle. The renderer sets the canvas so that (0, 0) is the
/// rectangle's top-left corner, x right and y down, in reference units; <see cref="DrawContext.Alpha"/> carries the
/// group transparency.
/// </summary>
public abstract class Graphic : Component
{
    bool raycastTarget = true;
    SKColor color = SKColors.White;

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
            Display.Invalidate();
        }
    }

    public abstract void Draw(SKCanvas canvas, in DrawContext context);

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
}
