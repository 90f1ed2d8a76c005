namespace Tollvane.GameCenter.Store;

/// <summary>
/// One stored revision of an account's cloud save. <see cref="Revision"/> starts at 1 and grows by one with every
/// accepted upload; <see cref="Hash"/> is the SHA-256 of the text's UTF-8 bytes in lower-case hexadecimal.
/// </summary>
public sealed record CloudSnapshot(string UserId, long Revision, string SnapshotJson, string Hash, DateTimeOffset SavedAt, string DeviceId);
