namespace Quarry.Platform.Scene;

public sealed partial class Scene
{
    private readonly CallbackList _fixedUpdates = new();
    private readonly CallbackList _updates = new();
    private readonly CallbackList _lateUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    // Destroys waiting for their frame's end, and components to switch off there (Off) in the same order.
    private readonly List<(object Target, float At, bool Off)> _pendingDestroys = new();
    private readonly SnapshotPool<Component> _componentCopies = new();
    private readonly SnapshotPool<SceneObject> _objectCopies = new();
    private const int TeardownRounds = 4;

    /// <summary>Puts a built, detached tree into this scene and wakes what is active in it.</summary>
    internal void Attach(SceneObject root) => AttachAll([root]);

    /// <summary>Every tree joins the scene before any component wakes, so an Awake can find objects of later trees.</summary>
    internal void AttachAll(IReadOnlyList<SceneObject> roots)
    {
        HierarchyChanged();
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
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        Activate(obj);
        var children = CopyChildren(obj);
        foreach (var child in children)
            if (child.Node.Parent == obj.Node) Wake(child);
        _objectCopies.Return(children);
    }

    internal void OnComponentAdded(Component component)
    {
        HierarchyChanged();
        Register(component);
        if (component.Object.ActiveInHierarchy) Activate(component);
    }

    // The objects whose flag has just turned, parents first, every flag already settled. A callback may switch, move
    // or destroy some of those still to come, so each hears of the state it is in by its turn (which its own
    // switching may already have handled; hearing twice changes nothing).
    internal void OnActivationChanged(List<SceneObject> changed)
    {
        foreach (var obj in changed)
        {
            if (obj.IsDestroyed || obj.Scene != this) continue;
            if (obj.ActiveInHierarchy) Activate(obj);
            else DisableComponents(obj);
        }
    }

    internal void OnEnabledChanged(Component component)
    {
        if (!component.Object.ActiveInHierarchy || !component.Awoken || component.IsDestroyed) return;
        if (component.Enabled && !component.IsActiveAndEnabled) Enable(component);
        else if (!component.Enabled && component.IsActiveAndEnabled) Disable(component);
    }

    // Components an Awake or OnEnable adds wake on their own as they join; the walk covers those there were.
    private void Activate(SceneObject obj)
    {
        var components = _componentCopies.Copy(obj.ComponentList);
        foreach (var component in components)
            if (component.Object == obj) Activate(component);
        _componentCopies.Return(components);
    }

    // Stops once a callback has switched the object back on: the rest stay enabled, as they should.
    private void DisableComponents(SceneObject obj)
    {
        var components = _componentCopies.Copy(obj.ComponentList);
        foreach (var component in components)
            if (component.IsActiveAndEnabled && !component.IsDestroyed && !obj.ActiveInHierarchy) Disable(component);
        _componentCopies.Return(components);
    }

    /// <summary>The objects under <paramref name="obj"/> as they stand now; hand the copy back with <see cref="ReturnCopy"/>.</summary>
    internal List<SceneObject> CopyChildren(SceneObject obj)
    {
        var children = _objectCopies.Empty();
        for (int i = 0; i < obj.Node.ChildCount; i++) children.Add(obj.Node.GetChild(i).Object);
        return children;
    }

    internal List<SceneObject> BorrowObjects() => _objectCopies.Empty();

