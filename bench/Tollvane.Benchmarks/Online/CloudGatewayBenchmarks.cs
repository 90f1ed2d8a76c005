using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.Online;

/// <summary>One save's bookkeeping: stamp a bucket, then the frame's flush hands one call to the SDK.</summary>
[MemoryDiagnoser]
public class CloudGatewayBenchmarks
{
    private ITollvaneCloudSdk? _previousSdk;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        Preferences.Store = new MemoryPreferenceStore();
        Time.Reset(new ManualClock());
        TollvaneCloudGateway.ResetForColdStart();
        _previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new NullCloudSdk();
        TollvaneCloudGateway.Board = null;
        TollvaneCloudGateway.NotifyBootstrapReady();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
    }

    [Benchmark]
    public void TouchAndFlushPending()
    {
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "save_coins");
        TollvaneCloudGateway.FlushPending();
    }

    private sealed class NullCloudSdk : ITollvaneCloudSdk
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
