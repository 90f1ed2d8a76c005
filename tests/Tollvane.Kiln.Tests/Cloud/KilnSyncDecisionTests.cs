using Tollvane.Kiln.Cloud;
using Tollvane.Kiln.Device;

namespace Tollvane.Kiln.Tests.Cloud;

public sealed class KilnSyncDecisionTests
{
    private const string Agreed = "agreed-hash";
    private const string Moved = "moved-hash";

    [Theory]
    // After an agreement at revision 3: which side moved decides, whatever holds progress.
    [InlineData(true, Agreed, true, 3, true, KilnSyncChoice.InSync)]
    [InlineData(true, Moved, true, 3, true, KilnSyncChoice.UseLocal)]
    [InlineData(true, Agreed, true, 4, true, KilnSyncChoice.UseRemote)]
    [InlineData(true, Agreed, true, 4, false, KilnSyncChoice.UseRemote)]
    [InlineData(true, Moved, false, 3, true, KilnSyncChoice.UseLocal)]
    // Both moved: progress on one side only wins; on both, the player chooses; on neither, the cloud's.
    [InlineData(true, Moved, true, 4, true, KilnSyncChoice.AskPlayer)]
    [InlineData(true, Moved, true, 4, false, KilnSyncChoice.UseLocal)]
    [InlineData(true, Moved, false, 4, true, KilnSyncChoice.UseRemote)]
    [InlineData(true, Moved, false, 4, false, KilnSyncChoice.UseRemote)]
    // Never agreed on this device: local progress and a cloud save count as changes.
    [InlineData(false, Moved, false, 0, false, KilnSyncChoice.InSync)]
    [InlineData(false, Moved, true, 0, false, KilnSyncChoice.UseLocal)]
    [InlineData(false, Moved, false, 2, true, KilnSyncChoice.UseRemote)]
    [InlineData(false, Moved, true, 2, false, KilnSyncChoice.UseLocal)]
    [InlineData(false, Moved, true, 2, true, KilnSyncChoice.AskPlayer)]
    // The cloud lost its snapshot after an agreement (its rows were deleted): no cloud save yet, never the cloud's.
    [InlineData(true, Agreed, true, 0, false, KilnSyncChoice.UseLocal)]
    [InlineData(true, Moved, true, 0, false, KilnSyncChoice.UseLocal)]
    [InlineData(true, Agreed, false, 0, false, KilnSyncChoice.InSync)]
    [InlineData(true, Moved, false, 0, false, KilnSyncChoice.InSync)]
    public void Decides_by_revision_and_hash_then_by_progress(bool agreed, string localHash, bool localProgress, long remoteRevision, bool remoteProgress, KilnSyncChoice expected)
    {
        var record = agreed ? new KilnSyncRecord(3, Agreed) : null;

        Assert.Equal(expected, KilnSyncDecision.Decide(record, localHash, localProgress, remoteRevision, remoteProgress));
    }
}
