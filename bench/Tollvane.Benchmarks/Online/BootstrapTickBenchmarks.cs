using BenchmarkDotNet.Attributes;
using Tollvane.ArchiveChild;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.Bootstrap;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.Online;

/// <summary>The bootstrap host's work in every frame of play while nothing is pending: it must allocate nothing.</summary>
[MemoryDiagnoser]
public class BootstrapTickBenchmarks
{
    private ITollvaneCloudSdk? _previousSdk;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        Time.Reset(new ManualClock());
        Preferences.Store = new MemoryPreferenceStore();
        _previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk("gc_idle_player");
        TollvaneCloudGateway.ResetForColdStart();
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
    public void IdleFrameTicks()
    {
        TollvaneNimbraSdkBootstrap.UpdatePhase();
        TollvaneNimbraSdkBootstrap.LatePhase();
    }
}
