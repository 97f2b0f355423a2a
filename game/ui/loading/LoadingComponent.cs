using System.Numerics;
using Engine;
using Engine.Scheduling;

namespace UI.Scripts;

/// <summary>
/// A row of dots that pulse one after another while something loads, and shrink away one by one when it is done.
/// Every tween it starts is tagged with the component, so that starting, stopping or disabling it clears them all.
/// </summary>
public sealed class LoadingComponent : Component
{
    public readonly List<LoadingDot> _loadingDots = [];
    public float _duration = 0.5f;
    bool _isAnimating;

    public bool IsAnimating => _isAnimating;

    /// <summary>A row of <paramref name="count"/> dots, stopped.</summary>
    public static LoadingComponent Create(int count = 4, float size = 26)
    {
        var row = Glintrow.UI.Ui.Dots(count, size);
        var c = row.Add<LoadingComponent>();
        foreach (var d in row.Children) c._loadingDots.Add(d.Add<LoadingDot>());
        return c;
    }

    /// <summary>The delay before dot <paramref name="i"/> of <paramref name="n"/> starts to pulse.</summary>
    public static float DelayOf(int i, int n, float duration)
    {
        var m = n >= 2 ? n - 1 : 1;
        var phase = MathF.Sin(i * MathF.PI * 0.5f / m);
        return duration / n * phase * 0.25f;
    }

    /// <summary>The length of one leg of a dot's pulse.</summary>
    public static float LegOf(int n, float duration) => duration / n * 0.5f;

    public void AnimateDots()
    {
        if (_loadingDots.Count == 0) return;
        Tweens.KillTarget(this);
        _isAnimating = true;
        Node.SetActive(true);
        var n = _loadingDots.Count;
        var leg = LegOf(n, _duration);
        for (var i = 0; i < n; i++)
        {
            var dot = _loadingDots[i];
            if (dot == null || dot.IsDestroyed || dot.image == null) continue;
            var rect = dot.rectTransform;
            rect.Scale = new Vector2(0.4f);
            dot.SetAlpha(0.4f);
            var delay = DelayOf(i, n, _duration);
            Tween.To(() => rect.Scale, s => rect.Scale = s, new Vector2(1.3f), leg).SetDelay(delay).SetLoops(-1, LoopType.Yoyo).SetTarget(this).SetUpdate(true);
            Tween.Value(0.4f, 1, leg, dot.SetAlpha).SetDelay(delay).SetLoops(-1, LoopType.Yoyo).SetTarget(this).SetUpdate(true);
        }
    }

    /// <summary>Shrinks the dots away one by one, then calls <paramref name="onComplete"/> and hides the row.</summary>
    public void StopAnimation(Action? onComplete)
    {
        Tweens.KillTarget(this);
        var valid = _loadingDots.Where(d => d != null && !d.IsDestroyed).ToList();
        if (!_isAnimating || _loadingDots.Count == 0 || valid.Count == 0)
        {
            _isAnimating = false;
            onComplete?.Invoke();
            Node.SetActive(false);
            return;
        }

        _isAnimating = false;
        var left = valid.Count;
        for (var i = 0; i < _loadingDots.Count; i++)
        {
            var dot = _loadingDots[i];
            if (dot == null || dot.IsDestroyed) continue;
            var rect = dot.rectTransform;
            Tween.To(() => rect.Scale, s => rect.Scale = s, Vector2.Zero, 0.1f).SetDelay(i * 0.1f).SetTarget(this).SetUpdate(true)
                .OnComplete(() =>
                {
                    if (--left > 0) return;
                    onComplete?.Invoke();
                    Node.SetActive(false);
                });
        }
    }

    protected override void OnDisable() => Tweens.KillTarget(this);

    protected override void OnDestroy() => Tweens.KillTarget(this);
}

/// <summary>One dot of a loading row.</summary>
public sealed class LoadingDot : Component
{
    public Image? image => Node.Get<Image>();

    public Node rectTransform => Node;

    /// <summary>Sets the dot's transparency and keeps its colour.</summary>
    public void SetAlpha(float alpha)
    {
        if (image is not { } img) return;
        img.Color = img.Color.WithAlpha((byte)(Math.Clamp(alpha, 0, 1) * 255));
    }
}
