/*
 * Defines the JSON bodies exchanged for sessions, accounts, cloud saves and purchases. Request
 * strings are nullable because a client may leave them out, so the endpoints check them before
 * use.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SessionTokens(string AccessToken, string RefreshToken, DateTimeOffset ExpiresAt);

public sealed record GuestCreated(string UserId, string DisplayName, string AccountCode, string DeviceToken, SessionTokens Session);

public sealed record SignInRequest(string? DeviceToken, string? AccountCode);

/// <summary>
/// DeviceToken is null after a sign-in by device token, since the client already holds it.
/// </summary>
public sealed record SignedIn(string UserId, string DisplayName, string? DeviceToken, SessionTokens Session);

public sealed record RefreshRequest(string? RefreshToken);

public sealed record AccountAnswer(string UserId, string DisplayName, DateTimeOffset CreatedAt);

public sealed record SnapshotAnswer(long Revision, string Snapshot, string Hash, DateTimeOffset SavedAt, string DeviceId);

/// <summary>
/// BaseRevision is the revision the upload builds on; a negative one is refused.
/// </summary>
public sealed record SnapshotUploadRequest(long BaseRevision, string? Snapshot, DateTimeOffset SavedAt, string? DeviceId);

public sealed record SnapshotStored(long Revision);

public sealed record PurchaseStartRequest(string? ProductId);

public sealed record PurchaseStarted(string ProductId, int EarlierPurchases);

public sealed record PurchaseVerifyRequest(string? ProductId, int FirstPurchaseExtra, long PendingMs);

public sealed record PurchaseAnswer(string TransactionKey, string ProductId, string RewardJson, string GrantId, DateTimeOffset VerifiedAt, bool Finished);

public sealed record PurchaseFinished(bool Finished);
