/*
 * Holds one account's tokens and identity and converts them to and from the JSON object that
 * HttpCredentials stores in its file.
 */
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Store.Http;

/// <summary>One account's entry in the device's credentials for a service.</summary>
internal sealed record HttpAccountCredentials(
    string UserId,
    string DisplayName,
    string AccountCode,
    DateTimeOffset CreatedAt,
    string DeviceToken,
    string? AccessToken,
    string? RefreshToken)
{
    public GameCenterAccount Account => new(UserId, DisplayName, AccountCode, CreatedAt);

    /// <summary>
    /// The keys must match those From reads. The creation time is stored in whole milliseconds, so
    /// finer parts are lost.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["userId"] = UserId,
        ["displayName"] = DisplayName,
        ["accountCode"] = AccountCode,
        ["createdAt"] = CreatedAt.ToUnixTimeMilliseconds(),
        ["deviceToken"] = DeviceToken,
        ["accessToken"] = AccessToken,
        ["refreshToken"] = RefreshToken,
    };

    public static HttpAccountCredentials? From(JsonObject node)
    {
        var userId = Text(node, "userId");
        var device = Text(node, "deviceToken");
        // Without a user id or device token the entry is unusable, and HttpCredentials leaves it
        // out; other fields have fallbacks or stay null.
        if (userId is null || device is null)
        {
            return null;
        }

        // A missing or non-integer time reads as the Unix epoch.
        var created = node["createdAt"] is JsonValue c && c.TryGetValue<long>(out var ms) ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : DateTimeOffset.UnixEpoch;
        return new HttpAccountCredentials(userId, Text(node, "displayName") ?? userId, Text(node, "accountCode") ?? string.Empty, created, device, Text(node, "accessToken"), Text(node, "refreshToken"));
    }

    /// <summary>
    /// A missing key, or a value that is not a string, gives null instead of throwing.
    /// </summary>
    private static string? Text(JsonObject node, string name) => node[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
