using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Storage;

namespace Tollvane.Benchmarks.Storage;

/// <summary>
/// The cost of one flush the gateway does after a busy frame (50 changed keys in one transaction), of the merge of
/// the write-ahead log once saves go quiet, and of asking for that merge on a frame when none is due.
/// </summary>
[MemoryDiagnoser]
public class PreferenceSaveBenchmarks
{
    private readonly string[] _keys = Enumerable.Range(0, 50).Select(i => "ItemStatic-" + (i % 4).ToString(CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tollvane-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(Path.Combine(_folder, "prefs.db")) { CheckpointIdle = TimeSpan.Zero };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Save50ChangedKeys()
    {
        _round++;
        foreach (var key in _keys)
        {
            _store.SetInt(key, _round);
        }

        _store.Save();
    }

    [Benchmark]
    public bool Save50ChangedKeysThenCheckpoint()
    {
        Save50ChangedKeys();
        return _store.CheckpointIfIdle();
    }

    /// <summary>What the save overlay pays every frame while nothing waits to be merged.</summary>
    [Benchmark]
    public bool CheckpointWhenNoneIsDue() => _store.CheckpointIfIdle();
}
