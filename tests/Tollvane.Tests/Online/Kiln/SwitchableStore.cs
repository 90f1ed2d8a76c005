/*
 * Puts a gate in front of another game-center store. Account, snapshot, purchase and gift-code
 * members wrap their call in a delegate and hand it to Online, which asks the offline callback
 * first and then either throws or runs the delegate on the inner store. The callback is asked
 * again on each call, so one instance can go from reachable to unreachable and back while a test
 * runs. Location and Dispose bypass the gate.
 */
using Tollvane.GameCenter.Store;
using StoreGiftCode = Tollvane.GameCenter.Store.GiftCode;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>A game center that stops answering while the device is offline.</summary>
internal sealed class SwitchableStore(IGameCenterStore inner, Func<bool> offline) : IGameCenterStore
{
    /// <summary>
    /// Stays readable while offline.
    /// </summary>
    public string Location => inner.Location;

    public GameCenterAccount CreateGuestAccount(DateTimeOffset now) => Online(() => inner.CreateGuestAccount(now));

    public GameCenterAccount? FindAccount(string userId) => Online(() => inner.FindAccount(userId));

    public GameCenterAccount? FindAccountByCode(string accountCode) => Online(() => inner.FindAccountByCode(accountCode));

    public CloudSnapshot? ReadSnapshot(string userId) => Online(() => inner.ReadSnapshot(userId));

    public SnapshotUpload UploadSnapshot(string userId, long baseRevision, string snapshotJson, DateTimeOffset savedAt, string deviceId) =>
        Online(() => inner.UploadSnapshot(userId, baseRevision, snapshotJson, savedAt, deviceId));

    public IReadOnlyList<CloudSnapshot> ReadArchivedSnapshots(string userId) => Online(() => inner.ReadArchivedSnapshots(userId));

    public GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt) =>
        Online(() => inner.RecordPurchase(userId, productId, firstPurchaseExtra, verifiedAt));

    public int CountPurchases(string userId, string productId) => Online(() => inner.CountPurchases(userId, productId));

    public IReadOnlyList<GameCenterPurchase> ReadOpenPurchases(string userId) => Online(() => inner.ReadOpenPurchases(userId));

    public bool FinishPurchase(string userId, string transactionKey) => Online(() => inner.FinishPurchase(userId, transactionKey));

    public bool AddGiftCode(StoreGiftCode code) => Online(() => inner.AddGiftCode(code));

    public StoreGiftCode IssueGiftCode(int diamonds, int? maxUses, DateTimeOffset? expiresAt) => Online(() => inner.IssueGiftCode(diamonds, maxUses, expiresAt));

    public StoreGiftCode? FindGiftCode(string code) => Online(() => inner.FindGiftCode(code));

    public GiftCodeRedemption RedeemGiftCode(string userId, string typedCode) => Online(() => inner.RedeemGiftCode(userId, typedCode));

    /// <summary>
    /// Disposing works while offline too and ends the inner store, so whoever holds this wrapper
    /// must not dispose the inner one separately.
    /// </summary>
    public void Dispose() => inner.Dispose();

    /// <summary>
    /// The check comes before the delegate runs, so a refused call never touches the inner store
    /// and leaves no half-done write. Exceptions of the inner store itself pass through unchanged.
    /// </summary>
    private T Online<T>(Func<T> call) =>
        offline() ? throw new GameCenterUnavailableException($"The game center '{inner.Location}' cannot be reached: offline") : call();
}
