/*
 * Keeps login sessions, request counters and keyed request answers in PostgreSQL. A session is an
 * access token row and a refresh token row that point at one family row, and ending the family's
 * row shuts out both kinds of token without touching them. OpenSession and RefreshSession queue
 * their inserts with AddTokens and send them through ExpiryOf, which must run before the commit.
 * Expiries and windows are worked out with the database's now(), so the clock of the calling
 * process plays no part.
 */
using Npgsql;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

public sealed partial class PostgresGameCenterStore
{
    /// <summary>
    /// Counted from each refresh token's own insert, so a family renewed at least once in 30 days
    /// can go on without an end date.
    /// </summary>
    private static readonly TimeSpan s_refreshLifetime = TimeSpan.FromDays(30);

    // One batch, one round trip: the family, the session and its refresh token.
    public DateTimeOffset OpenSession(string userId, SessionKeys keys) => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();
        using var batch = new NpgsqlBatch(connection, transaction);
        batch.BatchCommands.Add(BatchCommand("INSERT INTO session_families (family, user_id) VALUES (@family, @id)", ("family", keys.Family), ("id", userId)));
        AddTokens(batch, keys);
        // Nothing has reached the server until this call; it runs all three inserts and closes its
        // reader, which leaves the connection free for the commit.
        var expires = ExpiryOf(batch);
        transaction.Commit();
        return expires;
    });

    /// <summary>
    /// The join to the family makes EndSession or a replay take effect on the next lookup. An
    /// unknown, expired or ended session finds no row and gives null.
    /// </summary>
    public string? FindSessionUser(byte[] accessTokenHash) => Run(connection => Scalar(connection, null,
        "SELECT f.user_id FROM sessions s JOIN session_families f ON f.family = s.family WHERE s.token_hash = @hash AND s.expires_at > now() AND f.ended_at IS NULL",
        ("hash", accessTokenHash)) as string);

    public SessionRefresh RefreshSession(byte[] refreshTokenHash, SessionKeys next) => Run(connection =>
    {
        // Marking the old token and inserting the new pair commit together: if an insert fails,
        // the mark is rolled back and the old token can still be used.
        using var transaction = connection.BeginTransaction();

        // Marking the token used is the check: of two refreshes with one token, one marks it and the other is a replay.
        using (var take = Command(connection, transaction,
            "UPDATE refresh_tokens r SET used_at = now() FROM session_families f WHERE r.token_hash = @hash AND r.used_at IS NULL AND r.expires_at > now() AND f.family = r.family AND f.ended_at IS NULL RETURNING f.family, f.user_id",
            ("hash", refreshTokenHash)))
        using (var reader = take.ExecuteReader())
        {
            if (reader.Read())
            {
                var family = reader.GetGuid(0);
                var userId = reader.GetString(1);
                // A connection serves one open reader at a time, so this one must close before the
                // batch runs on the same connection.
                reader.Close();
                using var batch = new NpgsqlBatch(connection, transaction);
                // The family in the caller's keys is replaced by the old token's, so a later
                // replay of any earlier token ends the new session too.
                AddTokens(batch, next with { Family = family });
                var expires = ExpiryOf(batch);
                transaction.Commit();
                return new SessionRefresh(SessionRefreshOutcome.Renewed, userId, expires);
            }
        }

        // Reached when no token was marked. Only a token with used_at set matches; for an unknown
        // or merely expired one the subquery is NULL and no row changes. One token sent three
        // times gives Renewed, then Replayed (one family ended), then Refused, because the family
        // has already ended.
        var ended = Execute(connection, transaction,
            "UPDATE session_families SET ended_at = now() WHERE ended_at IS NULL AND family = (SELECT family FROM refresh_tokens WHERE token_hash = @hash AND used_at IS NOT NULL)",
            ("hash", refreshTokenHash));
        transaction.Commit();
        return new SessionRefresh(ended > 0 ? SessionRefreshOutcome.Replayed : SessionRefreshOutcome.Refused, null, default);
    });

    /// <summary>
    /// Expiry is not checked here, so an expired access token still ends its family. A family that
    /// has already ended changes no row and gives false.
    /// </summary>
    public bool EndSession(byte[] accessTokenHash) => Run(connection => Execute(connection, null,
        "UPDATE session_families SET ended_at = now() WHERE ended_at IS NULL AND family = (SELECT family FROM sessions WHERE token_hash = @hash)",
        ("hash", accessTokenHash)) > 0);

    // A fixed window on the database's clock, counted by one upsert: instances share the count.
    public RateDecision CountRequest(string scope, int limit, TimeSpan window) => Run(connection =>
    {
        // The start is rounded down to a multiple of the window: with 60 seconds, epoch 1000 falls
        // in the window from 960, with 20 seconds left. The window must be longer than zero, since
        // the statement divides by it.
        using var command = Command(connection, null,
            """
            INSERT INTO rate_counters AS c (scope, window_start, hits)
            VALUES (@scope, to_timestamp(floor(extract(epoch FROM now()) / @seconds) * @seconds), 1)
            ON CONFLICT (scope, window_start) DO UPDATE SET hits = c.hits + 1
            RETURNING c.hits, extract(epoch FROM c.window_start + make_interval(secs => @seconds) - now())::double precision
            """,
            ("scope", scope), ("seconds", window.TotalSeconds));
        using var reader = command.ExecuteReader();
        // Insert and update both return their row, so there is one to read.
        reader.Read();
        var hits = reader.GetInt32(0);
        // The count includes this request: with a limit of 3 the third is allowed and the fourth
        // is not, though it is counted too. The wait is rounded up to whole seconds, 19.2 to 20,
        // and is never under 1.
        return new RateDecision(hits <= limit, hits, TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling(reader.GetDouble(1)))));
    });

    public RequestClaim ClaimRequest(string requestKey, string userId) => Run(connection =>
    {
        // Two statements: the insert waits for a rival's commit, so the read after it sees whichever row won.
        var fresh = Execute(connection, null, "INSERT INTO request_answers (request_key, user_id) VALUES (@key, @id) ON CONFLICT (request_key) DO NOTHING", ("key", requestKey), ("id", userId));
        using var read = Command(connection, null, "SELECT user_id, answer FROM request_answers WHERE request_key = @key", ("key", requestKey));
        using var reader = read.ExecuteReader();
        reader.Read();
        // A repeat by the same account also has Fresh false. The store does not compare the owner
        // with userId; that is left to the caller.
        return new RequestClaim(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), fresh == 1);
    });

    /// <summary>
    /// The first answer stays: a second one, or one for an unknown key, changes no row and is not
    /// reported.
    /// </summary>
    public void AnswerRequest(string requestKey, string answer) => Run(connection =>
        Execute(connection, null, "UPDATE request_answers SET answer = @answer WHERE request_key = @key AND answer IS NULL", ("key", requestKey), ("answer", answer)));

    /// <summary>
    /// Only queues the commands. The session's insert alone has a RETURNING clause, and ExpiryOf
    /// relies on that to find its row.
    /// </summary>
    private static void AddTokens(NpgsqlBatch batch, SessionKeys keys)
    {
        batch.BatchCommands.Add(BatchCommand("INSERT INTO sessions (token_hash, family, expires_at) VALUES (@hash, @family, now() + make_interval(secs => @seconds)) RETURNING expires_at",
            ("hash", keys.AccessTokenHash), ("family", keys.Family), ("seconds", keys.Lifetime.TotalSeconds)));
        batch.BatchCommands.Add(BatchCommand("INSERT INTO refresh_tokens (token_hash, family, expires_at) VALUES (@hash, @family, now() + make_interval(secs => @seconds))",
            ("hash", keys.RefreshTokenHash), ("family", keys.Family), ("seconds", s_refreshLifetime.TotalSeconds)));
    }

    // Runs the batch; the one row it answers is the session's expiry.
    private static DateTimeOffset ExpiryOf(NpgsqlBatch batch)
    {
        using var reader = batch.ExecuteReader();
        DateTime? expires = null;
        // Going through every result also brings out an error from a later statement, such as the
        // refresh token's insert, before the caller commits.
        do
        {
            if (reader.FieldCount > 0 && reader.Read())
            {
                expires = reader.GetDateTime(0);
            }
        }
        while (reader.NextResult());
        return Utc(expires ?? throw new InvalidOperationException("The session's insert answered no expiry."));
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }
}
