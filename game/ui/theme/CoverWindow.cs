using System.Numerics;
using Engine;

namespace Glintrow.UI;

/// <summary>
/// Stretches a node that fills its parent (a pop-up's shade) over the whole window, for a pop-up that a screen keeps
/// inside its central column: the spare width of a wide window is shaded too. The parent is centred in the window.
/// </summary>
public sealed class CoverWindow : Component
{
    protected override void OnLateUpdate()
    {
        if (Display.IsDirty) Refit();
    }

    protected override void OnStart() => Refit();

    void Refit()
    {
        if (Node.Parent is not { } parent) return;
        var spare = Display.CanvasSize - parent.RectSize;
        var size = new Vector2(MathF.Max(0, spare.X), MathF.Max(0, spare.Y));
        if (Vector2.DistanceSquared(Node.Size, size) > 0.25f) Node.Size = size;
    }
}
