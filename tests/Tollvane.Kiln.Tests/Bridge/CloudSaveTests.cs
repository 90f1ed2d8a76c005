/*
 * Checks cloud saving from end to end: a KilnDevice runs the bridge with a fake game and a
 * settable clock, and the result is read back from the game center's SQLite file. Devices given
 * the same gc.db path meet in one cloud, while their own sub-folders keep local state apart. A
 * test changes the game, asks for a save or marks it dirty, advances the clock, then calls Idle
 * before it checks the result, since uploads happen on a worker. Sync states are compared as
 * sequences, so an extra state fails as well as a wrong one.
 */
using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Device;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Bridge;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel, which matters here because
/// log sinks are registered on the static Log.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void A_dirty_mark_uploads_after_five_quiet_seconds_and_each_new_mark_restarts_the_wait()
    {
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        device.Bootstrap();
        // Drops what the bootstrap reported, so the exact state lists below begin with the first
        // mark.
        device.Game.ClearEvents();
        device.Game.Play();

        device.Call("markCloudDirty", "save_coins");
        device.Idle();
        device.Clock.Advance(4000);
        // At 4 s the second mark restarts the wait. At 8 s the first mark is 8 s old but the
        // second only 4 s, so nothing is sent yet; one more second completes the five.
        device.Call("markCloudDirty", "save_coins");
        device.Idle();
        device.Clock.Advance(4000);
        device.Idle();
        // Two marks give one DIRTY: a repeated mark in the same state is not reported again.
        Assert.Equal(["DIRTY"], device.Game.SyncStates);

        device.Clock.Advance(1000);
        device.Idle();

        Assert.Equal(["DIRTY", "UPLOADING", "IDLE"], device.Game.SyncStates);
        using var store = SqliteGameCenterStore.Open(device.GameCenterFile);
        Assert.Equal(device.Game.Build(), store.ReadSnapshot(device.UserId)!.SnapshotJson);
    }

    [Fact]
    public void Save_now_uploads_at_once_and_an_unchanged_save_sends_nothing()
    {
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        device.Bootstrap();
        device.Game.Play();

        device.SaveNow();
        device.SaveNow();

        using var store = SqliteGameCenterStore.Open(device.GameCenterFile);
        Assert.Equal(1, store.ReadSnapshot(device.UserId)!.Revision);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(-24)]
    public void Two_devices_changing_apart_meet_on_the_sheet_and_each_choice_keeps_the_other_side_retrievable(int clockHours)
    {
        var gc = _folder.Sub("gc.db");
        using var a = new KilnDevice(_folder.Sub("a"), gc);
        a.Bootstrap();
        a.Game.Play(2, 50);
        a.SaveNow();
        var code = a.Bridge.Account!.AccountCode;

        using var b = new KilnDevice(_folder.Sub("b"), gc);
        // B's wall clock runs level with A's, a day ahead or a day behind; the outcome is the same
        // in the three cases, so a conflict must not be decided by comparing times.
        b.Clock.SetWallOffset(TimeSpan.FromHours(clockHours));
        b.Bootstrap();
        b.Bridge.UseAccountCode(code);
        b.Idle();
        Assert.Equal((3, 50), (b.Game.Level, b.Game.Diamonds));

        // Both play offline: B's later upload finds the revision A moved.
        a.Game.Play(1, 5);
        // From the shared (3, 50) A goes to (4, 55) and B to (7, 57). A saves first, so B's upload
        // is based on a revision that is no longer the cloud's.
        b.Game.Play(4, 7);
        a.SaveNow();
        b.SaveNow();
        Assert.Contains("CONFLICT", b.Game.SyncStates);
        Assert.True(b.Bridge.IsConflictOpen);

        b.Bridge.ChooseCloudSave();
        b.Idle();
        Assert.Equal((4, 55), (b.Game.Level, b.Game.Diamonds));
        // Level 7 is B's own 3 + 4, kept in the game's archive although the cloud save took its
        // place.
        Assert.Contains(b.Game.Archived, s => s.Contains("\"level\":7"));
        Assert.False(b.Bridge.IsConflictOpen);

        // Again apart; this time B keeps its own and A's revision stays in the cloud's archive.
        a.Game.Play(1, 1);
        b.Game.Play(2, 2);
        a.SaveNow();
        var aText = a.Game.Build();
        b.SaveNow();
        b.Bridge.ChooseThisDevice();
        b.Idle();
        using var store = SqliteGameCenterStore.Open(gc);
        Assert.Equal(b.Game.Build(), store.ReadSnapshot(b.UserId)!.SnapshotJson);
        Assert.Contains(store.ReadArchivedSnapshots(b.UserId), s => s.SnapshotJson == aText);

        // A, restarted, takes B's state without asking: only the cloud moved since A last synced.
        a.Restart();
        Assert.Equal((b.Game.Level, b.Game.Diamonds), (a.Game.Level, a.Game.Diamonds));
        Assert.False(a.Bridge.IsConflictOpen);
    }

    [Fact]
    public void A_cloud_save_the_game_refuses_leaves_both_sides_alone_and_reports_one_error()
    {
        var gc = _folder.Sub("gc.db");
        using var a = new KilnDevice(_folder.Sub("a"), gc);
        a.Bootstrap();
        a.Game.Play(3, 30);
        a.SaveNow();
        var code = a.Bridge.Account!.AccountCode;
        using var b = new KilnDevice(_folder.Sub("b"), gc);
        b.Bootstrap();
        b.Game.RejectWith = "SNAPSHOT_OWNER";
        b.Game.ClearEvents();

        b.Bridge.UseAccountCode(code);
        b.Idle();
        b.Game.Play();
        b.Call("markCloudDirty", "save_coins");
        b.Clock.Advance(60000);
        b.Idle();

        // Skips the states up to the first error; the single entry left shows that neither the
        // later mark nor the minute's wait added another state.
        Assert.Equal(["ERROR"], b.Game.SyncStates.SkipWhile(state => state != "ERROR"));
        Assert.Equal("SNAPSHOT_REJECTED", (string)b.Game.Last("CloudSyncStateChanged")!["errorCode"]!);
        Assert.Equal(0, b.Game.Applies);
        using var store = SqliteGameCenterStore.Open(gc);
        Assert.Equal(1, store.ReadSnapshot(a.UserId)!.Revision);
    }

    [Fact]
    public void A_checkpoint_is_durable_at_once_and_sent_by_the_next_start_before_anything_is_applied()
    {
        var gc = _folder.Sub("gc.db");
        var device = new KilnDevice(_folder.Sub("a"), gc);
        device.Bootstrap();
        device.Game.Play(5, 500);
        var checkpointed = device.Game.Build();

        // The process dies before its worker sends: the restarted SDK finds the file.
        device.OpenStore = _ => throw new GameCenterUnavailableException("offline");
        device.Bridge.WaitIdle();
        var files = new KilnDeviceFiles(device.DataFolder);
        Assert.Equal(true, device.Call("checkpointCloudLocal"));
        // The pending file holds the checkpoint unless it has already been sent, in which case the
        // store must have the same text; one of the two has to hold it.
        Assert.Equal(checkpointed, files.ReadPending()?.SnapshotJson ?? ReadSent(gc, device.UserId));

        device.OpenStore = null;
        device.Restart();

        Assert.Null(files.ReadPending());
        Assert.Equal(checkpointed, ReadSent(gc, device.UserId));
        // The cloud now holds this device's own checkpoint, so there is nothing to apply.
        Assert.Equal(0, device.Game.Applies);
    }

    private static string? ReadSent(string gc, string user)
    {
        using var store = SqliteGameCenterStore.Open(gc);
        return store.ReadSnapshot(user)?.SnapshotJson;
    }

    [Fact]
    public void A_game_center_whose_snapshot_rows_were_deleted_reads_as_no_cloud_save_and_gets_this_device_s_save_again()
    {
        var gc = _folder.Sub("gc.db");
        using var a = new KilnDevice(_folder.Sub("a"), gc);
        a.Bootstrap();
        a.Game.Play(2, 40);
        a.SaveNow();
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + gc))
        {
            connection.Open();
            using var delete = connection.CreateCommand();
            // The account row stays, so the restart still signs in to the same user and finds just
            // the save missing.
            delete.CommandText = "DELETE FROM snapshots";
            delete.ExecuteNonQuery();
        }

        a.Restart();

        Assert.Equal((3, 40), (a.Game.Level, a.Game.Diamonds));
        Assert.False(a.Bridge.IsConflictOpen);
        using var store = SqliteGameCenterStore.Open(gc);
        Assert.Equal(a.Game.Build(), store.ReadSnapshot(a.UserId)!.SnapshotJson);
    }

    // A board part-way through a change is "not now": the upload waits for it without a word, and only a board that
    // stays busy past the wait reports the failure, once, and tries again later.
    [Theory]
    [InlineData(NimbraSdkKilnBridge.BoardRetryMs * 3, false)]
    [InlineData(NimbraSdkKilnBridge.BoardWaitMs + NimbraSdkKilnBridge.BoardRetryMs, true)]
    public void An_upload_meeting_a_busy_board_waits_for_it_and_warns_only_if_it_stays_busy(int busyMs, bool staysBusy)
    {
        var log = new CapturingLogSink();
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        device.Bootstrap();
        device.Game.Play();
        device.Game.ClearEvents();
        // Added after the bootstrap so that its warnings are not counted, and removed in the
        // finally because Log is static and outlives the test.
        Log.AddSink(log);
        try
        {
            device.Game.Busy = true;
            device.Call("saveCloudNow", "test");
            device.Idle();
            // Moves by one retry interval at a time and lets the worker finish after each, so that
            // a retry set up by one attempt can come due in the next step.
            for (var waited = 0; waited < busyMs; waited += NimbraSdkKilnBridge.BoardRetryMs)
            {
                device.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
                device.Idle();
            }

            // If the upload was still waiting, this interval lets it through; if it had given up,
            // the interval is too short for the later attempt, and the list still ends in ERROR.
            device.Game.Busy = false;
            device.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
            device.Idle();

            using var store = SqliteGameCenterStore.Open(device.GameCenterFile);
            var warnings = log.Messages(LogLevel.Warning);
            if (staysBusy)
            {
                Assert.Single(warnings, m => m.Contains("SNAPSHOT_BUILD_FAILED", StringComparison.Ordinal));
                Assert.Equal(["UPLOADING", "ERROR"], device.Game.SyncStates);
                Assert.Null(store.ReadSnapshot(device.UserId));

                // No new save is requested: the failed upload comes back by itself.
                device.Clock.Advance(5000);
                device.Idle();
                Assert.Equal(["UPLOADING", "ERROR", "UPLOADING", "IDLE"], device.Game.SyncStates);
            }
            else
            {
                Assert.Empty(warnings);
                Assert.Equal(["UPLOADING", "IDLE"], device.Game.SyncStates);
            }

            Assert.Equal(1, store.ReadSnapshot(device.UserId)!.Revision);
            Assert.Equal(device.Game.Build(), store.ReadSnapshot(device.UserId)!.SnapshotJson);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    public void Dispose() => _folder.Dispose();
}
