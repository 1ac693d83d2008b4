using System.Text.Json;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>
/// The content folder: scenes under scenes/, object templates under templates/, designer data files (tuning/) and
/// assets by path. Templates are built once and cached, data files read once with the first scene; a scene is built
/// afresh on every load. See docs/content-format.md.
/// </summary>
public sealed class ContentLibrary
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _templatesLoading = new(StringComparer.Ordinal);
    private Dictionary<Type, object>? _data;

    public ContentLibrary(string root, ComponentRegistry registry)
    {
        Root = Path.GetFullPath(root);
        Registry = registry;
        Assets = new AssetLibrary(Root);
    }

    public string Root { get; }
    public ComponentRegistry Registry { get; }
    public AssetLibrary Assets { get; }

    /// <summary>Builds the scene's root objects, detached and asleep; the host puts them into a scene.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string name)
    {
        ReadDataFiles();
        var relative = $"scenes/{name}.json";
        using var document = Parse(relative);
        var root = document.RootElement;
        var reader = new ObjectReader(this, relative);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(relative, null, "objects", "a scene file is an object with an \"objects\" array");
        var roots = new List<SceneObject>();
        foreach (var element in objects.EnumerateArray()) roots.Add(reader.ReadObject(element, null));
        reader.ResolveReferences();
        reader.Check(roots);
        reader.CheckScene(roots);
        return roots;
    }

    /// <summary>A template by its path under templates/, with or without ".json".</summary>
    public Template GetTemplate(string path)
    {
        var relative = "templates/" + (path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json");
        if (_templates.TryGetValue(relative, out var cached)) return cached;
        if (!_templatesLoading.Add(relative))
            throw new ContentException(relative, null, null, "the template contains itself");
        try
        {
            using var document = Parse(relative);
            var reader = new ObjectReader(this, relative);
            var prototype = reader.ReadObject(document.RootElement, null);
            reader.ResolveReferences();
            prototype.InitActivation();
            var template = new Template(prototype, relative);
            _templates[relative] = template;
            return template;
        }
        finally
        {
            _templatesLoading.Remove(relative);
        }
    }

    /// <summary>
    /// The designer data file of type <typeparamref name="T"/> (marked <see cref="ContentDataAttribute"/>), as read with
    /// the first scene: the same object for the whole run, so a component may keep it from the moment it wakes.
    /// </summary>
    public T Data<T>() where T : class
    {
        ReadDataFiles();
        return _data!.TryGetValue(typeof(T), out var data)
            ? (T)data
            : throw new InvalidOperationException($"{typeof(T).Name} is no content data: mark it [ContentData] in a component assembly");
    }

    // All of them at once, before the first scene's objects are read, so a broken one stops the start with its line
    // instead of failing whatever reads it first in the middle of play.
    private void ReadDataFiles()
    {
        if (_data is not null) return;
        var data = new Dictionary<Type, object>();
        foreach (var (type, path) in Registry.DataFiles)
        {
            using var document = Parse(path);
            data[type] = new ObjectReader(this, path).ReadDataFile(document.RootElement, type);
        }
        _data = data;
    }

    /// <summary>Lets the parts of a template the game copies at run time check themselves, once.</summary>
    internal void CheckTemplate(Template template)
    {
        if (template.Checked) return;
        new ObjectReader(this, template.AssetPath).Check([template.Prototype]);
        template.Checked = true;
    }

    public bool SceneExists(string name) => File.Exists(Path.Combine(Root, "scenes", name + ".json"));

    private JsonDocument Parse(string relative)
    {
        if (relative.Contains("..", StringComparison.Ordinal))
            throw new ContentException(relative, null, null, "content paths must stay inside the content folder");
        var full = Path.Combine(Root, relative);
        if (!File.Exists(full)) throw new ContentException(relative, null, null, "file not found");
        return ContentJson.Parse(File.ReadAllBytes(full), relative);
    }
}
