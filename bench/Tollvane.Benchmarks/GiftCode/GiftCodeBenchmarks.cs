using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;

namespace Tollvane.Benchmarks.GiftCode;

/// <summary>
/// The per-frame calls of the gift-code path, which run every frame of the game, and the durable receipt write that
/// runs once per redeem: a temporary file flushed to the device, renamed, the folder flushed, then the commit rename.
/// </summary>
[MemoryDiagnoser]
public class GiftCodeBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tlv-bench-redeem-" + Guid.NewGuid().ToString("N"));
    private ITollvaneCloudSdk? _previousSdk;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        Directory.CreateDirectory(_folder);
        AppPaths.Configure(_folder);
        Preferences.Store = new MemoryPreferenceStore();
        Time.Reset(new ManualClock());
        TollvaneCloudGateway.ResetForColdStart();
        _previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new SignedIn();
        TollvaneCloudGateway.Board = null;
        TollvaneCloudGateway.NotifyBootstrapReady();
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneRedeemJournal.ResetForColdStart();

        // One run now: the next is 5 s of real time away, which the manual clock never reaches.
        TollvaneRedeemJournal.Tick();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        AppPaths.Configure();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The recovery's per-frame call between its runs.</summary>
    [Benchmark]
    public void JournalTickBetweenRuns() => TollvaneRedeemJournal.Tick();

    /// <summary>The processor's per-frame call with no redeem in flight.</summary>
    [Benchmark]
    public void ProcessorTickIdle() => TollvaneRedeemProcessor.Tick();

    /// <summary>One receipt written durably and committed.</summary>
    [Benchmark]
    public void RecordAndComplete()
    {
        var key = "rdm_" + (_next++).ToString("x32", CultureInfo.InvariantCulture);
        TollvaneRedeemJournal.Record(key, 100);
        TollvaneRedeemJournal.Complete(key);
    }

    private sealed class SignedIn : ITollvaneCloudSdk
    {
        public void MarkCloudDirty(string? reason)
        {
        }

        public void SaveCloudNow(string? reason)
        {
        }

        public bool CheckpointCloudLocal() => true;

        public string GetUserId() => "bench-user";

        public bool IsSignedIn() => true;

        public bool CanUsePayments() => false;
    }
}
