/*
 * Follows boxes from delivery to opening on a seeded board. A delivered box takes a free cell and
 * drops in, and a tap opens it into a car only once it has landed; with no free cell, or no object
 * from the pool, it waits in the record's pending list. The tests deliver through the board's
 * reward methods or the HUD's timer, advance frames through BoardHost, and then compare the live
 * item grid with the stored record. AllItems is the grid walk that other board tests use too.
 */
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Game.Board;

/// <summary>Boxes arriving, opening and waiting in the board record when no cell is free.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardBoxTests
{
    [Fact]
    public void A_box_drops_in_opens_only_after_landing_and_leaves_a_car_of_its_level()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord());
        board.Board.SetBoxReward(6);
        var box = Assert.Single(AllItems(board.Board).OfType<BoxBehaviour>());
        var (x, y) = (box._XColumn, box._YRow);

        // A single frame leaves the box in mid-air, so this tap must do nothing.
        board.Host.StepFrame();
        board.Tap(board.Cell(x, y));
        Assert.Same(box, board.Item(x, y));

        board.Settle(0.5);
        Assert.True(box.IsReady);
        // The cell hides its level while a box stands on it and shows it again once the car is
        // out.
        Assert.False(board.Board._GridNode[x][y]!.IsLevelShown);
        board.Tap(board.Cell(x, y));
        board.Settle(0.5);

        var car = Assert.IsType<BasePlaneComponent>(board.Item(x, y));
        Assert.Equal(6, car.GetLevel());
        Assert.False(box.gameObject.activeSelf);
        Assert.True(board.Board._GridNode[x][y]!.IsLevelShown);
    }

    [Fact]
    public void A_shop_box_for_a_full_board_waits_in_the_record_and_arrives_after_a_merge_frees_a_cell()
    {
        // Levels 1 to 20 fill the board without a pair. Replacing the last car with a second level
        // 1 leaves exactly one possible merge.
        var cars = BoardHost.DistinctCars(20);
        cars[19] = (3, 4, 1, -1);
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord(cars));

        board.Board.SetBoxReward(12);
        var pending = Assert.Single(TollvaneBoardStore.Read()["pending"]!.AsArray())!.AsObject();
        Assert.Equal("undelivered_box", (string?)pending["origin"]);
        Assert.Equal(12, (int)pending["level"]!);
        Assert.Equal((int)BoxEnums.BoxId.ShopBox, (int)pending["box"]!);
        // The id is 32 lower-case hexadecimal digits, without dashes.
        Assert.Matches("^[0-9a-f]{32}$", (string?)pending["id"]);
        // Compares the order of the keys as well as their names, so a change in how the entry is
        // written shows up here.
        Assert.Equal(["id", "origin", "level", "box"], pending.Select(p => p.Key));

        // The two level-1 cars stand on (0, 0) and (3, 4); merging frees (0, 0), the first empty cell.
        board.DragAndDrop(board.Cell(0, 0), board.Cell(3, 4));
        board.Settle();
        // The freed cell alone is not relied on: the commit saves the merge, and the frames after
        // it give the board time to place the waiting box.
        board.Commit();
        board.Settle();

        var box = Assert.IsType<BoxBehaviour>(board.Item(0, 0));
        Assert.Equal((int)BoxEnums.BoxId.ShopBox, box.SavedBoxKind);
        Assert.Equal(12, box.GetLevel());
        Assert.Empty(TollvaneBoardStore.Read()["pending"]!.AsArray());
    }

    [Fact]
    public void Two_boxes_delivered_in_one_frame_take_two_cells_and_a_third_waits()
    {
        // Eighteen cars fill four rows and the first two cells of the fifth, leaving (2, 4) and
        // (3, 4) free.
        var cars = BoardHost.DistinctCars(18);
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord(cars));

        // No frame runs between the three calls, so each has to see the cells taken by the ones
        // before it.
        board.Board.SetRandomReward();
        board.Board.SetRandomReward();
        board.Board.SetRandomReward();

        var boxes = AllItems(board.Board).OfType<BoxBehaviour>().ToList();
        Assert.Equal(2, boxes.Count);
        Assert.NotEqual((boxes[0]._XColumn, boxes[0]._YRow), (boxes[1]._XColumn, boxes[1]._YRow));
        Assert.Single(TollvaneBoardStore.Read()["pending"]!.AsArray());
        // A reservation only lasts for the delivery; one left behind would keep its cell from
        // being used.
        Assert.Empty(board.Board.reservedCells);
    }

    [Fact]
    public void A_box_pool_that_cannot_give_is_logged_and_the_box_queued()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord());
        var register = PoolManager.Instance!.poolRegister.Single();
        // Emptying the pool is not enough while it may expand, so both ways of getting a box are
        // closed.
        foreach (var entry in register.poolData.Where(e => e.poolID == PoolEnums.PoolId.BaseItemBox))
        {
            entry.IsExpand = false;
        }

        PoolManager.Instance.poolSaver[PoolEnums.GetPoolKey(PoolEnums.PoolId.BaseItemBox)].Clear();
        board.Board.SetRandomTouchBoxReward();

        Assert.True(board.Host.LogSink.Contains("[TLV][Board] box generation retained: InvalidOperationException"));
        var pending = Assert.Single(TollvaneBoardStore.Read()["pending"]!.AsArray())!;
        Assert.Equal((int)BoxEnums.BoxId.RandomBox, (int)pending["box"]!);
        // The failed delivery must give its cell back and leave no half-made item on the grid.
        Assert.Empty(board.Board.reservedCells);
        Assert.Empty(AllItems(board.Board));
    }

    [Fact]
    public void The_free_box_timer_drops_a_touch_box_every_twelve_seconds()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord());
        var hud = UIGameManager.Instance!;
        Assert.Empty(AllItems(board.Board));

        // Stops 0.3 seconds before the countdown ends; the next run goes 0.2 seconds past it. A
        // timer restarted at 12 then stands near 11.8, inside the range checked below.
        board.Host.RunFor(hud._CurrentProcessTimeGetReward - 0.3);
        Assert.Empty(AllItems(board.Board));
        board.Host.RunFor(0.5);
        var box = Assert.Single(AllItems(board.Board).OfType<BoxBehaviour>());
        Assert.Equal((int)BoxEnums.BoxId.RandomBox, box.SavedBoxKind);
        Assert.InRange(hud._CurrentProcessTimeGetReward, 11f, 12f);
    }

    [Fact]
    public void Forced_unlock_opens_landed_boxes_and_leaves_one_still_dropping()
    {
        // Box kinds 0 and 1 both mean a closed box, while -1 means a bare car. These two have
        // landed by the time the host's constructor returns.
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, 0), (1, 0, 4, 1)));
        board.Board.SetBoxReward(5);
        // Called in the same frame as the delivery, so the new box is still dropping. It lands
        // during the wait below but stays closed.
        board.Board.ForceUnlockAllBoxes();
        board.Settle(0.5);

        Assert.Equal(3, board.LevelAt(0, 0));
        Assert.IsType<BasePlaneComponent>(board.Item(0, 0));
        Assert.IsType<BasePlaneComponent>(board.Item(1, 0));
        Assert.Single(AllItems(board.Board).OfType<BoxBehaviour>());
    }

    [Fact]
    public void A_mergeable_pair_is_found_in_column_order_and_none_without_one()
    {
        // The level 2 cars are placed so that the order shows: column by column (0, 3) comes
        // first, whereas row by row it would be (2, 0).
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((2, 0, 2, -1), (0, 3, 2, -1), (1, 1, 1, -1), (3, 3, 4, -1)));
        Assert.Equal([board.Cell(0, 3), board.Cell(2, 0)], board.Board.GetRandomFreeToUseItemNode());

        board.DragAndDrop(board.Cell(2, 0), board.Cell(0, 3));
        board.Settle();
        // The merge leaves levels 3, 1 and 4, so no pair remains and the result is empty, not
        // null.
        Assert.Empty(board.Board.GetRandomFreeToUseItemNode());
    }

    /// <summary>
    /// Walks column by column and reads the grid lazily, so a caller that keeps the result across
    /// board changes should copy it into a list first.
    /// </summary>
    internal static IEnumerable<NodeComponent> AllItems(GameManager board)
    {
        for (var x = 0; x < board._MaxColumn; x++)
        {
            for (var y = 0; y < board._MaxRow; y++)
            {
                if (board._ItemNode[x][y] is { } item)
                {
                    yield return item;
                }
            }
        }
    }
}
