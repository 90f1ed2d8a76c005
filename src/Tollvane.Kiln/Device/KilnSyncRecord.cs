namespace Tollvane.Kiln.Device;

/// <summary>What this device last agreed with the cloud for one account: the cloud revision and the hash of the local snapshot.</summary>
public sealed record KilnSyncRecord(long Revision, string Hash);
