namespace Tollvane.Sdk;

/// <summary>
/// The game's side of cloud save: the SDK asks it for the local state and hands remote state back. Every call runs
/// on the main thread.
/// </summary>
public abstract class NimbraSdkSnapshotProvider
{
    /// <summary>The local state as snapshot JSON text.</summary>
    public abstract string? BuildSnapshot();

    /// <summary>Writes a remote snapshot into the local state.</summary>
    public abstract void ApplySnapshot(string dataJson);

    /// <summary>The snapshot brought to the current format; unchanged by default.</summary>
    public virtual string? MigrateSnapshot(string dataJson) => dataJson;

    /// <summary>Whether a snapshot holds progress worth keeping; false by default.</summary>
    public virtual bool HasPersistableData(string dataJson) => false;
}
