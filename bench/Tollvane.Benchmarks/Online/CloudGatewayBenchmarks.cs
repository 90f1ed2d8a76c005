/*
 * Times one Touch and one FlushPending on the static gateway, with a do-nothing SDK behind it so
 * that no SDK work enters the figure.
 */
using BenchmarkDotNet.Attributes;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.Online;

/// <summary>One save's bookkeeping: stamp a bucket, then the frame's flush hands one call to the SDK.</summary>
[MemoryDiagnoser]
public class CloudGatewayBenchmarks
{
    private CloudBenchState? _state;

    [GlobalSetup]
    public void Setup() => _state = new CloudBenchState(new NullCloudSdk(), gateOpen: true);

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark]
    public void TouchAndFlushPending()
    {
        // Stamped in each operation, so that the flush below has a change to hand over.
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "save_coins");
        TollvaneCloudGateway.FlushPending();
    }

    /// <summary>
    /// Internal rather than private because CoinLandingBenchmarks puts the same stub behind its
    /// gateway.
    /// </summary>
    internal sealed class NullCloudSdk : ITollvaneCloudSdk
    {
        public void MarkCloudDirty(string? reason)
        {
        }

        public void SaveCloudNow(string? reason)
        {
        }

        public bool CheckpointCloudLocal() => true;

        public string GetUserId() => string.Empty;

        public bool IsSignedIn() => true;

        public bool CanUsePayments() => true;
    }
}
