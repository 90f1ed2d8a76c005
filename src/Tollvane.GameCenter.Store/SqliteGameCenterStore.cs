/*
 * Opens the file and serves accounts and cloud snapshots from it. Open sets up the connection,
 * brings the schema up to date and only then builds the store, which owns the connection until
 * Dispose. Snapshots are guarded by revision: an upload names the revision it builds on, and is
 * written only if that is still the current one. The snapshot it replaces moves to an archive in
 * the same transaction.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

/// <summary>
/// The embedded game center: one SQLite file in WAL mode, so several game processes on one machine share it. Every
/// write runs in an immediate transaction, so the revision check of an upload and its write cannot interleave with
/// another process's.
/// </summary>
public sealed partial class SqliteGameCenterStore : IGameCenterServiceStore
{
    /// <summary>
    /// Given to SQLite in milliseconds and to the library in seconds, 10,000 and 10: how long a
    /// statement waits for another process's lock before it fails.
    /// </summary>
    private const int BusyTimeoutMs = 10000;

    /// <summary>
    /// Guards the connection, the disposed flag and the migrated codes. It covers threads of this
    /// process; other processes are held off by SQLite's own file locks.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private bool _disposed;

    /// <summary>
    /// Private, so that a store comes only from Open, with its schema in place. The store takes
    /// over the connection and disposes it.
    /// </summary>
    private SqliteGameCenterStore(string path, SqliteConnection connection)
    {
        Location = path;
        _connection = connection;
    }

    public string Location { get; }

    /// <summary>The game center's clock: gift-code expiry and the redeem lock go by it. Tests move it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; a file that is no store raises <see cref="GameCenterUnavailableException"/>.</summary>
    public static SqliteGameCenterStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            // Without pooling, disposing the connection really closes the file instead of parking
            // the handle for reuse.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = fullPath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = BusyTimeoutMs / 1000,
            }.ToString());
            connection.Open();
            // Set first, so that the statements below already wait for a busy file.
            Execute(connection, $"PRAGMA busy_timeout={BusyTimeoutMs};");
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // In WAL mode this syncs the log at each commit, so a committed write survives a power
            // cut; NORMAL could lose the latest ones.
            Execute(connection, "PRAGMA synchronous=FULL;");

            var hashed = OpenSchema(connection);

            return new SqliteGameCenterStore(fullPath, connection) { _migratedCodes = hashed };
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            // No store exists yet to own the connection, so it is closed here; otherwise the file
            // would stay open after the failure.
            connection?.Dispose();
            throw new GameCenterUnavailableException($"The game center '{fullPath}' cannot be opened: {exception.Message}", exception);
        }
    }

    // Only the hash of the code is kept: the account answered here is the one place its code is ever seen.
    public GameCenterAccount CreateGuestAccount(DateTimeOffset now) => Run(() =>
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        // The insert skips a code whose hash is already taken and the callback then answers false,
        // which tells FreshCode.Store that the candidate was not stored. Only code_hash is
        // excused: a clash of user ids still raises an error.
        var account = FreshCode.Store(
            () => new GameCenterAccount("gc_" + RandomNumberGenerator.GetHexString(32, lowercase: true), AccountCodes.NewGuestName(), AccountCodes.NewCode(), TruncateToMs(now)),
            candidate => Command(transaction, "INSERT INTO accounts (user_id, display_name, code_hash, created_at) VALUES ($id, $name, $code, $created) ON CONFLICT (code_hash) DO NOTHING",
                ("$id", candidate.UserId), ("$name", candidate.DisplayName), ("$code", GameCenterTokens.HashCode(candidate.AccountCode)), ("$created", now.ToUnixTimeMilliseconds())).ExecuteNonQuery() == 1,
            "account code");
        transaction.Commit();
        return account;
    });

    public GameCenterAccount? FindAccount(string userId) =>
        Run(() => ReadAccount("SELECT user_id, display_name, created_at FROM accounts WHERE user_id = $key", userId, string.Empty));

    public GameCenterAccount? FindAccountByCode(string accountCode)
    {
        // The hash matches only the exact text, so the input is brought to its normal form first.
        // Input that has none answers null without touching the file, and the account found
        // carries the normal form, not the text as typed.
        var code = AccountCodes.Normalize(accountCode);
        return code is null
            ? null
            : Run(() => ReadAccount("SELECT user_id, display_name, created_at FROM accounts WHERE code_hash = $key", GameCenterTokens.HashCode(code), code));
    }

    public CloudSnapshot? ReadSnapshot(string userId) => Run(() =>
    {
        using var command = Command(null, "SELECT user_id, revision, body, hash, saved_at, device_id FROM snapshots WHERE user_id = $id", ("$id", userId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadSnapshotRow(reader) : null;
    });

    /// <summary>
    /// With revision 4 stored, an upload based on 4 archives it, writes 5 and answers accepted with
    /// 5. One based on 3 writes nothing and answers refused with 4 and the stored snapshot, so that
    /// the caller can reconcile and try again.
    /// </summary>
    public SnapshotUpload UploadSnapshot(string userId, long baseRevision, string snapshotJson, DateTimeOffset savedAt, string deviceId)
    {
        ArgumentNullException.ThrowIfNull(snapshotJson);
        return Run(() =>
        {
            using var transaction = _connection.BeginTransaction(deferred: false);
            if (Scalar(transaction, "SELECT COUNT(*) FROM accounts WHERE user_id = $id", ("$id", userId)) is not long accounts || accounts == 0)
            {
                throw new UnknownAccountException(userId);
            }

            CloudSnapshot? current;
            using (var read = Command(transaction, "SELECT user_id, revision, body, hash, saved_at, device_id FROM snapshots WHERE user_id = $id", ("$id", userId)))
            using (var reader = read.ExecuteReader())
            {
                current = reader.Read() ? ReadSnapshotRow(reader) : null;
            }

            // No snapshot counts as revision 0, so a first upload must be based on 0 and becomes
            // revision 1.
            var currentRevision = current?.Revision ?? 0;
            // Any difference refuses, a base ahead of the stored revision included. Returning
            // without a commit rolls the transaction back.
            if (currentRevision != baseRevision)
            {
                return new SnapshotUpload(false, currentRevision, current);
            }

            // Must come before the write below, which replaces the user's one row and would lose
            // the old body. A first upload has nothing to archive.
            if (current is not null)
            {
                Command(transaction, "INSERT OR REPLACE INTO snapshot_archive (user_id, revision, body, hash, saved_at, device_id) SELECT user_id, revision, body, hash, saved_at, device_id FROM snapshots WHERE user_id = $id",
                    ("$id", userId)).ExecuteNonQuery();
            }

            var next = currentRevision + 1;
            Command(transaction, "INSERT OR REPLACE INTO snapshots (user_id, revision, body, hash, saved_at, device_id) VALUES ($id, $rev, $body, $hash, $saved, $device)",
                ("$id", userId), ("$rev", next), ("$body", snapshotJson), ("$hash", HashOf(snapshotJson)), ("$saved", savedAt.ToUnixTimeMilliseconds()), ("$device", deviceId)).ExecuteNonQuery();
            // Archive copy and new snapshot become visible together; a failure before this keeps
            // the old snapshot current.
            transaction.Commit();
            return new SnapshotUpload(true, next, null);
        });
    }

    /// <summary>
    /// Newest first. The current snapshot is not among them: it enters the archive when the next
    /// upload replaces it.
    /// </summary>
    public IReadOnlyList<CloudSnapshot> ReadArchivedSnapshots(string userId) => Run<IReadOnlyList<CloudSnapshot>>(() =>
    {
        using var command = Command(null, "SELECT user_id, revision, body, hash, saved_at, device_id FROM snapshot_archive WHERE user_id = $id ORDER BY revision DESC", ("$id", userId));
        using var reader = command.ExecuteReader();
        var list = new List<CloudSnapshot>();
        while (reader.Read())
        {
            list.Add(ReadSnapshotRow(reader));
        }

        return list;
    });

    /// <summary>SHA-256 of the text's UTF-8 bytes, lower-case hexadecimal.</summary>
    public static string HashOf(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public void Dispose()
    {
        // Waits for work in progress, so the connection is not closed under a running statement.
        // Calls through Run after this raise ObjectDisposedException, while a second Dispose does
        // nothing.
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _connection.Dispose();
        }
    }
}
