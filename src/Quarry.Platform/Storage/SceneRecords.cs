/*
 * Turns the kept state of one scene's participants into JSON records and back. Write finds the
 * scene's markers and writes a record per object and component, logging and leaving out what
 * cannot be saved. Check goes over the records of a parsed file and throws at the first bad one.
 * Apply then puts records into a live scene, skipping what no longer fits it, and counts on them
 * having passed Check or come from Write. Check and Apply share Read, which parses one record. The
 * class holds no state of its own: the marker list and the set of written pairs belong to the
 * SaveContext passed in.
 */
using System.Text.Json;
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// The saved records of one scene, one per taking-part object and component:
/// <c>{ "object": id, "component": type, "enabled": bool (where kept), "fields": { name: value } }</c>.
/// Written from the live participants, checked whole when the file is read, applied to a freshly loaded scene.
/// </summary>
internal static class SceneRecords
{
    private const string File = SaveGame.FileName;

    /// <summary>
    /// Writes one array, so the caller must have written the scene's property name already. An
    /// object or component that cannot be saved is logged and passed over, and the rest of the
    /// scene is still written.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, SaveContext context, Log log)
    {
        var written = context.Written;
        // The set is kept in the context between saves; pairs left from the last one would make
        // this save skip their records.
        written.Clear();
        writer.WriteStartArray();
        context.Scene.FindAll(context.Markers, includeInactive: true);
        foreach (var marker in context.Markers)
        {
            var obj = marker.Object;
            if (!context.CanName(obj))
            {
                var why = obj.Id is null ? "it has no id" : $"its id '{obj.Id}' is not unique in the scene";
                log.Warning($"{File}: '{obj.Path}' was not saved: {why}");
                continue;
            }
            for (int i = 0; i < marker.components.Count; i++)
            {
                if (marker.Participant(i) is not { } component) continue;
                KeptComponent kept;
                try { kept = KeptComponent.Of(component.GetType()); }
                catch (InvalidOperationException e) { log.Error($"{File}: '{obj.Path}': {e.Message}"); continue; }
                // One component may be listed twice, say as "GameManager" and by its full name.
                // Both find the same component and give the same pair, so the second Add returns
                // false and a single record is written.
                if (written.Add((obj.Id!, kept.Type))) WriteRecord(writer, obj, component, kept, context, log);
            }
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// Makes, on another thread, the small readers the scene's participants' plain values are written through, some
    /// 15 ms for a scene's worth, which would otherwise be made by the first save. They read nothing of the scene.
    /// </summary>
    public static void MakeWritersAhead(Scene.Scene scene)
    {
        // The scene is walked here, on the caller's thread, and only the component types found are
        // handed to the task.
        var markers = new List<SaveMarker>();
        scene.FindAll(markers, includeInactive: true);
        var kinds = new HashSet<Type>();
        foreach (var marker in markers)
            for (int i = 0; i < marker.components.Count; i++)
                if (marker.Participant(i) is { } component) kinds.Add(component.GetType());
        Task.Run(() =>
        {
            foreach (var kind in kinds)
            {
                KeptComponent kept;
                try { kept = KeptComponent.Of(kind); }
                catch (InvalidOperationException) { continue; } // the save itself says so
                // Plain is read for its effect alone: asking for it makes the reader that
                // WriteRecord will want later.
                foreach (var member in kept.Members) _ = member.Plain;
            }
        });
    }

    /// <summary>
    /// Tries three ways for a member, in order: as a plain value, as characters the component
    /// offers, then through the getter and the codec. A member that fails is left out of "fields",
    /// so on restoring it keeps its scene value while the others are put back.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter writer, SceneObject obj, Component component, KeptComponent kept, SaveContext context, Log log)
    {
        writer.WriteStartObject();
        writer.WriteString("object", obj.Id);
        writer.WriteString("component", context.TypeName(kept.Type));
        if (kept.KeepsEnabled) writer.WriteBoolean("enabled", component.Enabled);
        writer.WriteStartObject("fields");
        var members = kept.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            if (member.Plain is { } plain && WritePlain(writer, obj, component, kept, member, plain, log)) continue;
            if (component is IKeptCharacters text && text.TryKeptCharacters(member.Name, out var characters))
            {
                writer.WritePropertyName(member.Name);
                writer.WriteStringValue(characters);
                continue;
            }
            object? value;
            // The getter can throw; that costs this one member and not the whole save.
            try { value = member.Get(component); }
            catch (Exception e) { log.Error($"{File}: '{obj.Path}' {kept.Type.Name}.{member.Name} could not be read: {e.GetType().Name}: {e.Message}"); continue; }
            // The value is judged before its name is written, because a property name with no
            // value after it would break the JSON.
            if ((member.Codec.Unsaveable(value, context) ?? member.Rules.NumberProblem(value)) is { } problem)
            {
                log.Warning($"{File}: '{obj.Path}' {kept.Type.Name}.{member.Name} was not saved: {problem}");
                continue;
            }
            writer.WritePropertyName(member.Name);
            member.Codec.Write(writer, value, context);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    // A plain value is read and written unboxed; false leaves the member to the general path (its read threw).
    private static bool WritePlain(Utf8JsonWriter writer, SceneObject obj, Component component, KeptComponent kept, KeptMember member, PlainValue plain, Log log)
    {
        string? problem;
        // Judging the value reads the member, so a getter that throws does so here, before
        // anything is written. The general path then reads it again and logs the error.
        try { problem = plain.Problem(component, member.Rules); }
        catch (Exception) { return false; }
        // True means the member is dealt with, not that it was written: a refused value must not
        // go on to the general path as well.
        if (problem is not null)
        {
            log.Warning($"{File}: '{obj.Path}' {kept.Type.Name}.{member.Name} was not saved: {problem}");
            return true;
        }
        writer.WritePropertyName(member.Name);
        plain.Write(writer, component);
        return true;
    }

    /// <exception cref="DataFileException">a record is malformed, or names a component type or field the code no longer keeps.</exception>
    public static void Check(JsonElement records, string field, ComponentRegistry registry)
    {
        // The field argument is the path of this array in the file, such as "scenes.Cave", and
        // starts the path in every error thrown from here.
        if (records.ValueKind != JsonValueKind.Array) throw new DataFileException(field, "expected an array of records");
        int i = 0;
        foreach (var element in records.EnumerateArray())
        {
            var prefix = $"{field}[{i++}]";
            // Stays null until Read succeeds, so an error inside Read itself is reported without
            // an object id.
            string? objectId = null;
            try
            {
                var record = Read(element, registry);
                objectId = record.ObjectId;
                foreach (var property in record.Fields.EnumerateObject())
                {
                    var member = record.Kept.Find(property.Name)
                                 ?? throw new DataFileException("fields." + property.Name, $"{record.Kept.Type.Name} keeps no field of this name");
                    // The error's path is built from the inside out: a bad "hp" in the third
                    // record of scene "Cave" is thrown by CheckValue, placed within "fields.hp"
                    // here, and within "scenes.Cave[2]" by the outer catch.
                    try { CheckValue(member, property.Value); }
                    catch (DataFileException e) { throw e.Within("fields." + property.Name); }
                }
            }
            catch (DataFileException e) { throw e.Within(prefix).About(objectId); }
        }
    }

    /// <summary>The stored value must hold numbers the member takes, and may not clear a reference the code relies on.</summary>
    private static void CheckValue(KeptMember member, JsonElement stored)
    {
        // Decoded without a context, as no scene is at hand while the file is checked. Restore
        // decodes the same value again with one.
        var value = member.Codec.Read(stored, null);
        if (member.Rules.NumberProblem(value) is { } problem) throw new DataFileException("", problem);
        if (stored.ValueKind == JsonValueKind.Null && member.Rules.Required) throw new DataFileException("", member.Rules.PresenceProblem(null)!);
    }

    /// <summary>
    /// Writes checked records into the scene's participants. What no longer fits the scene is skipped with a warning.
    /// The result can check the components as restored and put their scene values back.
    /// </summary>
    public static Restoration Apply(JsonElement records, SaveContext context, Log log)
    {
        var restoration = new Restoration(context.Scene.Name);
        // Starts at -1 and goes up before any continue, so skipped records count too: when record
        // 0 is skipped, the next is still handed on as 1, its place in the stored array.
        int index = -1;
        foreach (var element in records.EnumerateArray())
        {
            index++;
            var record = Read(element, context.Content.Registry);
            var typeName = record.Kept.Type.Name;
            var obj = context.Find(record.ObjectId);
            if (obj is null)
            {
                log.Warning($"{File}: object '{record.ObjectId}' is no longer in scene '{context.Scene.Name}'; its {typeName} record was skipped");
                continue;
            }
            // Having the component is not enough: the object's marker must still list its type, or
            // the record is skipped.
            var component = obj.GetComponent<SaveMarker>() is { } marker && marker.Lists(record.Kept.Type) ? Find(obj, record.Kept.Type) : null;
            if (component is null)
            {
                log.Warning($"{File}: '{obj.Path}' no longer saves a {typeName}; its record was skipped");
                continue;
            }
            restoration.Restoring(component, index, record.ObjectId);
            foreach (var property in record.Fields.EnumerateObject())
            {
                var member = record.Kept.Find(property.Name)!;
                // Must come before Restore, which overwrites the scene value that an undo needs.
                restoration.Remember(component, member);
                Restore(component, member, property.Value, context, log);
            }
            // Null means the record has no flag, and the component keeps its own. The flag is set
            // after the fields, when the restored values are already in place.
            if (record.Enabled is { } enabled)
            {
                restoration.RememberEnabled(component);
                component.Enabled = enabled;
            }
        }
        return restoration;
    }

    private static void Restore(Component component, KeptMember member, JsonElement value, SaveContext context, Log log)
    {
        var where = $"{File}: '{component.Object.Path}' {component.GetType().Name}.{member.Name}";
        // The codec's read reports a reference it could not resolve through this property, so a
        // problem left by an earlier member would make this one be skipped too.
        context.Unresolved = null;
        var live = member.Codec.Read(value, context);
        if (context.Unresolved is { } problem)
        {
            log.Warning($"{where}: {problem}; it keeps its scene value");
            return;
        }
        // A setter that throws is logged, and Apply goes on with the next member.
        try { member.Set(component, live); }
        catch (Exception e) { log.Error($"{where} could not be restored: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// Matches the exact type, so a derived class does not count, and gives the first such
    /// component that is not destroyed.
    /// </summary>
    private static Component? Find(SceneObject obj, Type type)
    {
        foreach (var component in obj.Components)
            if (component.GetType() == type && !component.IsDestroyed) return component;
        return null;
    }

    /// <summary>
    /// Fields is a view into the parsed JSON and not a copy, so a Record is usable only as long as
    /// the document behind its element.
    /// </summary>
    private readonly record struct Record(string ObjectId, KeptComponent Kept, bool? Enabled, JsonElement Fields);

    /// <summary>
    /// Parses one record for both Check and Apply. Keys may come in any order; a wrong kind of
    /// value or an unknown key throws.
    /// </summary>
    private static Record Read(JsonElement e, ComponentRegistry registry)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new DataFileException("", "expected a record object");
        string? id = null;
        KeptComponent? kept = null;
        bool? enabled = null;
        JsonElement? fields = null;
        foreach (var property in e.EnumerateObject())
        {
            var v = property.Value;
            switch (property.Name)
            {
                case "object":
                    id = v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong("object", "an object id", v);
                    break;
                case "component":
                    if (v.ValueKind != JsonValueKind.String) throw Wrong("component", "a component type name", v);
                    if (!registry.TryGet(v.GetString()!, out var type, out var problem)) throw new DataFileException("component", problem!);
                    // A type whose kept members are badly declared is reported as a data error, so
                    // that Check can add the record's place to it.
                    try { kept = KeptComponent.Of(type!); }
                    catch (InvalidOperationException ex) { throw new DataFileException("component", ex.Message); }
                    break;
                case "enabled":
                    enabled = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong("enabled", "true or false", v);
                    break;
                case "fields":
                    fields = v.ValueKind == JsonValueKind.Object ? v : throw Wrong("fields", "an object", v);
                    break;
                default:
                    throw new DataFileException(property.Name, "unknown key");
            }
        }
        if (id is null) throw new DataFileException("object", "missing");
        if (kept is null) throw new DataFileException("component", "missing");
        if (fields is null) throw new DataFileException("fields", "missing");
        // Waits for the end of the loop because "enabled" may come before "component". The reverse
        // case passes: a component that keeps its flag may have a record without one.
        if (enabled is not null && !kept.KeepsEnabled) throw new DataFileException("enabled", $"{kept.Type.Name} no longer keeps its enabled flag");
        return new Record(id, kept, enabled, fields.Value);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// </summary>
    private static DataFileException Wrong(string field, string expected, JsonElement got) =>
        new(field, $"expected {expected}, got {JsonNumbers.Describe(got)}");
}
