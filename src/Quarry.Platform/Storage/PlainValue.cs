using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// A kept member of a plain value type (a flag, number, enumeration, vector or colour), read and written without
/// boxing it, so saving components whose values are plain makes no garbage. Its reader is compiled the first time a
/// save writes it, not when the game starts. It writes exactly what the member's codec writes.
/// </summary>
internal abstract class PlainValue
{
    private static readonly Type[] Plain =
        [typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color)];

    /// <summary>What keeps the value from being saved (a number out of range), or null.</summary>
    public abstract string? Problem(object target, ValueRules rules);

    public abstract void Write(Utf8JsonWriter writer, object target);

    /// <summary>The plain reader of the member, or null when its type is not a plain value.</summary>
    public static PlainValue? For(MemberInfo member, Type type)
    {
        bool list = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
        var item = list ? type.GetGenericArguments()[0] : type;
        if (!(item.IsEnum && !list) && Array.IndexOf(Plain, item) < 0) return null;
        var target = Expression.Parameter(typeof(object));
        var read = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
        var reader = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), type), read, target).Compile();
        var kind = list ? typeof(ListValue<>) : item.IsEnum ? typeof(EnumValue<>) : typeof(Value<>);
        return (PlainValue)Activator.CreateInstance(kind.MakeGenericType(item), reader)!;
    }

    private sealed class Value<T>(Func<object, T> read) : PlainValue where T : struct
    {
        public override string? Problem(object target, ValueRules rules) => ItemProblem(read(target), rules);

        public override void Write(Utf8JsonWriter writer, object target) => WriteItem(writer, read(target));

        // Also what a list of such values checks and writes each item with.
        public static string? ItemProblem(T value, ValueRules rules)
        {
            if (typeof(T) == typeof(float)) return rules.NumberProblem(As<float>(ref value));
            if (typeof(T) == typeof(double)) return rules.NumberProblem(As<double>(ref value));
            if (typeof(T) == typeof(int)) return rules.NumberProblem(As<int>(ref value));
            if (typeof(T) == typeof(long)) return rules.NumberProblem(As<long>(ref value));
            if (typeof(T) == typeof(bool)) return null;
            Span<float> parts = stackalloc float[4];
            return rules.NumbersProblem(parts[..Parts(ref value, parts)]);
        }

        public static void WriteItem(Utf8JsonWriter writer, T value)
        {
            if (typeof(T) == typeof(bool)) writer.WriteBooleanValue(As<bool>(ref value));
            else if (typeof(T) == typeof(int)) writer.WriteNumberValue(As<int>(ref value));
            else if (typeof(T) == typeof(long)) writer.WriteNumberValue(As<long>(ref value));
            else if (typeof(T) == typeof(float)) JsonNumbers.Write(writer, As<float>(ref value));
            else if (typeof(T) == typeof(double)) JsonNumbers.Write(writer, As<double>(ref value));
            else
            {
                Span<float> parts = stackalloc float[4];
                ValueCodec.WriteNumbers(writer, parts[..Parts(ref value, parts)]);
            }
        }

        // A vector's or colour's parts, in the order the codec writes them.
        private static int Parts(ref T value, Span<float> into)
        {
            Vector4 v;
            if (typeof(T) == typeof(Vector2)) v = new Vector4(As<Vector2>(ref value), 0, 0);
            else if (typeof(T) == typeof(Vector3)) v = new Vector4(As<Vector3>(ref value), 0);
            else if (typeof(T) == typeof(Quaternion)) { var q = As<Quaternion>(ref value); v = new Vector4(q.X, q.Y, q.Z, q.W); }
            else if (typeof(T) == typeof(Color)) { var c = As<Color>(ref value); v = new Vector4(c.R, c.G, c.B, c.A); }
            else v = As<Vector4>(ref value);
            v.CopyTo(into);
            return typeof(T) == typeof(Vector2) ? 2 : typeof(T) == typeof(Vector3) ? 3 : 4;
        }

        private static TOut As<TOut>(ref T value) => Unsafe.As<T, TOut>(ref value);
    }

    // A list of plain values, as the list codec writes it: null, or an array of its items.
    private sealed class ListValue<T>(Func<object, List<T>?> read) : PlainValue where T : struct
    {
        public override string? Problem(object target, ValueRules rules)
        {
            if (read(target) is not { } list) return null;
            for (int i = 0; i < list.Count; i++)
                if (Value<T>.ItemProblem(list[i], rules) is { } problem) return $"entry {i}: {problem}";
            return null;
        }

        public override void Write(Utf8JsonWriter writer, object target)
        {
            if (read(target) is not { } list) { writer.WriteNullValue(); return; }
            writer.WriteStartArray();
            foreach (var item in list) Value<T>.WriteItem(writer, item);
            writer.WriteEndArray();
        }
    }

    private sealed class EnumValue<T>(Func<object, T> read) : PlainValue where T : struct, Enum
    {
        private static readonly bool Flags = typeof(T).IsDefined(typeof(FlagsAttribute));

        public override string? Problem(object target, ValueRules rules)
        {
            T value = read(target);
            return Flags || Enum.IsDefined(value) ? null : rules.NumberProblem((object)value);
        }

        // By name, as the codec writes it; a value with no name by its number.
        public override void Write(Utf8JsonWriter writer, object target)
        {
            T value = read(target);
            if (Enum.GetName(value) is { } name) writer.WriteStringValue(name);
            else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
