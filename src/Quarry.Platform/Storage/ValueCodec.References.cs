/*
 * Saves links to scene objects, nodes, components and assets as small JSON objects, and looks them
 * up again on a read. Unsaveable reports values that could not be found again, and Write relies on
 * that check having passed. Read first validates the JSON shape and throws if it is wrong; without
 * a context it stops there and returns null. With a context it does the lookup, and a failed one
 * does not throw but goes through Unresolved, which leaves its reason on the context.
 */
using System.Text.Json;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

// References are stored as the shapes content uses: {"ref": id} with "component" for a component, {"asset": path},
// {"template": path}. They are resolved against the reloaded scene; one that no longer resolves leaves the member
// at its scene value.
internal abstract partial class ValueCodec
{
    private sealed class ReferenceCodec(Type wanted) : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context)
        {
            var target = Target(value);
            if (target is null) { writer.WriteNullValue(); return; }
            writer.WriteStartObject();
            // An object and its node are written alike, by the object's id; the member type
            // decides on reading which of the two comes back.
            writer.WriteString("ref", target.Id);
            // Stores the component's runtime type, not the member's type, so a member declared as
            // a base class finds the same derived component again.
            if (value is Component component) writer.WriteString("component", context.TypeName(component.GetType()));
            writer.WriteEndObject();
        }

        public override string? Unsaveable(object? value, SaveContext context)
        {
            var target = Target(value);
            // Null and destroyed targets pass, since Write turns them into JSON null. After
            // CanName refuses a target, the lines below only work out which reason to give.
            if (target is null || context.CanName(target)) return null;
            if (target.Scene != context.Scene) return $"'{target.Path}' is not in the scene";
            return target.Id is null ? $"'{target.Path}' has no id" : $"the id '{target.Id}' of '{target.Path}' is not unique in the scene";
        }

        // A destroyed target reads as absent and is saved as null.
        private static SceneObject? Target(object? value) => value switch
        {
            SceneObject o when o.Exists() => o,
            SceneNode n when n.Exists() => n.Object,
            Component c when c.Exists() => c.Object,
            _ => null,
        };

        public override object? Read(JsonElement e, SaveContext? context)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            const string shape = "null or {\"ref\": \"<object id>\"}";
            if (e.ValueKind != JsonValueKind.Object) throw Wrong(shape, e);
            string? id = null, componentName = null;
            foreach (var property in e.EnumerateObject())
            {
                // Both known keys hold strings, so the type is checked once for them all; an
                // unknown key holding a string is then refused by name.
                if (property.Value.ValueKind != JsonValueKind.String) throw Wrong(shape, e);
                if (property.Name == "ref") id = property.Value.GetString();
                else if (property.Name == "component") componentName = property.Value.GetString();
                else throw new DataFileException(property.Name, "unknown key");
            }
            // "component" alone is not enough, as the id is what the lookup starts from.
            if (id is null) throw Wrong(shape, e);
            return context is null ? null : Resolve(id, componentName, context);
        }

        private object? Resolve(string id, string? componentName, SaveContext context)
        {
            var target = context.Find(id);
            if (target is null) return Unresolved(context, $"object '{id}' is no longer in the scene");
            // For these two member types the id settles the result, and a stored component name is
            // ignored.
            if (wanted == typeof(SceneObject)) return target;
            if (wanted == typeof(SceneNode)) return target.Node;
            // Without a stored name the member's own type is searched for; a stored name narrows
            // the search, but only to a type the member can hold.
            var type = wanted;
            if (componentName is not null)
            {
                if (!context.Content.Registry.TryGet(componentName, out var named, out var problem)) return Unresolved(context, problem!);
                if (!wanted.IsAssignableFrom(named)) return Unresolved(context, $"a {named!.Name} is not a {wanted.Name}");
                type = named!;
            }
            return target.GetComponent(type) ?? Unresolved(context, $"object '{id}' has no {type.Name} any more");
        }
    }

    private sealed class AssetCodec(Type type) : ValueCodec
    {
        /// <summary>
        /// Cut from template paths on writing, so "templates/a/b" is saved as "a/b", the form
        /// handed to GetTemplate on reading. Unsaveable makes sure the prefix is there to cut.
        /// </summary>
        private const string TemplateFolder = "templates/";
        private readonly string _key = type == typeof(Template) ? "template" : "asset";

        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context)
        {
            if (value is not Asset asset) { writer.WriteNullValue(); return; }
            writer.WriteStartObject();
            writer.WriteString(_key, asset is Template ? asset.AssetPath[TemplateFolder.Length..] : asset.AssetPath);
            writer.WriteEndObject();
        }

        public override string? Unsaveable(object? value, SaveContext context) => value switch
        {
            Template t when !t.AssetPath.StartsWith(TemplateFolder, StringComparison.Ordinal) => $"template '{t.Name}' was not loaded from content",
            Asset a when a.AssetPath.Length == 0 => "the asset was made at run time and has no path",
            _ => null,
        };

        public override object? Read(JsonElement e, SaveContext? context)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            // The key must be the only property, so an asset entry is refused where a template is
            // expected, and the reverse.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(_key, out var p) || p.ValueKind != JsonValueKind.String
                || e.GetPropertyCount() != 1)
                throw Wrong($"null or {{\"{_key}\": \"<path>\"}}", e);
            if (context is null) return null;
            var path = p.GetString()!;
            try
            {
                return type == typeof(Template) ? context.Content.GetTemplate(path) : context.Content.Assets.Get(type, path);
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or FormatException or JsonException or ContentException)
            {
                return Unresolved(context, $"{_key} '{path}': {ex.Message}");
            }
        }
    }

    private static object? Unresolved(SaveContext context, string problem)
    {
        // A stored null also reads as null, so the caller has to look at this property to tell the
        // two apart. A later failure overwrites an earlier one.
        context.Unresolved = problem;
        return null;
    }
}
