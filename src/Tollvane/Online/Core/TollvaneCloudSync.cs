/*
 * Forwards each call to the static gateway and keeps no state, so update requests wait there until
 * a later flush hands them to the SDK.
 */
namespace Tollvane.Online.Core;

/// <summary>The cloud gateway as ordinary game code sees it.</summary>
public static class TollvaneCloudSync
{
    /// <summary>
    /// Reads the same flag as IsCloudWriteGateOpen, so the two always agree.
    /// </summary>
    public static bool IsReady => TollvaneCloudGateway.IsBootstrapReady;

    public static bool IsCloudWriteGateOpen => TollvaneCloudGateway.IsCloudWriteGateOpen;

    public static bool CanUsePayments => TollvaneCloudGateway.CanUsePayments;

    public static void MarkDirty(string? reason) => TollvaneCloudGateway.MarkDirty(reason);

    public static void SaveNow(string? reason) => TollvaneCloudGateway.SaveNow(reason);

    public static void Touch(string? reason, params ReadOnlySpan<TollvaneCloudBucket> buckets) =>
        TollvaneCloudGateway.Touch(reason, buckets);
}
