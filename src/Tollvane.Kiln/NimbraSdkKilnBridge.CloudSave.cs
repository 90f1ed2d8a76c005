using System.Runtime.ExceptionServices;
using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Cloud;
using Tollvane.Kiln.Device;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    private const string UploadTimer = "upload";
    private const int DecisionRounds = 5;
    private const int RetryBaseMs = 5000;
    private const int RetryMaxMs = 60000;
    private const string ChoiceTimer = "conflictChoice";
    private const string ApplyRecordTimer = "applyRecord";

    /// <summary>How long the sheet's choice, or the record of an applied cloud save, waits for the board to finish a change.</summary>
    internal const int BoardWaitMs = 5000;

    /// <summary>How often a step waiting for the board asks again: a change lasts frames, not seconds.</summary>
    internal const int BoardRetryMs = 100;

    // Worker-only state of the cloud save.
    private bool _dirty;
    private int _failures;
    private CloudSnapshot? _conflictRemote;
    private bool _choosing;
    private bool _recordingApply;
    private string? _uploadAfterRecord;
    private string? _suspendedFor;
    private string _syncState = "IDLE";
    private volatile string? _cachedRemote;

    /// <summary>The last reported cloud state: IDLE, DIRTY, UPLOADING, CONFLICT or ERROR.</summary>
    public string SyncState => _syncState;

    /// <summary>True while the conflict sheet waits for the player.</summary>
    public bool IsConflictOpen => _conflictRemote is not null;

    // Worker: "markCloudDirty": upload once the game has been quiet for a while.
    private void MarkDirty()
    {
        if (_session is null || _retired)
        {
            return;
        }

        if (!_dirty)
        {
            _dirty = true;
            if (_conflictRemote is null && _suspendedFor is null)
            {
                ReportState("DIRTY");
            }
        }

        _worker!.Schedule(UploadTimer, _options.DirtyQuietMs, () => Upload("quiet"));
    }

    // Worker: sends the local snapshot if it changed since the last agreement. A board part-way through a change is
    // only "not now": the upload waits for it quietly and fails only if it stays busy past the wait.
    private void Upload(string why)
    {
        _worker!.Cancel(UploadTimer);
        WhenBoardSettles(UploadTimer, () => UploadNow(why), UploadFailed);
    }

    private void UploadNow(string why)
    {
        if (_session is not { } session || _retired)
        {
            return;
        }

        if (_recordingApply)
        {
            // Sent once the applied cloud save is recorded: the Settled() that ends the record would drop a mere mark.
            _uploadAfterRecord ??= why;
            _dirty = true;
            return;
        }

        if (_conflictRemote is not null || _suspendedFor == session.Account.UserId)
        {
            _dirty = true;
            return;
        }

        if (_gameSide is not { } game || _hostStopped)
        {
            // A stopped host answers no builds; its stop checkpoint carries the state instead.
            return;
        }

        if (_syncState != "UPLOADING")
        {
            ReportState("UPLOADING");
        }

        var store = OpenStore();
        SendPendingUpload();
        var local = game.Build();
        var localHash = SqliteGameCenterStore.HashOf(local);
        var record = _device.Read().RecordFor(session.Account.UserId);
        if (record is not null ? record.Hash == localHash : !game.HasPersistableData(local))
        {
            // Unchanged, or a fresh account with nothing worth keeping yet.
            Settled();
            return;
        }

        Network();
        var result = store.UploadSnapshot(session.Account.UserId, record?.Revision ?? 0, local, _options.Clock.UtcNow, _device.Read().DeviceId);
        if (result.Stored)
        {
            Agree(session.Account.UserId, result.Revision, localHash);
            Log.Info($"{LogPrefix}uploaded revision {result.Revision} ({why}).");
            Settled();
            return;
        }

        Log.Info($"{LogPrefix}upload refused: the cloud moved to revision {result.Revision} past {record?.Revision ?? 0}.");
        ReportState("CONFLICT");
        RunSyncDecision();
    }

    private void UploadFailed(Exception exception)
    {
        switch (exception)
        {
            case GameCenterUnavailableException:
                Failed("NETWORK_ERROR", exception.Message, retry: true);
                break;
            case KilnSnapshotRejectedException:
                if (_session is { } session)
                {
                    Reject(session.Account.UserId, exception);
                }

                break;
            case InvalidOperationException:
                // The game could not build now (a board still busy after the wait, a paused main loop): try again soon.
                Failed("SNAPSHOT_BUILD_FAILED", KilnGameSide.ReasonOf(exception), retry: true);
                break;
            default:
                ExceptionDispatchInfo.Capture(exception).Throw();
                break;
        }
    }

    private void Settled()
    {
        _dirty = false;
        _failures = 0;
        ReportState("IDLE");
    }

    private void Failed(string errorCode, string detail, bool retry)
    {
        Log.Warning($"{LogPrefix}cloud save failed ({errorCode}): {detail}");
        ReportState("ERROR", errorCode);
        if (retry)
        {
            _dirty = true;
            _failures++;
            var delay = Math.Min(RetryMaxMs, RetryBaseMs * (1L << Math.Min(_failures - 1, 4)));
            _worker!.Schedule(UploadTimer, delay, () => Upload("retry"));
        }
    }

    private void ReportState(string state, string errorCode = "")
    {
        _syncState = state;
        Emit("CloudSyncStateChanged", ("state", state), ("errorCode", errorCode));
    }

    private void Agree(string userId, long revision, string hash) =>
        _device.Update(d => d.WithRecord(userId, new KilnSyncRecord(revision, hash)));

    // Main thread: makes what the game just saved durable as the next upload, before the worker gets to it.
    private bool CheckpointLocal(bool andUpload = true)
    {
        if (_session is not { } session || _gameSide is not { } game || _retired || !WriteCheckpoint(session, game))
        {
            return false;
        }

        if (andUpload)
        {
            Post("checkpoint", () => Upload("checkpoint"));
        }

        return true;
    }

    private bool WriteCheckpoint(KilnSession session, KilnGameSide game)
    {
        try
        {
            var local = game.Build();
            var record = _device.Read().RecordFor(session.Account.UserId);
            _device.WritePending(session.Account.UserId, record?.Revision ?? 0, local);
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogPrefix}local checkpoint failed ('{_device.PendingPath}'): {KilnGameSide.ReasonOf(exception)}");
            return false;
        }
    }

    // Worker: a checkpoint not yet sent goes first, on the revision it was built on; if the cloud moved meanwhile it
    // is dropped, and the local state it came from takes part in the next decision instead.
    private void SendPendingUpload(IGameCenterStore? via = null)
    {
        if (_device.ReadPending() is not { } pending)
        {
            return;
        }

        var agreed = _device.Read().RecordFor(pending.UserId);
        if (agreed is not null && agreed.Revision == pending.BaseRevision && agreed.Hash == SqliteGameCenterStore.HashOf(pending.SnapshotJson))
        {
            // The cloud already holds exactly this: a new revision would only make other devices apply it again.
            _device.ClearPending(pending.Id);
            return;
        }

        var store = via ?? OpenStore();
        Network();
        var result = store.UploadSnapshot(pending.UserId, pending.BaseRevision, pending.SnapshotJson, _options.Clock.UtcNow, _device.Read().DeviceId);
        if (result.Stored)
        {
            Agree(pending.UserId, result.Revision, SqliteGameCenterStore.HashOf(pending.SnapshotJson));
            Log.Info($"{LogPrefix}checkpoint sent as revision {result.Revision}.");
        }
        else if (result.Current?.Hash != SqliteGameCenterStore.HashOf(pending.SnapshotJson))
        {
            Log.Info($"{LogPrefix}checkpoint on revision {pending.BaseRevision} superseded by revision {result.Revision}; the sync decision takes over.");
        }

        _device.ClearPending(pending.Id);
    }

    // Worker: before another account takes over, the one being left uploads what changed on it.
    private void SaveBeforeLeaving()
    {
        try
        {
            SendPendingUpload();
            Upload("account_switch");
        }
        catch (GameCenterUnavailableException exception)
        {
            Log.Warning(LogPrefix + "could not save before switching accounts: " + exception.Message);
        }
    }

    // Main thread: the host is stopping, and the process may end before the worker could ask the game for a build:
    // take the build now, make it durable and let the worker send it without the game.
    private void CheckpointOnStop()
    {
        if (!_hostStopped)
        {
            CheckpointAndSend();
        }
    }

    // Main thread, after the app's loop and the worker: the quit handlers may have saved after the host's stop, so
    // the session that just retired takes the final build. Off the main thread there is no frame left to build it.
    private void CheckpointAtExit(KilnSession? session)
    {
        try
        {
            if (session is null || _gameSide is not { } game || !WriteCheckpoint(session, game))
            {
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Log.Warning(LogPrefix + "the final save waits for the next start: the exit did not run on the game's main thread.");
            return;
        }

        try
        {
            using var store = _options.OpenStore(_options.GameCenterPath);
            SendPendingUpload(store);
        }
        catch (Exception exception) when (exception is GameCenterUnavailableException or UnknownAccountException)
        {
            Log.Warning(LogPrefix + "the final save waits for the next start: " + exception.Message);
        }
    }

    private void CheckpointAndSend()
    {
        if (_session is null)
        {
            return;
        }

        var written = CheckpointLocal(andUpload: false);
        _hostStopped = true;
        if (written)
        {
            Post("hostStop", () =>
            {
                try
                {
                    SendPendingUpload();
                    Settled();
                }
                catch (GameCenterUnavailableException exception)
                {
                    Log.Warning(LogPrefix + "the stop checkpoint waits for the next start: " + exception.Message);
                }
            });
        }
    }

    private void FlushOnBackground()
    {
        if (_dirty)
        {
            Upload("background");
        }
    }
}
