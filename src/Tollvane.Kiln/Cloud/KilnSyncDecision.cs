using Tollvane.Kiln.Device;

namespace Tollvane.Kiln.Cloud;

/// <summary>
/// The sync decision for two snapshots whose texts differ. A side has changed when it moved since this device's last
/// agreement: the remote by revision, the local by hash; without an agreement, the local side counts as changed when
/// it holds progress and the remote when it exists. A cloud with no snapshot (revision 0, also when its rows were
/// removed after an agreement) is "no cloud save yet": there is nothing to take from it. Clocks and save times never
/// take part.
/// </summary>
public static class KilnSyncDecision
{
    /// <param name="record">The last agreement for this account on this device, or null.</param>
    /// <param name="localHash">Hash of the local snapshot just built.</param>
    /// <param name="localPersistable">The game's answer to "hasPersistableData" for the local snapshot.</param>
    /// <param name="remoteRevision">The cloud revision; 0 when the cloud holds nothing.</param>
    /// <param name="remotePersistable">The game's answer for the remote snapshot; false when there is none.</param>
    public static KilnSyncChoice Decide(KilnSyncRecord? record, string localHash, bool localPersistable, long remoteRevision, bool remotePersistable)
    {
        if (remoteRevision <= 0)
        {
            return localPersistable ? KilnSyncChoice.UseLocal : KilnSyncChoice.InSync;
        }

        var localChanged = record is null ? localPersistable : !string.Equals(record.Hash, localHash, StringComparison.Ordinal);
        var remoteChanged = record is null ? remoteRevision > 0 : remoteRevision != record.Revision;
        return (localChanged, remoteChanged) switch
        {
            (false, false) => KilnSyncChoice.InSync,
            (true, false) => KilnSyncChoice.UseLocal,
            (false, true) => KilnSyncChoice.UseRemote,
            _ when localPersistable && !remotePersistable => KilnSyncChoice.UseLocal,
            _ when remotePersistable && !localPersistable => KilnSyncChoice.UseRemote,
            _ when !localPersistable => KilnSyncChoice.UseRemote,
            _ => KilnSyncChoice.AskPlayer,
        };
    }
}
