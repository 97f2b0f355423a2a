/*
 * Turns pointer samples into started, performed and canceled events that code can subscribe to,
 * and into a last value it can poll. An asset registers its maps with the static InputSystem as
 * they are added; from there a sample goes to each tracked map, then to the map's actions, and
 * each action matches it against its bindings and fires. Enabling an action while the pointer is
 * already held can queue a check that runs at the next Pump. Disposing the asset disables its maps
 * and takes them off the static list, which otherwise keeps them and their handlers reachable.
 */
using System.Numerics;

namespace Engine;

public enum InputActionType { Value, Button, PassThrough }

/// <summary>
/// Disabled and Waiting are resting states; only the other three are ever passed to handlers.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What one callback of an action reports.</summary>
public readonly struct CallbackContext(InputAction action, InputActionPhase phase, Vector2 value)
{
    public InputAction action { get; } = action;
    public InputActionPhase phase { get; } = phase;
    public bool started => phase == InputActionPhase.Started;
    public bool performed => phase == InputActionPhase.Performed;
    public bool canceled => phase == InputActionPhase.Canceled;

    /// <summary>
    /// Vector2 gives the whole value and float gives X, so a pressed button, fired with
    /// Vector2.One, reads as 1 and a released one as 0. Other types, bool included, give their
    /// default. The cast goes through object because T cannot be converted to float directly.
    /// </summary>
    public T ReadValue<T>() where T : struct =>
        value is T t ? t : typeof(T) == typeof(float) ? (T)(object)value.X : default;
}

/// <summary>A binding of an action to a pointer control, by path ("&lt;Mouse&gt;/position", "&lt;Mouse&gt;/leftButton",
/// "&lt;Touchscreen&gt;/Press" ...) and interaction ("Press" performs on press, "Press(behavior=1)" on release).</summary>
public sealed record InputBinding(string Path, string Interactions = "", string Groups = "")
{
    /// <summary>
    /// Only the end of the path counts, in any letter case; the device in front of it is ignored,
    /// as there is one pointer for all.
    /// </summary>
    internal bool IsPosition => Path.EndsWith("/position", StringComparison.OrdinalIgnoreCase);
    internal bool IsButton => Path.EndsWith("/leftButton", StringComparison.OrdinalIgnoreCase) || Path.EndsWith("/Press", StringComparison.OrdinalIgnoreCase);
    /// <summary>
    /// Spaces are dropped first, so "Press(behavior = 1)" counts too.
    /// </summary>
    internal bool OnRelease => Interactions.Replace(" ", "").Contains("behavior=1", StringComparison.Ordinal);
}

public sealed class InputAction
{
    readonly List<InputBinding> bindings = [];

    public InputAction(string name, InputActionType type = InputActionType.Button, bool initialStateCheck = false)
    {
        this.name = name;
        this.type = type;
        InitialStateCheck = initialStateCheck;
    }

    public string name { get; }
    public InputActionType type { get; }
    public bool InitialStateCheck { get; }
    public Guid id { get; } = Guid.NewGuid();
    public IReadOnlyList<InputBinding> Bindings => bindings;
    public InputActionMap? actionMap { get; internal set; }
    public bool enabled { get; private set; }
    /// <summary>
    /// After a press it stays Performed (Started for a release binding) until the pointer goes up.
    /// A position binding is never canceled, so it leaves Performed standing.
    /// </summary>
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    /// <summary>
    /// The last value fired. Disable does not clear it, so polling a disabled action still returns
    /// it.
    /// </summary>
    Vector2 value;

    public InputAction AddBinding(string path, string interactions = "", string groups = "")
    {
        bindings.Add(new InputBinding(path, interactions, groups));
        return this;
    }

    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        phase = InputActionPhase.Waiting;
        // The Down sample of a press already held has passed, so Performed is queued in its place,
        // without Started. Release bindings are left out, since their Up is still to come.
        if (InitialStateCheck && Pointer.IsPressed && bindings.Exists(b => b.IsButton && !b.OnRelease))
            InputSystem.Defer(() => Fire(InputActionPhase.Performed, Vector2.One));
    }

    /// <summary>
    /// Fires nothing: an action disabled during a press gets no canceled call, and the later Up is
    /// ignored.
    /// </summary>
    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        phase = InputActionPhase.Disabled;
    }

    public T ReadValue<T>() where T : struct => new CallbackContext(this, phase, value).ReadValue<T>();

    long performedFrame = -1;

    /// <summary>
    /// An action that belongs to a map needs both switches on; one without a map needs only its
    /// own.
    /// </summary>
    internal bool Receives => enabled && (actionMap == null || actionMap.enabled);

    internal void Deliver(PointerSample s)
    {
        if (!Receives) return;
        // One sample triggers an action at most once, whichever of its bindings matches first.
        foreach (var b in bindings)
        {
            // The "or" joins the phases into one pattern, so IsPosition applies to all three.
            if (b.IsPosition && s.Phase is PointerPhase.Move or PointerPhase.Down or PointerPhase.Up)
            {
                // After a move to (10, 20), a Down at (10, 20) brings no news and fires nothing,
                // while a Down at (30, 20) with no move before it is reported.
                if (s.Phase != PointerPhase.Move && value == s.Position) return;
                Fire(InputActionPhase.Performed, s.Position);
                return;
            }
            if (b.IsButton && s.Phase == PointerPhase.Down)
            {
                // A release binding only starts here; Performed waits for the Up.
                if (b.OnRelease) { Fire(InputActionPhase.Started, Vector2.One); return; }
                Fire(InputActionPhase.Started, Vector2.One);
                Fire(InputActionPhase.Performed, Vector2.One);
                return;
            }
            if (b.IsButton && s.Phase == PointerPhase.Up)
            {
                // Performed must come before Canceled, which ends the press and puts the phase
                // back to Waiting.
                if (b.OnRelease) Fire(InputActionPhase.Performed, Vector2.Zero);
                Fire(InputActionPhase.Canceled, Vector2.Zero);
                return;
            }
        }
    }

    void Fire(InputActionPhase p, Vector2 v)
    {
        // Checked again because a started handler may disable the action before Performed follows,
        // and a queued initial check may run after the action was disabled.
        if (!Receives) return;
        value = v;
        phase = p;
        if (p == InputActionPhase.Performed) performedFrame = Time.FrameCount;
        var ctx = new CallbackContext(this, p, v);
        var handler = p switch
        {
            InputActionPhase.Started => started,
            InputActionPhase.Performed => performed,
            _ => canceled,
        };
        handler?.Invoke(ctx);
        if (p == InputActionPhase.Canceled) phase = InputActionPhase.Waiting;
    }
}

