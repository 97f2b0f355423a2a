/*
 * Shows progress by sizing a fill node against its bar. Create wires the two nodes and starts at
 * 0, and each later change, including every step of the tween from AnimateProgress, goes through
 * SetProgress.
 */
using Engine;

namespace UI.Scripts;

/// <summary>A bar that fills from the left, 0 (empty) to 1 (full).</summary>
public sealed class ProgressLine : Component
{
    public Node rectTransform = null!;
    public Node fillTransform = null!;
    float _currentProgress;

    public float Progress => _currentProgress;

    public static ProgressLine Create(System.Numerics.Vector2 size)
    {
        var bar = Glintrow.UI.Ui.Bar(size, out var fill);
        var line = bar.Add<ProgressLine>();
        line.rectTransform = bar;
        line.fillTransform = fill;
        line.SetProgress(0);
        return line;
    }

    public void SetProgress(float progress)
    {
        _currentProgress = progress;
        // Read on each call, so a resized bar shows correctly from the next SetProgress on. On a
        // bar 400 wide, 0.25 gives a fill of 100.
        var width = rectTransform.RectSize.X;
        fillTransform.Size = new System.Numerics.Vector2(progress * width, 0);
        fillTransform.Alpha = progress <= 0.001f ? 0 : 1;
    }

    /// <summary>Fills from where the bar stands to <paramref name="progress"/>.</summary>
    public Tween AnimateProgress(float progress, float duration, Ease ease) =>
        Tween.To(() => _currentProgress, SetProgress, progress, duration).SetEase(ease);
}
