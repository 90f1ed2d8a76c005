using System.Globalization;
using Microsoft.Data.Sqlite;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite file, all values held in memory, and <see cref="Save"/> writing
/// every changed key in one transaction. WAL journaling means a crash mid-save leaves the last committed
/// state intact; a file SQLite cannot read, or whose table has another shape, is moved aside and a fresh store
/// started so the game still runs. A single row that cannot be read reads as its key's default.
/// </summary>
public sealed partial class SqlitePreferenceStore : PreferenceStoreBase, IDisposable
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
        "int_value INTEGER NOT NULL DEFAULT 0, float_value REAL NOT NULL DEFAULT 0, text_value TEXT) WITHOUT ROWID;";

    // name, declared type, NOT NULL, primary-key position: what the reader and the upsert rely on.
    private static readonly string[] s_columns =
        ["key TEXT 1 1", "kind INTEGER 1 0", "int_value INTEGER 1 0", "float_value REAL 1 0", "text_value TEXT 0 0"];

    private readonly string _path;
    private readonly bool _walExisted;
    private readonly bool _shmExisted;
    private SqliteConnection _connection;
    private SqliteStatement _begin = null!;
    private SqliteStatement _commit = null!;
    private SqliteStatement _rollback = null!;
    private SqliteStatement _upsert = null!;
    private SqliteStatement _delete = null!;
    private SqliteStatement _deleteAll = null!;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="filePath"/> and reads every value into memory.</summary>
    /// <exception cref="PreferenceSaveException">The file cannot be opened or created (a full disk, no permission).</exception>
    public SqlitePreferenceStore(string filePath)
        : this(filePath, null)
    {
    }

    /// <summary>Opens the store with <see cref="WriteFault"/> already set, so that tests can fail the opening too.</summary>
    internal SqlitePreferenceStore(string filePath, Func<int>? writeFault)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        WriteFault = writeFault;
        _path = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var wasEmptyFile = IsEmptyFile(_path) && !(File.Exists(_path + "-wal") && new FileInfo(_path + "-wal").Length > 0);
        _walExisted = File.Exists(_path + "-wal");
        _shmExisted = File.Exists(_path + "-shm");
        try
        {
            _connection = OpenAndLoad();
        }
        catch (SqliteException ex) when (IsUnreadableFile(ex))
        {
            _connection = StartAfresh(ex.Message.Trim());
        }
        catch (InvalidDataException ex)
        {
            _connection = StartAfresh(ex.Message);
        }
        catch (SqliteException ex)
        {
            throw new PreferenceSaveException(_path, ReasonFor(ex), ex);
        }

        if (wasEmptyFile && RecoveredFrom is null)
        {
            Log.Error("Preference store " + _path + " was an empty file (0 bytes), so it held no progress; a new game starts.");
        }
    }

    /// <summary>The file the store lives in.</summary>
    public string FilePath => _path;

    /// <summary>Where an unreadable earlier file was moved when this store opened, or null.</summary>
    public string? RecoveredFrom { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        DisposeStatements();
        _connection.Dispose();
        RemoveReadOnlyCompanions();
    }

    private SqliteConnection StartAfresh(string reason)
    {
        RecoveredFrom = MoveAside(reason);
        Table = new PreferenceTable();
        return OpenAndLoad();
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
            InjectWriteFault();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL under WAL never corrupts; at worst a power cut drops the last save, a crashed process drops none.
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, Schema);
            CheckShape(connection);
            ReadRows(connection);
            PrepareWrites(connection);
            return connection;
        }
        catch
        {
            DisposeStatements();
            connection.Dispose();
            throw;
        }
    }

    private void PrepareWrites(SqliteConnection connection)
    {
        _begin = new SqliteStatement(connection, "BEGIN;");
        _commit = new SqliteStatement(connection, "COMMIT;");
        _rollback = new SqliteStatement(connection, "ROLLBACK;");
        _upsert = new SqliteStatement(connection,
            "INSERT INTO prefs (key, kind, int_value, float_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "float_value = excluded.float_value, text_value = excluded.text_value;");
        _delete = new SqliteStatement(connection, "DELETE FROM prefs WHERE key = ?1;");
        _deleteAll = new SqliteStatement(connection, "DELETE FROM prefs;");
    }

    // Statements go before their connection: SQLite keeps a closed connection alive while one remains.
    private void DisposeStatements()
    {
        foreach (var statement in (ReadOnlySpan<SqliteStatement?>)[_begin, _commit, _rollback, _upsert, _delete, _deleteAll])
        {
            statement?.Dispose();
        }

        _begin = _commit = _rollback = _upsert = _delete = _deleteAll = null!;
    }

    // A table an older or foreign build made differently cannot be read or written row by row.
    private static void CheckShape(SqliteConnection connection)
    {
        var found = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs');";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                found.Add(string.Join(' ', reader.GetValue(0), reader.GetValue(1), reader.GetValue(2), reader.GetValue(3)));
            }
        }

        if (!found.SequenceEqual(s_columns, StringComparer.OrdinalIgnoreCase))
        {
            throw new InvalidDataException(
                "its prefs table has the columns (" + string.Join(", ", found.Select(c => c.Split(' ')[0])) +
                ") instead of (key, kind, int_value, float_value, text_value)");
        }
    }

    private void ReadRows(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, int_value, float_value, text_value FROM prefs;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var key = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            if (TryReadValue(reader, out var value, out var problem))
            {
                Table.Load(key, value);
                continue;
            }

            Table.LoadUnreadable(key);
            Log.Error("Preference " + LogText.Quote(key) + " cannot be read: " + problem +
                      ". It reads as its default, and the stored value stays until the key is written.");
        }
    }

    // Values are read as SQLite holds them, so a row another program wrote cannot throw out of the load.
    private static bool TryReadValue(SqliteDataReader reader, out PreferenceValue value, out string problem)
    {
        value = default;
        problem = "";
        var kind = reader.GetValue(1);
        switch (kind)
        {
            case long k when k == (long)PreferenceKind.Int:
                if (reader.GetValue(2) is long whole && whole is >= int.MinValue and <= int.MaxValue)
                {
                    value = PreferenceValue.Of((int)whole);
                    return true;
                }

                problem = "it holds " + Describe(reader.GetValue(2)) + ", which does not fit a 32-bit whole number";
                return false;
            case long k when k == (long)PreferenceKind.Float:
                var stored = reader.GetValue(3);
                var number = stored switch { double d => d, long l => l, _ => double.NaN };
                if (double.IsFinite(number) && float.IsFinite((float)number))
                {
                    value = PreferenceValue.Of((float)number);
                    return true;
                }

                problem = "it holds " + Describe(stored) + ", which does not fit a 32-bit decimal number";
                return false;
            case long k when k == (long)PreferenceKind.String:
                switch (reader.GetValue(4))
                {
                    case string text:
                        value = PreferenceValue.Of(text);
                        return true;
                    case DBNull:
                        value = PreferenceValue.Of("");
                        return true;
                    case var other:
                        problem = "it holds " + Describe(other) + " where a text belongs";
                        return false;
                }

            default:
                problem = "its kind is " + Describe(kind) + ", not 0 (whole number), 1 (decimal) or 2 (text)";
                return false;
        }
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "nothing",
        byte[] bytes => bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes of binary data",
        string text => LogText.Quote(text),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsEmptyFile(string path) => File.Exists(path) && new FileInfo(path).Length == 0;

    private static bool IsUnreadableFile(SqliteException ex) =>
        ex.SqliteErrorCode is 26 /* SQLITE_NOTADB */ or 11 /* SQLITE_CORRUPT */;

    private string MoveAside(string reason)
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

        Log.Error("Preference store " + _path + " could not be read (" + reason + "); it was moved to " + target +
                  " and a fresh store was started.");
        return target;
    }

    // SQLite gives the write-ahead log and the shared-memory index it creates the database file's permissions.
    // Left behind next to a read-only save, they would keep the store read-only even after the player made the
    // save writable again. Only files this store created go, and a log only while it is empty.
    private void RemoveReadOnlyCompanions()
    {
        foreach (var (suffix, existed) in new[] { ("-wal", _walExisted), ("-shm", _shmExisted) })
        {
            var file = _path + suffix;
            try
            {
                if (!existed && !OperatingSystem.IsWindows() && File.Exists(file)
                    && (File.GetUnixFileMode(file) & UnixFileMode.UserWrite) == 0
                    && (suffix == "-shm" || new FileInfo(file).Length == 0))
                {
                    File.Delete(file);
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not remove the read-only " + file + " (" + exception.Message + ").");
            }
        }
    }
}
