using Quarry.Platform.Hosting;

namespace Quarry.Platform.Scene;

/// <summary>
/// One loaded scene: its root objects in order, the per-callback component lists, deferred destroys and the scene's
/// systems (physics, tweens and the like). A reload builds a new <see cref="Scene"/>; the old one is torn down whole,
/// so every reference into it reads as absent afterwards.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneSystem> _systems = new();

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Asks for the scene of that name to be loaded after the current frame ends.</summary>
    public void LoadScene(string name) => Host.RequestSceneLoad(name);

    /// <summary>The scene's system of a kind, made on first use; it lives until the scene is torn down.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        foreach (var system in _systems)
            if (system is T found) return found;
        var made = new T();
        _systems.Add(made);
        made.Attach(this);
        return made;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        foreach (var system in _systems)
            if (system is T found) return found;
        return null;
    }

    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Node.SetParent(parent, keepWorld: false);
        Attach(obj);
        return obj;
    }

    internal int RootIndex(SceneObject root) => _roots.IndexOf(root);
    internal void AddRoot(SceneObject root)
    {
        _roots.Add(root);
        HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject root)
    {
        _roots.Remove(root);
        HierarchyChanged();
    }
}
