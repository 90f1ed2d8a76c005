/*
 * Measures the cost of walking the managed preference keys and of the progress check, with the
 * in-memory store as Preferences.Store so that no disk access is timed.
 */
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Storage;
using Tollvane.Online.CloudSave;

namespace Tollvane.Benchmarks.CloudSave;

/// <summary>One walk over every managed preference key with a full unlock grid, as seeding and archiving do.</summary>
[MemoryDiagnoser]
public class CloudProjectionBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Preferences.Store = new MemoryPreferenceStore();
        // The key list grows with this stored length, so the maximum gives the longest walk.
        Preferences.SetInt(TollvaneCloudProjection.UnlockGridLengthKey, TollvaneCloudProjection.MaxUnlockGridLength);
    }

    [GlobalCleanup]
    public void Cleanup() => Preferences.Store = new MemoryPreferenceStore();

    [Benchmark]
    public int EnumerateManagedPrefKeys()
    {
        // Summing the lengths forces the sequence to run to its end and gives BenchmarkDotNet a
        // result to consume.
        int length = 0;
        foreach (string key in TollvaneCloudProjection.EnumerateManagedPrefKeys())
        {
            length += key.Length;
        }

        return length;
    }

    [Benchmark]
    public bool HasAnyTrackedProgress() => TollvaneCloudProjection.HasAnyTrackedProgress();
}
