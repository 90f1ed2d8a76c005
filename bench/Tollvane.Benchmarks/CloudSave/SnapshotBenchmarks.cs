using BenchmarkDotNet.Attributes;
using Tollvane.ArchiveChild;
using Tollvane.Benchmarks.Online;
using Tollvane.Online.CloudSave;

namespace Tollvane.Benchmarks.CloudSave;

/// <summary>
/// What the SDK asks of the game at every sync: the late-game snapshot built from the store, and a remote one of
/// the same size normalised before it is applied.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmarks
{
    private readonly TollvaneCloudSnapshotProvider _provider = new();
    private CloudBenchState? _state;
    private string _snapshot = "";

    [GlobalSetup]
    public void Setup()
    {
        _state = new CloudBenchState(new FixedUserCloudSdk(LateGameState.Owner), gateOpen: false);
        LateGameState.Write(variant: 0);
        _snapshot = _provider.BuildSnapshot()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark]
    public string? BuildSnapshot() => _provider.BuildSnapshot();

    [Benchmark]
    public object Normalize() => TollvaneSnapshotCodec.Normalize(_snapshot, LateGameState.Owner);

    /// <summary>The compact snapshot's size, for the record.</summary>
    public int SnapshotBytes => System.Text.Encoding.UTF8.GetByteCount(_snapshot);
}
