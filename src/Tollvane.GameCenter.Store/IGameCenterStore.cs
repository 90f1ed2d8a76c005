namespace Tollvane.GameCenter.Store;

/// <summary>
/// The game center's records, each operation one transaction. Every implementation raises
/// <see cref="GameCenterUnavailableException"/> when it cannot be reached or read, and nothing is half written then.
/// Kept narrow on purpose: an embedded file and a networked service must both be able to serve it.
/// </summary>
public interface IGameCenterStore : IDisposable
{
    /// <summary>Where the records live, for log lines: a file path or a service address.</summary>
    string Location { get; }

    /// <summary>Creates a guest: "Guest" + four digits, and a fresh account code of <see cref="AccountCodes.Length"/> characters.</summary>
    GameCenterAccount CreateGuestAccount(DateTimeOffset now);

    GameCenterAccount? FindAccount(string userId);

    /// <summary>The account of a code as the player typed it: letter case, blanks and dashes do not matter.</summary>
    GameCenterAccount? FindAccountByCode(string accountCode);

    /// <summary>The account's current snapshot, or null before its first upload.</summary>
    CloudSnapshot? ReadSnapshot(string userId);

    /// <summary>
    /// Stores <paramref name="snapshotJson"/> as the next revision if the account's revision is still
    /// <paramref name="baseRevision"/> (0: none yet); otherwise refuses it as a conflict. The check and the write are
    /// one transaction, and the replaced revision moves to the account's archive.
    /// </summary>
    SnapshotUpload UploadSnapshot(string userId, long baseRevision, string snapshotJson, DateTimeOffset savedAt, string deviceId);

    /// <summary>Revisions replaced by later uploads, newest first.</summary>
    IReadOnlyList<CloudSnapshot> ReadArchivedSnapshots(string userId);

    /// <summary>
    /// Stores a paid purchase as unfinished and verified from <paramref name="verifiedAt"/> on (later than now for a
    /// payment still pending), with a fresh transaction key ("txn_" + 32 hexadecimal digits). The account's first
    /// purchase of <paramref name="productId"/> carries a server extra of <paramref name="firstPurchaseExtra"/>
    /// diamonds; the check and the write are one transaction.
    /// </summary>
    GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt);

    /// <summary>How many purchases of <paramref name="productId"/> the account has made.</summary>
    int CountPurchases(string userId, string productId);

    /// <summary>The account's purchases not yet finished as handled, pending ones included, by verification time.</summary>
    IReadOnlyList<GameCenterPurchase> ReadOpenPurchases(string userId);

    /// <summary>Marks the account's purchase finished; false when it is unknown or was finished already.</summary>
    bool FinishPurchase(string userId, string transactionKey);

    /// <summary>Adds a gift code unless one of that code exists; true when added. Used to seed the configured codes.</summary>
    bool AddGiftCode(GiftCode code);

    /// <summary>
    /// Issues a fresh gift code (<see cref="GiftCodes.NewIssuedCode"/>) worth <paramref name="diamonds"/>, with at
    /// most <paramref name="maxUses"/> redeems in all (null: no limit) and the expiry (null: never).
    /// </summary>
    GiftCode IssueGiftCode(int diamonds, int? maxUses, DateTimeOffset? expiresAt);

    GiftCode? FindGiftCode(string code);

    /// <summary>
    /// Redeems the code as the player typed it for the account, in one transaction: a grant counts the use and
    /// records it with its transaction key together. Unknown codes count towards the account's redeem lock: the
    /// fifth within <see cref="GiftCodeLimits.RefusalWindow"/> locks redeeming for <see cref="GiftCodeLimits.LockDuration"/>,
    /// and while locked the code table is not looked at. Expiry and the lock are judged by the game center's own
    /// clock, never the device's.
    /// </summary>
    GiftCodeRedemption RedeemGiftCode(string userId, string typedCode);
}
