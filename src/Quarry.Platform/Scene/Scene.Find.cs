namespace Quarry.Platform.Scene;

// Look-ups walk the hierarchy depth first, roots in order: that is "scene order".
public sealed partial class Scene
{
    // The objects of each tag and the components of each type asked for, active or not, in scene order: gathered
    // again by a walk only after the hierarchy changed (an object joined or left, was moved under another parent or
    // got another tag, a component was added or destroyed). Activation is read at each look-up, so the crane aiming
    // every frame or the bot surveying the level walk nothing.
    private readonly Dictionary<string, Gathered<SceneObject>> _tagged = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _typed = new();
    private int _hierarchyVersion;

    private sealed class Gathered<T>
    {
        private int _version = -1;
        public readonly List<T> Items = new();

        /// <summary>True when the hierarchy changed since the items were gathered: they are cleared, to be gathered again.</summary>
        public bool Stale(int version)
        {
            if (_version == version) return false;
            _version = version;
            Items.Clear();
            return true;
        }
    }

    internal void HierarchyChanged() => _hierarchyVersion++;

    /// <summary>Counts changes of the hierarchy: objects joining, leaving, moving under another parent.</summary>
    internal int HierarchyVersion => _hierarchyVersion;

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in TaggedObjects(tag))
            if (obj.ActiveInHierarchy) return obj;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FindAllWithTag(tag, found);
        return found;
    }

    /// <summary>Fills a caller's list (cleared first) with the active objects with the tag, in scene order; allocates
    /// nothing once the list has room, for searches that run every frame.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        foreach (var obj in TaggedObjects(tag))
            if (obj.ActiveInHierarchy) into.Add(obj);
    }

    private List<SceneObject> TaggedObjects(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var tagged)) _tagged[tag] = tagged = new Gathered<SceneObject>();
        if (tagged.Stale(_hierarchyVersion))
            foreach (var root in _roots) CollectWithTag(root, tag, tagged.Items);
        return tagged.Items;
    }

    private List<T> TypedComponents<T>() where T : class
    {
        if (!_typed.TryGetValue(typeof(T), out var found)) _typed[typeof(T)] = found = new Gathered<T>();
        var typed = (Gathered<T>)found;
        if (typed.Stale(_hierarchyVersion))
            foreach (var root in _roots) root.CollectInChildren(typed.Items, includeInactive: true);
        return typed.Items;
    }

    private static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (obj.Tag == tag) into.Add(obj);
        for (int i = 0; i < obj.Node.ChildCount; i++) CollectWithTag(obj.Node.GetChild(i).Object, tag, into);
    }

    /// <summary>Every object of that name, active or not.</summary>
    public List<SceneObject> FindObjectsByName(string name)
    {
        var found = new List<SceneObject>();
        Walk(obj => { if (obj.Name == name) found.Add(obj); });
        return found;
    }

    public SceneObject? FindById(string id)
    {
        SceneObject? found = null;
        Walk(obj => { if (found is null && obj.Id == id) found = obj; });
        return found;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindAll(found, includeInactive);
        return found;
    }

    /// <summary>Fills a caller's list (cleared first) with the components of that type, in scene order; allocates
    /// nothing once the list has room.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var item in TypedComponents<T>())
        {
            var component = (Component)(object)item;
            if (!component.IsDestroyed && (includeInactive || component.Object.ActiveInHierarchy)) into.Add(item);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public int CountObjects()
    {
        int count = 0;
        Walk(_ => count++);
        return count;
    }

    private void Walk(Action<SceneObject> visit)
    {
        foreach (var root in _roots) Walk(root, visit);
    }

    private static void Walk(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        for (int i = 0; i < obj.Node.ChildCount; i++) Walk(obj.Node.GetChild(i).Object, visit);
    }
}
