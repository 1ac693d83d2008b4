namespace Quarry.Platform.Scene;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an activation switch, a node for its placement and a list of components.
/// Objects are made by the content loader, by <see cref="Scene.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, SceneNode?)"/>
/// or by <see cref="Scene.CreateObject"/>; a template's prototype is an object that belongs to no scene and never wakes.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    public SceneObject(string name = "Object")
    {
        Name = name;
        Node = new SceneNode(this);
    }

    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            Scene?.HierarchyChanged();
        }
    }
    public int Layer { get; set; }

    /// <summary>The id given in content; stable across runs, so saves and references can name the object by it.</summary>
    public string? Id { get; set; }

    /// <summary>The template file this object is the copy of, where content placed one; content errors name it.</summary>
    internal string? CopiedFrom { get; set; }

    public SceneNode Node { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents; cached, because every frame asks it of every component.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => ComponentList;

    public string Path => Node.Parent is null ? Name : Node.Parent.Object.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    // Settles the cached flag through the whole subtree first, then lets the scene run OnEnable/OnDisable (and a first
    // Awake) parents first: a callback that looks at the objects under its own sees them as they now are.
    internal void RefreshActivation()
    {
        if (ShouldBeActive == ActiveInHierarchy) return;
        if (Scene is not { } scene || IsDestroyed)
        {
            Settle(null);
            return;
        }
        var changed = scene.BorrowObjects();
        Settle(changed);
        scene.OnActivationChanged(changed);
        scene.ReturnCopy(changed);
    }

    private bool ShouldBeActive => _activeSelf && (Node.Parent is null || Node.Parent.Object.ActiveInHierarchy);

    // Below an object whose flag stays as it was, nothing changes either.
    private void Settle(List<SceneObject>? changed)
    {
        bool now = ShouldBeActive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        changed?.Add(this);
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Object.Settle(changed);
    }

    /// <summary>Sets the cached flag without callbacks; used while objects are built and not yet part of a scene.</summary>
    internal void InitActivation()
    {
        ActiveInHierarchy = ShouldBeActive;
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Object.InitActivation();
    }

    internal void SetActiveSelfQuietly(bool active) => _activeSelf = active;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
                                  ?? throw new InvalidOperationException($"cannot create {type.Name}")));

    public Component AddComponent(Component component)
    {
        component.Object = this;
        ComponentList.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth first from this object itself; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var found = Node.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Object.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = Node; node is not null; node = node.Parent)
        {
            var found = node.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Path;
}
