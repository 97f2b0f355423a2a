using System.Numerics;
using Engine;

namespace UI.Scripts;

/// <summary>
/// The swipe of a tab as it arrives. The tab's content takes a pivot on the side it comes from and stretches out
/// from there to its full width with a little overshoot, so the tab seems to be pulled in by the finger; at the end
/// the pivot is back in the middle. The tab bar chooses the side before each switch.
/// </summary>
public sealed class TabAnimateEffect : Component
{
    public const float Duration = 0.35f;
    static readonly Vector2 Centre = new(0.5f);
    static readonly Vector2 Pulled = new(0.94f, 0.985f);

    public Feedback swipeFeedback = null!;

    /// <summary>What swipes: a node that fills its parent, which a change of pivot does not move.</summary>
    public Node target = null!;

    Vector2 pivotTarget = new(1, 0);

    /// <summary>The pivot the swipe runs about, in the target's own units (0 to 1 across it, beyond for outside).</summary>
    public Vector2 SwipePivot => pivotTarget;

    public static TabAnimateEffect AddTo(Node host, Node target)
    {
        var feedback = host.Add<Feedback>();
        var effect = host.Add(new TabAnimateEffect { swipeFeedback = feedback, target = target });
        feedback.AddStep(0, Duration, effect.PivotStep).AddStep(0, Duration, effect.StretchStep);
        return effect;
    }

    /// <summary>Takes the pivot the next swipe runs about and sets the effect back to its start.</summary>
    public void AdoptSwipeFeedback(float x, float y)
    {
        pivotTarget = new Vector2(x, y);
        swipeFeedback.Initialization();
        Rest();
    }

    public void PlaySwipeFeedback() => swipeFeedback.Play();

    void PivotStep(float progress) => target.Pivot = progress < 1 ? pivotTarget : Centre;

    void StretchStep(float progress)
    {
        target.Scale = Vector2.Lerp(Pulled, Vector2.One, Eases.Evaluate(Ease.OutBack, progress));
        if (progress >= 1) Rest();
    }

    void Rest()
    {
        target.Pivot = Centre;
        target.Scale = Vector2.One;
    }

    protected override void OnDisable()
    {
        swipeFeedback.StopFeedback();
        Rest();
    }
}
