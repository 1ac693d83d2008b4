/*
 * Turns JSON values into typed values for component and data members, choosing by the declared
 * type and recursing into nullables, arrays, lists and nested data. A reference by id cannot be
 * answered in mid-file, so it is queued in _references and reads as null. ResolveReferences later
 * finds the target through _byId, which fills as objects are read, and writes it through the
 * stored callback. The order therefore matters: read the whole file, resolve, then run Check and
 * CheckScene on the finished trees. The first fault found throws a ContentException that says
 * where in the file it lies, as far as that is known.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

internal sealed partial class ObjectReader
{
    /// <summary>
    /// ObjectPath and Field are kept for the error message, since the JSON element is no longer at
    /// hand when the reference resolves. Assign writes into the member, array slot or list slot
    /// that was left null.
    /// </summary>
    private readonly record struct PendingReference(
        string Id, string? ComponentType, Type FieldType, string ObjectPath, string Field, Action<object?> Assign);

    /// <summary>
    /// Reads one value of the given type. References by id cannot be known yet: they read as null now and
    /// <paramref name="assignLater"/> receives the real object when the file is done.
    /// </summary>
    private object? Read(JsonElement e, Type type, string path, string field, Action<object?> assignLater)
    {
        // Only value types have an underlying type here, so an int? field takes JSON null while a
        // plain int refuses it below.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying, path, field, assignLater);

        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Wrong(path, field, "true or false", e);
        // TryGetInt32 fails on fractions and on overflow as well, so 1.5 and 3000000000 are both
        // refused as "an integer" rather than rounded or wrapped.
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong(path, field, "an integer", e);
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong(path, field, "an integer", e);
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Wrong(path, field, "a number", e);
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong(path, field, "a number", e);
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong(path, field, "a string", e),
            };
        if (type.IsEnum) return ReadEnum(e, type, path, field);
        if (type == typeof(Vector2)) { var v = Numbers(e, 2, 2, path, field); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, 3, 3, path, field); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(e, 4, 4, path, field); return new Vector4(v[0], v[1], v[2], v[3]); }
        // A rotation is written as three Euler angles, not four quaternion parts, and goes through
        // the same conversion as an object's "rotation" key.
        if (type == typeof(Quaternion)) { var v = Numbers(e, 3, 3, path, field); return Euler.ToQuaternion(new Vector3(v[0], v[1], v[2])); }
        if (type == typeof(Color)) return ReadColor(e, path, field);

        // Arrays and lists get no assignLater, because their entries write late references into
        // their own slots. They also stand before the null test, so null for such a field is an
        // error; an empty one is written [].
        if (type.IsArray) return ReadArray(e, type.GetElementType()!, path, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(e, type, path, field);

        // The branches below insist on a JSON object, so null must be settled first: it clears a
        // reference, template, asset or data class, while a struct has no null to take.
        if (e.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Wrong(path, field, "a value", e) : null;

        if (type == typeof(SceneObject) || type == typeof(SceneNode) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(e, type, path, field, assignLater);
        // The template is loaded and checked whole at once, unless the member being read is marked
        // to be read when used; then the library only defers it, and a fault in it shows up later.
        if (type == typeof(Template))
            return e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String
                   && e.GetPropertyCount() == 1
                ? LoadTemplate(t.GetString()!, path, field, copiedAtRunTime: true, deferred: _readingWhenUsed)
                : throw Wrong(path, field, "{\"template\": \"<path>\"} and nothing else", e);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAsset(e, type, path, field);
        if (e.ValueKind == JsonValueKind.Object && type.GetConstructor(Type.EmptyTypes) is not null)
            return ReadData(e, type, path, field);
        throw Fail(path, field, $"fields of type {type.Name} cannot be set from content");
    }

    private object ReadEnum(JsonElement e, Type type, string path, string field)
    {
        // Names match by exact case. IsDefined is needed because TryParse also accepts digits in a
        // string, so "99" would otherwise pass for an enum without that value.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(type, named))
            return named;
        // A bare number is not held to the defined values, so a combination of flags can be given:
        // 3 for members 1 and 2 together.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var number))
            return Enum.ToObject(type, number);
        throw Wrong(path, field, $"one of {string.Join(", ", Enum.GetNames(type))}", e);
    }

    /// <summary>
    /// Checks the count before reading, so callers may index up to min - 1 without a test of their
    /// own. Only when min and max differ, as for colours, must they look at the length.
    /// </summary>
    private float[] Numbers(JsonElement e, int min, int max, string path, string field)
    {
        var expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, field, expected, e);
        int length = e.GetArrayLength();
        if (length < min || length > max) throw Wrong(path, field, expected, e);
        var values = new float[length];
        int i = 0;
        foreach (var item in e.EnumerateArray())
            values[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Wrong(path, field, expected, e);
        return values;
    }

    private Color ReadColor(JsonElement e, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var hex) ? hex : throw Wrong(path, field, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        var v = Numbers(e, 3, 4, path, field);
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1, while [1, 0.5, 0, 0.2]
        // keeps its 0.2.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private Array ReadArray(JsonElement e, Type elementType, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, field, "an array", e);
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The callback runs after the loop is over, so it needs an index of its own. Capturing
            // i would make every entry of a three-entry array write to slot 3, past the end.
            int index = i++;
            array.SetValue(Read(Entry(item, path, field, index), elementType, path, $"{field}[{index}]", v => array.SetValue(v, index)), index);
        }
        return array;
    }

    private IList ReadList(JsonElement e, Type listType, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, field, "an array", e);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            int index = i++;
            // The null that a reference reads as is added too. It holds the place, so that
            // list[index] exists when the callback comes and later entries keep their positions.
            list.Add(Read(Entry(item, path, field, index), elementType, path, $"{field}[{index}]", v => list[index] = v));
        }
        return list;
    }

    // Code walks designer lists entry by entry; a hole in one would fail there, at play, instead of here.
    private JsonElement Entry(JsonElement item, string path, string field, int index) =>
        item.ValueKind == JsonValueKind.Null ? throw Fail(path, $"{field}[{index}]", "a list entry may not be empty") : item;

    /// <summary>
    /// Checks only the form of the reference, such as {"ref": "door", "component": "Button"};
    /// whether the object and component exist is found out in ResolveReferences. Null never gets
    /// here, as Read has already taken it to mean no reference.
    /// </summary>
    private object? ReadReference(JsonElement e, Type type, string path, string field, Action<object?> assignLater)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var id) || id.ValueKind != JsonValueKind.String)
            throw Wrong(path, field, "{\"ref\": \"<object id>\"}", e);
        string? componentType = null;
        if (e.TryGetProperty("component", out var c))
            componentType = c.ValueKind == JsonValueKind.String ? c.GetString() : throw Wrong(path, field, "a component type name", c);
        foreach (var key in e.EnumerateObject())
            if (key.Name is not ("ref" or "component")) throw Fail(path, field, $"unknown key '{key.Name}' in a reference");
        _references.Add(new PendingReference(id.GetString()!, componentType, type, path, field, assignLater));
        return null;
    }

    private Asset ReadAsset(JsonElement e, Type type, string path, string field)
    {
        // The count of one refuses extra keys, which would otherwise be ignored without a word.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String
            || e.GetPropertyCount() != 1)
            throw Wrong(path, field, "{\"asset\": \"<path>\"} and nothing else", e);
        // Failures of these kinds are reported again under the placing object and field, since the
        // asset's own message does not say who asked for it. Other exceptions pass through
        // unchanged.
        try { return _library.Assets.Get(type, a.GetString()!); }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or FormatException or JsonException or ContentException)
        {
            throw Fail(path, field, $"asset '{a.GetString()}': {ex.Message}");
        }
    }

    private object ReadData(JsonElement e, Type type, string path, string field)
    {
        var data = Activator.CreateInstance(type)!;
        var members = ComponentMember.Of(type);
        foreach (var property in e.EnumerateObject())
        {
            // The field path grows with the nesting: "speed" at the top of a data file, where
            // field is empty, and "stats.speed" one level down.
            var inner = field.Length == 0 ? property.Name : field + "." + property.Name;
            if (!members.TryGetValue(property.Name, out var member)) throw Fail(path, inner, "unknown field");
            // A struct is boxed here, so a late reference writes into the box that is then stored.
            var value = ReadMember(property.Value, member, path, inner, v => member.Set(data, v));
            // Only data files refuse null; in component data it stands. A reference set directly
            // on a member is refused here too, as it still reads as null.
            if (value is null && _everyField) throw Wrong(path, inner, "a value", property.Value);
            member.Set(data, value);
        }
        // The loop above sees only the names that are present, so absent ones need this second
        // pass over the type's members. Nested data is held to it as well, because the flag
        // belongs to the reader and not to one call.
        if (_everyField)
            foreach (var name in members.Keys)
                if (!e.TryGetProperty(name, out _))
                    throw Fail(path, field.Length == 0 ? name : field + "." + name, "missing: a data file gives every value");
        return data;
    }

    /// <summary>
    /// A whole data file (<see cref="ContentDataAttribute"/>) as a new <paramref name="type"/>. Every field, in nested
    /// data too, must be given: a value left out would otherwise play as zero.
    /// </summary>
    public object ReadDataFile(JsonElement root, Type type)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(null, null, "a data file is one JSON object of its values");
        // Nothing sets this flag back, so from here on the reader demands every value in whatever
        // data it reads.
        _everyField = true;
        var data = ReadData(root, type, "", "");
        ResolveReferences();
        return data;
    }

    /// <summary>
    /// Call this once the file is read, since an id further down is not in _byId before that. It
    /// stops at the first reference that fails, with the earlier ones already assigned. Clearing
    /// the list keeps a second call from assigning them again.
    /// </summary>
    public void ResolveReferences()
    {
        foreach (var reference in _references) reference.Assign(Resolve(reference, FindTarget(reference)));
        _references.Clear();
    }

    /// <summary>
    /// Lets every component of these trees check itself, copies of templates included: a template's parts are checked
    /// where it is used, after the placing file's overrides, so a template may leave to its placer what only the
    /// placer can wire.
    /// </summary>
    public void Check(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots) Check(root, null);
    }

    /// <summary>A problem inside a template's copy also names the template, where its fix most likely lies.</summary>
    private void Check(SceneObject obj, string? template)
    {
        // The nearest copy wins: when a copy of A contains a copy of B, a problem inside B's part
        // names B, and one elsewhere in the copy names A.
        template = obj.CopiedFrom ?? template;
        foreach (var component in obj.Components)
            if (ContentCheck.Problem(component) is { } problem)
                throw Fail(obj.Path, component.GetType().Name + "." + problem.Field,
                    template is null ? problem.Problem : $"{problem.Problem} (in the copy of {template})");
        for (int i = 0; i < obj.Node.ChildCount; i++) Check(obj.Node.GetChild(i).Object, template);
    }

    /// <summary>Asks every component of the scene that looks for others by tag whether they are there.</summary>
    public void CheckScene(IReadOnlyList<SceneObject> roots, GameHost? host)
    {
        var scene = new SceneContent(roots, host);
        foreach (var root in roots) CheckScene(root, scene);
    }

    /// <summary>A check may read a template that waits to be read; a fault in its file names this object too.</summary>
    private void CheckScene(SceneObject obj, SceneContent scene)
    {
        foreach (var component in obj.Components)
        {
            if (component is not ISceneChecked check) continue;
            (string Field, string Problem)? problem;
            try { problem = check.CheckScene(scene); }
            catch (ContentException e) when (e.File != _file && !_library.IsDataFile(e.File)) { throw Fail(obj.Path, component.GetType().Name, e.Message); }
            if (problem is { } found) throw Fail(obj.Path, component.GetType().Name + "." + found.Field, found.Problem);
        }
        for (int i = 0; i < obj.Node.ChildCount; i++) CheckScene(obj.Node.GetChild(i).Object, scene);
    }

    /// <summary>
    /// An id of this file, or "copy/inner": the object with id "inner" inside the template copy this file placed with
    /// id "copy" (each further "/" looks inside the object found so far), so a scene can wire the parts of what it places.
    /// </summary>
    private SceneObject FindTarget(PendingReference reference)
    {
        // The whole id is tried first, so an id registered with a "/" in it is found before the
        // text is read as a path.
        if (_byId.TryGetValue(reference.Id, out var exact)) return exact;
        var parts = reference.Id.Split('/');
        if (!_byId.TryGetValue(parts[0], out var target))
            throw Fail(reference.ObjectPath, reference.Field, $"no object with id '{parts[0]}' in this file");
        // Part 0 is already found, so the walk starts at 1. If "panel/list/row" fails at "row", i
        // is 2 and the message says that 'panel/list' holds no such object.
        for (int i = 1; i < parts.Length; i++)
        {
            target = FindInside(target, parts[i])
                     ?? throw Fail(reference.ObjectPath, reference.Field, $"object '{string.Join('/', parts[..i])}' holds no object with id '{parts[i]}'");
        }
        return target;
    }

    /// <summary>
    /// Searches at any depth, a child before its own descendants and before its later siblings, and
    /// the first match wins. The root itself is not tested. FindPart relies on this too, to find
    /// the parts that overrides name.
    /// </summary>
    private static SceneObject? FindInside(SceneObject root, string id)
    {
        for (int i = 0; i < root.Node.ChildCount; i++)
        {
            var child = root.Node.GetChild(i).Object;
            if (child.Id == id) return child;
            if (FindInside(child, id) is { } found) return found;
        }
        return null;
    }

    private object Resolve(PendingReference reference, SceneObject target)
    {
        if (reference.FieldType == typeof(SceneObject)) return target;
        if (reference.FieldType == typeof(SceneNode)) return target.Node;
        var wanted = reference.FieldType;
        // A named component narrows the search to that type, for a field whose declared type is
        // broader. It must fit the field, or the assignment would fail later without naming the
        // object.
        if (reference.ComponentType is not null)
        {
            if (!_library.Registry.TryGet(reference.ComponentType, out var named, out var problem))
                throw Fail(reference.ObjectPath, reference.Field, problem!);
            if (!wanted.IsAssignableFrom(named))
                throw Fail(reference.ObjectPath, reference.Field, $"a {named!.Name} is not a {wanted.Name}");
            wanted = named!;
        }
        return target.GetComponent(wanted)
               ?? throw Fail(reference.ObjectPath, reference.Field, $"object '{reference.Id}' has no {wanted.Name}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Wrong(...)"
    /// inside conditional and switch expressions.
    /// </summary>
    private ContentException Wrong(string path, string field, string expected, JsonElement got) =>
        Fail(path, field, $"expected {expected}, got {Describe(got)}");

    /// <summary>
    /// Numbers are quoted as written in the file, so the author can search for them. Arrays give
    /// only their length, which is what a wrong count of numbers needs.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
