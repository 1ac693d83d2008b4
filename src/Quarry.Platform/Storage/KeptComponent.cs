using System.Collections.Concurrent;
using System.Reflection;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// What the saved game keeps of one component type: its [Kept] members, base class first and in declaration order
/// within each class, and whether it keeps its enabled flag. Found once per type and cached. A [Kept] member that
/// cannot be saved (read-only, or of a type with no codec) is a mistake in the code and is refused with its name.
/// </summary>
internal sealed class KeptComponent
{
    private static readonly ConcurrentDictionary<Type, KeptComponent> Cache = new();
    private readonly Dictionary<string, KeptMember> _byName;

    private KeptComponent(Type type, List<KeptMember> members, bool keepsEnabled)
    {
        Type = type;
        Members = members;
        KeepsEnabled = keepsEnabled;
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    public Type Type { get; }
    public IReadOnlyList<KeptMember> Members { get; }
    public bool KeepsEnabled { get; }
    public bool KeepsNothing => Members.Count == 0 && !KeepsEnabled;

    public KeptMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <exception cref="InvalidOperationException">a [Kept] member cannot be saved.</exception>
    public static KeptComponent Of(Type type) => Cache.GetOrAdd(type, Build);

    private static KeptComponent Build(Type type)
    {
        var classes = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType) classes.Push(t);

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new List<KeptMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in classes)
        {
            foreach (var field in t.GetFields(declared).Where(f => f.IsDefined(typeof(KeptAttribute))).OrderBy(f => f.MetadataToken))
            {
                if (field.IsInitOnly) throw Refuse(type, field.Name, "is read-only");
                members.Add(new KeptMember(field, CodecFor(type, field.Name, field.FieldType)));
            }
            foreach (var property in t.GetProperties(declared).Where(p => p.IsDefined(typeof(KeptAttribute))).OrderBy(p => p.MetadataToken))
            {
                if (property.GetMethod is null || property.SetMethod is null || property.GetIndexParameters().Length > 0)
                    throw Refuse(type, property.Name, "needs a getter and a setter");
                members.Add(new KeptMember(property, CodecFor(type, property.Name, property.PropertyType)));
            }
        }
        foreach (var member in members)
            if (!names.Add(member.Name)) throw Refuse(type, member.Name, "is declared twice in the class chain");
        return new KeptComponent(type, members, type.IsDefined(typeof(KeptEnabledAttribute), inherit: true));
    }

    private static ValueCodec CodecFor(Type owner, string name, Type valueType) =>
        ValueCodec.For(valueType) ?? throw Refuse(owner, name, $"is of type {valueType.Name}, which a save cannot hold");

    private static InvalidOperationException Refuse(Type owner, string name, string problem) =>
        new($"{owner.Name}.{name} is marked [Kept] but {problem}");
}
