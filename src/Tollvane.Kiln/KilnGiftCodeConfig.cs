/*
 * Turns configuration entries into GiftCode records in their listed order, with null for an
 * optional limit or expiry that cannot be used.
 */
using System.Globalization;
using System.Text.Json;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

/// <summary>Reads the configuration's "giftCodes": code, diamonds, and optionally maxUses, expiresAt (ISO 8601) and ended.</summary>
internal static class KilnGiftCodeConfig
{
    /// <summary>
    /// The root must be a JSON object, which KilnConfig.TryParse checks first; TryGetProperty
    /// throws on other kinds.
    /// </summary>
    public static List<GiftCode> Read(JsonElement root)
    {
        var codes = new List<GiftCode>();
        if (!root.TryGetProperty("giftCodes", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return codes;
        }

        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("code", out var c) || c.ValueKind != JsonValueKind.String || GiftCodes.Normalize(c.GetString()) is not { } code
                || !entry.TryGetProperty("diamonds", out var d) || !d.TryGetInt32(out var diamonds) || diamonds <= 0)
            {
                continue;
            }

            // Zero, negative or fractional values give null, the same as leaving maxUses out.
            int? maxUses = entry.TryGetProperty("maxUses", out var m) && m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out var max) && max > 0 ? max : null;
            // A time without an offset is taken as UTC; text that does not parse gives null.
            DateTimeOffset? expires = entry.TryGetProperty("expiresAt", out var e) && e.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ? at : null;
            // Only a JSON true counts; the text "true" reads as false.
            bool ended = entry.TryGetProperty("ended", out var x) && x.ValueKind == JsonValueKind.True;
            codes.Add(new GiftCode(code, diamonds, expires, maxUses, 0, ended));
        }

        return codes;
    }
}
