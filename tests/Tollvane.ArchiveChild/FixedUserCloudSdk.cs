using Tollvane.Online.Core;

namespace Tollvane.ArchiveChild;

/// <summary>An SDK that is signed in as one user and drops every cloud request: the apply path needs only the user id.</summary>
public sealed class FixedUserCloudSdk(string userId) : ITollvaneCloudSdk
{
    public void MarkCloudDirty(string? reason)
    {
    }

    public void SaveCloudNow(string? reason)
    {
    }

    public bool CheckpointCloudLocal() => false;

    public string GetUserId() => userId;

    public bool IsSignedIn() => true;

    public bool CanUsePayments() => false;
}
