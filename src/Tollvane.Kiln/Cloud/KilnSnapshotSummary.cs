using System.Globalization;
using System.Text.Json;

namespace Tollvane.Kiln.Cloud;

/// <summary>What the conflict sheet shows of one side: player level, diamonds and the save time (Unix seconds; 0 when unknown).</summary>
public sealed record KilnSnapshotSummary(long Level, long Diamonds, long SavedAtUnix)
{
    public static readonly KilnSnapshotSummary Unknown = new(0, 0, 0);

    /// <summary>Reads the three values leniently; anything unreadable shows as 0 rather than failing the sheet.</summary>
    public static KilnSnapshotSummary Read(string? snapshotJson)
    {
        if (string.IsNullOrWhiteSpace(snapshotJson))
        {
            return Unknown;
        }

        try
        {
            using var document = JsonDocument.Parse(snapshotJson);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Unknown;
            }

            return new KilnSnapshotSummary(
                Number(Member(Member(root, "progress"), "level")),
                Number(Member(Member(root, "wallet"), "diamonds")),
                Number(Member(root, "savedAt")));
        }
        catch (JsonException)
        {
            return Unknown;
        }
    }

    /// <summary>"Saved 24 Dec, 21:05" in the device's time zone, or "Not saved yet".</summary>
    public string SavedText(TimeZoneInfo zone)
    {
        if (SavedAtUnix <= 0 || SavedAtUnix > 253402300799)
        {
            return "Not saved yet";
        }

        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(SavedAtUnix), zone);
        return "Saved " + local.ToString("d MMM, HH:mm", CultureInfo.InvariantCulture);
    }

    private static JsonElement Member(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) ? value : default;

    private static long Number(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number when element.TryGetInt64(out var n) => n,
        JsonValueKind.String when long.TryParse(element.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };
}
