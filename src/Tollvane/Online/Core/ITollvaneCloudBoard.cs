namespace Tollvane.Online.Core;

/// <summary>
/// What the cloud gateway needs of the board controller: whether the board can be captured now, and its commit.
/// The board registers itself in <see cref="TollvaneCloudGateway.Board"/> while it exists.
/// </summary>
public interface ITollvaneCloudBoard
{
    /// <summary>The board has loaded itself from its record.</summary>
    bool BoardInitialized { get; }

    /// <summary>False while a drag, an animation, a reload or a cell reservation leaves the board half-changed.</summary>
    bool CanCommitBoard { get; }

    /// <summary>Writes the board on screen into the board record.</summary>
    void CommitBoard();

    /// <summary>Rebuilds the board from its record when it is next idle (a remote snapshot was applied).</summary>
    void RequestBoardReload();
}
