/*
 * Times one keyed lookup per benchmark in four configuration tables. Setup loads the tables once,
 * so file reading stays out of the figures. Each benchmark returns a field of the record it found,
 * which keeps the JIT from dropping the lookup as unused.
 */
using BenchmarkDotNet.Attributes;
using Tollvane.Game.Config;

namespace Tollvane.Benchmarks.Config;

/// <summary>Lookups of the tables the board and combat read every frame: an exact hit and a clamped miss.</summary>
[MemoryDiagnoser]
public class TableLookupBenchmarks
{
    private ConfigTables _tables = null!;

    [GlobalSetup]
    public void Setup() => _tables = ConfigTables.Load(ShippedAssets.ConfigDirectory);

    [Benchmark]
    public int CarHit() => _tables.ItemNodeGroupData.GetDataItemWithLevel(17)!.Exp;

    /// <summary>
    /// The null-forgiving operator checks nothing: a null record for level 99 would throw here.
    /// </summary>
    [Benchmark]
    public int CarMiss() => _tables.ItemNodeGroupData.GetDataItemWithLevel(99)!.Exp;

    [Benchmark]
    public int LevelHit() => _tables.LevelData.GetLevelData(25).MaxItem;

    [Benchmark]
    public int LevelClampedMiss() => _tables.LevelData.GetLevelData(500).MaxItem;

    [Benchmark]
    public float BulletHit() => _tables.BulletDataGroup.GetBullets(12).Damage;

    [Benchmark]
    public float BulletClampedMiss() => _tables.BulletDataGroup.GetBullets(31).Damage;

    [Benchmark]
    public int WaveHit() => _tables.WaveEnemyDataGroup.GetData(3).MaxEnemyOnScreen;

    [Benchmark]
    public int WaveClampedMiss() => _tables.WaveEnemyDataGroup.GetData(-2).MaxEnemyOnScreen;
}
