namespace Tollvane.Kiln.Device;

/// <summary>A checkpointed snapshot waiting to be sent: whose it is, the cloud revision it was built on, and its text.</summary>
public sealed record KilnPendingUpload(string Id, string UserId, long BaseRevision, string SnapshotJson);
