/*
 * Forwards an interface's calls to the static SDK facade and holds no state, so each runs on its
 * caller's thread and bridge exceptions reach that caller.
 */
using Tollvane.Online.Core;

namespace Tollvane.Sdk;

/// <summary>The cloud gateway's SDK calls, served by <see cref="NimbraSdkKiln"/> (and its no-bridge answers).</summary>
public sealed class KilnCloudSdk : ITollvaneCloudSdk
{
    public static readonly KilnCloudSdk Instance = new();

    private KilnCloudSdk()
    {
    }

    public void MarkCloudDirty(string? reason) => NimbraSdkKiln.MarkCloudDirty(reason);

    public void SaveCloudNow(string? reason) => NimbraSdkKiln.SaveCloudNow(reason);

    /// <summary>
    /// False also when there is no bridge, so it alone does not prove a failed checkpoint.
    /// </summary>
    public bool CheckpointCloudLocal() => NimbraSdkKiln.CheckpointCloudLocal();

    public string GetUserId() => NimbraSdkKiln.GetUserId();

    public bool IsSignedIn() => NimbraSdkKiln.IsSignedIn();

    public bool CanUsePayments() => NimbraSdkKiln.CanUsePayments();
}
