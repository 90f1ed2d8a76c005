using System.Globalization;
using Microsoft.Data.Sqlite;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite file, all values held in memory, and <see cref="Save"/> writing
/// every changed key in one transaction. WAL journaling means a crash mid-save leaves the last committed
/// state intact; a file SQLite cannot read is moved aside and a fresh store started so the game still runs.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase, IDisposable
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
        "int_value INTEGER NOT NULL DEFAULT 0, float_value REAL NOT NULL DEFAULT 0, text_value TEXT) WITHOUT ROWID;";

    private readonly string _path;
    private SqliteConnection _connection;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;
    private SqliteCommand _deleteAll = null!;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="filePath"/> and reads every value into memory.</summary>
    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _path = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            _connection = OpenAndLoad();
        }
        catch (SqliteException ex) when (IsUnreadableFile(ex))
        {
            var movedTo = MoveAside(ex);
            Table = new PreferenceTable();
            _connection = OpenAndLoad();
            RecoveredFrom = movedTo;
        }
    }

    /// <summary>The file the store lives in.</summary>
    public string FilePath => _path;

    /// <summary>Where an unreadable earlier file was moved when this store opened, or null.</summary>
    public string? RecoveredFrom { get; }

    /// <summary>
    /// Writes the changes since the last save in one transaction. On failure nothing is written, the changes
    /// stay pending for the next save, and the error is thrown to the caller.
    /// </summary>
    public override void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Table.HasChanges)
        {
            return;
        }

        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _deleteAll.Transaction = transaction;
        if (Table.ClearedAll)
        {
            _deleteAll.ExecuteNonQuery();
        }

        foreach (var key in Table.Deleted)
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }

        foreach (var key in Table.Dirty)
        {
            Table.TryGet(key, out var value);
            var p = _upsert.Parameters;
            p[0].Value = key;
            p[1].Value = (int)value.Kind;
            p[2].Value = value.Int;
            p[3].Value = (double)value.Float;
            p[4].Value = (object?)value.Text ?? DBNull.Value;
            _upsert.ExecuteNonQuery();
        }

        transaction.Commit();
        Table.MarkSaved();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private SqliteConnection OpenAndLoad()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep the file open after Dispose, and a moved-aside file must be let go.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL under WAL never corrupts; at worst a power cut drops the last save, a crashed process drops none.
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, Schema);
            using (var read = connection.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, int_value, float_value, text_value FROM prefs;";
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    var key = reader.GetString(0);
                    var value = (PreferenceKind)reader.GetInt32(1) switch
                    {
                        PreferenceKind.Int => PreferenceValue.Of(reader.GetInt32(2)),
                        PreferenceKind.Float => PreferenceValue.Of((float)reader.GetDouble(3)),
                        _ => PreferenceValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4)),
                    };
                    Table.Load(key, value);
                }
            }

            _upsert = Prepare(connection,
                "INSERT INTO prefs (key, kind, int_value, float_value, text_value) VALUES ($k, $kind, $i, $f, $t) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
                "float_value = excluded.float_value, text_value = excluded.text_value;",
                "$k", "$kind", "$i", "$f", "$t");
            _delete = Prepare(connection, "DELETE FROM prefs WHERE key = $k;", "$k");
            _deleteAll = Prepare(connection, "DELETE FROM prefs;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        }

        command.Prepare();
        return command;
    }

    private static bool IsUnreadableFile(SqliteException ex) =>
        ex.SqliteErrorCode is 26 /* SQLITE_NOTADB */ or 11 /* SQLITE_CORRUPT */;

    private string MoveAside(SqliteException cause)
    {
        var stamp = Time.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = _path + ".unreadable-" + stamp;
        for (var n = 2; File.Exists(target); n++)
        {
            target = _path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(_path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(_path + suffix))
            {
                File.Move(_path + suffix, target + suffix);
            }
        }

        Log.Error("Preference store " + _path + " could not be read (" + cause.Message.Trim() +
                  "); it was moved to " + target + " and a fresh store was started.");
        return target;
    }
}
