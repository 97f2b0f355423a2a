using Engine.Scheduling;

namespace Engine;

/// <summary>Tweens and callbacks on one timeline: appended one after another, joined or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    readonly List<(double at, Tween tween)> items = [];
    readonly List<(double at, Action action)> callbacks = [];
    double lastStart, end;
    int nextCallback;
    double lastTime = -1;

    internal static Sequence Create()
    {
        var s = new Sequence();
        s.SetEase(Ease.Linear);
        s.Launch();
        return s;
    }

    public Sequence Append(Tween t) => Insert(end, t);

    /// <summary>Runs alongside the last appended or inserted tween.</summary>
    public Sequence Join(Tween t)
    {
        var at = lastStart;
        Insert(at, t);
        lastStart = at;
        return this;
    }

    public Sequence Insert(double at, Tween t)
    {
        t.nested = true;
        Tweens.Unregister(t);
        items.Add((at, t));
        lastStart = at;
        end = Math.Max(end, at + t.TotalDuration);
        Duration = (float)end;
        return this;
    }

    public Sequence AppendInterval(double seconds)
    {
        end += seconds;
        Duration = (float)end;
        return this;
    }

    public Sequence AppendCallback(Action a) => InsertCallback(end, a);

    public Sequence InsertCallback(double at, Action a)
    {
        callbacks.Add((at, a));
        callbacks.Sort(static (x, y) => x.at.CompareTo(y.at));
        return this;
    }

    protected override void Apply(float t, int loop)
    {
        var local = t * end;
        if (local < lastTime)
        {
            // A new loop: rewind the children so that they restore their start values.
            for (var i = items.Count - 1; i >= 0; i--) items[i].tween.StepNested(0);
            nextCallback = 0;
        }
        lastTime = local;
        foreach (var (at, tween) in items)
        {
            if (local < at) continue;
            var inner = local - at;
            if (inner >= tween.TotalDuration - 1e-9) tween.FinishNested();
            else tween.StepNested(inner);
        }
        while (nextCallback < callbacks.Count && callbacks[nextCallback].at <= local + 1e-9)
            callbacks[nextCallback++].action();
    }

    /// <summary>
    /// Plays the sequence again from its beginning as if it had just been built: each tween reads its start value
    /// anew when it starts, and every callback runs again. A sequence that is played on every move is built once.
    /// </summary>
    public Sequence Replay()
    {
        Kill();
        Unplay();
        Restart();
        return this;
    }

    internal override void Unplay()
    {
        base.Unplay();
        foreach (var (_, tween) in items) tween.Unplay();
        lastTime = -1;
        nextCallback = 0;
    }

    public new Sequence SetId(object? id) { base.SetId(id); return this; }
    public new Sequence SetTarget(object? target) { base.SetTarget(target); return this; }
    public new Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return this; }
    public new Sequence SetUpdate(bool unscaled) { base.SetUpdate(unscaled); return this; }
    public new Sequence OnComplete(Action a) { base.OnComplete(a); return this; }
}
