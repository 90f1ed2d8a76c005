/*
 * Keeps a text trail of what the gateway sends to the cloud. The three cloud calls pass through
 * Record, which fails once when told to. The three queries bypass it: they raise QueryCount and
 * return whatever the test has set.
 */
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Core;

/// <summary>An SDK that records every cloud call and can be told to fail or to answer.</summary>
internal sealed class RecordingCloudSdk : ITollvaneCloudSdk
{
    public List<string> Calls { get; } = [];

    public int QueryCount { get; private set; }

    public Exception? ThrowOnNextCloudCall { get; set; }

    public bool CheckpointResult { get; set; } = true;

    public string UserId { get; set; } = string.Empty;

    public bool SignedIn { get; set; }

    public bool PaymentsUsable { get; set; }

    public void MarkCloudDirty(string? reason) => Record("markCloudDirty", reason);

    public void SaveCloudNow(string? reason) => Record("saveCloudNow", reason);

    public bool CheckpointCloudLocal()
    {
        Record("checkpointCloudLocal", null);
        return CheckpointResult;
    }

    public string GetUserId()
    {
        QueryCount++;
        return UserId;
    }

    public bool IsSignedIn()
    {
        QueryCount++;
        return SignedIn;
    }

    public bool CanUsePayments()
    {
        QueryCount++;
        return PaymentsUsable;
    }

    private void Record(string call, string? reason)
    {
        // The exception is cleared before it is thrown, so it fails one call only, and that call
        // is not added to Calls.
        if (ThrowOnNextCloudCall is { } exception)
        {
            ThrowOnNextCloudCall = null;
            throw exception;
        }

        Calls.Add(reason is null ? call : call + "(" + reason + ")");
    }
}
