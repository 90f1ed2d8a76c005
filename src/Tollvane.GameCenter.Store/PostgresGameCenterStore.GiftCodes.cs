/*
 * Adds, issues and redeems gift codes in PostgreSQL. A redeem is one transaction: it locks the
 * account's row, stops if redeeming is locked, lets Find look up and lock the code's row, and has
 * Answer refuse or record a grant. A code that is not found goes to CountRefusal, which may lock
 * the account. Rows are taken in the order account, then code, and all times are compared with the
 * database's now().
 */
using Npgsql;

namespace Tollvane.GameCenter.Store;

public sealed partial class PostgresGameCenterStore
{
    /// <summary>
    /// ReadGiftCode reads these by position and AddGiftCode lists its values in the same order, so
    /// a change here must be made in both.
    /// </summary>
    private const string GiftCodeColumns = "code, diamonds, expires_at, max_uses, uses, ended";

    public bool AddGiftCode(GiftCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        // One row means added. An existing code is left as it is, with its uses and expiry, and
        // gives false.
        return Run(connection => Execute(connection, null,
            $"INSERT INTO gift_codes ({GiftCodeColumns}) VALUES (@code, @diamonds, @expires, @max, @uses, @ended) ON CONFLICT (code) DO NOTHING",
            ("code", code.Code), ("diamonds", code.Diamonds), ("expires", code.ExpiresAt is { } at ? Db(at) : null), ("max", code.MaxUses),
            ("uses", code.Uses), ("ended", code.Ended)) == 1);
    }

