using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quarry.Platform.Content;

namespace Quarry.Platform.Scene;

/// <summary>
/// A field or settable property that content files may set and that template copies carry over: public instance
/// fields and public get/set properties declared below <see cref="Component"/>, unless marked <see cref="TransientAttribute"/>.
/// Property setters must be safe to call before the component wakes.
/// </summary>
public sealed class ComponentMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private ComponentMember(MemberInfo member, Type type)
    {
        Name = member.Name;
        Type = type;
        Rules = ValueRules.Of(member);
        ReadWhenUsed = member.IsDefined(typeof(ReadWhenUsedAttribute));
    }

    private ComponentMember(FieldInfo field) : this(field, field.FieldType) => _field = field;
    private ComponentMember(PropertyInfo property) : this(property, property.PropertyType)
    {
        _field = BackingField(property);
        if (_field is null) _property = property;
    }

    // An auto-property is read and written through its backing field, which is all its accessors do: reflection would
    // otherwise compile a stub for each accessor it calls twice, some 200 of them while the first scene loads.
    private static FieldInfo? BackingField(PropertyInfo property) =>
        property.GetMethod!.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
        && property.SetMethod!.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
            ? property.DeclaringType!.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic)
            : null;

    public string Name { get; }
    public Type Type { get; }

    /// <summary>The numbers and references the member accepts.</summary>
    public ValueRules Rules { get; }

    /// <summary>The templates it names are read when first used (see <see cref="ReadWhenUsedAttribute"/>).</summary>
    public bool ReadWhenUsed { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ComponentMember>> Cache = new();

    /// <summary>The members of a component type or of a plain data type nested in one, by their code names.</summary>
    public static IReadOnlyDictionary<string, ComponentMember> Of(Type type) => Cache.GetOrAdd(type, Find);

    private static IReadOnlyDictionary<string, ComponentMember> Find(Type type)
    {
        var members = new Dictionary<string, ComponentMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var field in type.GetFields(flags))
        {
            if (field.IsInitOnly || field.IsDefined(typeof(TransientAttribute))) continue;
            if (field.DeclaringType == typeof(Component)) continue;
            members[field.Name] = new ComponentMember(field);
        }
        foreach (var property in type.GetProperties(flags))
        {
            if (property.DeclaringType == typeof(Component) || property.IsDefined(typeof(TransientAttribute))) continue;
            if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true }) continue;
            if (property.GetIndexParameters().Length > 0) continue;
            members[property.Name] = new ComponentMember(property);
        }
        return members;
    }
}
