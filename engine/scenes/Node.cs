using System.Numerics;

namespace Engine;

/// <summary>
/// One object of a scene: a rectangle in its parent's space with children and components.
/// Coordinates are in reference units with y pointing up. A node's rectangle follows its parent's through
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/>; <see cref="Position"/> places the <see cref="Pivot"/>
/// relative to the anchors' reference point and <see cref="Size"/> adds to the anchored span.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = [];
    readonly List<Component> components = [];
    Node? parent;
    bool activeSelf = true;
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), position, size, scale = Vector2.One;
    float rotation, alpha = 1;
    int? sortingOrder;
    bool clipChildren;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent, keepWorldPosition: false);
    }

    public string Name { get; set; }
    public Node? Parent => parent;
    public ReadOnlyItems<Node> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Raycast layer of this node; the input handlers filter hits by layer masks.</summary>
    public int Layer { get; set; }

    /// <summary>Group transparency, multiplied down the hierarchy.</summary>
    public float Alpha { get => alpha; set => Set(ref alpha, value); }

    /// <summary>When false, neither this node nor its descendants take pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, selectables in this subtree ignore the pointer (group switch).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Children are clipped to this node's rectangle, for drawing and for hits.</summary>
    public bool ClipChildren { get => clipChildren; set => Set(ref clipChildren, value); }

    /// <summary>A sorted canvas: when set, the subtree is drawn (and hit) above every unsorted node and in order of this value.</summary>
    public int? SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            Display.Invalidate();
        }
    }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 Position { get => position; set => Set(ref position, value); }
    public Vector2 Size { get => size; set => Set(ref size, value); }
    public Vector2 Scale { get => scale; set => Set(ref scale, value); }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get => rotation; set => Set(ref rotation, value); }

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Display.Invalidate();
    }

    /// <summary>Anchors and pivot in one call: both anchors at <paramref name="anchor"/>, pivot the same unless given.</summary>
    public Node Anchor(Vector2 anchor, Vector2? pivotAt = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivotAt ?? anchor;
        return this;
    }

    /// <summary>Stretch over the parent, inset by <paramref name="inset"/> on every side.</summary>
    public Node Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset);
        return this;
    }

    // ----- geometry -----

    /// <summary>The rectangle's width and height.</summary>
    public Vector2 RectSize => RectSizeWithin(parent?.RectSize ?? Vector2.Zero);

    /// <summary>The rectangle's width and height inside a parent of <paramref name="parentSize"/>.</summary>
    internal Vector2 RectSizeWithin(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + size;

    /// <summary>The rectangle in local space (origin at the pivot): x, y of the bottom-left corner, width, height.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = RectSize;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Maps this node's local space into its parent's.</summary>
    public Matrix3x2 LocalMatrix => LocalMatrixWithin(parent?.RectSize ?? Vector2.Zero);

    /// <summary>
    /// As <see cref="LocalMatrix"/>, for a parent of <paramref name="parentSize"/>: the renderer, which knows each
    /// parent's size on its way down, need not measure the whole chain above every node again.
    /// </summary>
    internal Matrix3x2 LocalMatrixWithin(Vector2 parentSize)
    {
        var m = Matrix3x2.CreateScale(scale);
        if (rotation != 0) m *= Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
        // Where the pivot lies in the parent's local space.
        m.Translation = parent == null
            ? position
            : Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize + position - parent.pivot * parentSize;
        return m;
    }

    /// <summary>Maps this node's local space into world space (the scene root's local space).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    /// <summary>The pivot's position in world space.</summary>
    public Vector2 WorldPosition
    {
        get => LocalToWorld(Vector2.Zero);
        set
        {
            if (parent == null) { Position = value; return; }
            var inParent = parent.WorldToLocal(value);
            Position += inParent - LocalMatrix.Translation;
        }
    }

    // ----- hierarchy -----

    public Node AddChild(Node child)
    {
        child.SetParent(this, keepWorldPosition: false);
        return this;
    }

    /// <summary>Moves this node under <paramref name="newParent"/>, by default keeping where it is in the world.</summary>
    public void SetParent(Node? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent || newParent == this) return;
        var world = keepWorldPosition && parent != null ? WorldPosition : Vector2.Zero;
        var wasActive = ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SetScene(newParent?.Scene);
        if (keepWorldPosition && newParent != null && world != Vector2.Zero) WorldPosition = world;
        Display.Invalidate();
        var nowActive = activeSelf && (parent == null ? Scene?.IsLoaded == true && IsSceneRoot : parent.ActiveInHierarchy);
        if (nowActive != wasActive) PropagateActive(nowActive);
    }

    bool IsSceneRoot => Scene?.Root == this;

    void SetScene(Scene? s)
    {
        Scene = s;
        foreach (var c in children) c.SetScene(s);
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (parent == null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            Display.Invalidate();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.children.FirstOrDefault(c => c.Name == part);
            if (node == null) return null;
        }
        return node;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ----- activity -----

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        var parentActive = parent == null ? IsSceneRoot && Scene!.IsLoaded : parent.ActiveInHierarchy;
        var now = value && parentActive;
        if (now != ActiveInHierarchy) PropagateActive(now);
        Display.Invalidate();
    }

    internal void PropagateActive(bool active)
    {
        if (active && !activeSelf) return;
        ActiveInHierarchy = active;
        if (active)
        {
            // Create and enable every component of this node before descending.
            foreach (var c in components.ToArray())
            {
                if (!ActiveInHierarchy) return;
                c.Activate();
            }
        }
        foreach (var child in children.ToArray())
        {
            if (child.parent != this) continue;
            if (child.activeSelf) child.PropagateActive(active && ActiveInHierarchy);
        }
        if (!active)
        {
            foreach (var c in components.ToArray()) c.Deactivate();
        }
    }

    // ----- components -----

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        component.Attach(this);
        components.Add(component);
        ComponentCensus.Note(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
            if (n.Get<T>() is { } t) return t;
        return null;
    }

    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (Get<T>() is { } own && (includeInactive || ActiveInHierarchy)) return own;
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf) continue;
            if (c.GetInChildren<T>(includeInactive) is { } t) return t;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetAllInChildren{T}(bool)"/>, into <paramref name="into"/> (emptied first), for callers that ask on every frame.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(into, includeInactive);
    }

    void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in children) child.Collect(into, includeInactive);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ----- destruction -----

    /// <summary>Disables and destroys every component below and including this node, then detaches it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (ActiveInHierarchy) PropagateActive(false);
        DestroyTree();
        parent?.children.Remove(this);
        parent = null;
        Display.Invalidate();
    }

    void DestroyTree()
    {
        foreach (var child in children.ToArray()) child.DestroyTree();
        foreach (var c in components.ToArray()) c.DestroySelf();
        IsDestroyed = true;
        Scheduling.Tweens.KillTarget(this);
    }

    public override string ToString() => parent == null ? Name : $"{parent}/{Name}";

    /// <summary>A component stands for its node wherever a node is expected, as in layout expressions.</summary>
    public static implicit operator Node(Component component) => component.Node;
}
