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
    };

    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);
    private readonly List<PendingReference> _references = new();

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

        var obj = element.TryGetProperty("template", out var templateElement)
            ? InstantiateTemplate(templateElement, path)
            : new SceneObject();
        obj.Name = name;
        if (parent is not null) obj.Node.SetParent(parent, keepWorld: false);

        if (element.TryGetProperty("id", out var id))
        {
            var text = ReadString(id, parent, "id");
            if (!_byId.TryAdd(text, obj)) throw Fail(path, "id", $"the id '{text}' is used twice");
            obj.Id = text;
        }
        if (element.TryGetProperty("tag", out var tag)) obj.Tag = ReadString(tag, parent, "tag", path);
        if (element.TryGetProperty("layer", out var layer)) obj.Layer = (int)Read(layer, typeof(int), path, "layer", _ => { })!;
        if (element.TryGetProperty("active", out var active)) obj.SetActiveSelfQuietly((bool)Read(active, typeof(bool), path, "active", _ => { })!);
        if (element.TryGetProperty("position", out var position)) obj.Node.LocalPosition = ReadPose<Vector3>(position, path, "position");
        if (element.TryGetProperty("rotation", out var rotation)) obj.Node.LocalRotation = Euler.ToQuaternion(ReadPose<Vector3>(rotation, path, "rotation"));
        if (element.TryGetProperty("scale", out var scale)) obj.Node.LocalScale = ReadPose<Vector3>(scale, path, "scale");

        if (element.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(path, "components", "expected an array");
            foreach (var component in components.EnumerateArray()) ReadComponent(component, obj, path);
        }
        if (element.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "children", "expected an array");
            foreach (var child in children.EnumerateArray()) ReadObject(child, obj.Node);
        }
        return obj;
    }

    private SceneObject InstantiateTemplate(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.String) throw Fail(path, "template", "expected a template path");
        var template = LoadTemplate(element.GetString()!, path, "template");
        return ObjectCloner.Clone(template.Prototype);
    }

    private void ReadComponent(JsonElement element, SceneObject obj, string path)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail(path, "components", "each component needs a \"type\"");
        var typeName = typeElement.GetString()!;
        if (!_library.Registry.TryGet(typeName, out var type, out var problem)) throw Fail(path, "type", problem!);
        var component = (Component)Activator.CreateInstance(type!)!;
        component.Object = obj;
        obj.ComponentList.Add(component);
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
        _validators.Add((component, path));
    }

    /// <summary>A member's value, its numbers checked against the member's rules; references are checked once resolved.</summary>
    private object? ReadMember(JsonElement e, ComponentMember member, string path, string field, Action<object?> assignLater)
    {
        var value = Read(e, member.Type, path, field, assignLater);
        return member.Rules.NumberProblem(value) is { } problem ? throw Fail(path, field, problem) : value;
    }

    private T ReadPose<T>(JsonElement e, string path, string key)
    {
        var value = Read(e, typeof(T), path, key, _ => { })!;
        return ValueRules.Default.NumberProblem(value) is { } problem ? throw Fail(path, key, problem) : (T)value;
    }

    private string ReadString(JsonElement element, SceneNode? parent, string key, string? path = null)
    {
        if (element.ValueKind != JsonValueKind.String) throw Fail(path ?? parent?.Object.Path, key, "expected a string");
        return element.GetString()!;
    }

    private Template LoadTemplate(string path, string objectPath, string field)
    {
        try { return _library.GetTemplate(path); }
        catch (ContentException e) when (e.File != _file)
        {
            throw Fail(objectPath, field, $"template '{path}': {e.Message}");
        }
    }

    private ContentException Fail(string? objectPath, string? field, string problem) => new(_file, objectPath, field, problem);
}
