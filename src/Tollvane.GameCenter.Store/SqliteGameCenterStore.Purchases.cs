/*
 * Records purchases, lists the open ones and marks them finished, working through Run and so under
 * the store's lock. InsertPurchase checks and inserts inside a transaction that its caller opens
 * and commits, so a caller can add rows of its own to the same commit. A purchase starts
 * unfinished, appears in ReadOpenPurchases, and leaves that list once FinishPurchase marks it; its
 * row stays and still counts as an earlier purchase.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tollvane.GameCenter.Store;

public sealed partial class SqliteGameCenterStore
{
    /// <summary>
    /// The order is a contract: ReadPurchaseRow reads by position and InsertPurchase lists its
    /// values in this order.
    /// </summary>
    private const string PurchaseColumns = "transaction_key, user_id, product_id, reward_json, grant_id, verified_at, finished";

    public GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        return Run(() =>
        {
            using var transaction = _connection.BeginTransaction(deferred: false);
            var purchase = InsertPurchase(transaction, userId, productId, firstPurchaseExtra, verifiedAt);
            transaction.Commit();
            return purchase;
        });
    }

    private GameCenterPurchase InsertPurchase(SqliteTransaction transaction, string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt)
    {
        if (Scalar(transaction, "SELECT COUNT(*) FROM accounts WHERE user_id = $id", ("$id", userId)) is not long accounts || accounts == 0)
        {
            throw new UnknownAccountException(userId);
        }

        // Finished purchases count too, so finishing the first does not earn the extra again. With
        // an extra of 50 the first purchase of a product gets {"rewards":{"1":50}}; a second one,
        // or an extra of 0, gets {}.
        var earlier = Scalar(transaction, "SELECT COUNT(*) FROM purchases WHERE user_id = $id AND product_id = $product", ("$id", userId), ("$product", productId)) as long? ?? 0;
        var reward = earlier == 0 && firstPurchaseExtra > 0
            ? "{\"rewards\":{\"1\":" + firstPurchaseExtra.ToString(CultureInfo.InvariantCulture) + "}}"
            : "{}";
        // The time is cut to milliseconds as the column stores it, so this object equals the one
        // read back later.
        var purchase = new GameCenterPurchase(
            "txn_" + RandomNumberGenerator.GetHexString(32, lowercase: true),
            userId,
            productId,
            reward,
            "grant_" + RandomNumberGenerator.GetHexString(16, lowercase: true),
            TruncateToMs(verifiedAt),
            Finished: false);
        Command(transaction, $"INSERT INTO purchases ({PurchaseColumns}) VALUES ($key, $id, $product, $reward, $grant, $at, 0)",
            ("$key", purchase.TransactionKey), ("$id", userId), ("$product", productId), ("$reward", reward), ("$grant", purchase.GrantId),
            ("$at", verifiedAt.ToUnixTimeMilliseconds())).ExecuteNonQuery();
        return purchase;
    }

    public int CountPurchases(string userId, string productId) => Run(() =>
    {
        using var command = Command(null, "SELECT COUNT(*) FROM purchases WHERE user_id = $id AND product_id = $product", ("$id", userId), ("$product", productId));
        return (int)(long)command.ExecuteScalar()!;
    });

    public IReadOnlyList<GameCenterPurchase> ReadOpenPurchases(string userId) => Run<IReadOnlyList<GameCenterPurchase>>(() =>
    {
        // Purchases verified in the same millisecond fall back to rowid, which keeps their order
        // stable.
        using var command = Command(null, $"SELECT {PurchaseColumns} FROM purchases WHERE user_id = $id AND finished = 0 ORDER BY verified_at, rowid", ("$id", userId));
        using var reader = command.ExecuteReader();
        var list = new List<GameCenterPurchase>();
        while (reader.Read())
        {
            list.Add(ReadPurchaseRow(reader));
        }

        return list;
    });

    public bool FinishPurchase(string userId, string transactionKey) => Run(() =>
    {
        // The test on finished makes a repeat change no row and answer false, as does a key that
        // belongs to another user.
        using var command = Command(null, "UPDATE purchases SET finished = 1 WHERE user_id = $id AND transaction_key = $key AND finished = 0",
            ("$id", userId), ("$key", transactionKey));
        return command.ExecuteNonQuery() == 1;
    });

    private static GameCenterPurchase ReadPurchaseRow(SqliteDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetString(3),
        reader.GetString(4),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5)),
        reader.GetInt64(6) != 0);
}
