using System.Text.Json;

namespace Tollvane.Sdk;

/// <summary>
/// The members of an SDK event payload read as text: a JSON string as its characters, a boolean as True or False,
/// a number as written, an object or array as its JSON text. A payload that is empty or not a JSON object reads as
/// if every member were absent; parsing never throws.
/// </summary>
public sealed class SdkEventPayload
{
    private static readonly SdkEventPayload s_empty = new(new Dictionary<string, string>(0, StringComparer.Ordinal));

    private readonly Dictionary<string, string> _members;

    private SdkEventPayload(Dictionary<string, string> members) => _members = members;

    /// <summary>Reads the top-level members of <paramref name="payloadJson"/>.</summary>
    public static SdkEventPayload Parse(string? payloadJson)
    {
        if (string.IsNullOrWhiteSpace(payloadJson))
        {
            return s_empty;
        }

        try
        {
            using var document = JsonDocument.Parse(payloadJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return s_empty;
            }

            var members = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (AsText(member.Value) is { } text)
                {
                    members[member.Name] = text;
                }
                else
                {
                    // A later null overrides an earlier value, as a JSON reader that keeps the last duplicate would.
                    members.Remove(member.Name);
                }
            }

            return new SdkEventPayload(members);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            // ArgumentException: a lone surrogate, which the reader cannot transcode.
            return s_empty;
        }
    }

    /// <summary>The member's text, or null when it is absent or null.</summary>
    public string? Find(string member) => _members.GetValueOrDefault(member);

    /// <summary>The member's text, or empty text when it is absent or null.</summary>
    public string GetText(string member) => _members.GetValueOrDefault(member, string.Empty);

    /// <summary>The member read as a boolean (true or false in any letter case), otherwise <paramref name="fallback"/>.</summary>
    public bool GetBool(string member, bool fallback)
    {
        var text = GetText(member).Trim();
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return fallback;
    }

    private static string? AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => value.GetRawText(),
    };
}
