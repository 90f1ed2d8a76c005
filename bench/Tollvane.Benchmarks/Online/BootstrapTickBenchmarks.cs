using BenchmarkDotNet.Attributes;
using Tollvane.ArchiveChild;
using Tollvane.Online.Bootstrap;

namespace Tollvane.Benchmarks.Online;

/// <summary>The bootstrap host's work in every frame of play while nothing is pending: it must allocate nothing.</summary>
[MemoryDiagnoser]
public class BootstrapTickBenchmarks
{
    private CloudBenchState? _state;

    [GlobalSetup]
    public void Setup() => _state = new CloudBenchState(new FixedUserCloudSdk("gc_idle_player"), gateOpen: true);

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark]
    public void IdleFrameTicks()
    {
        TollvaneNimbraSdkBootstrap.UpdatePhase();
        TollvaneNimbraSdkBootstrap.LatePhase();
    }
}
