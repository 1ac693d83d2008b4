/*
 * Turns the bytes of one file into a damaged copy, for tests that load the game with it. Apply
 * handles damage to raw bytes first, then works on the text of JSON and .obj files by kind. For
 * JSON it lists every value below the root, changes one that suits the damage and writes the tree
 * back. When nothing suits, it falls back to a change of type. Where and How are reduced with a
 * remainder to the size of the list they pick from, so both must be zero or more.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quarry.Game.Tests.Fuzz;

/// <summary>The kinds of damage a careless edit, a full disk or another version of the game leaves in a file.</summary>
public enum Damage { Delete, Retype, NonFinite, Extreme, BrokenReference, Cycle, Truncate, BadUtf8 }

/// <summary>
/// One change to one file: which file (by its path under its folder), what kind of damage, and two picks that choose
/// where and how. The same mutation always gives the same bytes, so a failing case can be told and replayed.
/// </summary>
public sealed partial record Mutation(string File, Damage Damage, int Where, int How)
{
    /// <summary>
    /// These nodes are shared by all mutations and a JsonNode can have only one parent, so they are
    /// cloned before being placed in a tree.
    /// </summary>
    private static readonly JsonNode?[] OtherKinds = ["x", true, null, new JsonObject(), new JsonArray(), 0, new JsonArray(0, 0, 0)];
    /// <summary>
    /// JSON has no literal for NaN or infinity, so those go in as strings. 1e39 is a valid JSON
    /// number but exceeds the largest float, about 3.4e38.
    /// </summary>
    private static readonly JsonNode[] NonFiniteNumbers = ["NaN", "Infinity", "-Infinity", JsonValue.Create(1e39), JsonValue.Create(-1e39)];
    /// <summary>
    /// Includes the limits of int and the values one step beyond them, which fit only a wider type.
    /// </summary>
    private static readonly JsonNode[] ExtremeNumbers =
        [int.MaxValue, int.MinValue, 2147483648L, -2147483649L, -1, 0, 1e30, -1e30, 1e-45, 999_999_999, -7];
    private static readonly string[] BrokenIds = ["nowhere", "", "../outside", "game", "a/b/c"];
    private static readonly byte[][] BadBytes = [[0xFF], [0xC3], [0x80], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80]];

    /// <summary>
    /// Files with comments or trailing commas still parse. Skipped comments are not in the tree, so
    /// they are missing from the rewritten file.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Gives all four values, which is what it takes to build the same mutation again from a
    /// failure message.
    /// </summary>
    public override string ToString() => $"{Damage} in {File} (where {Where}, how {How})";

    public byte[] Apply(byte[] original)
    {
        // Keeps between 0 and length - 1 bytes, so a file that is not empty loses at least one.
        // With 100 bytes and Where 250, the first 50 stay. For an empty file the divisor becomes
        // 1, which avoids dividing by zero.
        if (Damage == Damage.Truncate) return original[..(Where % Math.Max(original.Length, 1))];
        if (Damage == Damage.BadUtf8) return InsertBadBytes(original);
        var text = Encoding.UTF8.GetString(original);
        if (File.EndsWith(".json", StringComparison.Ordinal)) return Encoding.UTF8.GetBytes(ApplyToJson(text));
        if (File.EndsWith(".obj", StringComparison.Ordinal)) return Encoding.UTF8.GetBytes(ApplyToNumbers(text));
        // Binary files (pictures) only take byte damage: cut them instead.
        return original[..(Where % Math.Max(original.Length, 1))];
    }

    // Inside a string where there is one, where the reader turns bytes into text; anywhere otherwise.
    private byte[] InsertBadBytes(byte[] original)
    {
        var quotes = Enumerable.Range(0, original.Length).Where(i => original[i] == (byte)'"').ToArray();
        // The bytes go directly after the picked quote, be it an opening or a closing one. Without
        // quotes the position runs from 0 to the length itself, so they may also land at the very
        // end, and an empty file works.
        int at = quotes.Length > 0 ? quotes[Where % quotes.Length] + 1 : Where % (original.Length + 1);
        return [.. original[..at], .. BadBytes[How % BadBytes.Length], .. original[at..]];
    }

    private string ApplyToNumbers(string text)
    {
        var numbers = NumberToken().Matches(text);
        // With no number to damage, the text is cut short instead.
        if (numbers.Count == 0) return text[..(Where % Math.Max(text.Length, 1))];
        var number = numbers[Where % numbers.Count];
        // Kinds with no meaning for plain numbers, such as Cycle or Retype, put an x in the
        // number's place. In "v 1.5 2 3", Where 4 picks index 4 % 3 = 1, the 2.
        var replacement = Damage switch
        {
            Damage.NonFinite => new[] { "NaN", "inf", "-inf", "1e39", "-1e39" }[How % 5],
            Damage.Extreme => new[] { "1e30", "-1e30", "2147483648", "-1" }[How % 4],
            Damage.Delete => "",
            _ => "x",
        };
        return text[..number.Index] + replacement + text[(number.Index + number.Length)..];
    }

    private string ApplyToJson(string text)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: Lenient); }
        catch (JsonException) { return text; }
        if (root is null) return text;
        var nodes = new List<(JsonNode Parent, object Key, JsonNode? Node)>();
        Collect(root, nodes);
        // Change returns false when the damage finds no target, and for Retype itself, which has
        // no case there. Both end in a change of type. A root without children stays as it was.
        if (!Change(root, nodes)) Retype(nodes);
        return root.ToJsonString();
    }

    private bool Change(JsonNode root, List<(JsonNode Parent, object Key, JsonNode? Node)> nodes)
    {
        switch (Damage)
        {
            case Damage.Delete:
                if (nodes.Count == 0) return false;
                var (parent, key, _) = nodes[Where % nodes.Count];
                if (parent is JsonObject o) o.Remove((string)key);
                else ((JsonArray)parent).RemoveAt((int)key);
                return true;
            case Damage.NonFinite:
                return Replace(nodes.Where(n => IsNumber(n.Node)).ToList(), () => NonFiniteNumbers[How % NonFiniteNumbers.Length].DeepClone());
            case Damage.Extreme:
                return Replace(nodes.Where(n => IsNumber(n.Node)).ToList(), () => ExtremeNumbers[How % ExtremeNumbers.Length].DeepClone());
            case Damage.BrokenReference:
                // Array entries have an int as their key, so they never match these names. Each
                // string becomes a new node when converted, so no clone is needed.
                return Replace(nodes.Where(n => n.Key is "ref" or "asset" or "template" or "component" or "object").ToList(),
                    () => BrokenIds[How % BrokenIds.Length]);
            case Damage.Cycle:
                return MakeCycle(root, nodes);
            default:
                return false;
        }
    }

    /// <summary>
    /// A template that places itself, or a reference that points back at its own object (a save's camera following
    /// itself, a component wired to its own object): loops a loader or a game may walk forever.
    /// </summary>
    private bool MakeCycle(JsonNode root, List<(JsonNode Parent, object Key, JsonNode? Node)> nodes)
    {
        if (File.StartsWith("templates/", StringComparison.Ordinal) && root is JsonObject template)
        {
            // The template's name is its path without folder and extension:
            // "templates/rocks/big.json" gives "rocks/big".
            var self = File["templates/".Length..^".json".Length];
            // A missing children entry, or one that is not an array, is replaced, so there is
            // always a list to add the template to.
            if (template["children"] is not JsonArray children) template["children"] = children = new JsonArray();
            children.Add(new JsonObject { ["template"] = self });
            return true;
        }
        // Object and id are picked separately, so the reference may end up naming any object in
        // the file, its own included.
        var owners = nodes.Where(n => n.Node is JsonObject o && o["ref"] is JsonValue).ToList();
        var ids = nodes.Where(n => n.Key is "id" or "object" && n.Node is JsonValue { } v && v.GetValueKind() == JsonValueKind.String).Select(n => n.Node!.GetValue<string>()).ToList();
        if (owners.Count == 0 || ids.Count == 0) return false;
        owners[Where % owners.Count].Node!["ref"] = ids[How % ids.Count];
        return true;
    }

    private void Retype(List<(JsonNode Parent, object Key, JsonNode? Node)> nodes)
    {
        if (nodes.Count == 0) return;
        // The null entry stands for a JSON null, hence the conditional call. How 9 picks index 9 %
        // 7 = 2, which is that null.
        Set(nodes[Where % nodes.Count], OtherKinds[How % OtherKinds.Length]?.DeepClone());
    }

    private bool Replace(List<(JsonNode Parent, object Key, JsonNode? Node)> candidates, Func<JsonNode?> value)
    {
        // Returns before the value is made when there is no candidate, which also keeps the
        // remainder below from dividing by zero.
        if (candidates.Count == 0) return false;
        Set(candidates[Where % candidates.Count], value());
        return true;
    }

    private static void Set((JsonNode Parent, object Key, JsonNode? Node) at, JsonNode? value)
    {
        // The casts rely on Collect, which stores a string key for an object's members and an int
        // index for an array's.
        if (at.Parent is JsonObject o) o[(string)at.Key] = value;
        else ((JsonArray)at.Parent)[(int)at.Key] = value;
    }

    private static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>
    /// Lists a parent before its children, in document order, so the same Where finds the same node
    /// every time. {"a":[1,2]} gives three entries: a, 1 and 2. The list is complete before
    /// anything is changed, since changing an object while looping over it would throw.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object, JsonNode?)> into)
    {
        if (node is JsonObject o)
            foreach (var (key, child) in o)
            {
                into.Add((o, key, child));
                // Nulls are listed, so they can be deleted or replaced, but there is nothing below
                // them to visit.
                if (child is not null) Collect(child, into);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a, i, a[i]));
                if (a[i] is { } child) Collect(child, into);
            }
    }

    /// <summary>
    /// Takes an optional minus, digits, then an optional fraction and exponent, so -1.5e3 is one
    /// match. Digits within a name match too.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();
}
