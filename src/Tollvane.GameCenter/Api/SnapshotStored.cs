/*
 * Returns the revision the store reports after it accepts an upload.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SnapshotStored(long Revision);
