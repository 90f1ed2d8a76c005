/*
 * Measures parsing a one-item reward text and applying a purchase whose key is already in the
 * stored ledger. Setup replaces process-wide state (the log sinks, preference store, clock and
 * cloud gateway), then writes the ledger that the second benchmark checks. Cleanup resets the
 * gateway and puts the previous SDK back.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.Commerce;

/// <summary>A reward text read on every verified purchase, and the ledger check that guards every grant.</summary>
[MemoryDiagnoser]
public class CommerceBenchmarks
{
    private const string WrappedReward = "{\"rewards\":{\"1\":60}}";

    private ITollvaneCloudSdk? _previousSdk;
    private string _lastKey = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        Preferences.Store = new MemoryPreferenceStore();
        Time.Reset(new ManualClock());
        TollvaneCloudGateway.ResetForColdStart();
        // Read before the next line clears it, so that cleanup can restore it.
        _previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = null;
        TollvaneCloudGateway.Board = null;
        // Each key is the prefix and 32 hex digits; the last, from 4999, ends in 1387 after 28
        // zeros.
        var ledger = Enumerable.Range(0, 5000).Select(static i => "txn_" + i.ToString("x32", CultureInfo.InvariantCulture)).ToList();
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedTransactionsKey, ledger);
        _lastKey = ledger[^1];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
    }

    [Benchmark]
    public int TryParseWrappedOneItem() =>
        TollvaneRewardPayload.TryParse(WrappedReward, out var payload, out _) ? payload!.DiamondAmount : -1;

    /// <summary>A redelivered transaction found at the end of a 5,000-entry ledger: nothing granted.</summary>
    [Benchmark]
    public bool ApplyPurchaseRewardLedgerHit() => TollvaneCloudGateway.Sdk is null
        && TollvanePurchaseProcessor.ApplyPurchaseReward(_lastKey, "small_diamonds_packs", WrappedReward, out _);
}
