using System.Numerics;
using Engine.Scheduling;

namespace Engine;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// A value animated over time. Progress is measured from the frame the tween starts, on the same clock as
/// <see cref="Wait.Seconds"/>, and tweens are stepped before routines: at any frame rate a tween has reached its exact
/// end value when a routine that waits as long resumes.
/// </summary>
public abstract class Tween
{
    double startTime = double.NaN;
    double pausedElapsed;
    bool paused;
    internal bool nested;

    public object? Id { get; private set; }
    public object? Target { get; internal set; }
    public bool IsUnscaled { get; private set; }
    public Ease Easing { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public float Delay { get; private set; }

    /// <summary>One loop's length in seconds.</summary>
    public float Duration { get; protected set; }

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPlaying => IsActive && !paused;

    Action? onComplete, onUpdate, onKill;

    double Clock => IsUnscaled ? Time.UnscaledNow : Time.Now;

    public Tween SetId(object? id) { Id = id; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetEase(Ease ease) { Easing = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    public Tween SetUpdate(bool unscaled) { IsUnscaled = unscaled; return this; }

    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopKind = type; return this; }

    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnKill(Action a) { onKill += a; return this; }

    /// <summary>Total length with delay and loops; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + Duration * Math.Max(Loops, 1);

    public void Pause()
    {
        if (paused || !IsActive) return;
        pausedElapsed = Elapsed;
        paused = true;
    }

    public void Play()
    {
        if (!paused) return;
        paused = false;
        startTime = Clock - pausedElapsed;
    }

    /// <summary>Stops the tween where it is (or at its end, when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end value and finishes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0) { Kill(); return; }
        EnsureStarted();
        ApplyAt(TotalDuration);
        Finish();
    }

    /// <summary>Back to the start values, playing again from the beginning.</summary>
    public void Restart()
    {
        if (IsActive && started) ApplyLoop(0, 0);
        startTime = Clock;
        paused = false;
        if (!IsActive)
        {
            IsActive = true;
            IsComplete = false;
            Tweens.Register(this);
        }
    }

    double Elapsed => paused ? pausedElapsed : double.IsNaN(startTime) ? 0 : Clock - startTime;

    internal void Launch()
    {
        startTime = Clock;
        if (!nested) Tweens.Register(this);
    }

    bool started;

    /// <summary>Forgets the start values read and the end reached, as a tween not yet played.</summary>
    internal virtual void Unplay()
    {
        started = false;
        IsComplete = false;
    }

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        CaptureStart();
    }

    /// <summary>Reads the current value as the start (first update after the delay).</summary>
    protected virtual void CaptureStart() { }

    /// <summary>Sets the animated value at eased progress <paramref name="t"/> of loop number <paramref name="loop"/>.</summary>
    protected abstract void Apply(float t, int loop);

    /// <summary>Steps to the current clock; true while the tween goes on.</summary>
    internal bool Step()
    {
        if (!IsActive) return false;
        if (paused) return true;
        var e = Elapsed;
        if (e < Delay) return true;
        EnsureStarted();
        ApplyAt(e);
        onUpdate?.Invoke();
        if (IsActive && e >= TotalDuration - 1e-9) Finish();
        return IsActive;
    }

    /// <summary>Drives the tween from a sequence at the sequence's local time.</summary>
    internal void StepNested(double localTime)
    {
        if (localTime < Delay) return;
        EnsureStarted();
        ApplyAt(localTime);
        onUpdate?.Invoke();
    }

    internal void FinishNested()
    {
        if (IsComplete) return;
        EnsureStarted();
        ApplyAt(TotalDuration);
        IsComplete = true;
        onComplete?.Invoke();
    }

    void ApplyAt(double elapsed)
    {
        var active = Math.Max(0, elapsed - Delay);
        if (Duration <= 0)
        {
            ApplyLoop(1, Math.Max(Loops, 1) - 1);
            return;
        }
        var loopCount = Loops < 0 ? long.MaxValue : Math.Max(Loops, 1);
        var loop = (long)Math.Floor(active / Duration);
        double inLoop;
        if (loop >= loopCount)
        {
            loop = loopCount - 1;
            inLoop = 1;
        }
        else inLoop = (active - loop * Duration) / Duration;
        ApplyLoop((float)inLoop, (int)Math.Min(loop, int.MaxValue));
    }

