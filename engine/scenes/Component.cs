namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>.
/// <para>Lifecycle: <see cref="OnCreate"/> once, when the node is first active (or at once when added to an active
/// node); <see cref="OnEnable"/> right after it and whenever the component becomes active and enabled again;
/// <see cref="OnStart"/> once, before its first update (so after every enable of a freshly loaded scene);
/// <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> every frame while active and enabled; <see cref="OnDisable"/>
/// when it stops being so; <see cref="OnDestroy"/> once, when it or its node is destroyed. A component destroyed
/// during its own creation is never enabled, nor disabled. Callbacks run on the main thread; an exception in one is
/// logged and the frame goes on.</para>
/// </summary>
public abstract class Component
{
    Node? node;
    bool enabled = true;
    bool created;
    bool started;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public bool IsDestroyed { get; private set; }
    public bool IsCreated => created;

    /// <summary>True while the component receives updates: enabled, not destroyed and on an active node.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (node?.ActiveInHierarchy != true) return;
            if (value) Activate(); else Deactivate();
        }
    }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Focus, pause and quit of the application, delivered to every active component.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunFocus(bool focus) => OnApplicationFocus(focus);
    internal void RunPause(bool paused) => OnApplicationPause(paused);
    internal void RunQuit() => OnApplicationQuit();

    internal void Attach(Node n) => node = n;

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!created)
        {
            created = true;
            Safe(OnCreate);
            if (IsDestroyed || node?.ActiveInHierarchy != true) return;
        }
        if (!enabled || IsActiveAndEnabled) return;
        IsActiveAndEnabled = true;
        Loop.Register(this);
        Safe(OnEnable);
    }

    internal void Deactivate()
    {
        if (!IsActiveAndEnabled) return;
        IsActiveAndEnabled = false;
        Loop.Unregister(this);
        Safe(OnDisable);
    }

    internal void RunStart()
    {
        if (started) return;
        started = true;
        Safe(OnStart);
    }

    internal bool NeedsStart => !started;

    /// <summary>Destroys this component, leaving its node in place.</summary>
    public void Destroy() => DestroySelf(detach: true);

    internal void DestroySelf(bool detach = false)
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        if (created) Safe(OnDestroy);
        Scheduling.Routines.StopAll(this);
        Scheduling.Tweens.KillTarget(this);
        if (detach) node?.RemoveComponent(this);
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    // ----- conveniences -----

    public T? Get<T>() where T : class => node?.Get<T>();
    public T? GetInParent<T>() where T : class => node?.GetInParent<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => node?.GetInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs up to its first wait at once.</summary>
    public Scheduling.Routine StartRoutine(IEnumerator<object?> routine) => Scheduling.Routines.Start(this, routine);

    public void StopRoutine(Scheduling.Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scheduling.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time (0: the next frame), unless this component is destroyed first.</summary>
    public Scheduling.Routine Invoke(Action action, float seconds, bool unscaled = false) =>
        Scheduling.Routines.Delay(this, action, seconds, unscaled);

    public override string ToString() => $"{node?.Name}<{GetType().Name}>";
}

public static class ComponentExtensions
{
    /// <summary>False for null and for a destroyed component: the "no instance" test.</summary>
    public static bool Exists(this Component? c) => c is { IsDestroyed: false };

    public static T? Alive<T>(this T? c) where T : Component => c is { IsDestroyed: false } ? c : null;
}
