/*
 * Builds the input asset in code and forwards lookups, enabling and disposal to it. The
 * constructor adds the map, its actions and the control schemes, then finds the map and actions
 * again by name and keeps them in fields. Callers reach them through GamePlay, a small struct that
 * holds only a reference to this object, so its copies share one list of receivers. A receiver
 * passed to AddCallbacks has its three methods hooked to the actions' events until RemoveCallbacks
 * or SetCallbacks takes it off.
 */
using Engine;

/// <summary>
/// The board's one input-action set, "GameInputActions", with the map "GamePlay": Point (the pointer position),
/// Click (performs on press) and UnClck (performs on release), bound to the mouse and to touch.
/// </summary>
public sealed class GlintrowInputActions : IDisposable
{
    /// <summary>
    /// Receivers now hooked up, each at most once. The list holds them strongly, so a receiver
    /// stays reachable until it is removed.
    /// </summary>
    readonly List<IGamePlayActions> m_GamePlayActionsCallbackInterfaces = [];
    // A receiver's handlers, made the first time it is added, as long as it lives: the board adds and removes itself
    // on every move.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<IGamePlayActions, GamePlayHandlers> m_GamePlayHandlers = [];

    /// <summary>
    /// The delegates point back at their receiver, yet the weak table does not keep it alive for
    /// that: an entry lasts only while its key is reachable from elsewhere.
    /// </summary>
    sealed record GamePlayHandlers(Action<CallbackContext> Point, Action<CallbackContext> Click, Action<CallbackContext> UnClck);
    readonly InputActionMap m_GamePlay;
    readonly InputAction m_GamePlay_Point;
    readonly InputAction m_GamePlay_Click;
    readonly InputAction m_GamePlay_UnClck;
    /// <summary>
    /// -1 means not looked up yet; the first read of the scheme property stores the index.
    /// </summary>
    int m_KeyboardMouseSchemeIndex = -1;
    int m_TouchSchemeIndex = -1;

    public GlintrowInputActions()
    {
        asset = new InputActionAsset("GameInputActions");
        var map = asset.AddMap("GamePlay");
        map.AddAction("Point", InputActionType.PassThrough)
            .AddBinding("<Mouse>/position", groups: "Keyboard&Mouse")
            .AddBinding("<Touchscreen>/position", groups: "Touch");
        // The mouse button is listed in both groups, whereas the mouse position above is in
        // "Keyboard&Mouse" alone.
        map.AddAction("Click", InputActionType.PassThrough, initialStateCheck: true)
            .AddBinding("<Mouse>/leftButton", "Press", "Keyboard&Mouse;Touch")
            .AddBinding("<Touchscreen>/Press", "Press", "Touch");
        map.AddAction("UnClck", InputActionType.Button)
            .AddBinding("<Mouse>/leftButton", "Press(behavior=1)", "Keyboard&Mouse;Touch")
            .AddBinding("<Touchscreen>/Press", "Press(behavior=1)", "Touch");
        asset.controlSchemes.Add(("Keyboard&Mouse", "Keyboard&Mouse", ["<Keyboard>", "<Mouse>"]));
        asset.controlSchemes.Add(("Touch", "Touch", ["<Touchscreen>"]));
        // These names must match the strings added above; a mismatch throws here, during
        // construction, instead of leaving a null field for later.
        m_GamePlay = asset.FindActionMap("GamePlay", throwIfNotFound: true)!;
        m_GamePlay_Point = m_GamePlay.FindAction("Point", throwIfNotFound: true)!;
        m_GamePlay_Click = m_GamePlay.FindAction("Click", throwIfNotFound: true)!;
        m_GamePlay_UnClck = m_GamePlay.FindAction("UnClck", throwIfNotFound: true)!;
    }

    public InputActionAsset asset { get; }

    public string? bindingMask { get => asset.bindingMask; set => asset.bindingMask = value; }
    public string[]? devices { get => asset.devices; set => asset.devices = value; }
    public IEnumerable<InputBinding> bindings => asset.bindings;
    public bool Contains(InputAction action) => asset.Contains(action);
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => asset.FindAction(nameOrId, throwIfNotFound);

