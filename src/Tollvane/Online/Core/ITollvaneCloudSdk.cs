namespace Tollvane.Online.Core;

/// <summary>
/// The platform SDK calls the cloud gateway makes, named as the SDK facade names them. With no implementation
/// set the gateway answers as the facade does without a bridge.
/// </summary>
public interface ITollvaneCloudSdk
{
    void MarkCloudDirty(string? reason);

    void SaveCloudNow(string? reason);

    bool CheckpointCloudLocal();

    string GetUserId();

    bool IsSignedIn();

    bool CanUsePayments();
}
