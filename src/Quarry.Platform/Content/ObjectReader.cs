using System.Collections.Concurrent;
using System.Reflection;
using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>
/// Builds the objects of one content file. References by id are collected while reading and resolved at the end,
/// since an object may point at one that comes later in the file.
/// </summary>
internal sealed partial class ObjectReader
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template",
        "overrides",
    };

    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "keepChildren",
    };

    // Attributes are read from metadata afresh on every ask; a load asks once per component it reads.
    private static readonly ConcurrentDictionary<Type, LoadsResourceAttribute[]> ResourcesOf = new();
    private static readonly ConcurrentDictionary<Type, ReadsDataAttribute[]> DataOf = new();

    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);
    private readonly List<PendingReference> _references = new();
    // Reading a member marked [ReadWhenUsed]: the templates it names are read when first used.
    private bool _readingWhenUsed;
    // Reading a data file, which gives every value.
    private bool _everyField;

    public ObjectReader(ContentLibrary library, string file)
    {
        _library = library;
        _file = file;
    }

    public SceneObject ReadObject(JsonElement element, SceneNode? parent)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail(parent?.Object.Path, null, "an object must be a JSON object");
        var name = element.TryGetProperty("name", out var nameElement) ? ReadString(nameElement, parent, "name") : "Object";
        var path = parent is null ? name : parent.Object.Path + "/" + name;
        foreach (var property in element.EnumerateObject())
            if (!ObjectKeys.Contains(property.Name)) throw Fail(path, property.Name, "unknown key");

        bool copy = element.TryGetProperty("template", out var templateElement);
        var obj = copy ? InstantiateTemplate(templateElement, path) : new SceneObject();
        obj.Name = name;
        if (parent is not null) obj.Node.SetParent(parent, keepWorld: false);
        ReadId(element, obj, path);
        ReadKeys(element, obj, path, copy);
        if (element.TryGetProperty("overrides", out var overrides))
        {
            if (!copy) throw Fail(path, "overrides", "only a template copy has parts to override");
            ReadOverrides(overrides, obj, path);
        }
        if (copy && obj.Id is { } placed) CompleteIds(obj, placed);
        return obj;
    }

    private void ReadId(JsonElement element, SceneObject obj, string path)
    {
        if (!element.TryGetProperty("id", out var id)) return;
        var text = ReadString(id, null, "id", path);
        if (!_byId.TryAdd(text, obj)) throw Fail(path, "id", $"the id '{text}' is used twice");
        obj.Id = text;
    }

    /// <summary>The keys an object and an override share. On a template copy a component of a type the copy already
    /// has sets that component's fields (the first of its type); any other is added.</summary>
    private void ReadKeys(JsonElement element, SceneObject obj, string path, bool copy)
    {
        if (element.TryGetProperty("tag", out var tag)) obj.Tag = ReadString(tag, null, "tag", path);
        if (element.TryGetProperty("layer", out var layer)) obj.Layer = (int)Read(layer, typeof(int), path, "layer", _ => { })!;
        if (element.TryGetProperty("active", out var active)) obj.SetActiveSelfQuietly((bool)Read(active, typeof(bool), path, "active", _ => { })!);
        if (element.TryGetProperty("position", out var position)) obj.Node.LocalPosition = ReadPose<Vector3>(position, path, "position");
        if (element.TryGetProperty("rotation", out var rotation)) obj.Node.LocalRotation = Euler.ToQuaternion(ReadPose<Vector3>(rotation, path, "rotation"));
        if (element.TryGetProperty("scale", out var scale)) obj.Node.LocalScale = ReadPose<Vector3>(scale, path, "scale");

        if (element.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(path, "components", "expected an array");
            foreach (var component in components.EnumerateArray()) ReadComponent(component, obj, path, copy);
        }
        if (element.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "children", "expected an array");
            foreach (var child in children.EnumerateArray()) ReadObject(child, obj.Node);
        }
    }

    /// <summary>
    /// Changes to parts of a template copy, keyed by the part's id in the template ("a/b" looks inside "a"): the keys of
    /// an object, plus keepChildren, which keeps only the first N of the part's children before any are added.
    /// </summary>
    private void ReadOverrides(JsonElement overrides, SceneObject copy, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object) throw Fail(path, "overrides", "expected an object of parts by id");
        foreach (var entry in overrides.EnumerateObject())
        {
            var part = FindPart(copy, entry.Name)
                       ?? throw Fail(path, "overrides", $"the template holds no part with id '{entry.Name}'");
            var partPath = part.Path;
            var value = entry.Value;
            if (value.ValueKind != JsonValueKind.Object) throw Fail(partPath, "overrides", "an override is an object");
            foreach (var property in value.EnumerateObject())
                if (!OverrideKeys.Contains(property.Name)) throw Fail(partPath, property.Name, "unknown key in an override");
            if (value.TryGetProperty("name", out var name)) part.Name = ReadString(name, null, "name", partPath);
            if (value.TryGetProperty("keepChildren", out var keep))
            {
                int count = (int)Read(keep, typeof(int), partPath, "keepChildren", _ => { })!;
                if (count < 0) throw Fail(partPath, "keepChildren", "expected 0 or more");
                while (part.Node.ChildCount > count) part.Node.GetChild(part.Node.ChildCount - 1).SetParent(null, keepWorld: false);
            }
            ReadId(value, part, partPath);
            ReadKeys(value, part, partPath, copy: true);
        }
    }

    private static SceneObject? FindPart(SceneObject copy, string idPath)
    {
        SceneObject? part = copy;
        foreach (var id in idPath.Split('/'))
            if ((part = FindInside(part!, id)) is null) return null;
        return part;
    }

    /// <summary>A template's part whose id starts with "~" takes the copy's id in its place, so each copy of a template
    /// placed several times keeps ids of its own ("~Star1" in the copy "entry3" becomes "entry3Star1"); the placing
    /// file may then name that part directly, as one of its own ids.</summary>
    private void CompleteIds(SceneObject root, string placed)
    {
        for (int i = 0; i < root.Node.ChildCount; i++)
        {
            var child = root.Node.GetChild(i).Object;
            if (child.Id is { } id && id.StartsWith('~'))
            {
                child.Id = placed + id[1..];
                if (!_byId.TryAdd(child.Id, child)) throw Fail(child.Path, "id", $"the id '{child.Id}' is used twice");
            }
            CompleteIds(child, placed);
        }
    }

    private SceneObject InstantiateTemplate(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.String) throw Fail(path, "template", "expected a template path");
        var template = LoadTemplate(element.GetString()!, path, "template");
        var copy = ObjectCloner.Clone(template.Prototype);
        copy.CopiedFrom = template.AssetPath;
        return copy;
    }

    private void ReadComponent(JsonElement element, SceneObject obj, string path, bool copy)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail(path, "components", "each component needs a \"type\"");
        var typeName = typeElement.GetString()!;
        if (!_library.Registry.TryGet(typeName, out var type, out var problem)) throw Fail(path, "type", problem!);
        var component = copy ? obj.ComponentList.FirstOrDefault(c => c.GetType() == type && !c.IsDestroyed) : null;
        if (component is null)
        {
            LoadResources(type!, path);
            component = (Component)Activator.CreateInstance(type!)!;
            component.Object = obj;
            obj.ComponentList.Add(component);
        }
        var members = ComponentMember.Of(type!);
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "type") continue;
            var field = typeName + "." + property.Name;
            if (property.Name == "enabled")
            {
                component.SetEnabledQuietly((bool)Read(property.Value, typeof(bool), path, field, _ => { })!);
                continue;
            }
            if (!members.TryGetValue(property.Name, out var member)) throw Fail(path, field, "unknown field");
            member.Set(component, ReadMember(property.Value, member, path, field, v => member.Set(component, v)));
        }
    }

    /// <summary>A member's value, its numbers checked against the member's rules; references are checked once resolved.</summary>
    private object? ReadMember(JsonElement e, ComponentMember member, string path, string field, Action<object?> assignLater)
    {
        bool outer = _readingWhenUsed;
        _readingWhenUsed = member.ReadWhenUsed;
        try
        {
            var value = Read(e, member.Type, path, field, assignLater);
            return member.Rules.NumberProblem(value) is { } problem ? throw Fail(path, field, problem) : value;
        }
        finally { _readingWhenUsed = outer; }
    }

    private T ReadPose<T>(JsonElement e, string path, string key)
    {
        var value = Read(e, typeof(T), path, key, _ => { })!;
        return ValueRules.Default.NumberProblem(value) is { } problem ? throw Fail(path, key, problem) : (T)value;
    }

    // A data file's own error names its file and field, where the fix lies, so it is passed on as it stands.
    private void LoadResources(Type type, string path)
    {
        foreach (var data in DataOf.GetOrAdd(type, t => [.. t.GetCustomAttributes<ReadsDataAttribute>()])) _library.Data(data.Type);
        foreach (var resource in ResourcesOf.GetOrAdd(type, t => [.. t.GetCustomAttributes<LoadsResourceAttribute>()]))
        {
            try { _library.Assets.GetResource(resource.Type, resource.Path); }
            catch (Exception e) when (e is InvalidOperationException or IOException or FormatException or JsonException or ContentException)
            {
                throw Fail(path, type.Name, $"the resource '{resource.Path}' it loads: {e.Message}");
            }
        }
    }

    private string ReadString(JsonElement element, SceneNode? parent, string key, string? path = null)
    {
        if (element.ValueKind != JsonValueKind.String) throw Fail(path ?? parent?.Object.Path, key, "expected a string");
        return element.GetString()!;
    }

    /// <summary>
    /// A template by path; one the game copies while it runs is checked whole now, as no file places it, or, deferred,
    /// when it is first used.
    /// </summary>
    private Template LoadTemplate(string path, string objectPath, string field, bool copiedAtRunTime = false, bool deferred = false)
    {
        try
        {
            if (deferred) return _library.DeferTemplate(path);
            var template = _library.GetTemplate(path);
            if (copiedAtRunTime) _library.CheckTemplate(template);
            return template;
        }
        catch (ContentException e) when (e.File != _file && !_library.IsDataFile(e.File))
        {
            throw Fail(objectPath, field, $"template '{path}': {e.Message}");
        }
    }

    private ContentException Fail(string? objectPath, string? field, string problem) => new(_file, objectPath, field, problem);
}
