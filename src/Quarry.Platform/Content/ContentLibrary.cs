using System.Reflection;
using System.Text.Json;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>
/// The content folder: scenes under scenes/, object templates under templates/, designer data files (tuning/) and
/// assets by path. Templates are built and data files read once and cached; a scene is built afresh on every load.
/// See docs/content-format.md.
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
    private readonly Dictionary<Type, object> _data = new();
    private readonly HashSet<string> _dataFiles = new(StringComparer.Ordinal);

    public ContentLibrary(string root, ComponentRegistry registry)
    {
        Root = Path.GetFullPath(root);
        Registry = registry;
        Assets = new AssetLibrary(Root);
    }

    public string Root { get; }
    public ComponentRegistry Registry { get; }
    public AssetLibrary Assets { get; }

    /// <summary>
    /// Builds the scene's root objects, detached and asleep; the host puts them into a scene. Components that check the
    /// scene may ask the host's services what this load will show (see <see cref="SceneContent.Host"/>).
    /// </summary>
    public IReadOnlyList<SceneObject> BuildScene(string name, GameHost? host = null)
    {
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
        reader.CheckScene(roots, host);
        return roots;
    }

    /// <summary>A template by its path under templates/, with or without ".json", read now if it has not been.</summary>
    public Template GetTemplate(string path)
    {
        var template = Entry(path);
        template.Read ??= ReadTemplate(template.AssetPath);
        return template;
    }

    /// <summary>
    /// A template the game copies while it runs, read and checked when its prototype is first asked for. Only its
    /// file's presence is checked now.
    /// </summary>
    internal Template DeferTemplate(string path)
    {
        var template = Entry(path);
        if (template.Checked) return template;
        if (template.Read is null) FullPath(template.AssetPath);
        template.BeforeUse ??= ReadAndCheck;
        return template;
    }

    /// <summary>Lets the parts of a template the game copies at run time check themselves, once.</summary>
    internal void CheckTemplate(Template template)
    {
        if (template.Checked) return;
        new ObjectReader(this, template.AssetPath).Check([template.Read!]);
        template.Checked = true;
    }

    private void ReadAndCheck(Template template)
    {
        template.Read ??= ReadTemplate(template.AssetPath);
        CheckTemplate(template);
    }

    // One template per file, read or waiting to be, so every field naming the file holds the same one.
    private Template Entry(string path)
    {
        var relative = "templates/" + (path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json");
        if (!_templates.TryGetValue(relative, out var template)) _templates[relative] = template = new Template(relative);
        return template;
    }

    private SceneObject ReadTemplate(string relative)
    {
        if (!_templatesLoading.Add(relative))
            throw new ContentException(relative, null, null, "the template contains itself");
        try
        {
            using var document = Parse(relative);
            var reader = new ObjectReader(this, relative);
            var prototype = reader.ReadObject(document.RootElement, null);
            reader.ResolveReferences();
            prototype.InitActivation();
            return prototype;
        }
        finally
        {
            _templatesLoading.Remove(relative);
        }
    }

    /// <summary>
    /// The designer data file of type <typeparamref name="T"/> (marked <see cref="ContentDataAttribute"/>), read the
    /// first time any content or code asks for it: the same object for the whole run, so a component may keep it from
    /// the moment it wakes.
    /// </summary>
    public T Data<T>() where T : class => (T)Data(typeof(T));

    /// <summary>The data file of a type marked <see cref="ContentDataAttribute"/>; see <see cref="Data{T}"/>.</summary>
    public object Data(Type type)
    {
        if (_data.TryGetValue(type, out var data)) return data;
        var file = type.GetCustomAttribute<ContentDataAttribute>()?.Path
                   ?? throw new InvalidOperationException($"{type.Name} is no content data: mark it [ContentData]");
        _dataFiles.Add(file);
        using var document = Parse(file);
        data = new ObjectReader(this, file).ReadDataFile(document.RootElement, type);
        _data[type] = data;
        return data;
    }

    /// <summary>Whether the file is a data file: its faults lie in it alone, so they are told as they stand, never as
    /// a fault of the template that happened to read it first.</summary>
    internal bool IsDataFile(string file) => _dataFiles.Contains(file);

    public bool SceneExists(string name) => File.Exists(Path.Combine(Root, "scenes", name + ".json"));

    private JsonDocument Parse(string relative) => ContentJson.Parse(File.ReadAllBytes(FullPath(relative)), relative);

    private string FullPath(string relative)
    {
        if (relative.Contains("..", StringComparison.Ordinal))
            throw new ContentException(relative, null, null, "content paths must stay inside the content folder");
        var full = Path.Combine(Root, relative);
        return File.Exists(full) ? full : throw new ContentException(relative, null, null, "file not found");
    }
}
