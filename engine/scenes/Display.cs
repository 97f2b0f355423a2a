using System.Numerics;

namespace Engine;

/// <summary>
/// The drawing surface as the game sees it: a canvas of <see cref="ReferenceSize"/> units, widened or heightened to
/// the window's shape, and the dirty flag that decides whether the next frame is drawn at all.
/// </summary>
public static class Display
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    /// <summary>The window in physical pixels.</summary>
    public static Vector2 PixelSize { get; private set; } = ReferenceSize / 2;

    /// <summary>Pixels per reference unit.</summary>
    public static float Scale { get; private set; } = 0.5f;

    /// <summary>The canvas in reference units: at least the reference size, stretched to the window's shape.</summary>
    public static Vector2 CanvasSize { get; private set; } = ReferenceSize;

    public static bool IsDirty { get; private set; } = true;

    public static void Invalidate() => IsDirty = true;

    internal static void ClearDirty() => IsDirty = false;

    public static void SetPixelSize(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        var px = new Vector2(width, height);
        if (px == PixelSize) return;
        PixelSize = px;
        Scale = MathF.Min(width / ReferenceSize.X, height / ReferenceSize.Y);
        CanvasSize = px / Scale;
        Invalidate();
    }
}
