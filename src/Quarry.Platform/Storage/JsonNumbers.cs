using System.Text.Json;

namespace Quarry.Platform.Storage;

/// <summary>
/// Number helpers for the stored files. JSON has no NaN or infinities, and the stores refuse them before writing;
/// should one still reach a writer it goes out as the string "NaN", "Infinity" or "-Infinity" rather than failing the
/// whole save, and reads back as that number, which the file's checks then refuse by name.
/// </summary>
internal static class JsonNumbers
{
    public static void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFinite(value));
    }

    public static void Write(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFinite(value));
    }

    public static bool TryReadSingle(JsonElement e, out float value)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value);
        bool named = TryReadNamed(e, out var wide);
        value = (float)wide;
        return named;
    }

    public static bool TryReadDouble(JsonElement e, out double value) =>
        e.ValueKind == JsonValueKind.Number ? e.TryGetDouble(out value) : TryReadNamed(e, out value);

    private static bool TryReadNamed(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    /// <summary>An int, without the exception <see cref="JsonElement.TryGetInt32"/> throws for a value that is no number.</summary>
    public static bool TryGetInt32Checked(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static bool TryGetInt64Checked(this JsonElement e, out long value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value);
    }

    /// <summary>A value as an error line shows it: "the string \"x\"", "the number 2.5", "an object".</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Undefined => "nothing",
        _ => "null",
    };

    private static string NonFinite(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
