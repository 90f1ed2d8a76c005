/*
 * Brings device B to an open conflict sheet and tests what pressing one of its buttons does. The
 * constructor signs A and B in to one account in the same game center file and lets both play on,
 * so a test starts with the conflict ready. Tests then set the fake game's state, press, advance
 * the clock where a retry is due, call Idle for the worker and Frames for the screen, in that
 * order. What happened is read from the sheet, B's game and the store, and the captured log tells
 * a quiet wait from a reported failure.
 */
using Microsoft.Data.Sqlite;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Tests.Fakes;
using Tollvane.Kiln.Ui;

namespace Tollvane.Kiln.Tests.Bridge;

/// <summary>
/// The conflict sheet's choice while the game's board is part-way through a change: it waits on the sheet, which
/// shows it working, and is carried out once when the board is free; a board that stays busy hands the sheet back.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ConflictChoiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly KilnDevice _a;
    private readonly KilnDevice _b;

    // B holds level 7 with 150 diamonds, the cloud (from A) level 6 with 121: B's sheet is open.
    public ConflictChoiceTests()
    {
        // A plays to (5, 120) and saves revision 1, which B takes over at its sign-in. A then
        // saves (6, 121) as revision 2 while B reaches (7, 150), so B's save, still based on
        // revision 1, opens the sheet.
        var gc = _folder.Sub("gc.db");
        _a = new KilnDevice(_folder.Sub("a"), gc);
        _a.Bootstrap();
        _a.Game.Play(4, 120);
        _a.SaveNow();
        _b = new KilnDevice(_folder.Sub("b"), gc);
        _b.Call("installBuiltinUi");
        _b.Bootstrap();
        _b.Bridge.UseAccountCode(_a.Bridge.Account!.AccountCode);
        _b.Idle();
        _a.Game.Play(1, 1);
        _a.SaveNow();
        _b.Game.Play(2, 30);
        _b.SaveNow();
        Frames();
        Assert.True(Sheet.IsConflictVisible);
        // Registered last, so warnings from the setup itself stay out of the tests' checks.
        Log.AddSink(_log);
    }

    private KilnScreens Sheet => _b.Bridge.Screens!;

    // Cloud saves applied on B since its sheet opened (the sign-in applied one before).
    private int Applies => _b.Game.Applies - 1;

    /// <summary>
    /// The strings are also parsed by the test: the exact text "this device" keeps the local save,
    /// and the ending "apply" makes the board busy later.
    /// </summary>
    public static TheoryData<string> Choices => ["this device", "cloud save", "cloud save, busy from the apply"];

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_made_while_the_board_is_busy_waits_on_the_working_sheet_and_is_carried_out_once_when_it_is_free(string choice)
    {
        var useLocal = choice == "this device";
        // The hook sets Busy and clears itself in one assignment, so it strikes just once; left in
        // place it would make the board busy again at the retry.
        if (choice.EndsWith("apply", StringComparison.Ordinal))
        {
            // Free when the choice builds, busy a moment later when the guarded apply builds again.
            _b.Game.BeforeGuardedApply = () => (_b.Game.Busy, _b.Game.BeforeGuardedApply) = (true, null);
        }
        else
        {
            _b.Game.Busy = true;
        }

        Press(useLocal);
        _b.Bridge.ChooseCloudSave(); // a second choice while the first waits is ignored
        _b.Idle();
        Frames();

        Assert.True(Sheet.IsConflictVisible);
        Assert.True(Sheet.IsConflictWorking);
        Assert.Equal(useLocal ? ("Saving…", "Use cloud save") : ("Use this device", "Loading…"), Sheet.ConflictButtons);
        Assert.Equal((0, (7, 150), 2L), (Applies, (_b.Game.Level, _b.Game.Diamonds), CloudRevision()));
        Assert.True(_b.Bridge.IsConflictOpen);
        Assert.Equal("CONFLICT", _b.Bridge.SyncState);

        _b.Game.Busy = false;
        _b.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
        _b.Idle();
        Frames();

        Assert.False(Sheet.IsConflictVisible);
        Assert.False(_b.Bridge.IsConflictOpen);
        Assert.Equal("IDLE", _b.Bridge.SyncState);
        // Keeping this device writes the local save as revision 3 without an apply. Taking the
        // cloud save applies (6, 121) once and writes nothing, so the revision stays 2.
        if (useLocal)
        {
            Assert.Equal((0, 3L), (Applies, CloudRevision()));
            Assert.Equal(_b.Game.Build(), CloudText());
        }
        else
        {
            Assert.Equal((1, (6, 121), 2L), (Applies, (_b.Game.Level, _b.Game.Diamonds), CloudRevision()));
        }

        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_board_busy_for_five_seconds_hands_the_sheet_back_saying_why_with_nothing_changed_and_it_works_again()
    {
        _b.Game.Busy = true;
        Press(useLocal: false);
        _b.Idle();
        // One retry interval short of the limit, to show the sheet is still working just before it
        // gives up.
        _b.Clock.Advance(NimbraSdkKilnBridge.BoardWaitMs - NimbraSdkKilnBridge.BoardRetryMs);
        _b.Idle();
        Frames();
        Assert.True(Sheet.IsConflictWorking);

        _b.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
        _b.Idle();
        Frames();

        Assert.True(Sheet.IsConflictVisible);
        Assert.False(Sheet.IsConflictWorking);
        Assert.Equal(KilnScreens.BoardBusyNote, Sheet.ConflictNote);
        Assert.Equal(("Use this device", "Use cloud save"), Sheet.ConflictButtons);
        Assert.StartsWith("Level 7 | 150 diamonds", Sheet.ConflictText.Local, StringComparison.Ordinal);
        Assert.Equal((0, (7, 150), 2L), (Applies, (_b.Game.Level, _b.Game.Diamonds), CloudRevision()));
        Assert.True(_b.Bridge.IsConflictOpen);
        Assert.Equal("CONFLICT", _b.Bridge.SyncState);
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("stayed busy", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.Contains("SNAPSHOT_BUILD_FAILED", StringComparison.Ordinal));

        // The failed choice must leave nothing behind that blocks the next press, and the note has
        // to go with the sheet.
        _b.Game.Busy = false;
        Press(useLocal: false);
        _b.Idle();
        Frames();
        Assert.False(Sheet.IsConflictVisible);
        Assert.Equal(string.Empty, Sheet.ConflictNote);
        Assert.Equal((1, (6, 121)), (Applies, (_b.Game.Level, _b.Game.Diamonds)));
    }

    [Fact]
    public void The_cloud_save_is_settled_only_once_the_board_has_rebuilt_after_the_apply_and_then_nothing_is_uploaded_again()
    {
        // The fake game turns busy by itself once the save is applied, so level and diamonds have
        // changed while the bridge cannot yet record it.
        _b.Game.RebuildsAfterApply = true;
        Press(useLocal: false);
        _b.Idle();
        Frames();

        // Applied; the record of it waits for the rebuild, and so do uploads.
        Assert.Equal((1, (6, 121)), (Applies, (_b.Game.Level, _b.Game.Diamonds)));
        Assert.True(Sheet.IsConflictWorking);
        Assert.Equal("CONFLICT", _b.Bridge.SyncState);
        // An upload let through here would raise the revision to 3; the check for 2 at the end
        // covers this request and the later SaveNow.
        _b.Call("saveCloudNow", "test");
        _b.Idle();

        _b.Game.Busy = false;
        _b.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
        _b.Idle();
        Frames();
        _b.SaveNow();

        Assert.False(Sheet.IsConflictVisible);
        Assert.Equal("IDLE", _b.Bridge.SyncState);
        Assert.Equal((1, 2L), (Applies, CloudRevision()));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Play_while_the_applied_cloud_save_waits_for_the_rebuild_is_uploaded_once_the_record_is_written()
    {
        PlayWhileTheAppliedCloudSaveWaitsForTheRebuild();
        _b.Call("saveCloudNow", "test");
        _b.Idle();
        Assert.Equal(2L, CloudRevision());

        // The retry first records revision 2 as applied, then the waiting upload sends (7, 125) as
        // revision 3.
        _b.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
        _b.Idle();
        Frames();

        Assert.False(Sheet.IsConflictVisible);
        Assert.Equal("IDLE", _b.Bridge.SyncState);
        Assert.Equal((1, 3L), (Applies, CloudRevision()));
        Assert.Equal(_b.Game.Build(), CloudText());
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_newer_cloud_save_from_another_device_is_not_applied_over_play_made_while_the_apply_was_being_recorded()
    {
        PlayWhileTheAppliedCloudSaveWaitsForTheRebuild();

        // A saves on top of the revision B has just applied, before B's record is written.
        _a.Game.Play(1, 1);
        _a.SaveNow();
        Assert.Equal(3L, CloudRevision());

        _b.Clock.Advance(NimbraSdkKilnBridge.BoardRetryMs);
        _b.Idle();
        Frames();

        // B's play is in no cloud revision: the player is asked, nothing is applied over it.
        Assert.True(Sheet.IsConflictVisible);
        Assert.Equal("CONFLICT", _b.Bridge.SyncState);
        // B has (6, 121) plus the play of (1, 4). The single apply is the chosen one; revision 3
        // was not applied on top.
        Assert.Equal((1, (7, 125), 3L), (Applies, (_b.Game.Level, _b.Game.Diamonds), CloudRevision()));
        Assert.StartsWith("Level 7 | 125 diamonds", Sheet.ConflictText.Local, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stop_while_the_applied_cloud_save_waits_for_the_rebuild_sends_its_checkpoint_on_the_applied_revision()
    {
        PlayWhileTheAppliedCloudSaveWaitsForTheRebuild();

        // The clock is not advanced, so the checkpoint has to go out without the board's retry. It
        // must count as based on revision 2, which makes it revision 3 rather than a superseded
        // save.
        _b.Call("onHostStop");
        _b.Idle();

        Assert.Equal(3L, CloudRevision());
        Assert.Equal(_b.Game.Build(), CloudText());
        Assert.DoesNotContain(_log.Messages(LogLevel.Info), m => m.Contains("superseded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_choice_failing_in_a_way_it_does_not_foresee_hands_the_sheet_back_instead_of_leaving_it_working()
    {
        // The game center has lost the account (its save is still there): the upload fails with UnknownAccountException.
        var account = TakeAccountRow();
        // Ends in an exception rather than a busy board, so the note and the log level differ:
        // FailedNote and an error.
        Press(useLocal: true);
        _b.Idle();
        Frames();

        Assert.True(Sheet.IsConflictVisible);
        Assert.False(Sheet.IsConflictWorking);
        Assert.Equal(KilnScreens.FailedNote, Sheet.ConflictNote);
        Assert.Equal(("Use this device", "Use cloud save"), Sheet.ConflictButtons);
        Assert.True(_b.Bridge.IsConflictOpen);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("choice could not be carried out", StringComparison.Ordinal));

        // The press was handed back whole: once the account is there again, the next one is carried out.
        PutAccountRow(account);
        Press(useLocal: true);
        _b.Idle();
        Frames();
        Assert.False(Sheet.IsConflictVisible);
        Assert.Equal((3L, "IDLE"), (CloudRevision(), _b.Bridge.SyncState));
    }

    private void Press(bool useLocal)
    {
        if (useLocal)
        {
            Sheet.PressUseThisDevice();
        }
        else
        {
            Sheet.PressUseCloudSave();
        }
    }

    private void Frames() => _host.RunFrames(2);

    // "Use cloud save"; the player moves on during the record's wait (the board has rebuilt, the retry is not due).
    private void PlayWhileTheAppliedCloudSaveWaitsForTheRebuild()
    {
        // Must be set before the press, since the apply happens during the Idle that follows. The
        // board is freed without advancing the clock, so the method returns between rebuild and
        // retry, with B at (7, 125) and the cloud at revision 2; the caller decides what happens
        // in that gap.
        _b.Game.RebuildsAfterApply = true;
        Press(useLocal: false);
        _b.Idle();
        _b.Game.Busy = false;
        _b.Game.Play(1, 4);
    }

    // The account's row, taken out of the game center file with the keys unchecked, so its save stays behind.
    private object[] TakeAccountRow()
    {
        using var connection = OpenUnchecked();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT * FROM accounts WHERE user_id = $id";
        read.Parameters.AddWithValue("$id", _b.UserId);
        using var reader = read.ExecuteReader();
        Assert.True(reader.Read());
        var row = new object[reader.FieldCount];
        reader.GetValues(row);
        // Closed by hand because its using would keep the SELECT open on this connection until the
        // method ends, past the DELETE.
        reader.Close();
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM accounts WHERE user_id = $id";
        delete.Parameters.AddWithValue("$id", _b.UserId);
        Assert.Equal(1, delete.ExecuteNonQuery());
        return row;
    }

    private void PutAccountRow(object[] row)
    {
        using var connection = OpenUnchecked();
        using var insert = connection.CreateCommand();
        // Has no column list, so the values must keep the order SELECT * gave them. The text holds
        // only generated names such as $v0, $v1; the values are bound below.
        insert.CommandText = "INSERT INTO accounts VALUES (" + string.Join(", ", row.Select((_, i) => "$v" + i)) + ")";
        for (var i = 0; i < row.Length; i++)
        {
            insert.Parameters.AddWithValue("$v" + i, row[i]);
        }

        Assert.Equal(1, insert.ExecuteNonQuery());
    }

    /// <summary>
    /// The caller disposes the connection. Foreign keys are off because the save still refers to
    /// the account; pooling is off so that closing really closes it, instead of keeping a
    /// connection with these settings for reuse.
    /// </summary>
    private SqliteConnection OpenUnchecked()
    {
        var connection = new SqliteConnection($"Data Source={_b.GameCenterFile};Pooling=False;Foreign Keys=False");
        connection.Open();
        return connection;
    }

    private long CloudRevision()
    {
        using var store = SqliteGameCenterStore.Open(_b.GameCenterFile);
        return store.ReadSnapshot(_b.UserId)!.Revision;
    }

    private string CloudText()
    {
        using var store = SqliteGameCenterStore.Open(_b.GameCenterFile);
        return store.ReadSnapshot(_b.UserId)!.SnapshotJson;
    }

    public void Dispose()
    {
        // The sink leaves the static Log first. The folder goes last because the devices keep
        // their files in it.
        Log.RemoveSink(_log);
        _a.Dispose();
        _b.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }
}
