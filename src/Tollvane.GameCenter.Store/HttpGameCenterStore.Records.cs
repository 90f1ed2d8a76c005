/*
 * Reads and writes an account's snapshots and purchases over HTTP. Each call goes through
 * Authorized, reads the JSON body once and turns the status into a result or an exception.
 * Authorized is called without refuseQuietly, so it throws when the sign-in is lost and its answer
 * can be taken as not null. Snapshot and Purchase build the records, with the user id taken from
 * the caller and not from the body.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Store;

public sealed partial class HttpGameCenterStore
{
    /// <summary>
    /// A 404 is the normal answer for an account with no snapshot, so it becomes null and not an
    /// exception.
    /// </summary>
    public CloudSnapshot? ReadSnapshot(string userId)
    {
        var response = Authorized(userId, token => Request(HttpMethod.Get, "v1/snapshot", token: token))!;
        var body = Read(response);
        return response.StatusCode switch
        {
            HttpStatusCode.OK => Snapshot(userId, body),
            HttpStatusCode.NotFound => null,
            _ => throw Unexpected(response, body),
        };
    }

    /// <summary>
    /// A conflict is a result, not an error. If baseRevision is 3 and the service is at 5, the
    /// answer is not stored, revision 5, and the service's snapshot when the body carries one, so
    /// that the caller can merge or retry from there.
    /// </summary>
    public SnapshotUpload UploadSnapshot(string userId, long baseRevision, string snapshotJson, DateTimeOffset savedAt, string deviceId)
    {
        ArgumentNullException.ThrowIfNull(snapshotJson);
        var response = Authorized(userId, token => Request(HttpMethod.Put, "v1/snapshot",
            new JsonObject { ["baseRevision"] = baseRevision, ["snapshot"] = snapshotJson, ["savedAt"] = savedAt, ["deviceId"] = deviceId }, token))!;
        var body = Read(response);
        return response.StatusCode switch
        {
            HttpStatusCode.OK => new SnapshotUpload(true, (long)body!["revision"]!, null),
            HttpStatusCode.Conflict => new SnapshotUpload(false, (long)body!["currentRevision"]!, body["current"] is JsonObject current ? Snapshot(userId, current) : null),
            _ => throw Unexpected(response, body),
        };
    }

    public IReadOnlyList<CloudSnapshot> ReadArchivedSnapshots(string userId) =>
        List(userId, "v1/snapshot/archive", node => Snapshot(userId, node));

    public GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);

        // One key for this purchase and all its retries: the service answers a repeat with the first result.
        var key = Guid.NewGuid().ToString("N");
        // Sent as a wait, not as a clock time: 90 seconds ahead gives about 90000, and a moment
        // already past gives 0. It is worked out once, outside the lambda, so that retries repeat
        // the same body under the same key.
        var pendingMs = Math.Max(0, (long)(verifiedAt - DateTimeOffset.UtcNow).TotalMilliseconds);
        var response = Authorized(userId, token => Request(HttpMethod.Post, "v1/purchases",
            new JsonObject { ["productId"] = productId, ["firstPurchaseExtra"] = firstPurchaseExtra, ["pendingMs"] = pendingMs }, token, key))!;
        var body = Read(response);
        return response.StatusCode == HttpStatusCode.OK ? Purchase(userId, body) : throw Unexpected(response, body);
    }

    public int CountPurchases(string userId, string productId)
    {
        var response = Authorized(userId, token => Request(HttpMethod.Post, "v1/purchases/start", new JsonObject { ["productId"] = productId }, token))!;
        var body = Read(response);
        return response.StatusCode == HttpStatusCode.OK ? (int)body!["earlierPurchases"]! : throw Unexpected(response, body);
    }

    public IReadOnlyList<GameCenterPurchase> ReadOpenPurchases(string userId) => List(userId, "v1/purchases/open", node => Purchase(userId, node));

    public bool FinishPurchase(string userId, string transactionKey)
    {
        // Escaping keeps a slash or question mark in the key from changing the path.
        var response = Authorized(userId, token => Request(HttpMethod.Post, $"v1/purchases/{Uri.EscapeDataString(transactionKey)}/finish", token: token))!;
        var body = Read(response);
        return response.StatusCode == HttpStatusCode.OK ? (bool)body!["finished"]! : throw Unexpected(response, body);
    }

    /// <summary>
    /// An empty array gives an empty list; a 200 whose body is not an array is refused like a bad
    /// status.
    /// </summary>
    private List<T> List<T>(string userId, string path, Func<JsonNode?, T> item)
    {
        var response = Authorized(userId, token => Request(HttpMethod.Get, path, token: token))!;
        var body = Read(response);
        return response.StatusCode == HttpStatusCode.OK && body is JsonArray array ? [.. array.Select(item)] : throw Unexpected(response, body);
    }

    /// <summary>
    /// The revision is required and its absence throws, while missing texts become empty.
    /// </summary>
    private static CloudSnapshot Snapshot(string userId, JsonNode? node) =>
        new(userId, (long)node!["revision"]!, Text(node, "snapshot"), Text(node, "hash"), Time(node, "savedAt"), Text(node, "deviceId"));

    private static GameCenterPurchase Purchase(string userId, JsonNode? node) =>
        new(Text(node, "transactionKey"), userId, Text(node, "productId"), Text(node, "rewardJson"), Text(node, "grantId"), Time(node, "verifiedAt"), (bool?)node?["finished"] ?? false);

    /// <summary>
    /// A time without an offset is read as UTC; a missing or unreadable one becomes the Unix epoch
    /// instead of failing the whole record.
    /// </summary>
    private static DateTimeOffset Time(JsonNode? node, string name) =>
        DateTimeOffset.TryParse(Text(node, name), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var value) ? value : DateTimeOffset.UnixEpoch;
}
