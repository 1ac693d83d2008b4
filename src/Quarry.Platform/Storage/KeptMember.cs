using System.Reflection;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>One [Kept] field or property, with the codec for its type.</summary>
internal sealed class KeptMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private readonly Lazy<PlainValue?> _plain;

    public KeptMember(FieldInfo field, ValueCodec codec)
    {
        _field = field;
        _plain = new(() => PlainValue.For(field, field.FieldType));
        Name = field.Name;
        Codec = codec;
        Rules = ValueRules.Of(field);
    }

    public KeptMember(PropertyInfo property, ValueCodec codec)
    {
        _property = property;
        _plain = new(() => PlainValue.For(property, property.PropertyType));
        Name = property.Name;
        Codec = codec;
        Rules = ValueRules.Of(property);
    }

    public string Name { get; }
    public ValueCodec Codec { get; }

    /// <summary>The numbers and references the member accepts; a save holds nothing else.</summary>
    public ValueRules Rules { get; }

    /// <summary>The member's unboxed reader when it holds a plain value, else null; made at its first use, on
    /// whichever thread comes first (the saved game has them made ahead, off the game's thread).</summary>
    public PlainValue? Plain => _plain.Value;

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
