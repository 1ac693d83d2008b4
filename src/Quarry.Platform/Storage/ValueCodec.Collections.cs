/*
 * Extends saving to nullable values, lists and arrays by wrapping the codec of the inner type and
 * passing the context through unchanged. SequenceCodec walks the items for writing, checking and
 * reading; its subclasses only decide how the target is made and filled. On a read, Make gets the
 * element count first, then Store runs once per element, in order. A failing item is reported with
 * its index.
 */
using System.Collections;
using System.Text.Json;

namespace Quarry.Platform.Storage;

// Lists and arrays are stored whole, as JSON arrays of their items; a restore gives the component a fresh copy.
internal abstract partial class ValueCodec
{
    private sealed class NullableCodec(ValueCodec inner) : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context)
        {
            if (value is null) writer.WriteNullValue();
            else inner.Write(writer, value, context);
        }

        public override string? Unsaveable(object? value, SaveContext context) => value is null ? null : inner.Unsaveable(value, context);

        public override object? Read(JsonElement e, SaveContext? context) =>
            e.ValueKind == JsonValueKind.Null ? null : inner.Read(e, context);
    }

    private abstract class SequenceCodec(ValueCodec item) : ValueCodec
    {
        public override void Write(Utf8JsonWriter writer, object? value, SaveContext context)
        {
            // Null becomes JSON null and an empty sequence becomes [], so Read can tell the two
            // apart.
            if (value is not IList list) { writer.WriteNullValue(); return; }
            writer.WriteStartArray();
            for (int i = 0; i < list.Count; i++) item.Write(writer, list[i], context);
            writer.WriteEndArray();
        }

        public override string? Unsaveable(object? value, SaveContext context)
        {
            if (value is not IList list) return null;
            // Stops at the first item that cannot be saved; nested lists chain the prefix, as in
            // "item 0: item 2: ...".
            for (int i = 0; i < list.Count; i++)
                if (item.Unsaveable(list[i], context) is { } problem) return $"item {i}: {problem}";
            return null;
        }

        public override object? Read(JsonElement e, SaveContext? context)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Wrong("an array", e);
            var items = Make(e.GetArrayLength());
            int i = 0;
            foreach (var element in e.EnumerateArray())
            {
                object? value;
                // The index is added as the exception passes, so a bad second item in the first
                // inner list collects [1], then [0].
                try { value = item.Read(element, context); }
                catch (DataFileException inner) { throw inner.Within($"[{i}]"); }
                Store(items, i, value);
                i++;
            }
            return items;
        }

        protected abstract IList Make(int count);
        protected abstract void Store(IList items, int index, object? value);
    }

    private sealed class ListCodec(Type listType, ValueCodec item) : SequenceCodec(item)
    {
        /// <summary>
        /// The count is only a capacity: the list starts empty, so Store must append rather than
        /// assign by index.
        /// </summary>
        protected override IList Make(int count) => (IList)Activator.CreateInstance(listType, count)!;
        protected override void Store(IList items, int index, object? value) => items.Add(value);
    }

    private sealed class ArrayCodec(Type elementType, ValueCodec item) : SequenceCodec(item)
    {
        /// <summary>
        /// The array has its full length from the start and cannot grow, so Store assigns by index.
        /// </summary>
        protected override IList Make(int count) => Array.CreateInstance(elementType, count);
        protected override void Store(IList items, int index, object? value) => items[index] = value;
    }
}
