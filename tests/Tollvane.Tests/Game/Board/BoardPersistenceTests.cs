/*
 * Drives a running board through BoardHost and checks what reaches the store and what comes back
 * from it. A host is seeded with (column, row, level, box kind) tuples, where box kind -1 marks a
 * plain car. The tests then drag, commit or change the record behind the board, and compare the
 * stored JSON, the preference keys or the text lines that Snapshot builds. Cells are keyed
 * "column-row" in the record and indexed [column][row] on the board. The store and the player's
 * data are reached through static classes, so the tests join one shared collection.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Game.Board;

/// <summary>Loading the board from its record, committing it back, and rebuilding it when a new record arrives.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardPersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share a folder.
    /// Dispose runs after the test method has closed its own stores and hosts.
    /// </summary>
    private readonly TempDataFolder _data = new("tlv-board-");

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Cars_and_boxes_come_back_the_same_in_a_second_host_on_the_same_store()
    {
        var path = Path.Combine(_data.Path, "prefs.db");
        List<string> expected;
        (int, int, int, int)[] seeded = [(0, 0, 4, -1), (1, 0, 4, -1), (2, 2, 9, -1), (3, 3, 30, -1)];
        // Stacked usings unwind from the inside out: the host closes before the store it writes
        // to, and both are closed before the same file is opened again below.
        using (var store = new SqlitePreferenceStore(path))
        using (var first = new BoardHost(store: store, seed: () => BoardHost.SeedRecord(seeded)))
        {
            // Merges the two level-4 cars into one level-5 car at (1, 0), so the saved board
            // differs from the seed. Settling lets the merge finish before the boxes are added.
            first.DragAndDrop(first.Cell(0, 0), first.Cell(1, 0));
            first.Settle();
            first.Board.SetBoxReward(7);
            first.Board.SetRandomReward();
            first.Settle();
            first.Commit();
            // Taken after the commit, so the list describes the board that the file should now
            // hold.
            expected = Snapshot(first.Board);
        }

        using var reopened = new SqlitePreferenceStore(path);
        // No seed is passed here, so the cars and boxes have to come from the reopened file.
        using var second = new BoardHost(store: reopened);
        Assert.Equal(expected, Snapshot(second.Board));
        // Four seeded cars, less one used up by the merge, plus two added boxes make five. Without
        // this count, two equally empty boards would also pass the comparison above.
        Assert.Equal(5, expected.Count);
        Assert.Contains(expected, s => s.EndsWith("level 7 box 2", StringComparison.Ordinal));
        Assert.Contains(expected, s => s.EndsWith("box 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_asked_for_mid_merge_waits_and_the_stale_completion_does_nothing()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 5, -1), (1, 0, 5, -1)));
        // Drag, release and one frame are stepped by hand instead of through DragAndDrop and
        // Settle, to stop while the merge animation still runs and _IsReady is false.
        board.Host.Drag(board.Cell(0, 0), board.Cell(1, 0), 4);
        board.Host.Release();
        board.Host.StepFrame();
        Assert.False(board.Board._IsReady);

        // A snapshot lands with a different board while the two cars are still bouncing together.
        TollvaneCloudGateway.RunProjection("apply_snapshot", () => BoardHost.SeedRecord((3, 4, 2, -1)));
        board.Board.RequestBoardReload();
        // The epoch rises by one when the board is rebuilt. Unchanged after a frame, it shows that
        // the request is still waiting; exactly one higher after settling, it shows a single
        // rebuild.
        var epoch = board.Board.boardEpoch;
        board.Host.StepFrame();
        Assert.Equal(epoch, board.Board.boardEpoch);

        board.Settle();

        Assert.Equal(epoch + 1, board.Board.boardEpoch);
        // The merge would have left a level-6 car at (1, 0). Its absence proves that the
        // completion belonging to the earlier board did not touch the new one.
        Assert.Equal(["3-4 level 2"], Snapshot(board.Board));
        Assert.True(board.Board.CanCommitBoard);
        Assert.False(board.Board.boardReloadRequested);
    }

    /// <summary>
    /// The rows show the lower limits: MaxItem 2 still gives 4 usable cells and 2 rows, while 9
    /// gives 9 cells over 3 rows. A null index list means that all 20 cells are usable.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2, new[] { 0, 1, 2, 3 })]
    [InlineData(9, 9, 3, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(20, 20, 5, null)]
    public void The_active_grid_grows_with_the_level_table(int maxItem, int usable, int rows, int[]? usableIndices)
    {
        using var board = new BoardHost(configure: b => b._LevelData = new LevelData
        {
            _LevelProperties = [new LevelData.LevelProperty { Level = 1, LevelUpExp = 10, MaxItem = maxItem }],
        }, playerLevel: 1);

        Assert.Equal(usable, board.Board._MaxNodeActive);
        Assert.Equal(rows, board.Board._Row);
        Assert.Equal(4, board.Board._Column);
        // Cells are numbered row by row across four columns, so index 8 is column 0, row 2. With
        // MaxItem 9 that is the last usable cell and index 9, at (1, 2), is hidden.
        for (var index = 0; index < 20; index++)
        {
            var expected = usableIndices?.Contains(index) ?? true;
            Assert.Equal(expected, !board.Board.IsOutOfMaxBase(index % 4, index / 4));
            Assert.Equal(expected, board.Board._GridNode[index % 4][index / 4]!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Cells_of_a_shown_row_that_a_later_level_opens_show_padlocked_with_that_level()
    {
        Tollvane.Game.Core.ApplicationLanguage.Load(Tollvane.Game.Core.ApplicationLanguage.DefaultLanguage);
        using var board = new BoardHost(configure: b => b._LevelData = new LevelData
        {
            _LevelProperties =
            [
                new LevelData.LevelProperty { Level = 1, LevelUpExp = 10, MaxItem = 6 },
                new LevelData.LevelProperty { Level = 2, LevelUpExp = 20, MaxItem = 7 },
                new LevelData.LevelProperty { Level = 3, LevelUpExp = 0, MaxItem = 12 },
            ],
        }, playerLevel: 1);

        // MaxItem 6 opens indices 0 to 5. Index 6 is (2, 1) and opens when level 2 allows 7 items;
        // index 7 is (3, 1) and has to wait for level 3, which allows 12.
        var tiles = board.Board._GridNode;
        Assert.Equal(["Lv 2", "Lv 3"], new[] { tiles[2][1]!, tiles[3][1]! }.Select(t => t.IsLocked ? t.label_unlock_price?.text : null));
        Assert.False(tiles[1][1]!.IsLocked);
        Assert.False(tiles[0][2]!.gameObject.activeSelf); // a row not yet active stays hidden
        // A padlocked tile is visible, yet GetNodeInGrid treats its cell as absent, so being shown
        // does not make a cell usable.
        Assert.Null(board.Board.GetNodeInGrid(2, 1));

        // Setting the level does not redraw the tiles by itself in this test; InstanceBase is
        // called again to work out the locks for level 2.
        PlayerData.Level = 2;
        board.Board.InstanceBase();
        Assert.False(tiles[2][1]!.IsLocked);
        Assert.True(tiles[3][1]!.IsLocked);
    }

    /// <summary>
    /// The three points lie at column positions 0.5, 1.5 and 2.5. Rounding halves to the even
    /// number would give 0, 2 and 2, so the first and last rows catch a switch to that rounding.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    public void A_point_halfway_between_two_cells_belongs_to_the_higher_one(int cellsFromCentre, int expectedColumn)
    {
        using var board = new BoardHost();
        var b = board.Board;

        // Four columns centre on a point halfway between columns 1 and 2; whole cell steps keep it halfway.
        var x = b._DefaultPosition.X + (cellsFromCentre * (b._WidthOffset + b._DistanceOffset));

        Assert.Equal(expectedColumn, b.GetIndexXWithPositionX(x));
    }

    [Fact]
    public void A_commit_writes_levels_and_box_kinds_and_carries_pending_items()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (2, 1, 6, 1)));
        var record = TollvaneBoardStore.Read();
        // Puts a pending item straight into the stored record, unknown to the board. The commit
        // must therefore merge its cells into the existing record and not replace the whole of it.
        record["pending"]!.AsArray().Add(new JsonObject { ["id"] = "keep", ["origin"] = "undelivered_box", ["level"] = 99, ["box"] = 0 });
        TollvaneBoardStore.Write(record);

        board.Board.CommitBoard();

        var stored = TollvaneBoardStore.Read();
        Assert.Equal(3, (int)stored["cells"]!["0-0"]!);
        Assert.Equal(6, (int)stored["cells"]!["2-1"]!);
        Assert.Equal(1, (int)stored["boxes"]!["2-1"]!);
        Assert.Equal(-1, (int)stored["boxes"]!["0-0"]!);
        Assert.Equal("keep", (string?)Assert.Single(stored["pending"]!.AsArray())!["id"]);
        Assert.False(board.Board.boardReloadRequested);
    }

    /// <summary>
    /// Each case alters a different part of the saved state: the JSON record, one mirrored
    /// preference key, or everything. A skip check that looked at just one of them would miss
    /// another case.
    /// </summary>
    public static TheoryData<string, Action> ChangesMadeElsewhere => new()
    {
        {
            "the record replaced", () =>
            {
                var other = TollvaneBoardStore.Read();
                other["cells"]!["0-0"] = 5;
                TollvaneBoardStore.Write(other);
            }
        },
        { "a mirror key rewritten", () => Preferences.SetInt(TollvaneCloudProjection.BoardPrefKey(0, 0), 5) },
        { "the store emptied", Preferences.DeleteAll },
    };

    // A commit of an unchanged board is skipped; a store changed behind the board's back must still get the board.
    [Theory]
    [MemberData(nameof(ChangesMadeElsewhere))]
    public void A_second_commit_writes_the_board_again_over_a_change_made_elsewhere(string change, Action makeChange)
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (2, 1, 6, 1)));
        // This first commit makes the board and the store agree, which is the situation where a
        // further commit would be skipped.
        board.Board.CommitBoard();
        makeChange();

        board.Board.CommitBoard();

        var stored = TollvaneBoardStore.Read();
        // Compares two levels, one box kind and the mirrored key as a single tuple, so that the
        // failure message can name the change that caused it.
        Assert.True(
            (3, 6, 1, 3) == ((int)stored["cells"]!["0-0"]!, (int)stored["cells"]!["2-1"]!, (int)stored["boxes"]!["2-1"]!,
                Preferences.GetInt(TollvaneCloudProjection.BoardPrefKey(0, 0), -1)),
            change);
    }

    /// <summary>
    /// Walks row by row, so two boards with the same contents give the same list in the same order.
    /// Empty cells add no line. A level-2 car at column 3, row 4 becomes "3-4 level 2".
    /// </summary>
    internal static List<string> Snapshot(GameManager board)
    {
        var items = new List<string>();
        for (var y = 0; y < board._MaxRow; y++)
        {
            for (var x = 0; x < board._MaxColumn; x++)
            {
                var item = board._ItemNode[x][y];
                // The box check has to come first: a box is also a non-null item and would
                // otherwise be listed as a plain car, losing its box kind.
                if (item is BoxBehaviour box)
                {
                    items.Add($"{x}-{y} level {box.GetLevel()} box {box.SavedBoxKind}");
                }
                else if (item is not null)
                {
                    items.Add($"{x}-{y} level {item.GetLevel()}");
                }
            }
        }

        return items;
    }
}
