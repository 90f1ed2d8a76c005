using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tollvane.Engine.Logging;

namespace Tollvane.Engine.Storage;

public sealed partial class SqlitePreferenceStore
{
    /// <summary>How long no save may come before the write-ahead log is merged into the database file.</summary>
    public static readonly TimeSpan CheckpointIdleTime = TimeSpan.FromSeconds(1);

    private long _lastSaveTimestamp;
    private bool _checkpointDue;

    /// <summary>Why the last save failed, or null while saves reach the disk.</summary>
    public PreferenceSaveException? SaveFailure { get; private set; }

    /// <summary>Set by tests that cannot wait: how long saves must go quiet before <see cref="CheckpointIfIdle"/> merges.</summary>
    internal TimeSpan CheckpointIdle { get; set; } = CheckpointIdleTime;

    /// <summary>Set by tests: an SQLite result code to fail the next write with, as a full or read-only disk would.</summary>
    internal Func<int>? WriteFault { get; set; }

    /// <summary>
    /// Writes the changes since the last save in one transaction. On failure nothing is written, the changes
    /// stay pending for the next save, <see cref="SaveFailure"/> says why, and it is thrown to the caller.
    /// </summary>
    /// <exception cref="PreferenceSaveException">The disk refused the write.</exception>
    public override void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Table.HasChanges)
        {
            return;
        }

        try
        {
            WriteChanges();
        }
        catch (SqliteException exception)
        {
            var failure = new PreferenceSaveException(_path, ReasonFor(exception), exception);
            if (SaveFailure?.Reason != failure.Reason)
            {
                Log.Error(failure.Message + " The game keeps trying; the last save stays as it was.");
            }

            SaveFailure = failure;
            throw failure;
        }

        if (SaveFailure is not null)
        {
            SaveFailure = null;
            Log.Info("Progress is being saved again to " + _path + ".");
        }

        _checkpointDue = true;
        _lastSaveTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Once no save has come for <see cref="CheckpointIdleTime"/>, merges the write-ahead log into the database
    /// file, so that a copy of that file alone (a backup, a sync folder) holds the session. Passive: it never
    /// waits for a lock. Cheap to call every frame; false when there was nothing to do.
    /// </summary>
    public bool CheckpointIfIdle()
    {
        if (!_checkpointDue || _disposed || Table.HasChanges
            || Stopwatch.GetElapsedTime(_lastSaveTimestamp) < CheckpointIdle)
        {
            return false;
        }

        _checkpointDue = false;
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE);");
            return true;
        }
        catch (SqliteException exception)
        {
            // The log keeps the session safe; the merge is retried after the next save.
            Log.Warning("Could not merge the write-ahead log into " + _path + ": " + ReasonFor(exception));
            return false;
        }
    }

    private void WriteChanges()
    {
        _begin.Run();
        try
        {
            if (Table.ClearedAll)
            {
                _deleteAll.Run();
            }

            foreach (var key in Table.Deleted)
            {
                _delete.Bind(1, key);
                _delete.Run();
            }

            foreach (var key in Table.Dirty)
            {
                Table.TryGet(key, out var value);
                _upsert.Bind(1, key);
                _upsert.Bind(2, (long)value.Kind);
                _upsert.Bind(3, value.Int);
                _upsert.Bind(4, (double)value.Float);
                if (value.Text is { } text)
                {
                    _upsert.Bind(5, text);
                }
                else
                {
                    _upsert.BindNull(5);
                }

                _upsert.Run();
            }

            InjectWriteFault();
            _commit.Run();
        }
        catch
        {
            RollBack();
            throw;
        }

        Table.MarkSaved();
    }

    // Nothing of a failed save stays written. A failed commit may have rolled back already; a rollback that fails
    // too leaves the first error the one reported.
    private void RollBack()
    {
        if (raw.sqlite3_get_autocommit(_connection.Handle) != 0)
        {
            return;
        }

        try
        {
            _rollback.Run();
        }
        catch (SqliteException)
        {
        }
    }

    private bool IsDiskFull()
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(_path)!).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private void InjectWriteFault()
    {
        if (WriteFault?.Invoke() is { } code and not 0)
        {
            throw new SqliteException("SQLite Error " + code + ": injected write fault.", code);
        }
    }

    // A sentence the player can act on; the SQLite message stays in the inner exception for the log.
    private string ReasonFor(SqliteException exception) => (exception.SqliteErrorCode & 0xFF) switch
    {
        13 => "The disk is full.",
        // A full disk often shows as a failed write of the index or the log rather than as "full".
        10 when IsDiskFull() => "The disk is full.",
        8 => "The save file is read-only.",
        3 or 23 => "The save file may not be written.",
        5 or 6 => "Another program is holding the save file.",
        10 => "The disk reported an error while writing.",
        14 => "The save file cannot be opened for writing.",
        11 or 26 => "The save file is damaged.",
        _ => "SQLite refused the write (" + exception.Message.Trim() + ").",
    };
}
