using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// The lenient number and flag reading used when applying or inspecting a snapshot: a JSON integer or boolean as it
/// is, anything else from its text, a fallback where that fails. Both the node and the element forms agree.
/// </summary>
internal static class SnapshotReading
{
    /// <summary>An integer token's value, else the token's text as a 64-bit integer, else <paramref name="fallback"/>.</summary>
    public static long ReadLong(JsonNode? token, long fallback) => token is null ? fallback : ReadLong(ToElement(token), fallback);

    public static long ReadLong(JsonElement token, long fallback) => token.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => fallback,
        JsonValueKind.Number => token.TryGetInt64(out long value) ? value : ParseLong(token.GetRawText(), fallback),
        JsonValueKind.String => ParseLong(token.GetString(), fallback),
        _ => ParseLong(token.GetRawText(), fallback),
    };

    /// <summary>A boolean as it is, an integer as non-zero, else the text "true"/"false" in any case, else <paramref name="fallback"/>.</summary>
    public static bool ReadBool(JsonNode? token, bool fallback) => token is null ? fallback : ReadBool(ToElement(token), fallback);

    public static bool ReadBool(JsonElement token, bool fallback) => token.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => fallback,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when IsIntegerToken(token) => token.TryGetInt64(out long value) ? value != 0 : !IsZeroDigits(token),
        JsonValueKind.String => ParseBool(token.GetString(), fallback),
        _ => ParseBool(token.GetRawText(), fallback),
    };

    /// <summary><see cref="ReadLong(JsonNode?, long)"/> with fallback 0, clamped to 0..2147483647, as every stored integer is.</summary>
    public static int Clamped(JsonNode? token) => (int)Math.Clamp(ReadLong(token, 0), 0, int.MaxValue);

    /// <summary>The text read as an invariant floating-point number above 0.</summary>
    public static bool IsPositiveNumber(JsonElement token)
    {
        string? text = token.ValueKind == JsonValueKind.String ? token.GetString() : token.GetRawText();
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value > 0;
    }

    // Parsed nodes carry their element; one built in code is read as the JSON it writes.
    private static JsonElement ToElement(JsonNode token)
    {
        if (token is JsonValue value && value.TryGetValue(out JsonElement element))
        {
            return element;
        }

        using var document = JsonDocument.Parse(token.ToJsonString());
        return document.RootElement.Clone();
    }

    private static long ParseLong(string? text, long fallback) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : fallback;

    private static bool ParseBool(string? text, bool fallback) =>
        bool.TryParse(text?.Trim(), out bool value) ? value : fallback;

    private static bool IsIntegerToken(JsonElement token)
    {
        var raw = JsonMarshal.GetRawUtf8Value(token);
        for (int i = raw.Length > 0 && raw[0] == (byte)'-' ? 1 : 0; i < raw.Length; i++)
        {
            if ((uint)(raw[i] - '0') > 9)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsZeroDigits(JsonElement token) =>
        Encoding.ASCII.GetString(JsonMarshal.GetRawUtf8Value(token)).TrimStart('-').All(c => c == '0');
}
