/*
 * Sends a cloud save, also inside the 409 answer to a conflict.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SnapshotAnswer(long Revision, string Snapshot, string Hash, DateTimeOffset SavedAt, string DeviceId);