    public void Dispose() => asset.Dispose();
    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();

    public GamePlayActions GamePlay => new(this);

    public (string name, string bindingGroup, string[] devices) KeyboardMouseScheme
    {
        get
        {
            // The constructor adds this scheme first and Touch second, so the indices found are 0
            // and 1. The index is kept, so the order of asset.controlSchemes must not change after
            // the first read.
            if (m_KeyboardMouseSchemeIndex == -1) m_KeyboardMouseSchemeIndex = asset.controlSchemes.FindIndex(s => s.name == "Keyboard&Mouse");
            return asset.controlSchemes[m_KeyboardMouseSchemeIndex];
        }
    }

    public (string name, string bindingGroup, string[] devices) TouchScheme
    {
        get
        {
            if (m_TouchSchemeIndex == -1) m_TouchSchemeIndex = asset.controlSchemes.FindIndex(s => s.name == "Touch");
            return asset.controlSchemes[m_TouchSchemeIndex];
        }
    }

    public interface IGamePlayActions
    {
        void OnPoint(CallbackContext context);
        void OnClick(CallbackContext context);
        void OnUnClck(CallbackContext context);
    }

    public readonly struct GamePlayActions(GlintrowInputActions wrapper)
    {
        readonly GlintrowInputActions m_Wrapper = wrapper;

        public InputAction Point => m_Wrapper.m_GamePlay_Point;
        public InputAction Click => m_Wrapper.m_GamePlay_Click;
        public InputAction UnClck => m_Wrapper.m_GamePlay_UnClck;
        public InputActionMap Get() => m_Wrapper.m_GamePlay;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(GamePlayActions set) => set.Get();

        public void AddCallbacks(IGamePlayActions? instance)
        {
            // Null and repeated receivers are ignored. Hooked twice, a receiver would be called
            // twice per event, and one removal would take off only one of the two.
            if (instance == null || m_Wrapper.m_GamePlayActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_GamePlayActionsCallbackInterfaces.Add(instance);
            var h = HandlersOf(instance);
            // One method receives all three phases of its action, so the receiver has to tell
            // started, performed and canceled apart from the context.
            Point.started += h.Point;
            Point.performed += h.Point;
            Point.canceled += h.Point;
            Click.started += h.Click;
            Click.performed += h.Click;
            Click.canceled += h.Click;
            UnClck.started += h.UnClck;
            UnClck.performed += h.UnClck;
            UnClck.canceled += h.UnClck;
        }

        GamePlayHandlers HandlersOf(IGamePlayActions instance)
        {
            if (m_Wrapper.m_GamePlayHandlers.TryGetValue(instance, out var h)) return h;
            h = new(instance.OnPoint, instance.OnClick, instance.OnUnClck);
            m_Wrapper.m_GamePlayHandlers.Add(instance, h);
            return h;
        }

        void UnregisterCallbacks(IGamePlayActions instance)
        {
            // Yields the stored delegates that AddCallbacks subscribed, so the removals below
            // match them without making new ones.
            var h = HandlersOf(instance);
            Point.started -= h.Point;
            Point.performed -= h.Point;
            Point.canceled -= h.Point;
            Click.started -= h.Click;
            Click.performed -= h.Click;
            Click.canceled -= h.Click;
            UnClck.started -= h.UnClck;
            UnClck.performed -= h.UnClck;
            UnClck.canceled -= h.UnClck;
        }

        public void RemoveCallbacks(IGamePlayActions instance)
        {
            // Events are touched only if the receiver was in the list; removing an unknown one
            // does nothing.
            if (m_Wrapper.m_GamePlayActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
        }

        public void SetCallbacks(IGamePlayActions instance)
        {
            // Unhooks directly, since RemoveCallbacks would change the list during this loop and
            // make it throw. With A and B registered, passing C leaves only C; passing null leaves
            // none.
            foreach (var item in m_Wrapper.m_GamePlayActionsCallbackInterfaces) UnregisterCallbacks(item);
            m_Wrapper.m_GamePlayActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }
}
