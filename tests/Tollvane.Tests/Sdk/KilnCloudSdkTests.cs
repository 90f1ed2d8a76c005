/*
 * Checks that KilnCloudSdk forwards its calls to the bridge by method name and gives plain
 * fallback answers while there is none. The order matters: the same instance is asked first
 * without a bridge, then again after the test bed has set one up with scripted answers.
 */
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class KilnCloudSdkTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_gateway_calls_reach_the_bridge_and_fall_back_without_one()
    {
        var sdk = KilnCloudSdk.Instance;
        Assert.Equal(string.Empty, sdk.GetUserId());
        Assert.False(sdk.CheckpointCloudLocal());

        var bridge = _bed.Initialize()
            .Answer("getUserId", "user-7").Answer("isSignedIn", true).Answer("canUsePayments", true).Answer("checkpointCloudLocal", true);
        sdk.MarkCloudDirty("save_coins");
        sdk.SaveCloudNow("purchase_result");

        Assert.Equal("user-7", sdk.GetUserId());
        Assert.True(sdk.IsSignedIn());
        Assert.True(sdk.CanUsePayments());
        Assert.True(sdk.CheckpointCloudLocal());
        // These two calls hand nothing back to the caller, so the recorded arguments are what
        // proves they arrived.
        Assert.Equal(["save_coins"], bridge.CallsTo("markCloudDirty")[0].Args);
        Assert.Equal(["purchase_result"], bridge.CallsTo("saveCloudNow")[0].Args);
    }
}
