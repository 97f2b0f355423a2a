using System.Numerics;
using Engine;
using Engine.Scheduling;

namespace UI.UIV2.Scripts.Components;

/// <summary>
/// The rank-up climb of a scrolling list: the player's row lifts out of the list, climbs to its new place while the
/// list scrolls with it, the rows it passes slide down one place each, and it settles back into the list. One mover
/// sits on every row; the rows share one list of movers. Every tween a mover starts is tagged with the mover.
/// </summary>
public sealed class VerticalLayoutMover : Component
{
    const float LiftScale = 1.11f;

    // How far Ease.OutBack runs past its end, as a share of the change.
    const float Overshoot = 1.1f;

    LayoutGroup? _layoutGroup;
    ScrollView? _scrollRect;
    Node? _contentRectTransform;
    List<VerticalLayoutMover> _elements = [];
    bool _isInitialized;
    float _animationSpeed;

    /// <summary>The step duration d of the climb.</summary>
    public float durationBetweenEachElement = 0.2f;

    public Vector2 initialPosition { get; private set; }
    public int Index { get; private set; }
    public bool IsMoving { get; private set; }
    public Node rectTransform => Node;

    /// <summary>The climbing row has settled.</summary>
    public Action? onAnimateComplete;

    /// <summary>Raised on every update once the settle is two thirds through, with the target index.</summary>
    public Action<int>? onScaleDownComplete;

    /// <summary>One more row was passed: how many so far, and that row.</summary>
    public Action<int, VerticalLayoutMover>? onAnimateSetpComplete;

    /// <summary>The travel time of a climb of <paramref name="relativeIndex"/> rows, in seconds.</summary>
    public float AnimationSpeed => _animationSpeed;

    public void Initialize(LayoutGroup layoutGroup, ScrollView scrollRect, Node contentRectTransform, List<VerticalLayoutMover> elements, int index)
    {
        onAnimateComplete = null;
        onScaleDownComplete = null;
        onAnimateSetpComplete = null;
        _layoutGroup = layoutGroup;
        _scrollRect = scrollRect;
        _contentRectTransform = contentRectTransform;
        _elements = elements;
        Index = index;
        initialPosition = Node.Position;
        Node.SiblingIndex = index;
        IsMoving = false;
        _isInitialized = true;
    }

    public void SortMoversBySiblingIndex() => _elements.Sort(static (a, b) => a.Node.SiblingIndex.CompareTo(b.Node.SiblingIndex));

    /// <summary>
    /// ln(k) / 1.4 + 0.3: the climb's travel time in seconds for k rows, so that a long climb takes a little longer
    /// than a short one (2 s for ten rows).
    /// </summary>
    public void CalculateAnimationSpeed(int relativeIndex) => _animationSpeed = MathF.Log(relativeIndex) / 1.4f + 0.3f;

    public void EnableVerticalLayout()
    {
        if (!_isInitialized) return;
        Node.SiblingIndex = Index;
        if (_layoutGroup != null)
        {
            _layoutGroup.Enabled = true;
            _layoutGroup.Rebuild();
        }
        SortMoversBySiblingIndex();
    }

    /// <summary>Climbs to <paramref name="targetIndex"/>, a place above this row; any other target does nothing.</summary>
    public void MoveUp(int targetIndex)
    {
        var k = Index - targetIndex;
        if (Index == 0 || k <= 0 || !_isInitialized) return;
        SortMoversBySiblingIndex();
        if (targetIndex >= _elements.Count) return;
        var d = durationBetweenEachElement;
        if (_scrollRect != null) _scrollRect.Locked = true;
        initialPosition = Node.Position;
        if (_layoutGroup != null) _layoutGroup.Enabled = false;
        CalculateAnimationSpeed(k);
        var destination = _elements[targetIndex].Node.Position;

        var next = _elements[Index - 1];
        var slot = initialPosition;
        var counter = 0;
        var settling = false;

        var sequence = Tween.Sequence();
        sequence.Append(Tween.To(() => Node.Scale, s => Node.Scale = s, new Vector2(Lift()), d).SetEase(Ease.OutBack));
        var travel = Tween.To(() => Node.Position, p => Node.Position = p, destination, _animationSpeed).SetEase(Ease.OutSine);
        travel.OnUpdate(SnapTo);
        travel.OnComplete(() =>
        {
            if (_scrollRect != null) _scrollRect.Locked = false;
        });
        sequence.Append(travel);
        sequence.Append(Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.One, d).SetEase(Ease.InBack));
        sequence.Join(Tween.Value(0, 1, d, p =>
        {
            if (p >= 2f / 3) settling = true;
            if (settling) onScaleDownComplete?.Invoke(targetIndex);
        }));
        sequence.Join(Tween.Value(0, 1, d * MathF.Abs(k - 1), static _ => { }));
        sequence.AppendCallback(() =>
        {
            onAnimateComplete?.Invoke();
            Index = targetIndex;
            EnableVerticalLayout();
        });
        sequence.AppendInterval(d);
        sequence.OnUpdate(() =>
        {
            if (counter >= k || next.IsMoving) return;
            if (Node.WorldPosition.Y < next.Node.WorldPosition.Y - 0.5f) return;
            var before = next.Node.Position;
            next.MoveDown(slot);
            next.Node.SiblingIndex = Index - 1 - counter;
            slot = before;
            next.Index = Index - counter;
            counter++;
            onAnimateSetpComplete?.Invoke(counter, next);
            if (counter < k) next = _elements[Index - 1 - counter];
        });
        sequence.SetTarget(this);
    }

    // The lifted row grows at most to the width of the list's clip, so that it is never cut at the sides. The ease
    // overshoots its end by a tenth; the lift leaves room for that as well.
    float Lift()
    {
        var row = Node.RectSize.X;
        if (_scrollRect == null || row <= 0) return LiftScale;
        var room = _scrollRect.Node.RectSize.X / row;
        return Math.Clamp(1 + (room - 1) / Overshoot, 1, LiftScale);
    }

    /// <summary>Slides this row to a local position, in two steps' time.</summary>
    public void MoveDown(Vector2 position)
    {
        initialPosition = Node.Position;
        IsMoving = true;
        Tween.To(() => Node.Position, p => Node.Position = p, position, 2 * durationBetweenEachElement).SetEase(Ease.InSine).SetTarget(this)
            .OnComplete(() =>
            {
                IsMoving = false;
                initialPosition = Node.Position;
            });
    }

    /// <summary>Scrolls the list so that the climbing row sits in the middle of the view, within the list's ends.</summary>
    public void SnapTo()
    {
        if (_scrollRect != null && _contentRectTransform != null) CenterInView(_scrollRect, _contentRectTransform, Node);
    }

    /// <summary>Scrolls <paramref name="content"/> so that <paramref name="row"/> sits in the middle of the view, within the list's ends.</summary>
    public static void CenterInView(ScrollView scroll, Node content, Node row)
    {
        var view = scroll.Node;
        var rowInView = view.WorldToLocal(row.LocalToWorld(row.LocalRect.Center));
        var overflow = MathF.Max(0, content.RectSize.Y - view.RectSize.Y);
        var y = Math.Clamp(content.Position.Y + (view.LocalRect.Center.Y - rowInView.Y), 0, overflow);
        content.Position = new Vector2(0, y);
    }

    public void DisableMove()
    {
        Tweens.KillTarget(this);
        onAnimateComplete = null;
        onScaleDownComplete = null;
        onAnimateSetpComplete = null;
        Node.Scale = Vector2.One;
        IsMoving = false;
    }

    protected override void OnDisable() => DisableMove();

    protected override void OnDestroy() => DisableMove();
}
