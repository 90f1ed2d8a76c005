using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Core;

/// <summary>A board controller whose state the test sets, counting commits.</summary>
internal sealed class FakeCloudBoard : ITollvaneCloudBoard
{
    public bool BoardInitialized { get; set; } = true;

    public bool CanCommitBoard { get; set; } = true;

    public int Commits { get; private set; }

    /// <summary>Runs inside the commit, e.g. to see the projection scope or to start a drag.</summary>
    public Action? OnCommit { get; set; }

    public int ReloadRequests { get; private set; }

    public void RequestBoardReload() => ReloadRequests++;

    public void CommitBoard()
    {
        Commits++;
        OnCommit?.Invoke();
    }
}
