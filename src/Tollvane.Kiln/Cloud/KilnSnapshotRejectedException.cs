namespace Tollvane.Kiln.Cloud;

/// <summary>The game refused a snapshot the SDK handed it; <see cref="Exception.Message"/> is the game's own reason.</summary>
public sealed class KilnSnapshotRejectedException(string reason, Exception innerException) : Exception(reason, innerException);
