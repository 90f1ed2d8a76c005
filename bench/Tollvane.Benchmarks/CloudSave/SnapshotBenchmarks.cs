using BenchmarkDotNet.Attributes;
using Tollvane.ArchiveChild;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.CloudSave;

/// <summary>
/// What the SDK asks of the game at every sync: the late-game snapshot built from the store, and a remote one of
/// the same size normalised before it is applied.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmarks
{
    private readonly TollvaneCloudSnapshotProvider _provider = new();
    private ITollvaneCloudSdk? _previousSdk;
    private string _snapshot = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        Time.Reset(new ManualClock());
        Preferences.Store = new MemoryPreferenceStore();
        _previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk(LateGameState.Owner);
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Board = null;
        LateGameState.Write(variant: 0);
        _snapshot = _provider.BuildSnapshot()!;
    }

    [GlobalCleanup]
    public void Cleanup() => TollvaneCloudGateway.Sdk = _previousSdk;

    [Benchmark]
    public string? BuildSnapshot() => _provider.BuildSnapshot();

    [Benchmark]
    public object Normalize() => TollvaneSnapshotCodec.Normalize(_snapshot, LateGameState.Owner);

    /// <summary>The compact snapshot's size, for the record.</summary>
    public int SnapshotBytes => System.Text.Encoding.UTF8.GetByteCount(_snapshot);
}
