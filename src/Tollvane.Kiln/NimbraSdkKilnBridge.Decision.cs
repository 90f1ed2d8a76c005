using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Cloud;
using Tollvane.Kiln.Ui;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    // Worker: brings the signed-in account's local and cloud snapshots together, or opens the sheet. Store failures
    // reach the caller; a snapshot the game refuses leaves both sides as they are for the rest of the session.
    private void RunSyncDecision()
    {
        if (_session is not { } session || _gameSide is not { } game)
        {
            return;
        }

        var userId = session.Account.UserId;
        var store = OpenStore();
        try
        {
            for (var round = 0; round < DecisionRounds; round++)
            {
                SendPendingUpload();
                Network();
                var remote = store.ReadSnapshot(userId);
                _cachedRemote = remote?.SnapshotJson;
                var local = game.Build();
                var localHash = SqliteGameCenterStore.HashOf(local);
                if (remote is not null && remote.Hash == localHash)
                {
                    Agree(userId, remote.Revision, localHash);
                    Settled();
                    return;
                }

                var record = _device.Read().RecordFor(userId);
                var choice = KilnSyncDecision.Decide(
                    record,
                    localHash,
                    game.HasPersistableData(local),
                    remote?.Revision ?? 0,
                    remote is not null && game.HasPersistableData(remote.SnapshotJson));
                Log.Info($"{LogPrefix}sync decision: {choice} (agreed revision {record?.Revision.ToString() ?? "none"}, cloud revision {remote?.Revision ?? 0}).");
                switch (choice)
                {
                    case KilnSyncChoice.InSync:
                        Settled();
                        return;
                    case KilnSyncChoice.UseLocal:
                        Network();
                        var result = store.UploadSnapshot(userId, remote?.Revision ?? 0, local, _options.Clock.UtcNow, _device.Read().DeviceId);
                        if (result.Stored)
                        {
                            Agree(userId, result.Revision, localHash);
                            Settled();
                            return;
                        }

                        continue;
                    case KilnSyncChoice.UseRemote:
                        if (ApplyRemote(game, userId, remote!, local, recorded =>
                            {
                                if (recorded)
                                {
                                    Settled();
                                }
                            }))
                        {
                            return;
                        }

                        continue;
                    default:
                        OpenConflict(remote!, local);
                        return;
                }
            }

            Log.Warning($"{LogPrefix}the local state kept changing during {DecisionRounds} sync rounds; trying again later.");
            _dirty = true;
            _worker!.Schedule(UploadTimer, _options.DirtyQuietMs, () => Upload("retry"));
        }
        catch (KilnSnapshotRejectedException exception)
        {
            Reject(userId, exception);
        }
        catch (InvalidOperationException exception)
        {
            Failed("SNAPSHOT_BUILD_FAILED", KilnGameSide.ReasonOf(exception), retry: true);
        }
    }

    // Worker: migrate, then apply only if the local state is still what was just built; then record it as agreed
    // and call finish (true once recorded). The record is the applied snapshot, which the cloud holds, never a later
    // build: the apply asks the board to rebuild at its next idle frame, and play in that wait is not in the cloud.
    // Until the rebuilt board builds no upload goes; if that build differs from what was applied, it is uploaded.
    private bool ApplyRemote(KilnGameSide game, string userId, CloudSnapshot remote, string expectedLocal, Action<bool> finish)
    {
        var migrated = game.Migrate(remote.SnapshotJson);
        if (!game.TryApply(expectedLocal, migrated))
        {
            Log.Info(LogPrefix + "the local state changed before the cloud save could be applied; deciding again.");
            return false;
        }

        Log.Info($"{LogPrefix}applied cloud revision {remote.Revision}.");
        var applied = SqliteGameCenterStore.HashOf(migrated);
        var agreed = false;
        _recordingApply = true;
        _uploadAfterRecord = null;
        WhenBoardSettles(
            ApplyRecordTimer,
            () =>
            {
                if (!agreed)
                {
                    // At once, so that a checkpoint taken during the wait (a quit) builds on this revision.
                    Agree(userId, remote.Revision, applied);
                    agreed = true;
                }

                var changed = SqliteGameCenterStore.HashOf(game.Build()) != applied;
                var asked = EndRecordingApply();
                finish(true);
                if (changed)
                {
                    Log.Info($"{LogPrefix}the game changed while applied cloud revision {remote.Revision} was being recorded; uploading the change.");
                }

                if (asked is not null || changed)
                {
                    // Its own turn: its failures are an upload's, not the record's.
                    var why = asked ?? "applied_then_changed";
                    _worker!.Schedule(UploadTimer, 0, () => Upload(why));
                }
            },
            exception =>
            {
                // Not confirmed by a build: the retry's upload compares again and settles it.
                EndRecordingApply();
                Failed("SNAPSHOT_BUILD_FAILED", KilnGameSide.ReasonOf(exception), retry: true);
                finish(false);
            });
        return true;
    }

    // Worker: uploads are let through again; returns the reason of one asked for meanwhile, if any.
    private string? EndRecordingApply()
    {
        var asked = _uploadAfterRecord;
        _recordingApply = false;
        _uploadAfterRecord = null;
        return asked;
    }

    // Worker: runs step now or, while the board is part-way through a change, again every BoardRetryMs for at most
    // BoardWaitMs. A step refused for a busy board has changed nothing, so running it again repeats nothing; any
    // other failure, or a board still busy at the end, goes to giveUp, so that what waits on the step (a sheet shown
    // working) is never left waiting.
    private void WhenBoardSettles(string timer, Action step, Action<Exception> giveUp, long deadlineMs = -1)
    {
        var now = _options.Clock.ElapsedMilliseconds;
        if (deadlineMs < 0)
        {
            deadlineMs = now + BoardWaitMs;
        }

        try
        {
            step();
        }
        catch (KilnBoardBusyException exception)
        {
            if (now >= deadlineMs)
            {
                giveUp(exception);
                return;
            }

            _worker!.Schedule(timer, BoardRetryMs, () => WhenBoardSettles(timer, step, giveUp, deadlineMs));
        }
        catch (Exception exception) when (exception is not (OperationCanceledException or OutOfMemoryException))
        {
            giveUp(exception);
        }
    }

    private void Reject(string userId, Exception exception)
    {
        var reason = KilnGameSide.ReasonOf(exception);
        Log.Error($"{LogPrefix}the game refused a cloud snapshot: {reason}. Local and cloud saves are left as they are.");
        _suspendedFor = userId;
        _dirty = false;
        _worker!.Cancel(UploadTimer);
        ReportState("ERROR", "SNAPSHOT_REJECTED");
    }

    private KilnSnapshotSummary _conflictLocalSummary = KilnSnapshotSummary.Unknown;

    private void OpenConflict(CloudSnapshot remote, string local)
    {
        _conflictRemote = remote;
        _choosing = false;
        _worker!.Cancel(ChoiceTimer);
        ReportState("CONFLICT");
        var zone = TimeZoneInfo.Local;
        var localSummary = _conflictLocalSummary = KilnSnapshotSummary.Read(local);
        var remoteSummary = KilnSnapshotSummary.Read(remote.SnapshotJson);
        _ui.Post(s => s.ShowConflict(localSummary, remoteSummary, zone));
    }

    /// <summary>"Use this device" on the conflict sheet: the local save replaces the cloud's, which stays in the archive.</summary>
    internal void ChooseThisDevice() => Post("chooseThisDevice", () => Choose(useLocal: true));

    /// <summary>"Use cloud save" on the conflict sheet: the cloud save replaces the local one, which the game archives.</summary>
    internal void ChooseCloudSave() => Post("chooseCloudSave", () => Choose(useLocal: false));

    // Worker: the first press holds until it is carried out or handed back to the player; another meanwhile is
    // ignored. While the board is part-way through a change the choice waits for it (the sheet shows it working),
    // bounded: a board busy for longer hands the sheet back, saying so, with nothing changed.
    private void Choose(bool useLocal)
    {
        if (_choosing)
        {
            return;
        }

        if (_conflictRemote is not { } shown || _session is null || _gameSide is null)
        {
            _ui.Post(s => s.HideConflict());
            return;
        }

        _choosing = true;
        var tries = 0;
        WhenBoardSettles(
            ChoiceTimer,
            () => ResolveConflict(useLocal, shown, askBoardFirst: tries++ > 0),
            exception =>
            {
                _choosing = false;
                if (exception is KilnBoardBusyException)
                {
                    Log.Warning($"{LogPrefix}the board stayed busy for {BoardWaitMs} ms; the choice was not carried out and the sheet asks again.");
                    ShowConflictAgain(_conflictLocalSummary, shown, KilnScreens.BoardBusyNote);
                    return;
                }

                // A failure the choice does not foresee (an account the game center no longer knows, a device file
                // that cannot be written): the sheet, if still open, goes back to the player instead of staying
                // "working" with both buttons off.
                Log.Error($"{LogPrefix}the choice could not be carried out: {exception.Message}");
                if (ReferenceEquals(_conflictRemote, shown))
                {
                    ShowConflictAgain(_conflictLocalSummary, shown, KilnScreens.FailedNote);
                }
            });
    }

    // Worker: one attempt at the player's choice. A busy board throws KilnBoardBusyException before anything was
    // read from the game center or changed; every other outcome ends the choice.
    private void ResolveConflict(bool useLocal, CloudSnapshot shown, bool askBoardFirst)
    {
        if (!ReferenceEquals(_conflictRemote, shown) || _session is not { } session || _gameSide is not { } game)
        {
            // The sheet was opened again for something else, or the account went.
            _choosing = false;
            return;
        }

        var userId = session.Account.UserId;
        try
        {
            if (askBoardFirst)
            {
                // A board still busy costs no trip to the game center.
                _ = game.Build();
            }

            var store = OpenStore();
            SendPendingUpload();
            Network();
            var remote = store.ReadSnapshot(userId);
            if (remote is null || remote.Revision != shown.Revision)
            {
                // Another device saved while the sheet was open: show what the cloud holds now.
                CloseConflict();
                RunSyncDecision();
                return;
            }

            for (var attempt = 0; attempt < DecisionRounds; attempt++)
            {
                var local = game.Build();
                if (useLocal)
                {
                    Network();
                    var result = store.UploadSnapshot(userId, remote.Revision, local, _options.Clock.UtcNow, _device.Read().DeviceId);
                    CloseConflict();
                    if (result.Stored)
                    {
                        Agree(userId, result.Revision, SqliteGameCenterStore.HashOf(local));
                        Settled();
                    }
                    else
                    {
                        RunSyncDecision();
                    }

                    return;
                }

                if (ApplyRemote(game, userId, remote, local, recorded =>
                    {
                        CloseConflict();
                        if (recorded)
                        {
                            Settled();
                        }
                    }))
                {
                    return;
                }
            }

            var now = KilnSnapshotSummary.Read(game.Build());
            _choosing = false;
            Log.Warning(LogPrefix + "the cloud save could not be applied while the game kept changing; the sheet stays open.");
            ShowConflictAgain(now, remote, note: null);
        }
        catch (GameCenterUnavailableException exception)
        {
            _choosing = false;
            Failed("NETWORK_ERROR", exception.Message, retry: false);
            ShowConflictAgain(_conflictLocalSummary, shown, KilnScreens.OfflineNote);
        }
        catch (KilnSnapshotRejectedException exception)
        {
            CloseConflict();
            Reject(userId, exception);
        }
        catch (InvalidOperationException exception) when (exception is not KilnBoardBusyException)
        {
            _choosing = false;
            Failed("SNAPSHOT_BUILD_FAILED", KilnGameSide.ReasonOf(exception), retry: false);
            ShowConflictAgain(_conflictLocalSummary, shown, KilnScreens.FailedNote);
        }
    }

    private void CloseConflict()
    {
        _conflictRemote = null;
        _choosing = false;
        _ui.Post(s => s.HideConflict());
    }

    private void ShowConflictAgain(KilnSnapshotSummary local, CloudSnapshot remote, string? note)
    {
        var cloud = KilnSnapshotSummary.Read(remote.SnapshotJson);
        _ui.Post(s => s.ShowConflict(local, cloud, TimeZoneInfo.Local, note));
    }
}
