using System.Collections.Immutable;

namespace Tollvane.Kiln.Device;

/// <summary>
/// The device file's content: who is signed in (or that the player signed out), and per account the last agreed
/// sync. <see cref="UserId"/> is null on a device that never signed in.
/// </summary>
public sealed record KilnDeviceState(string DeviceId, string? UserId, bool SignedOut, ImmutableDictionary<string, KilnSyncRecord> Synced)
{
    /// <summary>
    /// The account codes this device learned, by user id: the game center keeps only their hashes, so the code its
    /// player is shown comes from here.
    /// </summary>
    public ImmutableDictionary<string, string> Codes { get; init; } = ImmutableDictionary.Create<string, string>(StringComparer.Ordinal);

    public static KilnDeviceState New(string deviceId) =>
        new(deviceId, null, false, ImmutableDictionary.Create<string, KilnSyncRecord>(StringComparer.Ordinal));

    public KilnSyncRecord? RecordFor(string userId) => Synced.GetValueOrDefault(userId);

    public KilnDeviceState WithRecord(string userId, KilnSyncRecord record) => this with { Synced = Synced.SetItem(userId, record) };
}
