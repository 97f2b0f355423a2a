namespace Engine.Scheduling;

/// <summary>Something a routine can yield to wait on. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Asked once per frame while the routine waits; true lets it go on.</summary>
    internal abstract bool IsOver();

    internal virtual void Begin() { }

    public static Wait Seconds(double seconds) => new WaitSeconds(seconds, unscaled: false);
    public static Wait RealSeconds(double seconds) => new WaitSeconds(seconds, unscaled: true);
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, expect: true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, expect: false);
    public static Wait For(Task task) => new WaitCondition(() => task.IsCompleted, expect: true);

    /// <summary>Real seconds until this wait could be over; 0 when it must be asked every frame.</summary>
    internal virtual double DueIn => 0;

    sealed class WaitSeconds(double seconds, bool unscaled) : Wait
    {
        double end;
        internal override void Begin() => end = (unscaled ? Time.UnscaledNow : Time.Now) + seconds;
        internal override bool IsOver() => (unscaled ? Time.UnscaledNow : Time.Now) >= end - 1e-9;

        internal override double DueIn
        {
            get
            {
                if (unscaled) return Math.Max(0, end - Time.UnscaledNow);
                // Scaled time that stands still never ends the wait by itself.
                return Time.TimeScale <= 0 ? double.PositiveInfinity : Math.Max(0, (end - Time.Now) / Time.TimeScale);
            }
        }
    }

    sealed class WaitCondition(Func<bool> condition, bool expect) : Wait
    {
        internal override bool IsOver() => condition() == expect;
    }
}

/// <summary>A running routine: a handle to stop it or to wait for it.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator<object?>> stack = new();
    object? waitingOn;
    long waitFrame;

    internal Routine(Component? owner, IEnumerator<object?> body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    bool OwnerGone => Owner != null && (Owner.IsDestroyed || !Owner.Node.ActiveInHierarchy);

    /// <summary>Runs the routine until it waits again or ends.</summary>
    internal void Step()
    {
        if (!IsRunning) return;
        if (OwnerGone) { Stop(); return; }
        if (waitingOn == NextFrame ? Time.FrameCount <= waitFrame : waitingOn != null && !IsSatisfied(waitingOn)) return;
        waitingOn = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!more)
            {
                stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator<object?> nested:
                    stack.Push(nested);
                    continue;
                case Wait w:
                    w.Begin();
                    if (w.IsOver()) { waitingOn = y; return; }
                    waitingOn = w;
                    return;
                default:
                    waitingOn = y ?? NextFrame;
                    waitFrame = Time.FrameCount;
                    return;
            }
        }
        IsRunning = false;
    }

    static readonly object NextFrame = new();

    /// <summary>Real seconds until this routine could go on without input; 0 when it must be stepped every frame.</summary>
    internal double DueIn => waitingOn switch
    {
        _ when !IsRunning => double.PositiveInfinity,
        Wait w => w.DueIn,
        Routine r => r.IsRunning ? double.PositiveInfinity : 0,
        _ => 0,
    };

    static bool IsSatisfied(object w) => w switch
    {
        Wait wait => wait.IsOver(),
        Routine r => !r.IsRunning,
        Tween t => !t.IsActive,
        Task task => task.IsCompleted,
        _ => true,
    };
}

/// <summary>
/// All running routines, stepped once per frame after the tweens, so that a tween reaches its end value before a
/// routine that waits as long resumes.
/// </summary>
public static class Routines
{
    static readonly List<Routine> running = [];
    static readonly List<Routine> added = [];

    public static Routine Start(Component? owner, IEnumerator<object?> body)
    {
        var r = new Routine(owner, body);
        r.Step();
        if (r.IsRunning) added.Add(r);
        return r;
    }

    /// <summary>Calls <paramref name="action"/> after the delay (0 means the next frame) unless the owner goes first.</summary>
    public static Routine Delay(Component? owner, Action action, double seconds, bool unscaled = false)
    {
        var r = new Routine(owner, DelayBody(action, seconds, unscaled));
        r.Step();
        added.Add(r);
        return r;
    }

    static IEnumerator<object?> DelayBody(Action action, double seconds, bool unscaled)
    {
        if (seconds <= 0) yield return null;
        else yield return unscaled ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        action();
    }

    public static void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
        foreach (var r in added) if (r.Owner == owner) r.Stop();
    }

    internal static int Count => running.Count + added.Count;

    /// <summary>Real seconds until the first routine could go on by itself (infinity when none waits).</summary>
    internal static double NextDue
    {
        get
        {
            if (added.Count > 0) return 0;
            var due = double.PositiveInfinity;
            foreach (var r in running)
            {
                due = Math.Min(due, r.DueIn);
                if (due <= 0) return 0;
            }
            return due;
        }
    }

    internal static void Tick()
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        for (var i = 0; i < running.Count; i++) running[i].Step();
        running.RemoveAll(static r => !r.IsRunning);
    }
}
