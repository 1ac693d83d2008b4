using System.Text.Json;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>What every content file reader shares: parsing a JSON file with one clean line for any fault, and numbers
/// that must be finite and of a size the game can use.</summary>
internal static class ContentJson
{
    public static JsonDocument Parse(byte[] bytes, string file)
    {
        // The JSON reader checks the text's encoding only where it turns a name or string into text, long after parsing.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new ContentException(file, null, null, "not valid UTF-8 text");
        try
        {
            return JsonDocument.Parse(bytes, ContentLibrary.JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message.Split('.')[0]}");
        }
    }

    /// <summary>The value, when it is finite and no larger than <see cref="ValueRules.Largest"/>.</summary>
    public static float Checked(float value, string file, string field) =>
        ValueRules.Default.NumberProblem(value) is { } problem ? throw new ContentException(file, null, field, problem) : value;
}
