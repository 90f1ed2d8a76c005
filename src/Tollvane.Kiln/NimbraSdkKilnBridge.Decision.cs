using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Cloud;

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
                        if (ApplyRemote(game, userId, remote!, local))
                        {
                            Settled();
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

    // Worker: migrate, then apply only if the local state is still what was just built; records a fresh build.
    private bool ApplyRemote(KilnGameSide game, string userId, CloudSnapshot remote, string expectedLocal)
    {
        var migrated = game.Migrate(remote.SnapshotJson);
        if (!game.TryApply(expectedLocal, migrated))
        {
            Log.Info(LogPrefix + "the local state changed before the cloud save could be applied; deciding again.");
            return false;
        }

        var fresh = game.Build();
        Agree(userId, remote.Revision, SqliteGameCenterStore.HashOf(fresh));
        Log.Info($"{LogPrefix}applied cloud revision {remote.Revision}.");
        return true;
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
        ReportState("CONFLICT");
        var zone = TimeZoneInfo.Local;
        var localSummary = _conflictLocalSummary = KilnSnapshotSummary.Read(local);
        var remoteSummary = KilnSnapshotSummary.Read(remote.SnapshotJson);
        _ui.Post(s => s.ShowConflict(localSummary, remoteSummary, zone));
    }

    /// <summary>"Use this device" on the conflict sheet: the local save replaces the cloud's, which stays in the archive.</summary>
    internal void ChooseThisDevice() => Post("chooseThisDevice", () => ResolveConflict(useLocal: true));

    /// <summary>"Use cloud save" on the conflict sheet: the cloud save replaces the local one, which the game archives.</summary>
    internal void ChooseCloudSave() => Post("chooseCloudSave", () => ResolveConflict(useLocal: false));

    private void ResolveConflict(bool useLocal)
    {
        if (_conflictRemote is not { } shown || _session is not { } session || _gameSide is not { } game)
        {
            return;
        }

        var userId = session.Account.UserId;
        _ui.Post(s => s.HideConflict());
        try
        {
            var store = OpenStore();
            SendPendingUpload();
            Network();
            var remote = store.ReadSnapshot(userId);
            if (remote is null || remote.Revision != shown.Revision)
            {
                // Another device saved while the sheet was open: show what the cloud holds now.
                _conflictRemote = null;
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
                    _conflictRemote = null;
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

                if (ApplyRemote(game, userId, remote, local))
                {
                    _conflictRemote = null;
                    Settled();
                    return;
                }
            }

            Log.Warning(LogPrefix + "the cloud save could not be applied while the game kept changing; the sheet stays open.");
            _ui.Post(s => s.ShowConflict(KilnSnapshotSummary.Read(game.Build()), KilnSnapshotSummary.Read(remote.SnapshotJson), TimeZoneInfo.Local));
        }
        catch (GameCenterUnavailableException exception)
        {
            Failed("NETWORK_ERROR", exception.Message, retry: false);
            _ui.Post(s => s.ShowConflict(_conflictLocalSummary, KilnSnapshotSummary.Read(shown.SnapshotJson), TimeZoneInfo.Local));
        }
        catch (KilnSnapshotRejectedException exception)
        {
            _conflictRemote = null;
            Reject(userId, exception);
        }
        catch (InvalidOperationException exception)
        {
            Failed("SNAPSHOT_BUILD_FAILED", KilnGameSide.ReasonOf(exception), retry: false);
            _ui.Post(s => s.ShowConflict(_conflictLocalSummary, KilnSnapshotSummary.Read(shown.SnapshotJson), TimeZoneInfo.Local));
        }
    }
}
