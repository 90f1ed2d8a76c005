/*
 * Keeps what a service needs between requests: device tokens, sessions, rate counters, and the
 * request keys that make a repeated call harmless. Tokens are looked up by hash. Access and
 * refresh tokens belong to a family, and a session lives as long as its family has no ended_at, so
 * ending that one row cuts off all its tokens. OpenSession starts a family, RefreshSession swaps a
 * refresh token for a new pair in it, and EndSession or a replayed refresh token closes it. Expiry
 * and rate windows go by the clock in NowMs, not by a time the caller passes.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

// The service's records on the embedded file, for a game center run on one machine without a database server.
public sealed partial class SqliteGameCenterStore
{
    /// <summary>
    /// The statements create what is missing and leave existing tables as they are, so a column
    /// changed here does not reach a file that already has the table.
    /// </summary>
    private const string ServiceSchema = """
        CREATE TABLE IF NOT EXISTS devices (
            token_hash BLOB PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id));
        CREATE TABLE IF NOT EXISTS session_families (
            family TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            ended_at INTEGER);
        CREATE TABLE IF NOT EXISTS sessions (
            token_hash BLOB PRIMARY KEY,
            family TEXT NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS refresh_tokens (
            token_hash BLOB PRIMARY KEY,
            family TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER);
        CREATE TABLE IF NOT EXISTS rate_counters (
            scope TEXT NOT NULL,
            window_start INTEGER NOT NULL,
            hits INTEGER NOT NULL,
            PRIMARY KEY (scope, window_start));
        CREATE TABLE IF NOT EXISTS request_answers (
            request_key TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            answer TEXT);
        CREATE TABLE IF NOT EXISTS purchase_requests (
            request_key TEXT PRIMARY KEY,
            transaction_key TEXT NOT NULL REFERENCES purchases (transaction_key));
        """;

    // The file's own clock in milliseconds, so that every process on it counts time alike.
    private const string NowMs = "CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER)";

    /// <summary>
    /// 30 days are 2,592,000,000 ms, more than an int holds, hence the long.
    /// </summary>
    private static readonly long s_refreshLifetimeMs = (long)TimeSpan.FromDays(30).TotalMilliseconds;

    public GameCenterAccount CreateGuestAccount(DateTimeOffset now, byte[] deviceTokenHash)
    {
        // Checked before the account is made, so that a null hash leaves no account without a
        // device behind.
        ArgumentNullException.ThrowIfNull(deviceTokenHash);
        var account = CreateGuestAccount(now);
        AddDevice(account.UserId, deviceTokenHash);
        return account;
    }

    /// <summary>
    /// A hash that is already registered stays with its first account: the insert is ignored and no
    /// error tells the caller.
    /// </summary>
    public void AddDevice(string userId, byte[] deviceTokenHash) => Run(() =>
        Command(null, "INSERT OR IGNORE INTO devices (token_hash, user_id) VALUES ($hash, $id)", ("$hash", deviceTokenHash), ("$id", userId)).ExecuteNonQuery());

    public GameCenterAccount? FindAccountByDevice(byte[] deviceTokenHash) => Run(() =>
        ReadAccount("SELECT a.user_id, a.display_name, a.created_at FROM devices d JOIN accounts a ON a.user_id = d.user_id WHERE d.token_hash = $key", deviceTokenHash, string.Empty));

    public DateTimeOffset OpenSession(string userId, SessionKeys keys) => Run(() =>
    {
        // The family and its first two tokens are committed together, so no token can point at a
        // family that was not written.
        using var transaction = _connection.BeginTransaction(deferred: false);
        Command(transaction, "INSERT INTO session_families (family, user_id) VALUES ($family, $id)", ("$family", keys.Family.ToString()), ("$id", userId)).ExecuteNonQuery();
        var expires = InsertTokens(transaction, keys);
        transaction.Commit();
        return expires;
    });

    /// <summary>
    /// Null covers an unknown token, an expired one and one whose family has ended; the caller
    /// cannot tell them apart.
    /// </summary>
    public string? FindSessionUser(byte[] accessTokenHash) => Run(() =>
        Command(null, $"SELECT f.user_id FROM sessions s JOIN session_families f ON f.family = s.family WHERE s.token_hash = $hash AND s.expires_at > {NowMs} AND f.ended_at IS NULL",
            ("$hash", accessTokenHash)).ExecuteScalar() as string);

    /// <summary>
    /// A refresh token works once. The first use stamps used_at and renews; a second use finds it
    /// stamped, ends the family and answers Replayed; a third finds the family already ended and
    /// answers Refused. Unknown tokens, and unused ones that have expired, are Refused too.
    /// </summary>
    public SessionRefresh RefreshSession(byte[] refreshTokenHash, SessionKeys next) => Run(() =>
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        // Test and mark are one statement, so two callers with the same token cannot both win.
        // RETURNING gives the family only if a row was updated.
        using (var take = Command(transaction,
            $"UPDATE refresh_tokens SET used_at = {NowMs} WHERE token_hash = $hash AND used_at IS NULL AND expires_at > {NowMs} AND family IN (SELECT family FROM session_families WHERE ended_at IS NULL) RETURNING family",
            ("$hash", refreshTokenHash)))
        {
            if (take.ExecuteScalar() is string family)
            {
                var userId = (string)Scalar(transaction, "SELECT user_id FROM session_families WHERE family = $family", ("$family", family))!;
                // The new pair joins the family of the token just used, whatever family the caller
                // put in next; otherwise a later replay would not end these tokens.
                var expires = InsertTokens(transaction, next with { Family = Guid.Parse(family) });
                transaction.Commit();
                return new SessionRefresh(SessionRefreshOutcome.Renewed, userId, expires);
            }
        }

        // Reached only when nothing was renewed. Expiry is not tested here: a used token that has
        // since expired still ends its family.
        var ended = Command(transaction,
            $"UPDATE session_families SET ended_at = {NowMs} WHERE ended_at IS NULL AND family = (SELECT family FROM refresh_tokens WHERE token_hash = $hash AND used_at IS NOT NULL)",
            ("$hash", refreshTokenHash)).ExecuteNonQuery();
        transaction.Commit();
        return new SessionRefresh(ended > 0 ? SessionRefreshOutcome.Replayed : SessionRefreshOutcome.Refused, null, default);
    });

    /// <summary>
    /// An expired access token can still end its session, since only the family is tested. False
    /// means the token is unknown or the family had already ended.
    /// </summary>
    public bool EndSession(byte[] accessTokenHash) => Run(() => Command(null,
        $"UPDATE session_families SET ended_at = {NowMs} WHERE ended_at IS NULL AND family = (SELECT family FROM sessions WHERE token_hash = $hash)",
        ("$hash", accessTokenHash)).ExecuteNonQuery() > 0);

    /// <summary>
    /// Counts in fixed windows aligned to the clock, one row per scope and window. With a window of
    /// 60,000 ms at time 125,000, integer division gives 2, the window starts at 120,000 and 55,000
    /// ms remain, answered as 55 seconds. With a limit of 3 the third hit passes and the fourth
    /// does not, though it is still counted.
    /// </summary>
    public RateDecision CountRequest(string scope, int limit, TimeSpan window) => Run(() =>
    {
        var windowMs = (long)window.TotalMilliseconds;
        using var command = Command(null,
            $"""
            INSERT INTO rate_counters (scope, window_start, hits) VALUES ($scope, ({NowMs} / $window) * $window, 1)
            ON CONFLICT (scope, window_start) DO UPDATE SET hits = hits + 1
            RETURNING hits, window_start + $window - {NowMs}
            """,
            ("$scope", scope), ("$window", windowMs));
        using var reader = command.ExecuteReader();
        reader.Read();
        var hits = reader.GetInt32(0);
        // Rounded up, so that a caller who waits this long does not come back inside the same
        // window: 55,200 ms become 56 seconds.
        return new RateDecision(hits <= limit, hits, TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling(reader.GetInt64(1) / 1000.0))));
    });

    public GameCenterPurchase RecordPurchase(string userId, string productId, int firstPurchaseExtra, DateTimeOffset verifiedAt, string requestKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        ArgumentException.ThrowIfNullOrEmpty(requestKey);
        return Run(() =>
        {
            // The immediate transaction holds the file's write lock: the key's look-up and its record cannot interleave.
            using var transaction = _connection.BeginTransaction(deferred: false);
            if (Scalar(transaction, "SELECT transaction_key FROM purchase_requests WHERE request_key = $key", ("$key", requestKey)) is string earlier)
            {
                // A repeated key answers with the purchase recorded the first time, in its present
                // state, and inserts nothing. A key whose purchase belongs to another user is a
                // conflict.
                return ReadPurchase(transaction, earlier) is { } known && known.UserId == userId ? known : throw new RequestKeyConflictException();
            }

            var purchase = InsertPurchase(transaction, userId, productId, firstPurchaseExtra, verifiedAt);
            // Written in the same commit as the purchase: a failure between the two undoes both,
            // and a retry with the key starts afresh.
            Command(transaction, "INSERT INTO purchase_requests (request_key, transaction_key) VALUES ($key, $txn)", ("$key", requestKey), ("$txn", purchase.TransactionKey)).ExecuteNonQuery();
            transaction.Commit();
            return purchase;
        });
    }

    public RequestClaim ClaimRequest(string requestKey, string userId) => Run(() =>
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        // One row inserted means this call is the first with the key; an ignored insert counts as
        // 0.
        var fresh = Command(transaction, "INSERT OR IGNORE INTO request_answers (request_key, user_id) VALUES ($key, $id)", ("$key", requestKey), ("$id", userId)).ExecuteNonQuery() == 1;
        using var read = Command(transaction, "SELECT user_id, answer FROM request_answers WHERE request_key = $key", ("$key", requestKey));
        using var reader = read.ExecuteReader();
        reader.Read();
        // The user comes from the stored row, so on a repeat it is the first claimant and may
        // differ from userId. A null answer means that the request was claimed but not answered
        // yet.
        var claim = new RequestClaim(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), fresh);
        reader.Close();
        transaction.Commit();
        return claim;
    });

    /// <summary>
    /// The first answer stands: once one is stored, later calls change nothing, and neither does a
    /// key that was never claimed.
    /// </summary>
    public void AnswerRequest(string requestKey, string answer) => Run(() =>
        Command(null, "UPDATE request_answers SET answer = $answer WHERE request_key = $key AND answer IS NULL", ("$key", requestKey), ("$answer", answer)).ExecuteNonQuery());

    private GameCenterPurchase? ReadPurchase(SqliteTransaction transaction, string transactionKey)
    {
        using var command = Command(transaction, $"SELECT {PurchaseColumns} FROM purchases WHERE transaction_key = $key", ("$key", transactionKey));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadPurchaseRow(reader) : null;
    }

    /// <summary>
    /// Writes the access and refresh token into the caller's transaction, which the caller must
    /// commit.
    /// </summary>
    private DateTimeOffset InsertTokens(SqliteTransaction transaction, SessionKeys keys)
    {
        // Computed once up front so that the expiry returned is exactly the one stored.
        var expires = (long)Scalar(transaction, $"SELECT {NowMs} + $ms", ("$ms", (long)keys.Lifetime.TotalMilliseconds))!;
        Command(transaction, "INSERT INTO sessions (token_hash, family, expires_at) VALUES ($hash, $family, $expires)",
            ("$hash", keys.AccessTokenHash), ("$family", keys.Family.ToString()), ("$expires", expires)).ExecuteNonQuery();
        Command(transaction, $"INSERT INTO refresh_tokens (token_hash, family, expires_at) VALUES ($hash, $family, {NowMs} + $ms)",
            ("$hash", keys.RefreshTokenHash), ("$family", keys.Family.ToString()), ("$ms", s_refreshLifetimeMs)).ExecuteNonQuery();
        return DateTimeOffset.FromUnixTimeMilliseconds(expires);
    }
}
