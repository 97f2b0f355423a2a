namespace Engine;

/// <summary>
/// Scenes by name and build index. A scene is built by code into a fresh root; loads happen at the end of the
/// frame that asks for them. Persistent nodes live in a scene of their own that is never unloaded and is drawn
/// above the active scene.
/// </summary>
public static class SceneManager
{
    static readonly List<(string name, Action<Scene> build)> registry = [];
    static readonly List<SceneLoad> pending = [];
    static Scene? persistent;

    public static Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene is enabled, also for the first one.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static IReadOnlyList<string> SceneNames => registry.Select(r => r.name).ToArray();

    public static void Register(string name, Action<Scene> build) => registry.Add((name, build));

    public static void ClearRegistry() => registry.Clear();

    public static bool Exists(string name) => registry.Exists(r => r.name == name);

    /// <summary>The scene that survives loads; created on first use.</summary>
    public static Scene Persistent
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene("Persistent", -1) { IsLoaded = true };
                persistent.Root.PropagateActive(true);
            }
            return persistent;
        }
    }

    /// <summary>Moves a root-level node into the persistent scene so that it survives scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent != null && root.Parent != root.Scene?.Root) root = root.Parent;
        root.SetParent(Persistent.Root, keepWorldPosition: false);
    }

    public static SceneLoad LoadScene(string name) => LoadSceneAsync(name);

    public static SceneLoad LoadScene(int buildIndex) =>
        LoadSceneAsync(buildIndex >= 0 && buildIndex < registry.Count
            ? registry[buildIndex].name
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex}."));

    public static SceneLoad LoadSceneAsync(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var op = new SceneLoad(name);
        pending.Add(op);
        return op;
    }

    internal static bool HasPendingLoad => pending.Exists(static p => p.AllowSceneActivation);

    internal static void ProcessPendingLoads()
    {
        while (true)
        {
            var i = pending.FindIndex(static p => p.AllowSceneActivation);
            if (i < 0) return;
            var op = pending[i];
            pending.RemoveAt(i);
            Activate(op.SceneName);
            op.Complete();
        }
    }

    static void Activate(string name)
    {
        var old = ActiveScene;
        if (old != null)
        {
            old.IsLoaded = false;
            old.Root.Destroy();
            // What the pointer last touched belongs to the scene that went.
            EventSystem.Forget();
            SceneUnloaded?.Invoke(old);
        }
        var index = registry.FindIndex(r => r.name == name);
        var scene = new Scene(name, index);
        ActiveScene = scene;
        try { registry[index].build(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene {name}"); }
        scene.IsLoaded = true;
        scene.Root.PropagateActive(true);
        Display.Invalidate();
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, $"Scene loaded {name}"); }
    }

    /// <summary>Resizes the scene roots to the canvas.</summary>
    public static void FitToCanvas()
    {
        if (ActiveScene != null) ActiveScene.Root.Size = Display.CanvasSize;
        if (persistent != null) persistent.Root.Size = Display.CanvasSize;
    }
}
