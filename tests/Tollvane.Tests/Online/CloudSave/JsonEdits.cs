using System.Globalization;
using System.Text.Json.Nodes;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// Edits to a JSON document written as text: "path=json" pairs split by ";", the path's segments split by "/"
/// (array items by index), "&lt;delete&gt;" as the value removing an object member.
/// </summary>
public static class JsonEdits
{
    /// <summary>A copy of the document with the edits applied, written out and parsed again as stored text would be.</summary>
    public static JsonObject Apply(JsonObject document, string edits)
    {
        var root = document.DeepClone().AsObject();
        foreach (string edit in edits.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = edit.IndexOf('=', StringComparison.Ordinal);
            string[] path = edit[..equals].Split('/');
            string raw = edit[(equals + 1)..];
            JsonNode parent = root;
            foreach (string segment in path[..^1])
            {
                parent = parent is JsonArray array ? array[int.Parse(segment, CultureInfo.InvariantCulture)]! : parent[segment]!;
            }

            string last = path[^1];
            if (parent is JsonArray items)
            {
                items[int.Parse(last, CultureInfo.InvariantCulture)] = JsonNode.Parse(raw);
            }
            else if (raw == "<delete>")
            {
                parent.AsObject().Remove(last);
            }
            else
            {
                parent[last] = JsonNode.Parse(raw);
            }
        }

        return JsonNode.Parse(root.ToJsonString())!.AsObject();
    }
}
