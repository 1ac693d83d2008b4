using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// Writes one kind of kept value as JSON and reads it back. Reading without a context only checks the JSON (a file is
/// checked whole before anything of it is used); with one it makes the live value, resolving references and assets.
/// </summary>
internal abstract partial class ValueCodec
{
    /// <summary>The codec for a member type, or null when a save cannot hold it.</summary>
    public static ValueCodec? For(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying) return For(underlying) is { } inner ? new NullableCodec(inner) : null;
        if (type == typeof(bool)) return new BoolCodec();
        if (type == typeof(int)) return new IntCodec();
        if (type == typeof(long)) return new LongCodec();
        if (type == typeof(float)) return new FloatCodec();
        if (type == typeof(double)) return new DoubleCodec();
        if (type == typeof(string)) return new StringCodec();
        if (type.IsEnum) return new EnumCodec(type);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
            return new VectorCodec(type);
        if (type.IsArray && type.GetArrayRank() == 1)
            return For(type.GetElementType()!) is { } element ? new ArrayCodec(type.GetElementType()!, element) : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return For(type.GetGenericArguments()[0]) is { } item ? new ListCodec(type, item) : null;
        if (type == typeof(SceneObject) || type == typeof(SceneNode) || typeof(Component).IsAssignableFrom(type))
            return new ReferenceCodec(type);
        if (typeof(Asset).IsAssignableFrom(type)) return new AssetCodec(type);
        return null;
    }

    public abstract void Write(Utf8JsonWriter writer, object? value, SaveContext context);

    /// <summary>Why the value cannot be saved faithfully (a reference to an object without a stable id), or null.</summary>
    public virtual string? Unsaveable(object? value, SaveContext context) => null;

    /// <exception cref="DataFileException">the JSON does not hold a value of this kind.</exception>
    public abstract object? Read(JsonElement e, SaveContext? context);

    protected static DataFileException Wrong(string expected, JsonElement got) =>
        new("", $"expected {expected}, got {JsonNumbers.Describe(got)}");
}
