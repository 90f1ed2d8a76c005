/*
 * Checks the static cloud gateway one rule at a time: how it stamps buckets, merges requests,
 * holds them back, retries them and reads its stored records. A request is only noted when made;
 * FlushPending, called through EndFrame, first persists player and board, then makes one SDK call.
 * A closed gate, an open projection scope, a busy board or a recent failure delays that call.
 * CloudTestState supplies the manual clock, memory store, log sink and recording SDK that the
 * assertions read.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Core;

/// <summary>
/// xUnit builds a new instance for each test case, so each begins with fresh state and an open
/// gate. The shared collection keeps these tests from running in parallel over the same statics.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvaneCloudGatewayTests : IDisposable
{
    private readonly CloudTestState _state = new();

    public void Dispose() => _state.Dispose();

    private static string WalletKey => TollvaneCloudGateway.BucketTimestampKey(TollvaneCloudBucket.Wallet);

    /// <summary>
    /// The new stamp is the larger of now and the previous stamp plus one, with a missing,
    /// unreadable or negative value read as 0. A stamp of now-30 thus gives now, while now+500
    /// gives now+501, so a bucket's stamp does not go backwards when the clock does.
    /// </summary>
    [Theory]
    [InlineData(null, 0)] // never stamped: now
    [InlineData("0", 0)]
    [InlineData("abc", 0)] // unreadable: now
    [InlineData("-40", 0)] // not positive: now
    [InlineData("now-30", 0)] // stamped earlier: now
    [InlineData("now", 1)] // same second: one past the previous stamp
    [InlineData("now+500", 501)] // device clock went back: still forward
    public void Touch_stamps_a_time_strictly_after_the_previous_stamp(string? stored, long expectedAfterNow)
    {
        var now = CloudTestState.StartSeconds;
        if (stored is not null)
        {
            // Attribute arguments must be constants, so rows that depend on the clock hold a word
            // that is turned into a number here.
            Preferences.SetString(WalletKey, Expand(stored, now));
        }

        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "save_coins");

        Assert.Equal((now + expectedAfterNow).ToString(), Preferences.GetString(WalletKey));
        Assert.True(TollvaneCloudGateway.IsDirtyPending);
    }

    [Fact]
    public void Two_touches_in_one_second_store_now_and_now_plus_one_and_log_each_step()
    {
        var now = CloudTestState.StartSeconds;

        // The clock stands still between the two calls. The first goes from 0 to now; the second
        // finds now already stored and moves one past it.
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Shop, "save_shop_buy");
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Shop, "save_shop_upgrade");

        Assert.Equal(now + 1, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Shop));
        Assert.Contains($"[TLV][Cloud] touch | shop:save_shop_buy 0->{now}", _state.LogSink.Messages(LogLevel.Info));
        Assert.Contains($"[TLV][Cloud] touch | shop:save_shop_upgrade {now}->{now + 1}", _state.LogSink.Messages(LogLevel.Info));
        Assert.Equal("save_shop_upgrade", TollvaneCloudGateway.PendingReason);
    }

    [Fact]
    public void Touch_of_a_list_stamps_each_bucket_and_an_empty_list_does_nothing()
    {
        // The bucket list is empty, so the reason alone neither stamps a bucket nor leaves a
        // request pending.
        TollvaneCloudSync.Touch("level_completed");
        Assert.False(TollvaneCloudGateway.IsDirtyPending);

        TollvaneCloudSync.Touch("level_completed", TollvaneCloudBucket.LevelState, TollvaneCloudBucket.Wallet);

        Assert.Equal(CloudTestState.StartSeconds, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.LevelState));
        Assert.Equal(CloudTestState.StartSeconds, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Wallet));
        Assert.Equal(0, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Board));
    }

    [Fact]
    public void Inside_a_projection_nothing_is_stamped_requested_or_flushed()
    {
        // Requests made inside a scope are dropped, not postponed: nothing is pending once it has
        // closed. This differs from a request made before the scope, which stays pending until the
        // scope ends.
        TollvaneCloudGateway.RunProjection("apply_snapshot", () =>
        {
            TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "save_coins");
            TollvaneCloudGateway.MarkDirty("board_ready");
            TollvaneCloudGateway.SaveNow("coins_reward");
            TollvaneCloudGateway.FlushPending();
            Assert.False(TollvaneCloudGateway.CheckpointNow());
        });

        // The key must be missing altogether; a stored 0 would mean that the touch had still
        // written something.
        Assert.False(Preferences.HasKey(WalletKey));
        Assert.False(TollvaneCloudGateway.IsDirtyPending);
        Assert.False(TollvaneCloudGateway.IsImmediatePending);
        Assert.Empty(_state.Sdk.Calls);
        Assert.Contains("[TLV][Cloud] touch_suppressed | wallet:save_coins", _state.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Nested_scopes_log_only_the_outermost_enter_and_exit()
    {
        // The depth counts enters, so the inner exit only lowers it from 2 to 1 and the gateway is
        // still projecting. Only the steps from 0 to 1 and back to 0 are logged.
        TollvaneCloudGateway.EnterProjection("board_start");
        TollvaneCloudGateway.EnterProjection("completed_business");
        Assert.Equal(2, TollvaneCloudGateway.ProjectionDepth);
        TollvaneCloudGateway.ExitProjection("completed_business");
        Assert.True(TollvaneCloudGateway.IsProjecting);
        TollvaneCloudGateway.ExitProjection("board_start");

        Assert.Equal(
            ["[TLV][Cloud] projection_enter | board_start gate=sdk_managed_backup", "[TLV][Cloud] projection_exit | board_start"],
            _state.LogSink.Messages(LogLevel.Info));
        Assert.False(TollvaneCloudGateway.IsProjecting);
    }

    [Fact]
    public void An_exit_without_an_enter_keeps_the_depth_at_zero_and_logs_the_exit()
    {
        // A depth below zero would let a later enter bring it back only to 0, and that scope would
        // suppress nothing. The mark made afterwards shows that requests are still taken.
        TollvaneCloudGateway.ExitProjection("logout_reset");

        Assert.Equal(0, TollvaneCloudGateway.ProjectionDepth);
        Assert.Equal(["[TLV][Cloud] projection_exit | logout_reset"], _state.LogSink.Messages(LogLevel.Info));

        TollvaneCloudGateway.MarkDirty("board_ready");
        Assert.True(TollvaneCloudGateway.IsDirtyPending);
    }

    [Fact]
    public void A_throwing_projection_leaves_its_scope_and_passes_the_exception_on()
    {
        // The scope must be left even when the action throws, or the depth would stay at 1 and
        // later requests would be dropped.
        var thrown = Assert.Throws<InvalidDataException>(() =>
            TollvaneCloudGateway.RunProjection("apply_snapshot", () => throw new InvalidDataException("SNAPSHOT_OWNER")));

        Assert.Equal("SNAPSHOT_OWNER", thrown.Message);
        Assert.Equal(0, TollvaneCloudGateway.ProjectionDepth);
        // A null action is accepted and leaves the depth balanced.
        TollvaneCloudGateway.RunProjection("apply_snapshot", null);
        Assert.Equal(0, TollvaneCloudGateway.ProjectionDepth);
    }

    [Fact]
    public void Each_frame_hands_at_most_one_merged_call_with_the_latest_reason()
    {
        // A mark and a touch in one frame become a single markCloudDirty with the later reason,
        // save_coins.
        TollvaneCloudGateway.MarkDirty("board_ready");
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "save_coins");
        _state.EndFrame();

        // Nothing was requested since the last flush, so this frame adds no call.
        _state.EndFrame();

        // The one immediate save turns the whole group into saveCloudNow, while the reason still
        // comes from the last request.
        TollvaneCloudSync.MarkDirty("coins_reward");
        TollvaneCloudSync.SaveNow("level_completed");
        TollvaneCloudGateway.MarkDirty("save_level");
        _state.EndFrame();

        // A null reason is replaced by business_change before it reaches the SDK.
        TollvaneCloudGateway.MarkDirty(null);
        _state.EndFrame();

        Assert.Equal(
            ["markCloudDirty(save_coins)", "saveCloudNow(save_level)", "markCloudDirty(business_change)"],
            _state.Sdk.Calls);
    }

    [Fact]
    public void Requests_wait_behind_the_closed_gate_and_a_cold_start_drops_them()
    {
        // The constructor opened the gate, so the reset is what closes it for this test.
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.SaveNow("application_pause");
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Timers, "save_time_online");
        for (var frame = 0; frame < 10; frame++)
        {
            _state.EndFrame();
        }

        Assert.Empty(_state.Sdk.Calls);
        Assert.Equal("bootstrap", TollvaneCloudGateway.LastGateReason);

        // Both requests outlived ten closed frames and leave as one: the save decides the kind of
        // call, the later touch its reason. The second frame shows that it is not sent again.
        TollvaneCloudGateway.NotifyBootstrapReady();
        _state.EndFrame();
        _state.EndFrame();
        Assert.Equal(["saveCloudNow(save_time_online)"], _state.Sdk.Calls);

        // The cold start falls between request and flush, so the save is lost even though the gate
        // reopens. The count stays at one, from the call above.
        TollvaneCloudGateway.SaveNow("purchase_result");
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.NotifyBootstrapReady();
        _state.EndFrame();
        Assert.Single(_state.Sdk.Calls);
    }

    [Fact]
    public void A_failed_flush_is_retried_no_sooner_than_five_seconds_later()
    {
        // The flush fails at t = 0 and the clock then moves to 1. Only the exception's type is
        // logged, not its message, and the request stays pending.
        _state.Sdk.ThrowOnNextCloudCall = new InvalidOperationException("bridge down");
        TollvaneCloudGateway.SaveNow("purchase_result");

        _state.EndFrame(1.0);
        Assert.Contains("[TLV][Cloud] checkpoint retained for retry: InvalidOperationException", _state.LogSink.Messages(LogLevel.Error));
        Assert.True(TollvaneCloudGateway.IsDirtyPending);

        // t = 1 .. 4.5: still waiting; the flush at t = 5.0 is the first allowed.
        for (var frame = 0; frame < 8; frame++)
        {
            // Each frame flushes first and then adds half a second, so the eighth flush is at 4.5
            // and the clock ends on exactly 5.0. Steps of 0.5 have no rounding error in a double,
            // which keeps that boundary exact.
            _state.EndFrame(0.5);
        }

        Assert.Empty(_state.Sdk.Calls);
        // The retry goes out at t = 5.0 with the same kind and reason. The failed attempt is not
        // in Calls, because the recorder throws before it adds an entry.
        _state.EndFrame();
        Assert.Equal(["saveCloudNow(purchase_result)"], _state.Sdk.Calls);
        Assert.True(TollvaneCloudGateway.IsCloudWriteGateOpen);
    }

    [Fact]
    public void A_busy_board_holds_the_flush_and_refuses_to_be_persisted()
    {
        // A busy board answers each caller in its own way: the flush waits and keeps the request,
        // the checkpoint returns false, and a direct persist throws.
        var board = new FakeCloudBoard { CanCommitBoard = false };
        TollvaneCloudGateway.Board = board;
        TollvaneCloudGateway.MarkDirty("board_ready");

        _state.EndFrame();
        Assert.Empty(_state.Sdk.Calls);
        Assert.False(TollvaneCloudGateway.CheckpointNow());
        var busy = Assert.Throws<InvalidOperationException>(TollvaneCloudGateway.PersistCompletedBusiness);
        Assert.Equal("BOARD_TRANSACTION_BUSY", busy.Message);

        // The request was kept while the board was busy, so it goes out in the next frame without
        // being made again.
        board.CanCommitBoard = true;
        _state.EndFrame();
        Assert.Equal(["markCloudDirty(board_ready)"], _state.Sdk.Calls);
    }

    [Fact]
    public void A_board_that_turns_busy_during_its_commit_keeps_the_request_for_a_later_frame()
    {
        var board = new FakeCloudBoard();
        // The board is free when the flush begins and busy once its commit has run. The gateway
        // must therefore look again after the commit, before it calls the SDK.
        board.OnCommit = () => board.CanCommitBoard = false;
        TollvaneCloudGateway.Board = board;
        TollvaneCloudGateway.MarkDirty("box_delivery_pending");

        _state.EndFrame();

        Assert.Empty(_state.Sdk.Calls);
        Assert.True(TollvaneCloudGateway.IsDirtyPending);
        // Turning busy is treated as a wait and not as a failed flush, so no error is logged.
        Assert.Empty(_state.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Completed_business_saves_the_player_and_the_board_inside_one_scope_and_flushes_to_disk()
    {
        PlayerData.Load();
        PlayerData.Diamonds = 25;
        var depthsSeen = new List<int>();
        // Reads the depth from inside the commit, the one moment at which the scope around it can
        // be seen.
        var board = new FakeCloudBoard { OnCommit = () => depthsSeen.Add(TollvaneCloudGateway.ProjectionDepth) };
        TollvaneCloudGateway.Board = board;
        // The save is only the trigger; the flush at the frame's end writes the diamonds, commits
        // the board and saves the store before the SDK is called.
        TollvaneCloudGateway.SaveNow("diamonds_reward");

        _state.EndFrame();

        Assert.Equal(25, Preferences.GetInt(PlayerData.KeyDiamonds));
        Assert.Equal([1], depthsSeen);
        Assert.Equal(1, _state.Store.SaveCount);
        Assert.False(_state.Store.HasUnsavedChanges);
        // Saving the diamonds touches the wallet, but the scope suppresses it. Otherwise each
        // flush would stamp the bucket and raise a new request of its own.
        Assert.False(Preferences.HasKey(WalletKey));
        Assert.Contains("[TLV][Cloud] touch_suppressed | wallet:save_diamonds", _state.LogSink.Messages(LogLevel.Info));
        Assert.Equal(["saveCloudNow(diamonds_reward)"], _state.Sdk.Calls);
        Assert.False(TollvaneCloudGateway.IsDirtyPending);
    }

    [Fact]
    public void A_board_not_yet_initialised_is_not_committed_but_the_store_is_still_flushed()
    {
        // CanCommitBoard is still true here, so it is BoardInitialized alone that keeps the commit
        // from running.
        var board = new FakeCloudBoard { BoardInitialized = false };
        TollvaneCloudGateway.Board = board;

        TollvaneCloudGateway.PersistCompletedBusiness();

        Assert.Equal(0, board.Commits);
        Assert.Equal(1, _state.Store.SaveCount);
    }

    [Fact]
    public void A_checkpoint_ignores_the_gate_and_answers_what_the_sdk_answers()
    {
        // The reset closes the gate, yet the checkpoint still reaches the SDK and returns its
        // answer.
        TollvaneCloudGateway.ResetForColdStart();
        _state.Sdk.CheckpointResult = true;
        Assert.True(TollvaneCloudGateway.CheckpointNow());

        _state.Sdk.CheckpointResult = false;
        Assert.False(TollvaneCloudGateway.CheckpointNow());
        // Both checkpoints saved the store, including the one the SDK answered with false.
        Assert.Equal(2, _state.Store.SaveCount);

        // An exception from the SDK is turned into false and logged by type name; it does not
        // reach the caller.
        _state.Sdk.ThrowOnNextCloudCall = new IOException("disk full");
        Assert.False(TollvaneCloudGateway.CheckpointNow());
        Assert.Contains("[TLV][Cloud] local checkpoint failed: IOException", _state.LogSink.Messages(LogLevel.Error));

        TollvaneCloudGateway.Sdk = null;
        Assert.False(TollvaneCloudGateway.CheckpointNow());
    }

    [Fact]
    public void Without_an_sdk_the_gateway_gives_the_no_bridge_answers()
    {
        TollvaneCloudGateway.Sdk = null;
        TollvaneCloudGateway.SaveNow("application_quit");

        // With no SDK to call, the flush still clears the request, so it does not stay pending.
        TollvaneCloudGateway.FlushPending();

        Assert.False(TollvaneCloudGateway.IsDirtyPending);
        Assert.Equal(string.Empty, TollvaneCloudGateway.CurrentUserId);
        Assert.False(TollvaneCloudGateway.IsSignedIn);
        Assert.False(TollvaneCloudGateway.CanUsePayments);
    }

    [Fact]
    public void Payments_need_the_open_gate_and_the_closed_gate_asks_the_sdk_nothing()
    {
        // Payments need three things at once: an open gate, a signed-in user and an SDK that can
        // take them. Each step below takes one away while the SDK's payment flag stays true.
        _state.Sdk.SignedIn = true;
        _state.Sdk.PaymentsUsable = true;
        Assert.True(TollvaneCloudSync.CanUsePayments);

        _state.Sdk.SignedIn = false;
        Assert.False(TollvaneCloudGateway.CanUsePayments);

        TollvaneCloudGateway.ResetForColdStart();
        _state.Sdk.SignedIn = true;
        // The count is taken after the earlier questions, so an unchanged value proves that the
        // closed gate answered false before the SDK was asked.
        var asked = _state.Sdk.QueryCount;
        Assert.False(TollvaneCloudGateway.CanUsePayments);
        Assert.Equal(asked, _state.Sdk.QueryCount);
        Assert.False(TollvaneCloudSync.IsReady);
    }

    [Fact]
    public void Sync_state_notifications_are_kept_with_their_time_and_cleared_by_a_cold_start()
    {
        // The clock began at 0 when the state was reset, so the notification is kept with a time
        // of 12.5 seconds.
        _state.Clock.Advance(12.5);
        TollvaneCloudGateway.NotifyCloudSyncState("DIRTY", "E_NET");

        Assert.Equal("DIRTY", TollvaneCloudGateway.LastSyncState);
        Assert.Equal(12.5, TollvaneCloudGateway.LastSyncStateRealtime, 6);

        // A null state is stored as empty text, which differs from none, the value that means no
        // notification has come since the cold start.
        TollvaneCloudGateway.NotifyCloudSyncState(null, null);
        Assert.Equal(string.Empty, TollvaneCloudGateway.LastSyncState);

        TollvaneCloudGateway.ResetForColdStart();
        Assert.Equal("none", TollvaneCloudGateway.LastSyncState);
        Assert.Equal(0, TollvaneCloudGateway.LastSyncStateRealtime);
    }

    /// <summary>
    /// Entries are split at semicolons and trimmed, empty ones are dropped, and a repeated one
    /// keeps its first place. The first row thus gives tx-1, tx-2, tx-3.
    /// </summary>
    [Theory]
    [InlineData(" tx-1 ; tx-2;;tx-1 ;  ;tx-3 ", new[] { "tx-1", "tx-2", "tx-3" })]
    [InlineData("", new string[0])]
    [InlineData(";;", new string[0])]
    [InlineData("only", new[] { "only" })]
    public void A_ledger_reads_as_its_distinct_trimmed_entries_in_first_order(string stored, string[] expected)
    {
        Preferences.SetString(TollvaneCloudGateway.ProcessedTransactionsKey, stored);

        Assert.Equal(expected, TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey));
        // The extra probes must match a whole entry exactly. Part of an id, an id with a space,
        // empty text or two ids with their separator are not found, even where the stored text
        // contains them.
        foreach (var probe in expected.Concat(["tx", "tx-", "tx-1 ", " tx-3", "", "tx-1;tx-2", "only;"]))
        {
            Assert.Equal(expected.Contains(probe), TollvaneCloudGateway.LedgerContains(TollvaneCloudGateway.ProcessedTransactionsKey, probe));
        }
    }

    [Fact]
    public void A_ledger_is_written_joined_and_refuses_an_entry_holding_the_separator()
    {
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ["r-1", "r-2"]);
        Assert.Equal("r-1;r-2", Preferences.GetString(TollvaneCloudGateway.ProcessedRedeemsKey));

        // Stored as it is, a;b would be read back as two entries. The check comes before the
        // write, so the earlier ledger is left untouched.
        Assert.Throws<ArgumentException>(() => TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ["a;b"]));
        Assert.Equal("r-1;r-2", Preferences.GetString(TollvaneCloudGateway.ProcessedRedeemsKey));

        // A null list writes empty text instead of removing the key; if the key were missing, the
        // read below would return unset.
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, null);
        Assert.Equal(string.Empty, Preferences.GetString(TollvaneCloudGateway.ProcessedRedeemsKey, "unset"));
    }

    [Fact]
    public void Stored_records_read_their_defaults_and_raw_stamps_never_go_negative()
    {
        Assert.Equal(string.Empty, TollvaneCloudGateway.ReadOwnerUserId());
        Assert.Equal(0, TollvaneCloudGateway.ReadSchemaVersion());
        // A null owner is still written, so the key exists afterwards although it reads the same
        // as before.
        TollvaneCloudGateway.WriteOwnerUserId(null);
        Assert.True(Preferences.HasKey(TollvaneCloudGateway.OwnerUserIdKey));
        TollvaneCloudGateway.WriteSchemaVersion(TollvaneCloudGateway.CurrentSchemaVersion);
        Assert.Equal(4, TollvaneCloudGateway.ReadSchemaVersion());

        // The raw setter stores what it is given, apart from raising negatives to 0. Unlike Touch,
        // it does not compare with the clock, request a save or log, as the two checks further
        // down show.
        TollvaneCloudGateway.SetBucketTimestampRaw(TollvaneCloudBucket.Missions, -9);
        Assert.Equal("0", Preferences.GetString("TollvaneCloud.bucket.missions"));
        TollvaneCloudGateway.SetBucketTimestampRaw(TollvaneCloudBucket.Settings, 1_700_000_000);
        Assert.Equal(1_700_000_000, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Settings));
        Assert.False(TollvaneCloudGateway.IsDirtyPending);
        Assert.Empty(_state.LogSink.Entries);

        // Clearing removes the keys themselves; setting the stamps to 0 would leave them in the
        // store.
        TollvaneCloudGateway.ClearAllBucketTimestamps();
        Assert.DoesNotContain(_state.Store.Keys, key => key.StartsWith(TollvaneCloudGateway.BucketKeyPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// The names form part of the stored keys, so renaming one would leave its existing stamps
    /// unread. A value outside the enum falls back to its number, so 7 gives a key ending in 7.
    /// </summary>
    [Theory]
    [InlineData(TollvaneCloudBucket.Wallet, "wallet")]
    [InlineData(TollvaneCloudBucket.LevelState, "levelState")]
    [InlineData(TollvaneCloudBucket.Settings, "settings")]
    [InlineData((TollvaneCloudBucket)7, "7")]
    [InlineData((TollvaneCloudBucket)(-1), "-1")]
    public void Buckets_have_fixed_names_and_keys(TollvaneCloudBucket bucket, string name)
    {
        Assert.Equal(name, TollvaneCloudGateway.BucketName(bucket));
        Assert.Equal("TollvaneCloud.bucket." + name, TollvaneCloudGateway.BucketTimestampKey(bucket));
    }

    [Fact]
    public void A_stamped_bucket_survives_a_save_and_a_reopen_of_the_store()
    {
        var folder = Directory.CreateTempSubdirectory("tollvane-gateway-");
        try
        {
            var path = Path.Combine(folder.FullName, "prefs.db");
            using (var store = new SqlitePreferenceStore(path))
            {
                Preferences.Store = store;
                // The second touch falls in the same second, so the value that must survive is the
                // start plus one, which a single touch could not give.
                TollvaneCloudGateway.Touch(TollvaneCloudBucket.Board, "save_item_static");
                TollvaneCloudGateway.Touch(TollvaneCloudBucket.Board, "save_item_static");
                // Writes the store to disk; the first store is then closed before the file is
                // opened again, so the value read later must come from the file.
                TollvaneCloudGateway.PersistCompletedBusiness();
            }

            using (var reopened = new SqlitePreferenceStore(path))
            {
                Preferences.Store = reopened;
                Assert.Equal(CloudTestState.StartSeconds + 1, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Board));
                Assert.StartsWith($"wallet=0 board={CloudTestState.StartSeconds + 1} shop=0", TollvaneCloudDiagnostics.DescribeBuckets());
            }
        }
        finally
        {
            // The static store must not go on pointing at a closed database when the test ends.
            // Both database stores are disposed by now, which lets the folder be deleted on
            // systems that lock open files.
            Preferences.Store = _state.Store;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Turns the three clock words into Unix seconds around now and passes other text through
    /// unchanged, so rows such as abc and -40 reach the store as written.
    /// </summary>
    private static string Expand(string stored, long now) => stored switch
    {
        "now" => now.ToString(),
        "now-30" => (now - 30).ToString(),
        "now+500" => (now + 500).ToString(),
        _ => stored,
    };
}
