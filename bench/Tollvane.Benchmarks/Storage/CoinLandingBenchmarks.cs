using BenchmarkDotNet.Attributes;
using Tollvane.Benchmarks.Online;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.Storage;

/// <summary>
/// What a coin landing costs as the window game does it: the wallet saved (the bucket stamped, its line logged to the
/// log file, the coins written), the cloud save asked for, and the end-of-frame flush writing the change to the
/// store on disk in one transaction.
/// </summary>
[MemoryDiagnoser]
public class CoinLandingBenchmarks
{
    private CloudBenchState? _state;
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private FileLogSink _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = new CloudBenchState(new CloudGatewayBenchmarks.NullCloudSdk(), gateOpen: true);
        _folder = Directory.CreateTempSubdirectory("tollvane-bench-landing-").FullName;
        _store = new SqlitePreferenceStore(Path.Combine(_folder, "prefs.db"));
        Preferences.Store = _store;
        _log = new FileLogSink(Path.Combine(_folder, "game.log"));
        Log.AddSink(_log);
        PlayerData.Coins = 1234567.0;
        PlayerData.CoinUnit = 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.RemoveSink(_log);
        _log.Dispose();
        Preferences.Store = new MemoryPreferenceStore();
        _store.Dispose();
        _state?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void LandingSavedAndFlushed()
    {
        PlayerData.Coins += 137.25;
        PlayerData.SaveCoins();
        TollvaneCloudGateway.SaveNow("coins_reward");
        TollvaneCloudGateway.FlushPending();
    }
}
