/*
 * Converts single values between their boxed form and JSON, without using the save context. Write
 * trusts the caller to pass the type the codec was chosen for, while Read checks the JSON and
 * throws through Wrong when it does not fit. The scalar codecs are one call each way; enums fall
 * back from name to number, and the vector types share one path through a Vector4. No codec here
 * overrides Unsaveable, so none of these values is reported as impossible to save.
 */
using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Storage;

// Values stored as themselves: numbers, bools, strings, enums (by name), vectors and colours (as arrays of numbers).
internal abstract partial class ValueCodec
{
    private sealed class BoolCodec : ValueCodec
    {
        /// <summary>
        /// Unboxing needs a boxed bool, so null throws here; for a nullable member, NullableCodec
        /// deals with null before this is reached.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context) => writer.WriteBooleanValue((bool)value!);

        public override object Read(JsonElement e, SaveContext? context) =>
            e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Wrong("true or false", e);
    }

    private sealed class IntCodec : ValueCodec
    {
        /// <summary>
        /// The cast unboxes and does not convert: a boxed long or enum would throw
        /// InvalidCastException.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context) => writer.WriteNumberValue((int)value!);

        public override object Read(JsonElement e, SaveContext? context) =>
            e.TryGetInt32Checked(out var i) ? i : throw Wrong("an integer", e);
    }

    private sealed class LongCodec : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context) => writer.WriteNumberValue((long)value!);

        public override object Read(JsonElement e, SaveContext? context) =>
            e.TryGetInt64Checked(out var l) ? l : throw Wrong("an integer", e);
    }

    private sealed class FloatCodec : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context) => JsonNumbers.Write(writer, (float)value!);

        /// <summary>
        /// Reading and writing both go through JsonNumbers, so a change to the number format has to
        /// be made on both sides there.
        /// </summary>
        public override object Read(JsonElement e, SaveContext? context) =>
            JsonNumbers.TryReadSingle(e, out var f) ? f : throw Wrong("a number", e);
    }

    private sealed class DoubleCodec : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context) => JsonNumbers.Write(writer, (double)value!);

        public override object Read(JsonElement e, SaveContext? context) =>
            JsonNumbers.TryReadDouble(e, out var d) ? d : throw Wrong("a number", e);
    }

    private sealed class StringCodec : ValueCodec
    {
        /// <summary>
        /// The cast picks the overload that writes JSON null for a null string, so null and "" stay
        /// distinct when read back.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context) => writer.WriteStringValue((string?)value);

        public override object? Read(JsonElement e, SaveContext? context) => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Null => null,
            _ => throw Wrong("a string", e),
        };
    }

    /// <summary>By name, so reordering an enumeration does not shift saved values; a value with no name by its number.</summary>
    private sealed class EnumCodec(Type type) : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context)
        {
            // A value without a declared name, such as a combination of flags that has none of its
            // own, fails IsDefined and is written as a number.
            if (Enum.IsDefined(type, value!)) writer.WriteStringValue(value!.ToString());
            else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        public override object Read(JsonElement e, SaveContext? context)
        {
            // TryParse also accepts digits and comma-separated names, so IsDefined is needed to
            // refuse text whose result is not a declared value. Names must match in case.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named))
                return named;
            // Takes numbers without checking for a declared name, because Write produces them for
            // exactly the values that have none.
            if (e.TryGetInt64Checked(out var number)) return Enum.ToObject(type, number);
            throw Wrong($"one of {string.Join(", ", Enum.GetNames(type))}", e);
        }
    }

    /// <summary>A vector's or colour's parts as the JSON array a save holds.</summary>
    internal static void WriteNumbers(Utf8JsonWriter writer, ReadOnlySpan<float> parts)
    {
        writer.WriteStartArray();
        foreach (var part in parts) JsonNumbers.Write(writer, part);
        writer.WriteEndArray();
    }

    /// <summary>Vectors as [x, y(, z(, w))]; a rotation as its quaternion [x, y, z, w], exact; a colour as [r, g, b, a].</summary>
    private sealed class VectorCodec(Type type) : ValueCodec
    {
        /// <summary>
        /// The number of parts written and the exact array length Read demands; Vector4, Quaternion
        /// and Color all have four.
        /// </summary>
        private readonly int _count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;

        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context)
        {
            // Everything is widened to four floats so one path can write it; the padding zeros are
            // cut off again below. Vector2 (1, 2) becomes (1, 2, 0, 0) and is written as [1, 2].
            var v = value switch
            {
                Vector2 v2 => new Vector4(v2, 0, 0),
                Vector3 v3 => new Vector4(v3, 0),
                Vector4 v4 => v4,
                Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
                Color c => new Vector4(c.R, c.G, c.B, c.A),
                _ => throw new InvalidOperationException($"not a {type.Name}"),
            };
            Span<float> parts = stackalloc float[4];
            v.CopyTo(parts);
            WriteNumbers(writer, parts[.._count]);
        }

        public override object Read(JsonElement e, SaveContext? context)
        {
            var expected = $"an array of {_count} numbers";
            // The exact length check also keeps the index into the Vector4 below within 0 to 3.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != _count) throw Wrong(expected, e);
            var v = Vector4.Zero;
            int i = 0;
            foreach (var item in e.EnumerateArray())
                v[i++] = JsonNumbers.TryReadSingle(item, out var f) ? f : throw Wrong(expected, e);
            // The result must be boxed as the member's own type, so the shared Vector4 is
            // converted back; only a Vector4 member gets it as it is.
            if (type == typeof(Vector2)) return new Vector2(v.X, v.Y);
            if (type == typeof(Vector3)) return new Vector3(v.X, v.Y, v.Z);
            if (type == typeof(Quaternion)) return new Quaternion(v.X, v.Y, v.Z, v.W);
            if (type == typeof(Color)) return new Color(v.X, v.Y, v.Z, v.W);
            return v;
        }
    }
}
