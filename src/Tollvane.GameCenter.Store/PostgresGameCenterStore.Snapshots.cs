/*
 * Stores one current snapshot per account under a rising revision and keeps replaced ones in an
 * archive table. An upload names the revision it was built on: base 0 inserts the first row, any
 * other base archives the current row and overwrites it. When the base no longer matches, the
 * transaction is rolled back and the caller gets what the store holds now.
 */
using Npgsql;

namespace Tollvane.GameCenter.Store;

public sealed partial class PostgresGameCenterStore
{
    /// <summary>
    /// ReadSnapshotRow reads these by position, and the first insert lists its values in the same
    /// order, so a change here must be made in both.
    /// </summary>
    private const string SnapshotColumns = "user_id, revision, body, hash, saved_at, device_id";

    public CloudSnapshot? ReadSnapshot(string userId) => Run(connection => ReadCurrent(connection, null, userId));

    // The revision is a counter checked and moved by the one UPDATE: two uploads on one base cannot both pass, and an
    // upload built on a revision that came back to the same content (A, B, A) is still refused.
    public SnapshotUpload UploadSnapshot(string userId, long baseRevision, string snapshotJson, DateTimeOffset savedAt, string deviceId)
    {
        ArgumentNullException.ThrowIfNull(snapshotJson);
        // Worked out before Run, so a retried transaction does not hash the body again.
        var hash = SqliteGameCenterStore.HashOf(snapshotJson);
        return Run(connection =>
        {
            using var transaction = connection.BeginTransaction();
            int written;
            // Base 0 means the uploader knows of no snapshot. If a row exists after all, the
            // insert writes nothing and the upload ends as a conflict.
            if (baseRevision == 0)
            {
                written = Execute(connection, transaction,
                    $"INSERT INTO snapshots ({SnapshotColumns}) VALUES (@id, 1, @body, @hash, @saved, @device) ON CONFLICT (user_id) DO NOTHING",
                    ("id", userId), ("body", snapshotJson), ("hash", hash), ("saved", Db(savedAt)), ("device", deviceId));
            }
            else
            {
                // Must come before the UPDATE, which overwrites the row copied here. A base that
                // is already stale matches no row and archives nothing.
                Execute(connection, transaction,
                    $"INSERT INTO snapshot_archive ({SnapshotColumns}) SELECT {SnapshotColumns} FROM snapshots WHERE user_id = @id AND revision = @base ON CONFLICT DO NOTHING",
                    ("id", userId), ("base", baseRevision));
                written = Execute(connection, transaction,
                    "UPDATE snapshots SET revision = revision + 1, body = @body, hash = @hash, saved_at = @saved, device_id = @device WHERE user_id = @id AND revision = @base",
                    ("id", userId), ("base", baseRevision), ("body", snapshotJson), ("hash", hash), ("saved", Db(savedAt)), ("device", deviceId));
            }

            // One row written means the base was still current: an upload on base 4 is stored as
            // revision 5.
            if (written == 1)
            {
                transaction.Commit();
                return new SnapshotUpload(true, baseRevision + 1, null);
            }

            // Also undoes an archive copy made just before a rival upload moved the revision.
            transaction.Rollback();
            var current = ReadCurrent(connection, null, userId);
            // With no snapshot to show, a missing account is told apart from an account that has
            // none. The latter gets a conflict with revision 0, the base a first upload uses.
            if (current is null && Scalar(connection, null, "SELECT 1 FROM accounts WHERE user_id = @id", ("id", userId)) is null)
            {
                throw new UnknownAccountException(userId);
            }

            return new SnapshotUpload(false, current?.Revision ?? 0, current);
        });
    }

    public IReadOnlyList<CloudSnapshot> ReadArchivedSnapshots(string userId) => Run<IReadOnlyList<CloudSnapshot>>(connection =>
    {
        using var command = Command(connection, null, $"SELECT {SnapshotColumns} FROM snapshot_archive WHERE user_id = @id ORDER BY revision DESC", ("id", userId));
        using var reader = command.ExecuteReader();
        var list = new List<CloudSnapshot>();
        while (reader.Read())
        {
            list.Add(ReadSnapshotRow(reader));
        }

        return list;
    });

    private static CloudSnapshot? ReadCurrent(NpgsqlConnection connection, NpgsqlTransaction? transaction, string userId)
    {
        using var command = Command(connection, transaction, $"SELECT {SnapshotColumns} FROM snapshots WHERE user_id = @id", ("id", userId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadSnapshotRow(reader) : null;
    }

    /// <summary>
    /// Columns are read in the order of SnapshotColumns, for current and archived rows alike.
    /// </summary>
    private static CloudSnapshot ReadSnapshotRow(NpgsqlDataReader reader) =>
        new(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), Utc(reader.GetDateTime(4)), reader.GetString(5));
}
