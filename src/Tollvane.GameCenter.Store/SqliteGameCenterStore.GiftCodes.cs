/*
 * Issues gift codes and redeems them on SQLite, at most once per account and code. RedeemGiftCode
 * does its work in one write transaction: it checks the account and its lock, looks the code up
 * with Find and lets Answer decide and record the grant. Codes that are not found go to
 * CountRefusal, which locks the account for a while after too many. Times are stored as Unix
 * milliseconds.
 */
using Microsoft.Data.Sqlite;

namespace Tollvane.GameCenter.Store;

public sealed partial class SqliteGameCenterStore
{
    /// <summary>
    /// A NULL expires_at or max_uses means no such limit. The key on code and user_id is what holds
    /// an account to one redemption of a code, while redeem_refusals has no key because it keeps
    /// one row for each miss.
    /// </summary>
    private const string GiftCodeSchema = """
        CREATE TABLE IF NOT EXISTS gift_codes (
            code TEXT PRIMARY KEY,
            diamonds INTEGER NOT NULL,
            expires_at INTEGER,
            max_uses INTEGER,
            uses INTEGER NOT NULL DEFAULT 0,
            ended INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS gift_redemptions (
            code TEXT NOT NULL REFERENCES gift_codes (code),
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            transaction_key TEXT NOT NULL UNIQUE,
            redeem_id TEXT NOT NULL,
            reward_json TEXT NOT NULL,
            diamonds INTEGER NOT NULL,
            redeemed_at INTEGER NOT NULL,
            PRIMARY KEY (code, user_id));
        CREATE TABLE IF NOT EXISTS redeem_refusals (user_id TEXT NOT NULL, refused_at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS redeem_refusals_by_user ON redeem_refusals (user_id, refused_at);
        CREATE TABLE IF NOT EXISTS redeem_locks (user_id TEXT PRIMARY KEY, locked_until INTEGER NOT NULL);
        """;

    /// <summary>
    /// AddGiftCode lists its values in this order and ReadGiftCode reads them by position, so all
    /// three change together.
    /// </summary>
    private const string GiftCodeColumns = "code, diamonds, expires_at, max_uses, uses, ended";

    public bool AddGiftCode(GiftCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        return Run(() =>
        {
            // A code that already exists is left as it is: no row is written and the answer is
            // false.
            using var command = Command(null, $"INSERT OR IGNORE INTO gift_codes ({GiftCodeColumns}) VALUES ($code, $diamonds, $expires, $max, $uses, $ended)",
                ("$code", code.Code), ("$diamonds", code.Diamonds), ("$expires", (object?)code.ExpiresAt?.ToUnixTimeMilliseconds() ?? DBNull.Value),
                ("$max", (object?)code.MaxUses ?? DBNull.Value), ("$uses", code.Uses), ("$ended", code.Ended ? 1 : 0));
            return command.ExecuteNonQuery() == 1;
        });
    }

