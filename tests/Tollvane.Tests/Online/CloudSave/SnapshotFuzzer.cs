using System.Text;
using System.Text.Json.Nodes;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// Damaged copies of a snapshot text, drawn from a seeded random source: members removed, types swapped, numbers
/// just out of range, non-JSON literals, repeated names, deep nesting, truncation and oversized strings.
/// </summary>
public sealed class SnapshotFuzzer(JsonObject source, int seed)
{
    private const string RawMark = "\u0001raw\u0001";
    private const string DuplicateMark = "\u0001dup\u0001";

    // Tokens that stand in for a member's value, written as raw JSON (or not-quite JSON) text.
    private static readonly string[] s_tokens =
    [
        "\"text\"", "1", "true", "null", "{}", "[]", "2147483648", "-1", "3.0", "1e2", "-0",
        "9223372036854775808", "18446744073709551616", "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"1e309\"",
    ];

    private readonly Random _random = new(seed);
    private readonly List<(JsonNode Parent, string? Name, int Index, int Depth)> _places = Places(source);

    /// <summary>The kinds of damage, in the order <see cref="Next"/> cycles through them.</summary>
    public static readonly string[] Kinds = ["remove", "swap", "duplicate", "deep", "truncate", "huge", "balance"];

    /// <summary>The next damaged text and the kind of damage done.</summary>
    public (string Kind, string Text) Next(int round)
    {
        string kind = Kinds[round % Kinds.Length];
        var copy = source.DeepClone().AsObject();
        var places = Places(copy);
        var (parent, name, index, _) = places[_random.Next(places.Count)];
        switch (kind)
        {
            case "remove":
                if (parent is JsonObject owner)
                {
                    owner.Remove(name!);
                }
                else
                {
                    ((JsonArray)parent).RemoveAt(index);
                }

                return (kind, copy.ToJsonString());
            case "swap":
                return (kind, Replace(copy, parent, name, index, s_tokens[_random.Next(s_tokens.Length)]));
            case "duplicate":
                return (kind, Duplicate(copy, places));
            case "deep":
                return (kind, Replace(copy, parent, name, index, new string('[', 10_000) + new string(']', 10_000)));
            case "truncate":
                string text = copy.ToJsonString();
                return (kind, text[.._random.Next(text.Length)]);
            case "huge":
                return (kind, Replace(copy, parent, name, index, "\"" + new string('x', 600 * 1024) + "\""));
            default:
                string field = new[] { "coins", "food", "coca" }[_random.Next(3)];
                string value = new[] { "\"NaN\"", "\"1e309\"", "\"-1e309\"", "\"-0.5\"", "\"1,000\"", "\" 12 \"" }[_random.Next(6)];
                var wallet = copy["wallet"]!.AsObject();
                return (kind, Replace(copy, wallet, field, -1, value));
        }
    }

    /// <summary>How many places the source has, at each depth (the root's members are depth 1).</summary>
    public IEnumerable<int> Depths => _places.Select(place => place.Depth).Distinct().Order();

    /// <summary>A copy with one member of an object at <paramref name="depth"/> written twice.</summary>
    public string DuplicateAtDepth(int depth)
    {
        var copy = source.DeepClone().AsObject();
        var places = Places(copy).Where(place => place.Depth == depth && place.Parent is JsonObject).ToList();
        return Duplicate(copy, places);
    }

    private string Duplicate(JsonObject copy, List<(JsonNode Parent, string? Name, int Index, int Depth)> places)
    {
        var objects = places.Where(place => place.Parent is JsonObject).ToList();
        var (parent, name, _, _) = objects[_random.Next(objects.Count)];
        ((JsonObject)parent)[DuplicateMark] = 0;
        return copy.ToJsonString().Replace(Quoted(DuplicateMark), "\"" + name + "\"", StringComparison.Ordinal);
    }

    private static string Replace(JsonObject copy, JsonNode parent, string? name, int index, string raw)
    {
        if (parent is JsonObject owner)
        {
            owner[name!] = RawMark;
        }
        else
        {
            ((JsonArray)parent)[index] = RawMark;
        }

        return copy.ToJsonString().Replace(Quoted(RawMark), raw, StringComparison.Ordinal);
    }

    private static string Quoted(string mark) => JsonValue.Create(mark).ToJsonString();

    private static List<(JsonNode Parent, string? Name, int Index, int Depth)> Places(JsonObject root)
    {
        var places = new List<(JsonNode, string?, int, int)>();
        Walk(root, 1, places);
        return places;
    }

    private static void Walk(JsonNode node, int depth, List<(JsonNode, string?, int, int)> places)
    {
        if (node is JsonObject obj)
        {
            foreach (var (name, child) in obj)
            {
                places.Add((obj, name, -1, depth));
                if (child is not null)
                {
                    Walk(child, depth + 1, places);
                }
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                places.Add((array, null, i, depth));
                if (array[i] is { } child)
                {
                    Walk(child, depth + 1, places);
                }
            }
        }
    }

    /// <summary>Describes a text briefly for a failure message.</summary>
    public static string Describe(string text) =>
        text.Length <= 300 ? text : new StringBuilder(text, 0, 150, 320).Append(" … ").Append(text, text.Length - 150, 150).ToString();
}
