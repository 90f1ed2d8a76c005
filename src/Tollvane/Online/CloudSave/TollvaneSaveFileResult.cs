namespace Tollvane.Online.CloudSave;

/// <summary>
/// What a backup, export, import or apply of a save file came to: success, or the codec's code with one sentence a
/// player can read. <see cref="Level"/>, <see cref="Diamonds"/> and <see cref="SavedAt"/> describe a file read
/// for import; <see cref="Path"/> is the file written or read.
/// </summary>
public sealed record TollvaneSaveFileResult(bool Success, string Code, string Message)
{
    public string Path { get; init; } = string.Empty;

    public int Level { get; init; }

    public int Diamonds { get; init; }

    /// <summary>The save's own time (its newest bucket stamp), UTC; the Unix epoch when it has none.</summary>
    public DateTime SavedAt { get; init; } = DateTime.UnixEpoch;

    /// <summary>
    /// The file came from another account and becomes the signed-in account's when applied; that account's own
    /// cloud save is never written from here.
    /// </summary>
    public bool Adopted { get; init; }

    /// <summary>The checked snapshot text an import applies.</summary>
    internal string SnapshotText { get; init; } = string.Empty;
}
