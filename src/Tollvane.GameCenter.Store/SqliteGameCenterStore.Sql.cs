/*
 * Holds the tables' definition and the helpers through which the store talks to SQLite. While a
 * file is being opened there is no store yet, so CreateSchema and Execute take the bare
 * connection. Afterwards the store's methods pass their work to Run, which lets one caller at a
 * time onto the connection, and build their statements with Command or Scalar. The row readers
 * take columns by position, so a query and its reader must agree on the order.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tollvane.GameCenter.Store;

public sealed partial class SqliteGameCenterStore
{
    /// <summary>
    /// Run on each opening, and a table that exists is left untouched, so a changed column needs a
    /// migration of its own, as the account codes have. The index purchases_open fits the query for
    /// open purchases: user and finished are matched, and verified_at gives the order.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS store_info (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            user_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            code_hash BLOB NOT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS snapshots (
            user_id TEXT PRIMARY KEY REFERENCES accounts (user_id),
            revision INTEGER NOT NULL,
            body TEXT NOT NULL,
            hash TEXT NOT NULL,
            saved_at INTEGER NOT NULL,
            device_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS snapshot_archive (
            user_id TEXT NOT NULL,
            revision INTEGER NOT NULL,
            body TEXT NOT NULL,
            hash TEXT NOT NULL,
            saved_at INTEGER NOT NULL,
            device_id TEXT NOT NULL,
            PRIMARY KEY (user_id, revision));
        CREATE TABLE IF NOT EXISTS purchases (
            transaction_key TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            product_id TEXT NOT NULL,
            reward_json TEXT NOT NULL,
            grant_id TEXT NOT NULL,
            verified_at INTEGER NOT NULL,
            finished INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS purchases_open ON purchases (user_id, finished, verified_at);
        """;

    // Under the file's write lock (an immediate transaction), so that a second process opening it at the same time
    // waits and then finds the schema whole: the codes of an older file are hashed once, by whichever opened it first.
    private static Dictionary<string, string> CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        // The column decides, not the stored version. A new file has no accounts table yet, so the
        // probe counts 0 and nothing is hashed.
        var hashed = KeepsPlainCodes(connection, transaction) ? HashAccountCodes(connection, transaction) : [];
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = Schema + ServiceSchema + GiftCodeSchema;
            create.ExecuteNonQuery();
        }

        using (var version = connection.CreateCommand())
        {
            version.Transaction = transaction;
            // Overwrites the version on each opening, so a migrated file ends up with the current
            // one.
            version.CommandText = "INSERT INTO store_info (key, value) VALUES ('schema', $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            version.Parameters.AddWithValue("$v", SchemaVersion.ToString(CultureInfo.InvariantCulture));
            version.ExecuteNonQuery();
        }

        // The old codes are returned only after this commit; if a step before it fails, the
        // rollback leaves the older file as it was.
        transaction.Commit();
        return hashed;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Serialises callers on the one connection and turns every storage failure into the store's own error.
    private T Run<T>(Func<T> work)
    {
        lock (_gate)
        {
            // Stands outside the try, so that use after Dispose surfaces as
            // ObjectDisposedException and not as an unavailable store.
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                // The work must finish its reading before it returns: a lazy sequence would touch
                // the connection after the lock is released. The list queries therefore fill a
                // list first.
                return work();
            }
            catch (Exception exception) when (exception is SqliteException or IOException or InvalidOperationException and not ObjectDisposedException)
            {
                throw new GameCenterUnavailableException($"The game center '{Location}' cannot be read or written: {exception.Message}", exception);
            }
        }
    }

    /// <summary>
    /// The caller disposes the command. Pass null only when no transaction is open on the
    /// connection: the library refuses a command that does not carry the pending one.
    /// </summary>
    private SqliteCommand Command(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    /// <summary>
    /// Null means no row. SQLite integers arrive boxed as long, so callers must unbox to long
    /// before any narrower type.
    /// </summary>
    private object? Scalar(SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The query must name its parameter $key and select user id, display name and creation time in
    /// that order. The code is passed through from the caller, since the table holds only its hash.
    /// </summary>
    private GameCenterAccount? ReadAccount(string sql, object key, string code)
    {
        using var command = Command(null, sql, ("$key", key));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new GameCenterAccount(reader.GetString(0), reader.GetString(1), code, DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)))
            : null;
    }

    /// <summary>
    /// Expects user_id, revision, body, hash, saved_at and device_id in this order, for the current
    /// table and the archive alike.
    /// </summary>
    private static CloudSnapshot ReadSnapshotRow(SqliteDataReader reader) => new(
        reader.GetString(0),
        reader.GetInt64(1),
        reader.GetString(2),
        reader.GetString(3),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)),
        reader.GetString(5));

    /// <summary>
    /// Drops what the INTEGER columns cannot hold, and the offset with it: 12:00:00.1239 at +02:00
    /// becomes 10:00:00.123 UTC.
    /// </summary>
    private static DateTimeOffset TruncateToMs(DateTimeOffset value) => DateTimeOffset.FromUnixTimeMilliseconds(value.ToUnixTimeMilliseconds());
}
