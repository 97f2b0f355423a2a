/*
 * Runs a multiplier picker with a moving marker. Create builds the segments and the marker;
 * enabling measures the segments in MapPoints and prepares an endless sweep that waits, paused,
 * for PlayAnimation. The sweep drives Value, which moves the marker, and GetMultiplier compares
 * that same value with the measured edges. The lists points, pointTexts, values and multipliers
 * share one index, counted in reading order.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Glintrow.UI;

namespace UI.Scripts;

/// <summary>
/// A marker that sweeps back and forth over a row of segments, each worth a multiplier: the outer segments the
/// least, the middle the most. The multiplier is whichever segment's far edge (in reading order) lies nearest the
/// marker. In Persian the row and the sweep start from the right.
/// </summary>
public sealed class ProgressSlider : Component
{
    public readonly List<Node> points = [];
    public readonly List<TermLabel> pointTexts = [];
    public Node sliderRect = null!;
    Node marker = null!;
    public readonly List<float> values = [];
    public readonly List<int> multipliers = [];
    Sequence? sequence;
    /// <summary>
    /// Place along the row from 0 to 1 in reading order, not a screen coordinate.
    /// </summary>
    float slider;

    public float Value
    {
        get => slider;
        set
        {
            slider = value;
            var w = sliderRect.RectSize.X;
            // The marker is anchored at the middle of the row. With a width of 760, 0 gives -380,
            // 0.25 gives -190 and 1 gives 380; the signs flip when reading from the right.
            marker.Position = new Vector2(Reading * (-w / 2 + value * w), marker.Position.Y);
        }
    }

    // 1 where the row reads from the left, -1 where it reads from the right.
    static float Reading => GameText.IsRightToLeft ? -1 : 1;

    public static ProgressSlider Create(int segments = 5, float width = 760)
    {
        var n = new Node("Multiplier") { Size = new Vector2(width, 150) };
        var s = n.Add<ProgressSlider>();
        var bar = new Node("Segments", n) { Size = new Vector2(width, 84) };
        bar.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        s.sliderRect = bar;
        var segmentWidth = width / segments;
        for (var i = 0; i < segments; i++)
        {
            var seg = new Node("Segment", bar) { Size = new Vector2(segmentWidth - 8, 84) };
            seg.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            // Index 0 is the first segment in reading order, so it takes the last slot when
            // reading from the right. Five slots of 152 put it at 4 or at 612; the 4 is half the
            // gap taken off the segment's width.
            seg.Position = new Vector2((Reading > 0 ? i : segments - 1 - i) * segmentWidth + 4, 0);
            var img = seg.Add<Image>();
            // From 0 at the ends to 1 in the middle: five segments get 0, 0.5, 1, 0.5, 0. The
            // lower bound of 1 avoids dividing by zero for a single segment.
            var heat = 1 - MathF.Abs(i - (segments - 1) / 2f) / MathF.Max(1, (segments - 1) / 2f);
            img.Color = Palette.Mix(Palette.PanelHigh, Palette.Accent, 0.25f + 0.75f * heat);
            img.GradientBottom = Palette.Mix(Palette.PanelLow, Palette.AccentDeep, 0.25f + 0.75f * heat);
            img.CornerRadius = 22;
            img.RaycastTarget = false;
            var label = Ui.Text("", Metrics.TextBody, new Vector2(segmentWidth - 20, 70));
            seg.AddChild(label);
            s.points.Add(seg);
            s.pointTexts.Add(label.Get<TermLabel>()!);
        }

        s.marker = new Node("Marker", n) { Size = new Vector2(44, 150) };
        s.marker.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var m = s.marker.Add<Image>();
        m.Picture = Icons.Picture("<path d='M20 8 L48 40 L76 8 Z' fill='#fff'/><path d='M48 40 V92'/>");
        m.Color = Palette.Gold;
        m.RaycastTarget = false;
        return s;
    }

    // The slider sweeps only while its screen shows (PlayAnimation); a hidden screen stays enabled.
    protected override void OnEnable()
    {
        MapPoints();
        AnimateSlider();
        sequence?.Pause();
    }

    protected override void OnDisable() => sequence?.Kill();

    public void MapPoints()
    {
        values.Clear();
        multipliers.Clear();
        var w = sliderRect.RectSize.X;
        float sum = 0;
        for (var i = 0; i < points.Count; i++)
        {
            // Each segment counts with an equal share of the free space. Five segments of 144 in
            // 760 leave 40, so each adds 152 and the far edges fall at 0.2, 0.4, 0.6, 0.8 and 1.
            sum += points[i].RectSize.X + (w - points.Sum(p => p.RectSize.X)) / points.Count;
            values.Add(sum / w);
            multipliers.Add(i);
        }

        var p = points.Count;
        for (var k = 0; k <= p / 2; k++)
        {
            // Works inward from both ends at once, replacing the indices stored above: five
            // segments get 2, 3, 4, 3, 2.
            foreach (var at in new[] { k, p - 1 - k })
            {
                // Only an empty row yields an index out of range.
                if (at < 0 || at >= p) continue;
                multipliers[at] = k + 2;
                pointTexts[at].SetLiteral("×" + (k + 2).ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    public void AnimateSlider()
    {
        sequence?.Kill();
        Value = 0;
        sequence = Tween.Sequence().SetTarget(this).SetUpdate(true);
        sequence.Append(Tween.To(() => Value, v => Value = v, 1, 1).SetEase(Ease.Linear));
        sequence.SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Pausing keeps Value where the marker stopped, so GetMultiplier can still read it and
    /// PlayAnimation goes on from there.
    /// </summary>
    public void StopSliderAnimation() => sequence?.Pause();

    public void PlayAnimation() => sequence?.Play();

    public int GetMultiplier() => GetClosestPoint(Value).multiplier;

    public (int index, int multiplier) GetClosestPoint(float value)
    {
        var best = 0;
        // The strict comparison keeps the earlier segment on a tie. With edges every 0.2, a marker
        // at 0.45 is nearest 0.4, so index 1 and multiplier 3. Before any edges are measured the
        // answer is multiplier 1.
        for (var i = 1; i < values.Count; i++)
            if (MathF.Abs(values[i] - value) < MathF.Abs(values[best] - value)) best = i;
        return values.Count == 0 ? (0, 1) : (best, multipliers[best]);
    }
}
