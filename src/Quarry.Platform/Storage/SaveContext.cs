using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// What kept values need from the scene while they are saved or restored: its objects by id (every object, active or
/// not; where ids repeat, the first in scene order), the content for assets, and the component type names. The saved
/// game keeps one and indexes the scene afresh for each save or restore, so an autosave makes no garbage.
/// </summary>
internal sealed class SaveContext(ContentLibrary content)
{
    private readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);

    public Scene.Scene Scene { get; private set; } = null!;
    public ContentLibrary Content { get; } = content;

    /// <summary>Where a save lists the scene's markers, and the records it wrote, kept between saves.</summary>
    public List<SaveMarker> Markers { get; } = new();
    public HashSet<(string, Type)> Written { get; } = new();

    /// <summary>Indexes the scene's objects as they are now, for one save or restore.</summary>
    public SaveContext Of(Scene.Scene scene)
    {
        Scene = scene;
        Unresolved = null;
        _byId.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Index(roots[i]);
        return this;
    }

    /// <summary>Set by a codec when a stored reference or asset no longer resolves; the member then keeps its scene value.</summary>
    public string? Unresolved { get; set; }

    public SceneObject? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>True when the object's id finds this very object again, so a reference to it survives a reload.</summary>
    public bool CanName(SceneObject obj) => obj.Id is { } id && _byId.TryGetValue(id, out var found) && found == obj;

    /// <summary>The name content uses for the type: the short one unless another component shares it.</summary>
    public string TypeName(Type type) =>
        Content.Registry.TryGet(type.Name, out var found, out _) && found == type ? type.Name : type.FullName!;

    private void Index(SceneObject obj)
    {
        if (obj.Id is { } id) _byId.TryAdd(id, obj);
        for (int i = 0; i < obj.Node.ChildCount; i++) Index(obj.Node.GetChild(i).Object);
    }
}