    public GiftCode IssueGiftCode(int diamonds, int? maxUses, DateTimeOffset? expiresAt)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(diamonds);
        // The expiry is cut to the millisecond because that is all the column keeps; otherwise the
        // code returned here could differ from the same code read back.
        return FreshCode.Store(
            () => new GiftCode(GiftCodes.NewIssuedCode(), diamonds, expiresAt is { } at ? TruncateToMs(at) : null, maxUses, 0, Ended: false),
            AddGiftCode,
            "gift code");
    }

    /// <summary>
    /// Looks for the exact text, without the normalising that RedeemGiftCode applies to typed
    /// codes.
    /// </summary>
    public GiftCode? FindGiftCode(string code) => Run(() => ReadGiftCode(null, code));

    public GiftCodeRedemption RedeemGiftCode(string userId, string typedCode) => Run(() =>
    {
        // Read once, so the lock, the expiry and the recorded time are all judged at the same
        // moment.
        var now = Clock.GetUtcNow();
        // Takes the write lock at the start, so no other writer can redeem between the reads below
        // and the updates that rest on them.
        using var transaction = _connection.BeginTransaction(deferred: false);
        // The refusal and lock tables do not reference accounts, so without this check an unknown
        // id would collect rows there.
        if (Scalar(transaction, "SELECT COUNT(*) FROM accounts WHERE user_id = $id", ("$id", userId)) is not long accounts || accounts == 0)
        {
            throw new UnknownAccountException(userId);
        }

        long nowMs = now.ToUnixTimeMilliseconds();
        // The lock is over at the very millisecond it names. Tries made during it write nothing,
        // so they do not prolong it, and leaving without a commit loses nothing.
        if (Scalar(transaction, "SELECT locked_until FROM redeem_locks WHERE user_id = $id", ("$id", userId)) is long until && until > nowMs)
        {
            return new GiftCodeRedemption(GiftCodeResult.RateLimited);
        }

        var code = Find(transaction, typedCode);
        var answer = code is null ? new GiftCodeRedemption(GiftCodeResult.NotFound) : Answer(transaction, code, userId, now);
        // Only a code that is not found counts towards the lock; an expired, ended, used up or
        // already redeemed one does not.
        if (answer.Result == GiftCodeResult.NotFound)
        {
            CountRefusal(transaction, userId, nowMs);
        }

        // Needed for refusals as well, or the miss just counted would be rolled back.
        transaction.Commit();
        return answer;
    });

    private GiftCode? Find(SqliteTransaction transaction, string typed)
    {
        // Text that cannot be normalised is treated as not found, and so counts as a miss.
        if (GiftCodes.Normalize(typed) is not { } normalized)
        {
            return null;
        }

        // The second reading is tried only when the first finds nothing, so a code stored exactly
        // as typed wins.
        return ReadGiftCode(transaction, normalized)
            ?? (GiftCodes.CrockfordReading(normalized) is { } reading && reading != normalized ? ReadGiftCode(transaction, reading) : null);
    }

    private GiftCodeRedemption Answer(SqliteTransaction transaction, GiftCode code, string userId, DateTimeOffset now)
    {
        // Comes before the other checks, so an account that repeats its redemption gets its first
        // grant back, with the same keys, even if the code has since ended, expired or run out.
        using (var earlier = Command(transaction, "SELECT transaction_key, redeem_id, reward_json, diamonds FROM gift_redemptions WHERE code = $code AND user_id = $id",
            ("$code", code.Code), ("$id", userId)))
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

        // The second the code expires it no longer redeems.
        if (code.ExpiresAt is { } expires && now >= expires)
        {
            return new GiftCodeRedemption(GiftCodeResult.Expired);
        }

        // With a maximum of 3, a code used twice still passes and goes to 3; the next account is
        // refused. A null maximum never refuses.
        if (code.MaxUses is { } max && code.Uses >= max)
        {
            return new GiftCodeRedemption(GiftCodeResult.UsageLimitReached);
        }

        var grant = GiftCodeRedemption.NewGrant(code.Diamonds);
        // The use count and the redemption row are written in the caller's transaction, so neither
        // can be kept without the other. The row holds the grant's own values, which a repeat is
        // answered from.
        Command(transaction, "UPDATE gift_codes SET uses = uses + 1 WHERE code = $code", ("$code", code.Code)).ExecuteNonQuery();
        Command(transaction, "INSERT INTO gift_redemptions (code, user_id, transaction_key, redeem_id, reward_json, diamonds, redeemed_at) VALUES ($code, $id, $key, $redeem, $reward, $diamonds, $at)",
            ("$code", code.Code), ("$id", userId), ("$key", grant.TransactionKey), ("$redeem", grant.RedeemId), ("$reward", grant.RewardJson),
            ("$diamonds", code.Diamonds), ("$at", now.ToUnixTimeMilliseconds())).ExecuteNonQuery();
        return grant;
    }

    private void CountRefusal(SqliteTransaction transaction, string userId, long nowMs)
    {
        // The window slides with each miss: if it were 1000 ms and the time 5000, a miss at 4000
        // would be dropped and one at 4001 kept.
        long windowStart = nowMs - (long)GiftCodeLimits.RefusalWindow.TotalMilliseconds;
        Command(transaction, "DELETE FROM redeem_refusals WHERE user_id = $id AND refused_at <= $start", ("$id", userId), ("$start", windowStart)).ExecuteNonQuery();
        Command(transaction, "INSERT INTO redeem_refusals (user_id, refused_at) VALUES ($id, $at)", ("$id", userId), ("$at", nowMs)).ExecuteNonQuery();
        // The count includes the miss just inserted. The one that reaches the limit sets the lock
        // but is itself still answered as not found; the next try is the first to be rate limited.
        if (Scalar(transaction, "SELECT COUNT(*) FROM redeem_refusals WHERE user_id = $id", ("$id", userId)) is long refusals
            && refusals >= GiftCodeLimits.RefusalsBeforeLock)
        {
            // REPLACE, because a lock that has run out is not deleted and its row may still be
            // there.
            Command(transaction, "INSERT OR REPLACE INTO redeem_locks (user_id, locked_until) VALUES ($id, $until)",
                ("$id", userId), ("$until", nowMs + (long)GiftCodeLimits.LockDuration.TotalMilliseconds)).ExecuteNonQuery();
            // Starts the count afresh; left in place, these rows could bring a new lock on the
            // first miss after this one ends.
            Command(transaction, "DELETE FROM redeem_refusals WHERE user_id = $id", ("$id", userId)).ExecuteNonQuery();
        }
    }

    private GiftCode? ReadGiftCode(SqliteTransaction? transaction, string code)
    {
        // SQLite commands must carry the transaction open on their connection, so calls made
        // during a redemption pass theirs, and FindGiftCode passes null.
        using var command = Command(transaction, $"SELECT {GiftCodeColumns} FROM gift_codes WHERE code = $code", ("$code", code));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new GiftCode(
                reader.GetString(0),
                reader.GetInt32(1),
                reader.IsDBNull(2) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                reader.IsDBNull(3) ? null : reader.GetInt32(3),
                reader.GetInt32(4),
                reader.GetInt64(5) != 0)
            : null;
    }
}