    internal void ReturnCopy(List<SceneObject> copy) => _objectCopies.Return(copy);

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
        _pendingDestroys.Add((target, Host.Time.Time + delay, false));
    }

    public void Destroy(Component target, float delay = 0)
    {
        if (delay <= 0) target.DestroyQueued = true;
        _pendingDestroys.Add((target, Host.Time.Time + delay, false));
    }

    /// <summary>
    /// Switches the object off at the end of this frame, or of the first frame at least <paramref name="delay"/> seconds
    /// of scaled time later, where a destroy of it would run and in the same order with the destroys: for what is kept
    /// for reuse instead of destroyed, so that keeping it changes nothing else the frame does.
    /// </summary>
    public void SwitchOff(SceneObject target, float delay = 0) => _pendingDestroys.Add((target, Host.Time.Time + delay, true));

    /// <summary>Disables the component at the end of this frame, where and in the order a destroy of it would run.</summary>
    public void SwitchOff(Component target) => _pendingDestroys.Add((target, Host.Time.Time, true));

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        Teardown(target);
        target.Node.DetachForDestroy();
        RemoveRoot(target);
        // A callback may have moved part of the tree to the top before it went down with the rest.
        _roots.RemoveAll(IsGone);
        HierarchyChanged();
    }

    public void DestroyImmediate(Component target)
    {
        if (target.IsDestroyed) return;
        if (target.IsActiveAndEnabled) Disable(target);
        if (target.Awoken) Call(target, Callbacks.OnDestroy);
        target.IsDestroyed = true;
        target.Object.ComponentList.Remove(target);
        HierarchyChanged();
        Unregister(target);
    }

    // The trees as they stood are walked, whatever the callbacks add, move or destroy meanwhile: every object in them
    // disables first, then every woken component hears OnDestroy, children after their parents. An object a callback
    // moves out of a tree still goes down with it.
    private void Teardown(SceneObject root)
    {
        var objects = _objectCopies.Empty();
        Collect(root, objects);
        Teardown(objects);
        _objectCopies.Return(objects);
    }

    private void Teardown(List<SceneObject> objects)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed) DisableAll(obj);
        foreach (var obj in objects) DestroyComponents(obj);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        if (obj.IsDestroyed) return;
        into.Add(obj);
        for (int i = 0; i < obj.Node.ChildCount; i++) Collect(obj.Node.GetChild(i).Object, into);
    }

    private void DisableAll(SceneObject obj)
    {
        var components = _componentCopies.Copy(obj.ComponentList);
        foreach (var component in components)
            if (component.IsActiveAndEnabled && !component.IsDestroyed) Disable(component);
        _componentCopies.Return(components);
    }

    // Repeats while callbacks keep adding components to the object being destroyed, so none is left running.
    private void DestroyComponents(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        while (obj.ComponentList.Exists(IsLive))
        {
            var components = _componentCopies.Copy(obj.ComponentList);
            foreach (var component in components)
            {
                if (component.IsDestroyed) continue;
                if (component.Awoken) Call(component, Callbacks.OnDestroy);
                component.IsDestroyed = true;
                Unregister(component);
            }
            _componentCopies.Return(components);
        }
    }

    private static readonly Predicate<Component> IsLive = component => !component.IsDestroyed;
    private static readonly Predicate<SceneObject> IsGone = obj => obj.IsDestroyed;
    private static readonly Predicate<SceneObject> IsLiveObject = obj => !obj.IsDestroyed;

    internal void RunDestroys()
    {
        float now = Host.Time.Time;
        // Index walk: an OnDestroy may ask for more destroys, which then wait for the next frame.
        int count = _pendingDestroys.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var (target, at, off) = _pendingDestroys[i];
            if (at > now) { _pendingDestroys[kept++] = _pendingDestroys[i]; continue; }
            if (off) SwitchOffNow(target);
            else if (target is SceneObject obj) DestroyImmediate(obj);
            else DestroyImmediate((Component)target);
        }
        _pendingDestroys.RemoveRange(kept, count - kept);
    }

    private static void SwitchOffNow(object target)
    {
        if (target is SceneObject { IsDestroyed: false } obj) obj.SetActive(false);
        else if (target is Component { IsDestroyed: false } component) component.Enabled = false;
    }

    /// <summary>Tears the whole scene down: everything disables, then is destroyed, then the systems go.</summary>
    internal void Unload()
    {
        // What the callbacks place while the scene goes down goes down too, in further rounds; a few at most, so a
        // component that places something new at every teardown cannot hold the reload up.
        for (int round = 0; round < TeardownRounds && _roots.Exists(IsLiveObject); round++)
        {
            var objects = _objectCopies.Empty();
            foreach (var root in _roots) Collect(root, objects);
            Teardown(objects);
            _objectCopies.Return(objects);
        }
        _roots.Clear();
        HierarchyChanged();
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
