/*
 * Puts the board into states where saving, rebuilding, dragging and timing get in each other's
 * way, and checks that no car, box or experience is lost or counted twice. The storage tests plant
 * a broken or repairable record and, in two cases, block the folder that copies are archived in.
 * The others hold a drag, a star flight or a full board across an event and check the state once
 * it is over. Each test works in its own temporary data folder, which is removed afterwards.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Game.Board;

/// <summary>Faults a plain reading would let through: each fixture sets up the trap and shows the board getting out.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardMendTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no recovery files carry over from
    /// one test to the next.
    /// </summary>
    private readonly TempDataFolder _data = new("tlv-board-");

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// One text is not valid JSON at all; the other parses but lacks a cell.
    /// </summary>
    public static TheoryData<string> UnreadableRecords => ["{", NineteenCells()];

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void An_unreadable_record_falls_back_to_the_cell_keys_and_the_board_plays_on(string stored)
    {
        using var board = new BoardHost(seed: () =>
        {
            // Written as raw text, past the store's own writer. The two ItemStatic keys hold the
            // cars the board must fall back to.
            Preferences.SetString(TollvaneBoardStore.PrefKey, stored);
            Preferences.SetInt("ItemStatic-0-0", 3);
            Preferences.SetInt("ItemStatic-1-0", 3);
        });

        Assert.Equal(3, board.LevelAt(0, 0));
        Assert.Equal(3, board.LevelAt(1, 0));
        Assert.True(board.Board.BoardInitialized);
        board.DragAndDrop(board.Cell(0, 0), board.Cell(1, 0));
        board.Settle();
        board.Commit();

        // Merging the two level 3 cars proves that the board is playable, and reading level 4 back
        // proves that a good record has replaced the bad one.
        Assert.Equal(4, (int)TollvaneBoardStore.Read()["cells"]!["1-0"]!);
        // The unreadable text is not simply overwritten: a copy must be in the recovery folder.
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(_data.Path, TollvaneBoardStore.RecoveryFolderName), "*.json", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_rebuild_whose_archive_fails_leaves_the_board_on_screen_as_it_was()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 6, -1), (1, 2, 8, -1)));
        var before = BoardPersistenceTests.Snapshot(board.Board);

        // A remote record with a pending car changes on repair, so the rebuild must archive it, and archiving fails.
        var remote = BoardHost.EmptyRecord();
        remote["pending"]!.AsArray().Add(new JsonObject { ["id"] = "r1", ["origin"] = "2-0", ["level"] = 5, ["box"] = -1 });
        TollvaneCloudGateway.RunProjection("apply_snapshot", () => TollvaneBoardStore.Write(remote));
        // A file holding the folder's name makes writing inside it fail with
        // DirectoryNotFoundException, the type the log line below names.
        File.WriteAllText(Path.Combine(_data.Path, TollvaneBoardStore.RecoveryFolderName), "a file where the folder should be");
        board.Board.RequestBoardReload();
        // The rebuild logs an error on purpose here, which would otherwise fail the test.
        board.Host.FailOnEngineError = false;
        board.Settle(0.3);

        Assert.Equal(before, BoardPersistenceTests.Snapshot(board.Board));
        Assert.True(board.Host.LogSink.Contains("[TLV][Board] board rebuild retained: DirectoryNotFoundException"), string.Join("\n", board.Host.LogSink.Entries.Select(e => e.Message)));
        // The request is dropped after the failure, so the rebuild is not tried again in each
        // frame, and the old board can still be saved.
        Assert.False(board.Board.boardReloadRequested);
        Assert.True(board.Board.CanCommitBoard);
        Assert.True(board.Board._ItemNode[0][0]!.gameObject.activeSelf);
    }

    [Fact]
    public void A_start_whose_archive_fails_logs_it_and_plays_on_with_the_repaired_record()
    {
        // A valid record with a pending car changes on repair, so the start archives it, and archiving fails.
        using var board = new BoardHost(seed: () =>
        {
            var record = BoardHost.EmptyRecord();
            record["cells"]![TollvaneBoardStore.Cell(0, 0)] = 4;
            record["boxes"]![TollvaneBoardStore.Cell(0, 0)] = -1;
            record["pending"]!.AsArray().Add(new JsonObject { ["id"] = "p1", ["origin"] = "2-0", ["level"] = 5, ["box"] = -1 });
            TollvaneBoardStore.Write(record);
            File.WriteAllText(Path.Combine(_data.Path, TollvaneBoardStore.RecoveryFolderName), "a file where the folder should be");
        });

        Assert.True(board.Board.BoardInitialized);
        Assert.Equal(4, board.LevelAt(0, 0));
        // The pending car may land on any free cell, so all twenty are searched for its level.
        Assert.Contains(5, Enumerable.Range(0, 20).Select(i => board.LevelAt(i % 4, i / 4)));
        Assert.Empty(TollvaneBoardStore.Read()["pending"]!.AsArray());
        Assert.True(board.Host.LogSink.Contains("[TLV][Board] board record repaired: archive_failed=DirectoryNotFoundException"), string.Join("\n", board.Host.LogSink.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void Stars_still_flying_when_the_board_is_rebuilt_credit_no_experience()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 0, 3, -1)));
        PlayerData.Exp = 0;
        board.DragAndDrop(board.Cell(0, 0), board.Cell(1, 0));
        // Long enough for the merge to finish but not for its stars to arrive; a longer wait would
        // credit them before the snapshot.
        board.Host.RunFor(0.5); // the merge is done and its stars are on their way
        Assert.Equal(4, board.LevelAt(1, 0));

        // A snapshot lands with its own experience while the stars fly.
        TollvaneCloudGateway.RunProjection("apply_snapshot", () =>
        {
            // Both the stored and the loaded value are set, so the 7 holds whichever of them the
            // rebuild reads.
            Preferences.SetInt(PlayerData.KeyExp, 7);
            PlayerData.Exp = 7;
        });
        board.Board.RequestBoardReload();
        board.Settle();

        // The rebuild raises the epoch from 0 to 1. Stars that set off before it must add nothing
        // to the snapshot's 7.
        Assert.Equal(1, board.Board.boardEpoch);
        Assert.Equal(7, PlayerData.Exp);
    }

    [Fact]
    public void Touches_switched_off_mid_drag_send_the_car_home_and_let_the_board_save()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((2, 1, 4, -1)));
        var car = board.Item(2, 1)!;
        // Drag leaves the pointer held, so the car is still in the air and the board refuses to
        // save.
        board.Host.Drag(board.Cell(2, 1), new Vector3(0f, 5f, 0f), 5);
        Assert.False(board.Board.CanCommitBoard);

        // No release comes before this, so switching touches off has to end the drag by itself.
        board.Board.DisableTouch();
        board.Settle();

        Assert.Same(car, board.Item(2, 1));
        Assert.Equal(board.Cell(2, 1), car.transform.position);
        Assert.Equal(Vector3.One, car.transform.localScale);
        Assert.False(board.Board._IsBeginDrag);
        Assert.True(board.Board.CanCommitBoard);

        // The finger lifts while the dialog is open: nothing happens, and touches come back clean.
        board.Host.Release();
        board.Host.StepFrame();
        board.Board.EnableTouch();
        // A second drag shows that nothing of the interrupted one was left behind to block input.
        board.DragAndDrop(board.Cell(2, 1), board.Cell(0, 0));
        board.Settle();
        Assert.Equal(4, board.LevelAt(0, 0));
    }

    [Fact]
    public void A_countdown_ending_mid_drag_delivers_the_box_once_the_drag_ends()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 2, -1)));
        var hud = UIGameManager.Instance!;
        hud._CurrentProcessTimeGetReward = 0.5f;

        // The car is held for the whole second in which the countdown runs out.
        board.Host.Drag(board.Cell(0, 0), new Vector3(-3f, 4f, 0f), 4);
        board.Host.RunFor(1.0);
        // The flag stands for a board with no free cell. A drag only postpones the box, so it must
        // stay false.
        Assert.False(hud.is_max_time_touch);
        Assert.Empty(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());

        board.Host.Release();
        board.Settle();

        Assert.Single(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());
        // The timer restarts when the box is delivered, somewhere within the 1.2 seconds of
        // settling, so it may have fallen to about 10.8.
        Assert.InRange(hud._CurrentProcessTimeGetReward, 10f, 12f);
    }

    [Fact]
    public void A_full_board_stops_the_timer_and_a_merge_that_frees_a_cell_brings_the_box_at_once()
    {
        var cars = BoardHost.DistinctCars(20);
        // The second level 1 car gives the full board its only possible merge, which frees (0, 0).
        cars[19] = (3, 4, 1, -1);
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord(cars));
        var hud = UIGameManager.Instance!;
        hud._CurrentProcessTimeGetReward = 0.2f;
        board.Host.RunFor(0.5);
        // With no cell to drop into, the countdown stays at 0 instead of starting again.
        Assert.True(hud.is_max_time_touch);
        Assert.Equal(0f, hud._CurrentProcessTimeGetReward);

        board.DragAndDrop(board.Cell(0, 0), board.Cell(3, 4));
        // Kept to 0.8 seconds, so a timer restarted at 12 is still above 11 when it is checked.
        board.Settle(0.8);

        var box = Assert.IsType<BoxBehaviour>(board.Item(0, 0));
        Assert.Equal((int)BoxEnums.BoxId.RandomBox, box.SavedBoxKind);
        Assert.False(hud.is_max_time_touch);
        Assert.InRange(hud._CurrentProcessTimeGetReward, 11f, 12f);
    }

    /// <summary>
    /// A record that is complete except for cell 3-4, so it parses as JSON and fails only on its
    /// contents.
    /// </summary>
    private static string NineteenCells()
    {
        var record = BoardHost.EmptyRecord();
        record["cells"]!.AsObject().Remove("3-4");
        return record.ToJsonString();
    }
}
