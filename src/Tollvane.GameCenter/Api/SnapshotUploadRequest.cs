/*
 * Uploads a save built on BaseRevision, which must be 0 or more.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SnapshotUploadRequest(long BaseRevision, string? Snapshot, DateTimeOffset SavedAt, string? DeviceId);