    void ApplyLoop(float inLoop, int loop)
    {
        var forward = LoopKind != LoopType.Yoyo || loop % 2 == 0;
        var linear = forward ? inLoop : 1 - inLoop;
        Apply(Eases.Evaluate(Easing, linear), loop);
    }

    void Finish()
    {
        IsComplete = true;
        IsActive = false;
        onComplete?.Invoke();
        onKill?.Invoke();
    }

    // ----- factories -----

    public static Tween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null) =>
        Tween<T>.Create(getter, setter, end, duration, lerp, add);

    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tween<float>.Create(getter, setter, end, duration, Lerps.Float, Lerps.AddFloat);

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Tween<Vector2>.Create(getter, setter, end, duration, Lerps.Vector, Lerps.AddVector);

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, reported to <paramref name="onValue"/>.</summary>
    public static Tween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var current = from;
        return Tween<float>.Create(() => current, v => { current = v; onValue(v); }, to, duration, Lerps.Float, Lerps.AddFloat);
    }

    public static Sequence Sequence() => Engine.Sequence.Create();
}

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through delegates.</summary>
public sealed class Tween<T> : Tween
{
    Func<T> getter = null!;
    Action<T> setter = null!;
    Func<T, T, float, T> lerp = null!;
    Func<T, T, T>? add;
    T start = default!, end = default!, endSpec = default!, fromStart = default!, beforeFrom = default!;
    bool relative, from;

    internal static Tween<T> Create(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        var t = new Tween<T> { getter = getter, setter = setter, endSpec = end, lerp = lerp, add = add };
        t.Duration = Math.Max(0, duration);
        t.Launch();
        return t;
    }

    /// <summary>The end value is added to the start value.</summary>
    public Tween<T> SetRelative()
    {
        relative = add != null;
        return this;
    }

    /// <summary>Plays from the end value to the current one; the value jumps to the end value at once.</summary>
    public Tween<T> From() => FromValue(endSpec);

    /// <summary>Plays from <paramref name="value"/> to the current one; the value jumps there at once.</summary>
    public Tween<T> From(T value) => FromValue(value);

    Tween<T> FromValue(T value)
    {
        from = true;
        beforeFrom = getter();
        fromStart = relative ? add!(beforeFrom, value) : value;
        setter(fromStart);
        return this;
    }

    protected override void CaptureStart()
    {
        if (from)
        {
            start = fromStart;
            end = beforeFrom;
            return;
        }
        start = getter();
        end = relative ? add!(start, endSpec) : endSpec;
    }

    // Incremental loops carry on from where the previous loop ended: loop k at t is the lerp at k + t.
    // The end of a loop lands exactly on the end value, not on start + (end - start), which rounds.
    protected override void Apply(float t, int loop)
    {
        if (LoopKind == LoopType.Incremental) setter(lerp(start, end, t + loop));
        else if (t == 1f) setter(end);
        else if (t == 0f) setter(start);
        else setter(lerp(start, end, t));
    }

    public new Tween<T> SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new Tween<T> SetDelay(float s) { base.SetDelay(s); return this; }
    public new Tween<T> SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return this; }
    public new Tween<T> SetId(object? id) { base.SetId(id); return this; }
    public new Tween<T> SetTarget(object? target) { base.SetTarget(target); return this; }
    public new Tween<T> SetUpdate(bool unscaled) { base.SetUpdate(unscaled); return this; }
    public new Tween<T> OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Tween<T> OnUpdate(Action a) { base.OnUpdate(a); return this; }
}

static class Lerps
{
    public static readonly Func<float, float, float, float> Float = (a, b, t) => a + (b - a) * t;
    public static readonly Func<float, float, float> AddFloat = (a, b) => a + b;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, Vector2> AddVector = (a, b) => a + b;
}
