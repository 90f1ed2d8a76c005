using System.Collections.Immutable;

namespace Tollvane.Kiln.Device;

/// <summary>
/// The device file's content: who is signed in (or that the player signed out), and per account the last agreed
/// sync. <see cref="UserId"/> is null on a device that never signed in.
/// </summary>
public sealed record KilnDeviceState(string DeviceId, string? UserId, bool SignedOut, ImmutableDictionary<string, KilnSyncRecord> Synced)
{
    public static KilnDeviceState New(string deviceId) =>
        new(deviceId, null, false, ImmutableDictionary.Create<string, KilnSyncRecord>(StringComparer.Ordinal));

    public KilnSyncRecord? RecordFor(string userId) => Synced.GetValueOrDefault(userId);

    public KilnDeviceState WithRecord(string userId, KilnSyncRecord record) => this with { Synced = Synced.SetItem(userId, record) };
}
