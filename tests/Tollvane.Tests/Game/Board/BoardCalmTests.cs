/*
 * Checks which parts of the board animate when it is reloaded or grows. Each test seeds cars and
 * boxes, lets them settle, changes the record or the player level, and looks again before any
 * animation could finish. An item that did not change must then be at full scale on its cell,
 * while a new one is still small or above its cell. A longer wait afterwards shows that the new
 * ones arrive properly.
 */
using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Game.Board;

/// <summary>The board changes under the player without making what did not change pop, drop or blink.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardCalmTests
{
    [Fact]
    public void A_queued_box_landing_leaves_every_other_cell_still()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 0, 5, -1), (2, 0, 4, 1)));
        var oldBox = Assert.IsType<BoxBehaviour>(board.Item(2, 0));
        board.Board.QueueUndeliveredBox(7, (int)BoxEnums.BoxId.ShopBox);
        // The commit is what turns the queued box into a reload request; the board itself is
        // rebuilt in the next frame.
        board.Commit();
        Assert.True(board.Board.boardReloadRequested);

        // Just one frame, because a longer run would let a needless pop or drop finish unseen.
        board.Host.StepFrame();

        Assert.False(board.Board.boardReloadRequested);
        foreach (var (x, y) in new[] { (0, 0), (1, 0) })
        {
            var car = Assert.IsType<BasePlaneComponent>(board.Item(x, y));
            Assert.Equal(Vector3.One, car.transform.localScale);
            Assert.Equal(board.Cell(x, y), car.transform.position);
        }

        var kept = Assert.IsType<BoxBehaviour>(board.Item(2, 0));
        Assert.Equal(1, kept.SavedBoxKind);
        Assert.True(kept.IsReady);
        Assert.Equal(board.Cell(2, 0), kept.transform.position);

        // Only the newcomer drops in, and it lands like any box.
        var arrived = Assert.IsType<BoxBehaviour>(board.Item(3, 0));
        Assert.Equal((7, (int)BoxEnums.BoxId.ShopBox), (arrived.GetLevel(), arrived.SavedBoxKind));
        Assert.False(arrived.IsReady);
        Assert.True(arrived.transform.position.Y > board.Cell(3, 0).Y);
        board.Settle(0.5);
        Assert.True(arrived.IsReady);
        Assert.Equal(board.Cell(3, 0), arrived.transform.position);
        // The newcomer must not take over the object of the box that was already standing.
        Assert.NotSame(oldBox, arrived);
    }

    [Fact]
    public void A_snapshot_that_changes_a_cell_animates_only_that_cell()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 0, 5, -1)));
        // The remote record keeps (0, 0) at level 3 and raises (1, 0) from 5 to 6, so only the
        // second cell differs.
        var remote = BoardHost.EmptyRecord();
        remote["cells"]!["0-0"] = 3;
        remote["cells"]!["1-0"] = 6;
        TollvaneCloudGateway.RunProjection("apply_snapshot", () => TollvaneBoardStore.Write(remote));
        board.Board.RequestBoardReload();

        board.Host.StepFrame();

        Assert.Equal(Vector3.One, board.Item(0, 0)!.transform.localScale);
        Assert.Equal(6, board.LevelAt(1, 0));
        // A scale below 1 after one frame means that the pop is still running.
        Assert.True(board.Item(1, 0)!.transform.localScale.X < 1f);
    }

    [Fact]
    public void A_level_up_pops_in_the_new_cells_and_leaves_boxes_standing_unless_a_row_is_added()
    {
        // At player level 1 the cells (0, 1) and (1, 1) are already open, so the box and the car
        // stand in the last, incomplete row.
        using var board = new BoardHost(playerLevel: 1, seed: () => BoardHost.SeedRecord((0, 1, 2, 0), (1, 1, 4, -1)));
        var box = Assert.IsType<BoxBehaviour>(board.Item(0, 1));
        Assert.True(box.IsReady);
        var levels = GameActionManager.Instance!;
        GameConfig._MaxLevel = BoardHost.Tables.LevelData.GetMaxLevel();
        LevelUpTwice(board, box, levels);
    }

    /// <summary>
    /// Expects a landed box on (0, 1) and a car on (1, 1). The first level adds cells to the
    /// existing second row, the second level adds a third row.
    /// </summary>
    private static void LevelUpTwice(BoardHost board, BoxBehaviour box, GameActionManager levels)
    {
        levels.LevelUp();
        Assert.Equal(2, board.Board._Row);
        Assert.True(box.IsReady);
        Assert.Equal(board.Cell(0, 1), box.transform.position);

        // The two cells the level opened pop in; the ones already there stay as they are.
        var tiles = board.Board._GridNode;
        // Read directly after the level-up, with no frame in between, so the new tiles are caught
        // at the start of their pop.
        Assert.True(tiles[2][1]!.transform.localScale.X < 1f);
        Assert.True(tiles[3][1]!.transform.localScale.X < 1f);
        Assert.Equal(Vector3.One, tiles[1][1]!.transform.localScale);
        board.Settle(0.3);
        Assert.Equal(Vector3.One, tiles[3][1]!.transform.localScale);

        levels.LevelUp();
        Assert.Equal(3, board.Board._Row);
        board.Settle(0.5);
        Assert.True(box.IsReady);
        // Cell works out the position from the current layout, so after a row is added this
        // compares with where the cell is now, not where it was.
        Assert.Equal(board.Cell(0, 1), box.transform.position);
        Assert.Equal(board.Cell(1, 1), board.Item(1, 1)!.transform.position);
    }
}
