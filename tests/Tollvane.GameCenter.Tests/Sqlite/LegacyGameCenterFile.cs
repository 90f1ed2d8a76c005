using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tollvane.GameCenter.Tests.Sqlite;

/// <summary>
/// A game-center file as the embedded store wrote it while it kept account codes in plain text: its schema's SQL as
/// it was (the tables that refer to accounts; the store adds the others to any file), with one account per code, each
/// with a cloud save, a device and an open purchase.
/// </summary>
public static class LegacyGameCenterFile
{
    private const string Schema = """
        CREATE TABLE store_info (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        INSERT INTO store_info (key, value) VALUES ('schema', '1');
        CREATE TABLE accounts (
            user_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            account_code TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE snapshots (
            user_id TEXT PRIMARY KEY REFERENCES accounts (user_id),
            revision INTEGER NOT NULL,
            body TEXT NOT NULL,
            hash TEXT NOT NULL,
            saved_at INTEGER NOT NULL,
            device_id TEXT NOT NULL);
        CREATE TABLE purchases (
            transaction_key TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            product_id TEXT NOT NULL,
            reward_json TEXT NOT NULL,
            grant_id TEXT NOT NULL,
            verified_at INTEGER NOT NULL,
            finished INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX purchases_open ON purchases (user_id, finished, verified_at);
        CREATE TABLE devices (
            token_hash BLOB PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id));
        """;

    /// <summary>The user id the fixture gives the account of <paramref name="code"/>.</summary>
    public static string UserOf(string code) => "gc_old_" + Tag(code);

    /// <summary>The cloud save the fixture gives the account of <paramref name="code"/>: a game's snapshot at level 2.</summary>
    public static string SnapshotOf(string code, int diamonds) =>
        "{\"schemaVersion\":4,\"ownerUserId\":\"" + UserOf(code) + "\",\"savedAt\":60,\"wallet\":{\"savedAt\":60,\"diamonds\":"
        + diamonds.ToString(CultureInfo.InvariantCulture) + "},\"progress\":{\"level\":2},\"processedRedeems\":[]}";

    /// <summary>The transaction key of the open purchase the fixture gives the account of <paramref name="code"/>.</summary>
    public static string PurchaseOf(string code) => "txn_" + Tag(code);

    /// <summary>The device token hash the fixture gives the account of <paramref name="code"/>.</summary>
    public static byte[] DeviceOf(string code) => Store.Service.GameCenterTokens.Hash("device-" + code);

    public static void Write(string path, params string[] codes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }

        using var transaction = connection.BeginTransaction();
        Run(connection, transaction, Schema);
        for (var i = 0; i < codes.Length; i++)
        {
            var code = codes[i];
            var user = UserOf(code);
            Run(connection, transaction, "INSERT INTO accounts VALUES ($u, $name, $code, 1767261600000)", ("$u", user), ("$name", "Guest " + (1000 + i).ToString(CultureInfo.InvariantCulture)), ("$code", code));
            Run(connection, transaction, "INSERT INTO snapshots VALUES ($u, 3, $body, 'h', 1767261600000, 'dev-old')", ("$u", user), ("$body", SnapshotOf(code, 100 + i)));
            Run(connection, transaction, "INSERT INTO purchases VALUES ($key, $u, 'small_diamonds_packs', '{}', $grant, 1767261600000, 0)", ("$key", PurchaseOf(code)), ("$u", user), ("$grant", "grant_" + Tag(code)));
            Run(connection, transaction, "INSERT INTO devices VALUES ($hash, $u)", ("$hash", DeviceOf(code)), ("$u", user));
        }

        transaction.Commit();
    }

    // Ids that name the account without spelling its code, so that a code found in the file can only be the code's own.
    private static string Tag(string code) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("fixture:" + code)))[..16];

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }
}