public sealed class InputActionMap
{
    readonly List<InputAction> actions = [];

    public InputActionMap(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<InputAction> Actions => actions;
    public bool enabled { get; private set; }
    public InputActionAsset? asset { get; internal set; }

    /// <summary>
    /// A new action starts disabled even when the map is already enabled; it needs its own Enable
    /// or another one of the map.
    /// </summary>
    public InputAction AddAction(string actionName, InputActionType type = InputActionType.Button, bool initialStateCheck = false)
    {
        var a = new InputAction(actionName, type, initialStateCheck) { actionMap = this };
        actions.Add(a);
        return a;
    }

    /// <summary>
    /// Names and ids must match exactly; ids in the lower-case, hyphenated form of Guid.ToString.
    /// Among equal names the first added wins.
    /// </summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        var a = actions.Find(x => x.name == nameOrId || x.id.ToString() == nameOrId);
        if (a == null && throwIfNotFound) throw new ArgumentException($"No action '{nameOrId}' in map '{name}'.");
        return a;
    }

    public void Enable()
    {
        enabled = true;
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        enabled = false;
        foreach (var a in actions) a.Disable();
    }

    internal void Deliver(PointerSample s)
    {
        if (!enabled && !actions.Exists(a => a.enabled)) return;
        // Loops over a copy, since a handler may add an action and changing a list during foreach
        // throws.
        foreach (var a in actions.ToArray()) a.Deliver(s);
    }
}

/// <summary>A set of action maps with control schemes, enabled and disabled as a whole or per map.</summary>
public sealed class InputActionAsset : IDisposable
{
    readonly List<InputActionMap> maps = [];

    public InputActionAsset(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<InputActionMap> actionMaps => maps;
    public List<(string name, string bindingGroup, string[] devices)> controlSchemes { get; } = [];
    public string? bindingMask { get; set; }
    public string[]? devices { get; set; }

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects later additions.
    /// </summary>
    public IEnumerable<InputBinding> bindings => maps.SelectMany(m => m.Actions).SelectMany(a => a.Bindings);

    public InputActionMap AddMap(string mapName)
    {
        var m = new InputActionMap(mapName) { asset = this };
        maps.Add(m);
        InputSystem.Track(m);
        return m;
    }

    public InputActionMap? FindActionMap(string mapName, bool throwIfNotFound = false) =>
        maps.Find(m => m.name == mapName) ?? (throwIfNotFound ? throw new ArgumentException($"No action map '{mapName}'.") : null);

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        var slash = actionNameOrId.IndexOf('/');
        // "Player/Jump" looks for Jump in the map Player alone. The first slash splits, so
        // "UI/a/b" means action "a/b". With no slash, or a leading one, the whole text is sought
        // in every map.
        if (slash > 0) return FindActionMap(actionNameOrId[..slash], throwIfNotFound)?.FindAction(actionNameOrId[(slash + 1)..], throwIfNotFound);
        foreach (var m in maps)
            if (m.FindAction(actionNameOrId) is { } a) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action '{actionNameOrId}'.");
        return null;
    }

    public bool Contains(InputAction action) => maps.Exists(m => m.Actions.Contains(action));

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    public void Dispose()
    {
        // Disabling matters as well as untracking: a delivery in progress runs over a copy that
        // may still hold these maps, and queued initial checks may still run. Both find the
        // actions disabled and do nothing.
        Disable();
        foreach (var m in maps) InputSystem.Untrack(m);
    }
}

/// <summary>Feeds pointer samples to every tracked action map.</summary>
public static class InputSystem
{
    static readonly List<InputActionMap> maps = [];
    static readonly List<Action> deferred = [];

    internal static void Track(InputActionMap m) => maps.Add(m);
    internal static void Untrack(InputActionMap m) => maps.Remove(m);
    internal static void Defer(Action a) => deferred.Add(a);

    /// <summary>
    /// While set, no action map hears the pointer; widgets still do. A full-screen overlay uses it to keep its
    /// pointer away from gameplay without touching the maps' own switches.
    /// </summary>
    public static bool Suspended { get; set; }

    internal static void Deliver(PointerSample s)
    {
        // Samples that come while suspended are dropped, not kept for later.
        if (Suspended) return;
        foreach (var m in maps.ToArray()) m.Deliver(s);
    }

    /// <summary>Runs the initial-state checks of actions enabled during the last frame.</summary>
    internal static void Pump()
    {
        if (deferred.Count == 0) return;
        var run = deferred.ToArray();
        // Cleared before running, so a check queued by one of these handlers waits for the next
        // Pump.
        deferred.Clear();
        foreach (var a in run) a();
    }
}
