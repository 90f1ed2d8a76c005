/*
 * Pins down the text that the cloud diagnostics write to the log and keep in their state history.
 * Each test drives the static diagnostics class, sometimes through the gateway or the stored
 * preferences, and compares whole strings. Expected times come from the manual clock in
 * CloudTestState, which is also where the captured log entries are read. The gate starts closed
 * here, so state records end in gate=closed until a test opens it.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which these need because they share
/// static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvaneCloudDiagnosticsTests : IDisposable
{
    private readonly CloudTestState _state = new(gateOpen: false);

    public void Dispose() => _state.Dispose();

    private IReadOnlyList<string> InfoLines => _state.LogSink.Messages(LogLevel.Info);

    [Theory]
    [InlineData(LogLevel.Info, "cloud_state", "IDLE gate=open", "[TLV][Cloud] cloud_state | IDLE gate=open")]
    [InlineData(LogLevel.Warning, "bootstrap_wait", null, "[TLV][Cloud] bootstrap_wait | ")]
    [InlineData(LogLevel.Error, null, "no stage", "[TLV][Cloud]  | no stage")]
    public void Records_carry_the_prefix_the_stage_and_the_detail_at_their_level(LogLevel level, string? stage, string? detail, string line)
    {
        // A null stage or detail is written as empty text, so the third row has two spaces before
        // the bar.
        Action<string?, string?> write = level switch
        {
            LogLevel.Info => TollvaneCloudDiagnostics.Log,
            LogLevel.Warning => TollvaneCloudDiagnostics.LogWarning,
            _ => TollvaneCloudDiagnostics.LogError,
        };

        write(stage, detail);

        Assert.Equal([new LogEntry(level, line)], _state.LogSink.Entries);
    }

    /// <summary>
    /// An id longer than six characters shows its first six, a shorter one only its first, so a
    /// short id is not given away whole.
    /// </summary>
    [Theory]
    [InlineData(null, "<none>")]
    [InlineData("", "<none>")]
    [InlineData("u", "u***")]
    [InlineData("abcdef", "a***")] // six characters: only the first shows
    [InlineData("abcdefg", "abcdef***")]
    [InlineData("player-0042-guest", "player***")]
    public void User_ids_are_masked(string? userId, string masked) =>
        Assert.Equal(masked, TollvaneCloudDiagnostics.MaskUserId(userId));

    /// <summary>
    /// Each UTF-16 unit is XORed in whole and then multiplied, so text beyond ASCII hashes
    /// differently from its UTF-8 bytes. Empty and null skip the loop's start value and give zeros.
    /// </summary>
    [Theory]
    [InlineData("abc", "1a47e90b")]
    [InlineData("a", "e40c292c")]
    [InlineData("\u0101", "040ac88c")] // one 16-bit unit, not its two bytes (those give ec741ef7)
    [InlineData("", "00000000")] // not the start value
    [InlineData(null, "00000000")]
    public void Hash_prefix_is_fnv1a_over_text_units(string? value, string hash) =>
        Assert.Equal(hash, TollvaneCloudDiagnostics.HashPrefix(value));

    [Theory]
    [InlineData(null, "len=0")]
    [InlineData("", "len=0")]
    [InlineData("abc", "len=3 hash=1a47e90b")]
    public void Codes_are_described_by_length_and_hash(string? code, string description) =>
        Assert.Equal(description, TollvaneCloudDiagnostics.DescribeCode(code));

    [Fact]
    public void Unix_seconds_follow_the_engine_clock()
    {
        Assert.Equal(CloudTestState.StartSeconds, TollvaneCloudDiagnostics.UnixSeconds());
        // Seconds are rounded down: 1.999 s after the start counts as one second.
        _state.Clock.Advance(1.999);
        Assert.Equal(CloudTestState.StartSeconds + 1, TollvaneCloudDiagnostics.UnixSeconds());
        // One tick before the epoch must give -1; cutting off the fraction towards zero would give
        // 0.
        _state.Clock.UtcNow = DateTime.UnixEpoch.AddTicks(-1);
        Assert.Equal(-1, TollvaneCloudDiagnostics.UnixSeconds());
    }

    [Fact]
    public void A_state_with_an_error_code_is_recorded_with_it_and_without_one_plainly()
    {
        var seconds = CloudTestState.StartSeconds;

        // An empty error code counts as none. A null state is kept as <null> in the history but is
        // blank in the log line.
        TollvaneCloudDiagnostics.RecordSyncState("SYNCING", "");
        TollvaneCloudDiagnostics.RecordSyncState("DIRTY", "NET_DOWN");
        TollvaneCloudDiagnostics.RecordSyncState(null, null);

        Assert.Equal([$"{seconds} SYNCING", $"{seconds} DIRTY(NET_DOWN)", $"{seconds} <null>"], TollvaneCloudDiagnostics.History);
        Assert.Equal(
            [
                "[TLV][Cloud] cloud_state | SYNCING gate=closed",
                "[TLV][Cloud] cloud_state | DIRTY error=NET_DOWN gate=closed",
                "[TLV][Cloud] cloud_state |  gate=closed",
            ],
            InfoLines);
    }

    [Fact]
    public void The_history_keeps_the_latest_thirty_two_states()
    {
        // With 33 states against a limit of 32, S1 drops out, so the oldest entry left at index 0
        // is S2 and the newest is S33.
        for (var i = 1; i <= 33; i++)
        {
            TollvaneCloudDiagnostics.RecordSyncState("S" + i, null);
        }

        Assert.Equal(TollvaneCloudDiagnostics.MaxStateHistory, TollvaneCloudDiagnostics.History.Count);
        Assert.EndsWith(" S2", TollvaneCloudDiagnostics.History[0]);
        Assert.EndsWith(" S33", TollvaneCloudDiagnostics.History[^1]);
    }

    [Fact]
    public void The_first_sync_summary_waits_for_a_state_is_written_once_and_again_after_a_cold_start()
    {
        var seconds = CloudTestState.StartSeconds;
        TollvaneCloudGateway.NotifyBootstrapReady();
        // With no state recorded yet, this call writes nothing and must not use up the single
        // summary, which the later calls still expect.
        TollvaneCloudDiagnostics.LogFirstSyncSummaryIfNeeded();
        Assert.DoesNotContain(InfoLines, line => line.Contains("first_sync_order", StringComparison.Ordinal));

        TollvaneCloudDiagnostics.RecordSyncState("SYNCING", null);
        TollvaneCloudDiagnostics.RecordSyncState("IDLE", null);
        TollvaneCloudDiagnostics.LogFirstSyncSummaryIfNeeded();
        TollvaneCloudDiagnostics.LogFirstSyncSummaryIfNeeded();

        var summary = $"[TLV][Cloud] first_sync_order | first-sync state order: {seconds} SYNCING -> {seconds} IDLE || gate=open reason=sdk_managed_backup";
        Assert.Equal(1, _state.LogSink.Count("first_sync_order"));
        Assert.Contains(summary, InfoLines);

        // The two resets together close the gate, empty the history and allow a new summary. It
        // therefore lists only the state recorded three seconds later and gives bootstrap as the
        // gate's reason.
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudDiagnostics.ResetForColdStart();
        _state.Clock.Advance(3);
        TollvaneCloudDiagnostics.RecordSyncState("IDLE", null);
        TollvaneCloudDiagnostics.LogFirstSyncSummaryIfNeeded();

        Assert.Equal(
            $"[TLV][Cloud] first_sync_order | first-sync state order: {seconds + 3} IDLE || gate=closed reason=bootstrap",
            InfoLines[^1]);
    }

    [Fact]
    public void The_wallet_is_described_without_its_amounts()
    {
        // With nothing stored, the coins still count as one character long.
        Assert.Equal("coinsUnit=0 coinsLen=1 diamonds=0 foodUnit=0 cocaUnit=0", TollvaneCloudDiagnostics.DescribeWallet());

        // Coins are kept as text and shown by length, so 123456.75 gives 9. Diamonds are shown as
        // the number itself.
        Preferences.SetString("PlayerCoins", "123456.75");
        Preferences.SetInt("PlayerCoinsUnit", 3);
        Preferences.SetInt("PlayerDiamonds", 40);
        Preferences.SetInt("PlayerCocaUnit", 1);

        Assert.Equal("coinsUnit=3 coinsLen=9 diamonds=40 foodUnit=0 cocaUnit=1", TollvaneCloudDiagnostics.DescribeWallet());
    }

    [Fact]
    public void Buckets_and_ledgers_are_described_as_the_gateway_reads_them()
    {
        // An unreadable stamp is described as 0. The ledger text holds a twice, b with spaces and
        // two empty parts, which leaves two distinct entries.
        Preferences.SetString("TollvaneCloud.bucket.shop", "garbage");
        TollvaneCloudGateway.SetBucketTimestampRaw(TollvaneCloudBucket.Settings, 1_760_000_000);
        Preferences.SetString(TollvaneCloudGateway.ProcessedTransactionsKey, "a; b ;a;;");

        Assert.Equal(
            "wallet=0 board=0 shop=0 missions=0 timers=0 levelState=0 settings=1760000000",
            TollvaneCloudDiagnostics.DescribeBuckets());
        Assert.Equal("processedTransactions=2 processedRedeems=0", TollvaneCloudDiagnostics.DescribeLedgers());
    }
}
