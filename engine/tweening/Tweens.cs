namespace Engine.Scheduling;

/// <summary>The running tweens, stepped once per frame before the routines.</summary>
public static class Tweens
{
    static readonly List<Tween> active = [];
    static readonly List<Tween> stepping = [];

    public static int Count => active.Count;

    public static bool AnyPlaying => active.Exists(static t => t.IsPlaying);

    internal static void Register(Tween t)
    {
        if (!active.Contains(t)) active.Add(t);
    }

    internal static void Unregister(Tween t) => active.Remove(t);

    /// <summary>Kills every tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public static int Kill(object id, bool complete = false)
    {
        // By index and without a copy: every block asks this as it appears, on every move. Tweens that a kill's
        // callbacks start come after the count taken here and are left playing.
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count && i < active.Count; i++)
        {
            var t = active[i];
            if (Equals(t.Id, id) && t.IsActive) { t.Kill(complete); n++; }
        }
        return n;
    }

    public static int KillTarget(object target, bool complete = false)
    {
        var n = 0;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var t = active[i];
            if (ReferenceEquals(t.Target, target) && t.IsActive) { t.Kill(complete); n++; }
        }
        return n;
    }

    public static bool IsTweening(object idOrTarget)
    {
        foreach (var t in active)
            if (t.IsActive && (Equals(t.Id, idOrTarget) || ReferenceEquals(t.Target, idOrTarget))) return true;
        return false;
    }

    static bool IsGone(object? owner) => owner is Component { IsDestroyed: true } or Node { IsDestroyed: true };

    internal static void Tick()
    {
        if (active.Count == 0) return;
        stepping.Clear();
        stepping.AddRange(active);
        var moved = false;
        foreach (var t in stepping)
        {
            if (!t.IsPlaying) continue;
            // A tween belongs to the node or component it names as target or id, and ends with it: its steps would
            // reach into a torn-down scene.
            if (IsGone(t.Target) || IsGone(t.Id))
            {
                t.Kill();
                continue;
            }
            moved = true;
            try { t.Step(); }
            catch (Exception e) { Log.Exception(e, t.Target); t.Kill(); }
        }
        active.RemoveAll(static t => !t.IsActive);
        // Paused tweens change nothing, so they do not make the frame draw.
        if (moved) Display.Invalidate();
    }
}
