using Microsoft.Data.Sqlite;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

// Files written before account codes were hashed keep them in a plain column; opening one hashes them in place.
public sealed partial class SqliteGameCenterStore
{
    private const int SchemaVersion = 2;

    private const string HashedAccounts = """
        CREATE TABLE accounts_hashed (
            user_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            code_hash BLOB NOT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        """;

    private Dictionary<string, string> _migratedCodes = [];

    /// <summary>
    /// The account codes, by user id, that opening this file hashed because it still kept them in plain text: the game
    /// that played an account on the file can keep showing its code to its player. Handed out once; empty after.
    /// </summary>
    public IReadOnlyDictionary<string, string> TakeMigratedCodes()
    {
        lock (_gate)
        {
            var codes = _migratedCodes;
            _migratedCodes = [];
            return codes;
        }
    }

    // The accounts table is rebuilt with the foreign keys on it unchecked (the other tables' rows keep pointing at
    // the same user ids), and the plain codes must not survive in freed pages nor in the journal once hashed.
    private static Dictionary<string, string> OpenSchema(SqliteConnection connection)
    {
        var checksKeys = ScalarOf(connection, "PRAGMA foreign_keys") == 1;
        Execute(connection, "PRAGMA foreign_keys=OFF;");
        Execute(connection, "PRAGMA secure_delete=ON;");
        try
        {
            var hashed = CreateSchema(connection);
            if (hashed.Count > 0)
            {
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            }

            return hashed;
        }
        finally
        {
            Execute(connection, "PRAGMA secure_delete=OFF;");
            Execute(connection, checksKeys ? "PRAGMA foreign_keys=ON;" : "PRAGMA foreign_keys=OFF;");
        }
    }

    private static long ScalarOf(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    private static bool KeepsPlainCodes(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var probe = connection.CreateCommand();
        probe.Transaction = transaction;
        probe.CommandText = "SELECT COUNT(*) FROM pragma_table_info('accounts') WHERE name = 'account_code'";
        return (long)probe.ExecuteScalar()! > 0;
    }

    // SQLite cannot drop a unique column, so the table is rebuilt: a new one filled with the hashes, the old one
    // dropped (its pages zeroed, as the connection deletes securely while it migrates), the new one renamed.
    private static Dictionary<string, string> HashAccountCodes(SqliteConnection connection, SqliteTransaction transaction)
    {
        var codes = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = HashedAccounts;
            create.ExecuteNonQuery();
        }

        using (var read = connection.CreateCommand())
        using (var write = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT user_id, display_name, account_code, created_at FROM accounts";
            write.Transaction = transaction;
            write.CommandText = "INSERT INTO accounts_hashed (user_id, display_name, code_hash, created_at) VALUES ($id, $name, $hash, $created)";
            var id = write.Parameters.Add("$id", SqliteType.Text);
            var name = write.Parameters.Add("$name", SqliteType.Text);
            var hash = write.Parameters.Add("$hash", SqliteType.Blob);
            var created = write.Parameters.Add("$created", SqliteType.Integer);
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                var code = AccountCodes.Normalize(reader.GetString(2)) ?? reader.GetString(2);
                codes[reader.GetString(0)] = code;
                id.Value = reader.GetString(0);
                name.Value = reader.GetString(1);
                hash.Value = GameCenterTokens.HashCode(code);
                created.Value = reader.GetInt64(3);
                write.ExecuteNonQuery();
            }
        }

        using var swap = connection.CreateCommand();
        swap.Transaction = transaction;
        swap.CommandText = "DROP TABLE accounts; ALTER TABLE accounts_hashed RENAME TO accounts;";
        swap.ExecuteNonQuery();
        return codes;
    }
}