    public GiftCode IssueGiftCode(int diamonds, int? maxUses, DateTimeOffset? expiresAt)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(diamonds);
        // AddGiftCode answers false for a code already taken, which tells FreshCode.Store that the
        // candidate was not stored. The expiry goes through the same conversions as one written
        // and read back.
        return FreshCode.Store(
            () => new GiftCode(GiftCodes.NewIssuedCode(), diamonds, expiresAt is { } at ? Utc(Db(at)) : null, maxUses, 0, Ended: false),
            AddGiftCode,
            "gift code");
    }

    public GiftCode? FindGiftCode(string code) => Run(connection => ReadGiftCode(connection, null, code, forUpdate: false));

    public GiftCodeRedemption RedeemGiftCode(string userId, string typedCode) => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();

        // The account's row lock orders its redeems, so that its refusals and its lock are counted one at a time.
        if (Scalar(connection, transaction, "SELECT 1 FROM accounts WHERE user_id = @id FOR UPDATE", ("id", userId)) is null)
        {
            throw new UnknownAccountException(userId);
        }

        // Leaving without a commit loses nothing, since nothing was written yet. A try during the
        // lock is not counted and does not lengthen it.
        if (Scalar(connection, transaction, "SELECT 1 FROM redeem_locks WHERE user_id = @id AND locked_until > now()", ("id", userId)) is not null)
        {
            return new GiftCodeRedemption(GiftCodeResult.RateLimited);
        }

        var code = Find(connection, transaction, typedCode);
        var answer = code is null ? new GiftCodeRedemption(GiftCodeResult.NotFound) : Answer(connection, transaction, code, userId);
        // Only unknown codes count towards the lock; an ended, expired, used-up or already
        // redeemed code does not.
        if (answer.Result == GiftCodeResult.NotFound)
        {
            CountRefusal(connection, transaction, userId);
        }

        transaction.Commit();
        return answer;
    });

    private static GiftCode? Find(NpgsqlConnection connection, NpgsqlTransaction transaction, string typed)
    {
        if (GiftCodes.Normalize(typed) is not { } normalized)
        {
            return null;
        }

        // The code as normalized wins; the Crockford reading is tried only if it differs. The row
        // stays locked until the transaction ends, so its use count cannot change between the
        // check and the update.
        return ReadGiftCode(connection, transaction, normalized, forUpdate: true)
            ?? (GiftCodes.CrockfordReading(normalized) is { } reading && reading != normalized ? ReadGiftCode(connection, transaction, reading, forUpdate: true) : null);
    }

    private static GiftCodeRedemption Answer(NpgsqlConnection connection, NpgsqlTransaction transaction, GiftCode code, string userId)
    {
        // Checked before the code's own state, so that a repeat gets its first grant's keys back
        // even if the code has since ended or run out. The block closes the reader, as the
        // connection cannot run another command while it is open.
        using (var earlier = Command(connection, transaction, "SELECT transaction_key, redeem_id, reward_json, diamonds FROM gift_redemptions WHERE code = @code AND user_id = @id",
            ("code", code.Code), ("id", userId)))
        using (var reader = earlier.ExecuteReader())
        {
            if (reader.Read())
            {
                return new GiftCodeRedemption(GiftCodeResult.AlreadyRedeemed, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3));
            }
        }

        if (code.Ended)
        {
            return new GiftCodeRedemption(GiftCodeResult.Ended);
        }

        // An expiry equal to now() already counts as expired. Codes without one skip the query.
        if (code.ExpiresAt is not null && Scalar(connection, transaction, "SELECT 1 FROM gift_codes WHERE code = @code AND expires_at <= now()", ("code", code.Code)) is not null)
        {
            return new GiftCodeRedemption(GiftCodeResult.Expired);
        }

        // With a limit of 100, a code at 99 uses is granted and goes to 100; the next account is
        // refused. Null means no limit.
        if (code.MaxUses is { } max && code.Uses >= max)
        {
            return new GiftCodeRedemption(GiftCodeResult.UsageLimitReached);
        }

        var grant = GiftCodeRedemption.NewGrant(code.Diamonds);
        // The use and its redemption row are committed together by the caller, so the count cannot
        // rise without a record of who redeemed.
        Execute(connection, transaction, "UPDATE gift_codes SET uses = uses + 1 WHERE code = @code", ("code", code.Code));
        Execute(connection, transaction,
            "INSERT INTO gift_redemptions (code, user_id, transaction_key, redeem_id, reward_json, diamonds) VALUES (@code, @id, @key, @redeem, @reward, @diamonds)",
            ("code", code.Code), ("id", userId), ("key", grant.TransactionKey), ("redeem", grant.RedeemId), ("reward", grant.RewardJson), ("diamonds", code.Diamonds));
        return grant;
    }

    /// <summary>
    /// Refusals older than the window go first, so the count covers only recent ones. With a
    /// threshold of 5, four recent refusals and this one reach it.
    /// </summary>
    private static void CountRefusal(NpgsqlConnection connection, NpgsqlTransaction transaction, string userId)
    {
        var window = GiftCodeLimits.RefusalWindow.TotalSeconds;
        Execute(connection, transaction, "DELETE FROM redeem_refusals WHERE user_id = @id AND refused_at <= now() - make_interval(secs => @window)", ("id", userId), ("window", window));
        Execute(connection, transaction, "INSERT INTO redeem_refusals (user_id) VALUES (@id)", ("id", userId));
        if ((long)Scalar(connection, transaction, "SELECT count(*) FROM redeem_refusals WHERE user_id = @id", ("id", userId))! >= GiftCodeLimits.RefusalsBeforeLock)
        {
            // A row left from an earlier lock is overwritten, as each account has one.
            Execute(connection, transaction,
                "INSERT INTO redeem_locks (user_id, locked_until) VALUES (@id, now() + make_interval(secs => @lock)) ON CONFLICT (user_id) DO UPDATE SET locked_until = EXCLUDED.locked_until",
                ("id", userId), ("lock", GiftCodeLimits.LockDuration.TotalSeconds));
            // Starting again from zero keeps old refusals from locking the account again at its
            // first miss after the lock.
            Execute(connection, transaction, "DELETE FROM redeem_refusals WHERE user_id = @id", ("id", userId));
        }
    }

    private static GiftCode? ReadGiftCode(NpgsqlConnection connection, NpgsqlTransaction? transaction, string code, bool forUpdate)
    {
        using var command = Command(connection, transaction, $"SELECT {GiftCodeColumns} FROM gift_codes WHERE code = @code" + (forUpdate ? " FOR UPDATE" : string.Empty), ("code", code));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new GiftCode(
                reader.GetString(0),
                reader.GetInt32(1),
                reader.IsDBNull(2) ? null : Utc(reader.GetDateTime(2)),
                reader.IsDBNull(3) ? null : reader.GetInt32(3),
                reader.GetInt32(4),
                reader.GetBoolean(5))
            : null;
    }
}
