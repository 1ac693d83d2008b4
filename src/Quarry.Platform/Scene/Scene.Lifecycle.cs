namespace Quarry.Platform.Scene;

public sealed partial class Scene
{
    private readonly CallbackList _fixedUpdates = new();
    private readonly CallbackList _updates = new();
    private readonly CallbackList _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<(object Target, float At)> _pendingDestroys = new();

    /// <summary>Puts a built, detached tree into this scene and wakes what is active in it.</summary>
    internal void Attach(SceneObject root) => AttachAll([root]);

    /// <summary>Every tree joins the scene before any component wakes, so an Awake can find objects of later trees.</summary>
    internal void AttachAll(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.Node.Parent is null) AddRoot(root);
            root.InitActivation();
            Join(root);
        }
        foreach (var root in roots) Wake(root);
    }

    private void Join(SceneObject obj)
    {
        obj.Scene = this;
        foreach (var component in obj.ComponentList) Register(component);
        for (int i = 0; i < obj.Node.ChildCount; i++) Join(obj.Node.GetChild(i).Object);
    }

    private void Wake(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        Activate(obj);
        for (int i = 0; i < obj.Node.ChildCount; i++) Wake(obj.Node.GetChild(i).Object);
    }

    internal void OnComponentAdded(Component component)
    {
        Register(component);
        if (component.Object.ActiveInHierarchy) Activate(component);
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (active) Activate(obj);
        else
            foreach (var component in obj.ComponentList)
                if (component.IsActiveAndEnabled) Disable(component);
    }

    internal void OnEnabledChanged(Component component)
    {
        if (!component.Object.ActiveInHierarchy || !component.Awoken || component.IsDestroyed) return;
        if (component.Enabled && !component.IsActiveAndEnabled) Enable(component);
        else if (!component.Enabled && component.IsActiveAndEnabled) Disable(component);
    }

    // Snapshot by index: an Awake may add components to its own object.
    private void Activate(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++) Activate(list[i]);
    }

    private void Activate(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Call(component, Callbacks.Awake);
        }
        if (component.Enabled && !component.IsActiveAndEnabled && component.Object.ActiveInHierarchy) Enable(component);
    }

    private void Enable(Component component)
    {
        component.IsActiveAndEnabled = true;
        Call(component, Callbacks.OnEnable);
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStarts.Add(component);
        }
    }

    private void Disable(Component component)
    {
        component.IsActiveAndEnabled = false;
        Call(component, Callbacks.OnDisable);
    }

    private void Register(Component component)
    {
        var callbacks = CallbackTable.Of(component.GetType());
        if (callbacks.Has(Callbacks.FixedUpdate)) _fixedUpdates.Add(component);
        if (callbacks.Has(Callbacks.Update)) _updates.Add(component);
        if (callbacks.Has(Callbacks.LateUpdate)) _lateUpdates.Add(component);
    }

    private void Unregister(Component component)
    {
        var callbacks = CallbackTable.Of(component.GetType());
        if (callbacks.Has(Callbacks.FixedUpdate)) _fixedUpdates.Remove(component);
        if (callbacks.Has(Callbacks.Update)) _updates.Remove(component);
        if (callbacks.Has(Callbacks.LateUpdate)) _lateUpdates.Remove(component);
    }

    /// <summary>Destroys at the end of this frame, or of the first frame at least <paramref name="delay"/> seconds of scaled time later. Safe to call twice.</summary>
    public void Destroy(SceneObject target, float delay = 0)
    {
        if (delay <= 0) target.DestroyQueued = true;
        _pendingDestroys.Add((target, Host.Time.Time + delay));
    }

    public void Destroy(Component target, float delay = 0)
    {
        if (delay <= 0) target.DestroyQueued = true;
        _pendingDestroys.Add((target, Host.Time.Time + delay));
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        Teardown(target);
        target.Node.DetachForDestroy();
        RemoveRoot(target);
    }

    public void DestroyImmediate(Component target)
    {
        if (target.IsDestroyed) return;
        if (target.IsActiveAndEnabled) Disable(target);
        if (target.Awoken) Call(target, Callbacks.OnDestroy);
        target.IsDestroyed = true;
        target.Object.ComponentList.Remove(target);
        Unregister(target);
    }

    // Whole subtree disables first, then every woken component hears OnDestroy, children after their parents.
    private void Teardown(SceneObject root)
    {
        DisableTree(root);
        DestroyTree(root);
    }

    private void DisableTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var component in obj.ComponentList)
            if (component.IsActiveAndEnabled) Disable(component);
        for (int i = 0; i < obj.Node.ChildCount; i++) DisableTree(obj.Node.GetChild(i).Object);
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        foreach (var component in obj.ComponentList)
        {
            if (component.Awoken) Call(component, Callbacks.OnDestroy);
            component.IsDestroyed = true;
            Unregister(component);
        }
        for (int i = 0; i < obj.Node.ChildCount; i++) DestroyTree(obj.Node.GetChild(i).Object);
    }

    internal void RunDestroys()
    {
        float now = Host.Time.Time;
        // Index walk: an OnDestroy may ask for more destroys, which then wait for the next frame.
        int count = _pendingDestroys.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var (target, at) = _pendingDestroys[i];
            if (at > now) { _pendingDestroys[kept++] = _pendingDestroys[i]; continue; }
            if (target is SceneObject obj) DestroyImmediate(obj);
            else DestroyImmediate((Component)target);
        }
        _pendingDestroys.RemoveRange(kept, count - kept);
    }

    /// <summary>Tears the whole scene down: everything disables, then is destroyed, then the systems go.</summary>
    internal void Unload()
    {
        foreach (var root in _roots) DisableTree(root);
        foreach (var root in _roots) DestroyTree(root);
        _roots.Clear();
        _pendingDestroys.Clear();
        _pendingStarts.Clear();
        foreach (var system in _systems) system.Dispose();
        _systems.Clear();
    }

    internal void BroadcastQuit()
    {
        foreach (var component in FindAll<Component>(includeInactive: true))
            if (component.Awoken) Call(component, Callbacks.OnApplicationQuit);
    }
}
