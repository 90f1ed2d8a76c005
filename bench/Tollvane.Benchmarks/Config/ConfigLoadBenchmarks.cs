using BenchmarkDotNet.Attributes;
using Tollvane.Game.Config;

namespace Tollvane.Benchmarks.Config;

/// <summary>Reading and checking every shipped table, as start-up does (warm: the reader's type data is cached).</summary>
[MemoryDiagnoser]
public class ConfigLoadBenchmarks
{
    private string _directory = "";

    [GlobalSetup]
    public void Setup()
    {
        _directory = ShippedAssets.ConfigDirectory;
        ConfigTables.Load(_directory);
    }

    [Benchmark]
    public ConfigTables LoadAllTables() => ConfigTables.Load(_directory);
}
