namespace Engine;

/// <summary>A loaded scene: a name, a build index and the root node that spans the canvas.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Root = new Node(name) { Scene = this };
        Root.Scene = this;
        Root.AnchorMin = Root.AnchorMax = Root.Pivot = System.Numerics.Vector2.Zero;
        Root.Size = Display.CanvasSize;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public Node Root { get; }
    public bool IsLoaded { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>A scene load in progress; activation can be held back until <see cref="AllowSceneActivation"/> is set.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>0.9 while held back, as the scene is ready; 1 when done.</summary>
    public float Progress => IsDone ? 1 : 0.9f;

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
