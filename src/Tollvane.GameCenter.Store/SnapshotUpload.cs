namespace Tollvane.GameCenter.Store;

/// <summary>
/// The answer to an upload: stored as <see cref="Revision"/>, or refused because the account's revision had moved
/// past the upload's base; <see cref="Current"/> is then what the store holds (null when it holds nothing).
/// </summary>
public sealed record SnapshotUpload(bool Stored, long Revision, CloudSnapshot? Current)
{
    public bool IsConflict => !Stored;
}
