using Engine.Scheduling;

namespace Engine;

/// <summary>
/// The frame. One <see cref="Tick"/> runs, in this order:
/// <list type="number">
/// <item>time advances;</item>
/// <item>input queued by the host is delivered, every pointer move on its own;</item>
/// <item>components enabled since the last frame start (all enables of a loaded scene come before any start);</item>
/// <item>update of every active component, in the order they were enabled;</item>
/// <item>tweens, then routines and delayed calls, then work posted to the main thread;</item>
/// <item>late update;</item>
/// <item>scene loads requested during the frame: the old scene goes down, the new one is enabled, then the
/// scene-loaded notice;</item>
/// <item>layout and drawing, only when something changed.</item>
/// </list>
/// </summary>
public static class Loop
{
    static readonly List<Component> components = [];
    static readonly List<Component> toStart = [];
    static readonly List<Component> snapshot = [];
    static bool dirtyList;

    internal static void Register(Component c)
    {
        components.Add(c);
        if (c.NeedsStart) toStart.Add(c);
    }

    internal static void Unregister(Component c)
    {
        var i = components.IndexOf(c);
        if (i < 0) return;
        components[i] = null!;
        dirtyList = true;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Tick(double unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        InputSystem.Pump();
        Pointer.Pump();
        Keyboard.Pump();
        RunStarts();
        Snapshot();
        foreach (var c in snapshot)
            if (c.IsActiveAndEnabled) Guard(c, static x => x.RunUpdate());
        Tweens.Tick();
        Routines.Tick();
        MainThread.Pump();
        RunStarts();
        Snapshot();
        foreach (var c in snapshot)
            if (c.IsActiveAndEnabled) Guard(c, static x => x.RunLateUpdate());
        SceneManager.ProcessPendingLoads();
    }

    static void RunStarts()
    {
        // A component disabled before its start is registered again, and started, when it is enabled again.
        while (toStart.Count > 0)
        {
            var batch = toStart.ToArray();
            toStart.Clear();
            foreach (var c in batch)
                if (c.IsActiveAndEnabled) c.RunStart();
        }
    }

    static void Snapshot()
    {
        if (dirtyList)
        {
            components.RemoveAll(static c => c == null);
            dirtyList = false;
        }
        snapshot.Clear();
        snapshot.AddRange(components);
    }

    static void Guard(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    /// <summary>Focus, pause and quit reach every active component.</summary>
    public static void SendFocus(bool focus) => Broadcast(c => c.RunFocus(focus));

    public static void SendPause(bool paused) => Broadcast(c => c.RunPause(paused));

    public static void SendQuit() => Broadcast(static c => c.RunQuit());

    static void Broadcast(Action<Component> a)
    {
        Snapshot();
        foreach (var c in snapshot.ToArray())
            if (c.IsActiveAndEnabled) Guard(c, a);
    }

    /// <summary>Whether anything will happen in the next frame without input: used to sleep while still.</summary>
    public static bool IsBusy => IdleSeconds <= 0;

    /// <summary>
    /// Real seconds that may pass before the next frame has anything to do without input (infinity while nothing
    /// waits): routines waiting on a timer let the window sleep until the first is due.
    /// </summary>
    public static double IdleSeconds =>
        Tweens.AnyPlaying || Pointer.HasPending || MainThread.HasWork || SceneManager.HasPendingLoad || toStart.Count > 0 || Display.IsDirty
            ? 0
            : Routines.NextDue;

    /// <summary>How long a host may wait for input before its next frame: until the first timer is due, at most <paramref name="longest"/> seconds.</summary>
    public static double WaitBeforeNextFrame(double longest) => Math.Min(IdleSeconds, longest);
}
