/*
 * Records, counts, lists and finishes purchases in PostgreSQL. RecordPurchase does its work in one
 * transaction under the account's row lock: it looks for an earlier purchase with the same request
 * key, decides the first-purchase extra, and inserts. The other calls are single statements that
 * need no explicit transaction. A purchase starts unfinished and stays in ReadOpenPurchases until
 * FinishPurchase marks it.
 */
using System.Globalization;
using System.Security.Cryptography;
using Npgsql;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

public sealed partial class PostgresGameCenterStore
{
    /// <summary>
    /// ReadPurchaseRow reads these by position and the insert in RecordPurchase lists its values in
    /// the same order, so all three must change together.
    /// </summary>
    private const string PurchaseColumns = "transaction_key, user_id, product_id, reward_json, grant_id, verified_at, finished";

    public GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt) =>
        RecordPurchase(userId, productId, firstPurchaseExtra, verifiedAt, null);

    public GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt, string? requestKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        return Run(connection =>
        {
            using var transaction = connection.BeginTransaction();

            // The account's row lock orders its purchases, so that only one of two at once is its first of a product.
            if (Scalar(connection, transaction, "SELECT 1 FROM accounts WHERE user_id = @id FOR UPDATE", ("id", userId)) is null)
            {
                throw new UnknownAccountException(userId);
            }

            // A repeated key gets the purchase as first stored, so a retry neither adds a second
            // one nor loses the extra. The same key from another account is refused.
            if (requestKey is not null && ByRequestKey(connection, transaction, requestKey) is { } earlier)
            {
                return earlier.UserId == userId ? earlier : throw new RequestKeyConflictException();
            }

            // Counted before the insert, finished or not, so 0 means this is the first of the
            // product. An extra of 60 then gives {"rewards":{"1":60}}; a later purchase, or an
            // extra of zero or less, gives {}.
            var count = (long)Scalar(connection, transaction, "SELECT count(*) FROM purchases WHERE user_id = @id AND product_id = @product", ("id", userId), ("product", productId))!;
            var reward = count == 0 && firstPurchaseExtra > 0
                ? "{\"rewards\":{\"1\":" + firstPurchaseExtra.ToString(CultureInfo.InvariantCulture) + "}}"
                : "{}";
            var purchase = new GameCenterPurchase("txn_" + RandomNumberGenerator.GetHexString(32, lowercase: true), userId, productId, reward,
                "grant_" + RandomNumberGenerator.GetHexString(16, lowercase: true), DateTimeOffset.FromUnixTimeMilliseconds(verifiedAt.ToUnixTimeMilliseconds()), Finished: false);
            var inserted = Execute(connection, transaction,
                $"INSERT INTO purchases ({PurchaseColumns}, request_key) VALUES (@key, @id, @product, @reward, @grant, @at, false, @request) ON CONFLICT (request_key) DO NOTHING",
                ("key", purchase.TransactionKey), ("id", userId), ("product", productId), ("reward", reward), ("grant", purchase.GrantId), ("at", Db(verifiedAt)), ("request", requestKey));
            if (inserted == 0)
            {
                // Another account's request took the key between the look-up and the insert.
                transaction.Rollback();
                // The transaction is over, so this reads without one and can see the row the other
                // request committed. If no row is found, that too is reported as a conflict.
                var taken = ByRequestKey(connection, null, requestKey!);
                return taken?.UserId == userId ? taken : throw new RequestKeyConflictException();
            }

            transaction.Commit();
            return purchase;
        });
    }

    public int CountPurchases(string userId, string productId) => Run(connection =>
        (int)(long)Scalar(connection, null, "SELECT count(*) FROM purchases WHERE user_id = @id AND product_id = @product", ("id", userId), ("product", productId))!);

    /// <summary>
    /// Purchases verified at the same moment are ordered by seq, which keeps the list's order
    /// steady between calls.
    /// </summary>
    public IReadOnlyList<GameCenterPurchase> ReadOpenPurchases(string userId) => Run<IReadOnlyList<GameCenterPurchase>>(connection =>
    {
        using var command = Command(connection, null, $"SELECT {PurchaseColumns} FROM purchases WHERE user_id = @id AND NOT finished ORDER BY verified_at, seq", ("id", userId));
        using var reader = command.ExecuteReader();
        var list = new List<GameCenterPurchase>();
        while (reader.Read())
        {
            list.Add(ReadPurchaseRow(reader));
        }

        return list;
    });

    /// <summary>
    /// The unfinished condition makes a second call match no row and answer false, and the user id
    /// keeps an account from finishing another's purchase.
    /// </summary>
    public bool FinishPurchase(string userId, string transactionKey) => Run(connection =>
        Execute(connection, null, "UPDATE purchases SET finished = true WHERE user_id = @id AND transaction_key = @key AND NOT finished", ("id", userId), ("key", transactionKey)) == 1);

    /// <summary>
    /// Not limited to one account, so that the caller can tell a key used by someone else from an
    /// unused one.
    /// </summary>
    private static GameCenterPurchase? ByRequestKey(NpgsqlConnection connection, NpgsqlTransaction? transaction, string requestKey)
    {
        using var command = Command(connection, transaction, $"SELECT {PurchaseColumns} FROM purchases WHERE request_key = @request", ("request", requestKey));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadPurchaseRow(reader) : null;
    }

    private static GameCenterPurchase ReadPurchaseRow(NpgsqlDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), Utc(reader.GetDateTime(5)), reader.GetBoolean(6));
}
