namespace Tollvane.GameCenter.Store.Service;

/// <summary>
/// What the game center service keeps beside the player's records: device tokens, sessions with their refresh
/// tokens, request counters and keyed purchases. Tokens arrive here only as their SHA-256 hashes, and every time
/// (a session's expiry, a counter's window) is the store's own clock, so that all instances of the service agree.
/// </summary>
public interface IGameCenterServiceStore : IGameCenterStore
{
    /// <summary>A new guest together with its first device token, in one transaction.</summary>
    GameCenterAccount CreateGuestAccount(DateTimeOffset now, byte[] deviceTokenHash);

    /// <summary>Lets one more device sign in to the account silently.</summary>
    void AddDevice(string userId, byte[] deviceTokenHash);

    GameCenterAccount? FindAccountByDevice(byte[] deviceTokenHash);

    /// <summary>Opens a session of its own family; answers when it ends.</summary>
    DateTimeOffset OpenSession(string userId, SessionKeys keys);

    /// <summary>The account of a session that is open: known, not ended, not expired.</summary>
    string? FindSessionUser(byte[] accessTokenHash);

    /// <summary>
    /// Replaces a refresh token with a new session of the same family. A token used before is a replay: the whole
    /// family ends, and every session in it with it.
    /// </summary>
    SessionRefresh RefreshSession(byte[] refreshTokenHash, SessionKeys next);

    /// <summary>Ends the session's family; false when the session was unknown.</summary>
    bool EndSession(byte[] accessTokenHash);

    /// <summary>Counts one request against <paramref name="scope"/>: at most <paramref name="limit"/> in each window.</summary>
    RateDecision CountRequest(string scope, int limit, TimeSpan window);

    /// <summary>
    /// <see cref="IGameCenterStore.RecordPurchase"/> under the caller's request key: the first call records, a repeat
    /// answers the same purchase, and a key another account used raises <see cref="RequestKeyConflictException"/>.
    /// </summary>
    GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt, string requestKey);

    /// <summary>Claims a request key for the account, or answers who claimed it first and with what answer.</summary>
    RequestClaim ClaimRequest(string requestKey, string userId);

    /// <summary>Keeps the answer of a claimed request, for its retries.</summary>
    void AnswerRequest(string requestKey, string answer);
}
