using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>
/// A node of the scene: name, tag, children, local position and size, and the components it carries.
/// Templates and their children live outside the live scene (see <see cref="IsTemplate"/>).
/// </summary>
public sealed class GameObject
{
    readonly List<GameObject> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    internal GameObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    internal List<GameObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Templates are never found, updated or drawn; clones of them are.</summary>
    public bool IsTemplate { get; }

    /// <summary>Set on roots that belong to the live scene.</summary>
    internal bool IsLiveRoot;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Width and height of the object's rectangle (UI elements, sprites, triggers).</summary>
    public Vector2 Size { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;

    public Vector3 LocalPosition { get; set; }

    public Vector3 Position
    {
        get => PlusParentOffsets(LocalPosition);
        set => LocalPosition = value - PlusParentOffsets(Vector3.Zero);
    }

    Vector3 PlusParentOffsets(Vector3 p)
    {
        for (var o = Parent; o != null; o = o.Parent) p += o.LocalPosition;
        return p;
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            var o = this;
            while (true)
            {
                if (!o._activeSelf) return false;
                if (o.Parent == null) return o.IsLiveRoot;
                o = o.Parent;
            }
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive && !Scene.IsBuilding) Scene.OnActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        c.gameObject = this;
        _components.Add(c);
        if (activeInHierarchy && !Scene.IsBuilding) Scene.ActivateComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Where the object stands among its parent's children: later ones draw over and take clicks first.</summary>
    public int SiblingIndex => Parent?.ChildList.IndexOf(this) ?? -1;

    int _layer;

    /// <summary>
    /// Which point of the parent <see cref="Layout.With"/> places the object from, its local position being
    /// the offset from there. It is used once, when the object is placed, and is then back to the centre.
    /// </summary>
    public Anchor Anchor { get; set; }

    /// <summary>
    /// The draw layer among its siblings: a higher layer draws over (and takes clicks before) a lower one
    /// whatever the order they were made in; within a layer, later ones draw over earlier ones.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (Parent == null) return;
            Parent.ChildList.Remove(this);
            Parent.InsertByLayer(this);
        }
    }

    /// <summary>Moves the object after its siblings of the same layer, where a newly made child would go.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.ChildList.Remove(this);
        Parent.InsertByLayer(this);
    }

    /// <summary>Adds a child after every sibling of its layer or below (it usually goes last).</summary>
    internal void InsertByLayer(GameObject child)
    {
        int i = _children.Count;
        while (i > 0 && _children[i - 1]._layer > child._layer) i--;
        _children.Insert(i, child);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    internal void SetParentRaw(GameObject? parent) => Parent = parent;
    internal void SetActiveRaw(bool value) => _activeSelf = value;
    internal void SetLayerRaw(int layer) => _layer = layer;

    public override string ToString() => Name;
}
