/*
 * Animates one status line through two independent sets of tweens: scale for showing and hiding,
 * and height for extending and collapsing. Create builds the node, its text and a hidden row of
 * dots, then wires them to the component. OnEnable records the two sizes that Extend and Collapse
 * move between, then hides the line. Hide and Collapse also stop the dots, and OnDisable kills the
 * tweens of both sets.
 */
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;

namespace UI.Scripts;

/// <summary>
/// A status line with a term ("Loading", "Fetch failed") that pops in and out, and grows to make room for loading
/// dots under its text. Its animations are its own: showing or hiding one line never stops another line's.
/// </summary>
public sealed class StatusMessageElement : Component
{
    /// <summary>
    /// Paired with the instance in ShowId and HideId. Tuples compare by value, so a newly made id
    /// equals an earlier one of the same line but differs from another line's.
    /// </summary>
    public const string showSequenceId = "ShowSequence";
    public const string hideSequenceId = "HideSequence";

    Node _rectTransform = null!;
    TermLabel _statusMessageLocalize = null!;
    public LoadingComponent? _loadingComponent;
    Vector2 _initialSize, _initialSizeWithLoading;
    /// <summary>
    /// A separate id for size tweens, so that Extend and Collapse replace each other without
    /// cutting off a running Show or Hide.
    /// </summary>
    readonly object sizeId = new();

    (string, StatusMessageElement) ShowId => (showSequenceId, this);
    (string, StatusMessageElement) HideId => (hideSequenceId, this);

    public Vector2 InitialSize => _initialSize;

    public static StatusMessageElement Create(string term, float width = 800, float height = 80)
    {
        var n = new Node("Status") { Size = new Vector2(width, height) };
        var text = Ui.Text(term, Metrics.TextBody, new Vector2(width, height), Palette.TextSoft);
        text.Get<Label>()!.Wrap = true;
        n.AddChild(text);
        text.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var dots = LoadingComponent.Create();
        n.AddChild(dots.Node);
        dots.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        dots.Node.SetActive(false);
        var s = n.Add<StatusMessageElement>();
        // OnEnable reads the size of _rectTransform, so this has to be set before it first runs.
        s._rectTransform = n;
        s._statusMessageLocalize = text.Get<TermLabel>()!;
        s._loadingComponent = dots;
        return s;
    }

    protected override void OnEnable()
    {
        _initialSize = _rectTransform.Size;
        // The width stays and the height doubles: the default 800 by 80 line extends to 800 by
        // 160.
        _initialSizeWithLoading = new Vector2(_initialSize.X, 2 * _initialSize.Y);
        Hide();
    }

    public void SetStatusMessage(string term) => _statusMessageLocalize.Term = term;

    public void ToggleElement(bool value)
    {
        if (value) Show();
        else Hide();
    }

    /// <summary>
    /// Grows the height first, pauses, then the width: 0.2 + 0.1 + 0.2 = 0.5 seconds. Hide takes
    /// the same order in half the time.
    /// </summary>
    public void Show()
    {
        Tweens.Kill(HideId);
        Tween.Sequence().SetId(ShowId).SetUpdate(true)
            .Append(ScaleAxis(1, y: true, 0.2f))
            .AppendInterval(0.1)
            .Append(ScaleAxis(1, y: false, 0.2f));
    }

    public void Hide()
    {
        Tweens.Kill(ShowId);
        // When the dots are not pulsing, as on first enable, this hides their row at once;
        // otherwise they shrink away first.
        _loadingComponent?.StopAnimation(null);
        Tween.Sequence().SetId(HideId).SetUpdate(true)
            .Append(ScaleAxis(0, y: true, 0.1f))
            .AppendInterval(0.05)
            .Append(ScaleAxis(0, y: false, 0.1f));
    }

    public void Extend()
    {
        Tweens.Kill(sizeId);
        _loadingComponent?.Node.SetActive(true);
        _loadingComponent?.AnimateDots();
        Tween.Sequence().SetId(sizeId).SetUpdate(true).Append(SizeTo(_initialSizeWithLoading));
    }

    public void Collapse()
    {
        Tweens.Kill(sizeId);
        // The dots leave one by one, 0.1 seconds apart, so a row of four takes 0.4 seconds while
        // the height is back after 0.2.
        _loadingComponent?.StopAnimation(null);
        Tween.Sequence().SetId(sizeId).SetUpdate(true).Append(SizeTo(_initialSize));
    }

    Tween SizeTo(Vector2 size) =>
        Tween.To(() => _rectTransform.Size, v => _rectTransform.Size = v, size, 0.2f).SetEase(Ease.OutBounce);

    /// <summary>
    /// Tweens one axis and reads the other afresh on each step, so the axis not being tweened keeps
    /// its current value.
    /// </summary>
    Tween ScaleAxis(float to, bool y, float d) => Tween.To(
        () => y ? _rectTransform.Scale.Y : _rectTransform.Scale.X,
        v => _rectTransform.Scale = y ? new Vector2(_rectTransform.Scale.X, v) : new Vector2(v, _rectTransform.Scale.Y),
        to, d).SetEase(Ease.OutBounce);

    protected override void OnDisable()
    {
        Tweens.Kill(ShowId);
        Tweens.Kill(HideId);
        Tweens.Kill(sizeId);
    }
}
