/*
 * Plays the board as a finger would, through BoardHost: a seeded board is dragged or tapped at
 * world positions taken from Cell, frames are run, and the resulting items, positions and player
 * data are read back. DragAndDrop covers a whole gesture, while Host.Drag leaves the finger down
 * until Host.Release, so a test can look at the board mid-drag. Settle lets animations finish, and
 * most results are valid only after it. PlayerData and the pools are static, hence the shared
 * collection.
 */
using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.Board;

/// <summary>Drags, drops and taps on the board, pressed at cell positions in the real frame loop.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardTouchTests
{
    [Fact]
    public void Two_level_7_cars_merge_into_one_level_8_car_on_the_target()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 1, 7, -1), (2, 3, 7, -1)));

        board.DragAndDrop(board.Cell(0, 1), board.Cell(2, 3));
        board.Settle();

        Assert.Equal(8, board.LevelAt(2, 3));
        Assert.Null(board.Item(0, 1));
        // The preference keys are checked without an explicit commit, so the merge itself must
        // have saved both cells; -1 stands for the emptied one.
        Assert.Equal(8, Tollvane.Engine.Storage.Preferences.GetInt("ItemStatic-2-3"));
        Assert.Equal(-1, Tollvane.Engine.Storage.Preferences.GetInt("ItemStatic-0-1"));
        Assert.True(board.Board.CanCommitBoard);
        // The free cells are held as two parallel lists, one of columns and one of rows. Zipping
        // them checks that the vacated cell was added to both at the same position.
        Assert.Contains(board.Board._FreeIndexXColumn.Zip(board.Board._FreeIndexYColumn), c => c == (0, 1));
    }

    /// <summary>
    /// Cars of different levels swap, and so do two level-30 cars: equal levels are not enough to
    /// merge at 30.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(30, 30)]
    [InlineData(3, 12)]
    public void A_car_dropped_on_another_it_cannot_merge_with_swaps_places(int dragged, int target)
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((1, 0, dragged, -1), (3, 2, target, -1)));

        board.DragAndDrop(board.Cell(1, 0), board.Cell(3, 2));
        board.Settle();

        Assert.Equal(dragged, board.LevelAt(3, 2));
        Assert.Equal(target, board.LevelAt(1, 0));
        Assert.Equal(board.Cell(3, 2), board.Item(3, 2)!.transform.position);
        Assert.Equal(board.Cell(1, 0), board.Item(1, 0)!.transform.position);
        // Each item also stores its own column and row. These must change along with the grid
        // slot, or later code that finds a cell through the item would use the old one.
        Assert.Equal((1, 0), (board.Item(1, 0)!._XColumn, board.Item(1, 0)!._YRow));
        Assert.True(board.Board.CanCommitBoard);
    }

    public static TheoryData<string> ReturnCases => ["outside the grid", "on a box", "on its own cell", "merging switched off"];

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void A_car_dropped_where_it_cannot_go_comes_back_to_its_cell(string where)
    {
        // The car at (2, 1) has the same level as the dragged one, so it would merge if merging
        // were on. The box at (3, 1) is the target that must refuse the drop.
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((1, 1, 5, -1), (2, 1, 5, -1), (3, 1, 4, (int)BoxEnums.BoxId.ShopBox)));
        if (where == "merging switched off")
        {
            board.Board.OnInteractGame(false);
        }

        // The offset on its own cell is 0.5 units long, far more than the 0.05 that counts as a
        // tap, yet it stays within the cell. The default arm serves the case with merging switched
        // off.
        var target = where switch
        {
            "outside the grid" => new Vector3(-5.8f, 3f, 0f),
            "on a box" => board.Cell(3, 1),
            "on its own cell" => board.Cell(1, 1) + new Vector3(0.4f, 0.3f, 0f),
            _ => board.Cell(2, 1),
        };
        // Kept so that Assert.Same can tell the returned car from a new one of the same level put
        // in its place.
        var car = board.Item(1, 1)!;

        board.DragAndDrop(board.Cell(1, 1), target);
        board.Settle();

        Assert.Same(car, board.Item(1, 1));
        Assert.Equal(board.Cell(1, 1), car.transform.position);
        Assert.Equal(5, board.LevelAt(2, 1));
        Assert.IsType<BoxBehaviour>(board.Item(3, 1));
        Assert.True(board.Board.CanCommitBoard);
    }

    [Fact]
    public void A_move_of_a_twentieth_of_a_unit_is_a_tap_that_pays_and_leaves_the_car_in_place()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((2, 2, 6, -1)));
        var car = board.Item(2, 2)!;
        // Read before the gesture and compared as a rise, because the amount paid for a tap is not
        // what this test fixes.
        var before = PlayerData.Coins;

        board.DragAndDrop(board.Cell(2, 2), board.Cell(2, 2) + new Vector3(0.05f, 0f, 0f), frames: 3);
        board.Settle(2.0);

        Assert.Same(car, board.Item(2, 2));
        Assert.Equal(board.Cell(2, 2), car.transform.position);
        Assert.True(PlayerData.Coins > before, $"coins {before} -> {PlayerData.Coins}");
    }

    /// <summary>
    /// With the tutorial unfinished the car must stay; once it is done the bin must take it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_scrap_bin_takes_a_car_only_once_the_first_tutorial_is_done(bool tutorialDone, bool carStays)
        => DragToBin(tutorialDone, carStays, grab: System.Numerics.Vector3.Zero);

    // A car picked up near its edge ends with its centre a cell's height from the finger: the finger on the bin is
    // what the player aims with.
    [Fact]
    public void A_car_held_by_its_edge_goes_in_with_the_finger_on_the_bin()
        => DragToBin(tutorialDone: true, carStays: false, grab: new System.Numerics.Vector3(0f, -0.75f, 0f));

    /// <summary>
    /// Presses at the cell plus grab, and the car keeps that offset while it moves. A grab of (0,
    /// -0.75, 0) therefore leaves the car's centre 0.75 above the finger when the finger is on the
    /// bin.
    /// </summary>
    private static void DragToBin(bool tutorialDone, bool carStays, System.Numerics.Vector3 grab)
    {
        using var board = new BoardHost(tutorialDone: tutorialDone, seed: () => BoardHost.SeedRecord((3, 4, 9, -1)));
        var bin = board.Board.transform_delete_house!.transform.position;

        // Over the bin the lid opens and the bin glows only when it will take the car.
        board.Host.Drag(board.Cell(3, 4) + grab, bin, 6);
        // Holds the car over the bin without letting go, which gives the lid and glow time to
        // reach the values checked below.
        board.Host.RunFor(0.4);
        var view = Assert.IsType<Tollvane.Content.Board.ScrapBinView>(board.Board.animation_delete_house);
        Assert.Equal(!carStays, view.lid!.localEulerAngles.Z > 30f);
        Assert.Equal(!carStays, view.glow!.color.a > 0.3f);
        board.Host.Release();
        board.Host.StepFrame();
        board.Settle();

        // LevelAt gives -1 for an empty cell, so this single check covers both the kept and the
        // scrapped car.
        Assert.Equal(carStays ? 9 : -1, board.LevelAt(3, 4));
        Assert.False(board.Board.is_enable_delete_house);
        Assert.True(board.Board.CanCommitBoard);
    }

    [Fact]
    public void A_drag_follows_the_pointer_keeping_the_grip()
    {
        // Besides the dragged car there is one match, a level-2 car at (3, 1), and two decoys: a
        // box holding level 2 and an idle car of level 3.
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 2, -1), (3, 1, 2, -1), (2, 2, 2, (int)BoxEnums.BoxId.RewardBox), (1, 3, 3, -1)));
        var grip = new Vector3(0.3f, -0.2f, 0f);
        var car = board.Item(0, 0)!;

        board.Host.Drag(board.Cell(0, 0) + grip, new Vector3(1.1f, 4f, 0f), 5);

        // The centre must equal the pointer less the grip: (1.1, 4) minus (0.3, -0.2) is (0.8,
        // 4.2). A car that jumped to the pointer would be about 0.36 away and fail.
        Assert.True(Vector3.Distance(new Vector3(1.1f, 4f, 0f) - grip, car.transform.position) < 0.02f);
        var outlined = new List<(int, int)>();
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                if (board.Board._GridNode[x][y]!.IsOutlineShown)
                {
                    outlined.Add((x, y));
                }
            }
        }

        // Only the other idle car of the same level: not the car itself, not the box holding a level-2 car.
        Assert.Equal([(3, 1)], outlined);
        // While the car is away its home tile shows a faded picture of it, which is checked before
        // the release ends the drag.
        var home = board.Board._GridNode[0][0]!;
        Assert.True(home.IsIconItemShown);
        AssertSeeThroughCopy(car.GetComponent<BasePlaneComponent>()!.sprite_renderer!.sprite!, home.sprite_renderer!);
        board.Host.Release();
        board.Settle();
        Assert.Equal(board.Cell(0, 0), car.transform.position);
    }

    [Fact]
    public void Steady_play_of_taps_merges_and_boxes_never_grows_a_pool()
    {
        var cars = BoardHost.DistinctCars(12);
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord(cars));
        var register = PoolManager.Instance!.poolRegister.Single();
        // Pooled objects are children of their register, so a higher child count at the end would
        // mean that a pool had to create more copies.
        var copies = register.transform.childCount;

        // Half a minute of a busy player: two or three taps a second, a box opened and merged whenever one lands.
        for (var second = 0; second < 30; second++)
        {
            // Column repeats every 4 steps and row every 3, so twelve steps visit each of the
            // twelve cells in the top-left 4 by 3 block of indices once.
            board.Tap(board.Cell(second % 4, second % 3));
            board.Host.RunFor(0.3);
            board.Tap(board.Cell((second + 1) % 4, 0));
            board.Host.RunFor(0.3);
            // ToList takes a copy first, because tapping a box changes the items on the board
            // while the loop is still running.
            foreach (var box in BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>().ToList())
            {
                board.Tap(board.Cell(box._XColumn, box._YRow));
            }

            // A pair is dragged together when the board offers two positions; with any other count
            // this round goes on without a merge.
            var pair = board.Board.GetRandomFreeToUseItemNode();
            if (pair.Count == 2)
            {
                board.DragAndDrop(pair[0], pair[1]);
            }

            board.Host.RunFor(0.2);
        }

        Assert.Equal(copies, register.transform.childCount);
        // An idle board would also keep its pools the same size, so this confirms that the taps
        // and merges really paid out.
        Assert.True(PlayerData.Coins > 0 && PlayerData.Exp + PlayerData.Level > 8, $"coins {PlayerData.Coins}, exp {PlayerData.Exp}, level {PlayerData.Level}");
    }

    [Fact]
    public void A_car_grabbed_while_a_merge_still_plays_is_picked_up_once_the_board_is_ready()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 0, 3, -1), (2, 1, 6, -1)));
        board.DragAndDrop(board.Cell(0, 0), board.Cell(1, 0));
        Assert.False(board.Board._IsReady);

        // The next car is grabbed at once and dragged to an empty cell while the merge is still bouncing.
        board.Host.Drag(board.Cell(2, 1), board.Cell(3, 1), 8);
        Assert.False(board.Board._IsReady);
        // The finger stays down and still while the merge ends. The board must then take up the
        // waiting press and bring the car to the finger at (3, 1).
        board.Host.RunFor(0.5);
        Assert.True(board.Board._IsBeginDrag);
        Assert.True(Vector3.Distance(board.Cell(3, 1), board.Item(2, 1)!.transform.position) < 0.01f);
        board.Host.Release();
        board.Settle();

        Assert.Equal(4, board.LevelAt(1, 0));
        Assert.Equal(6, board.LevelAt(3, 1));
        Assert.Null(board.Item(2, 1));
    }

    [Fact]
    public void A_press_let_go_before_the_merge_ends_does_nothing()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 0, 3, -1), (2, 1, 6, -1)));
        board.DragAndDrop(board.Cell(0, 0), board.Cell(1, 0));
        // Read after the merge has started and before the tap, so that a payout for the tap would
        // show up as a difference.
        var coins = PlayerData.Coins;

        // Press and release both happen while the merge is playing, so no held finger remains for
        // the board to pick up later.
        board.Tap(board.Cell(2, 1));
        board.Settle();

        Assert.Equal(coins, PlayerData.Coins);
        Assert.False(board.Board._IsBeginDrag);
        Assert.Equal(board.Cell(2, 1), board.Item(2, 1)!.transform.position);
    }

    // The ghost left on the home cell keeps the car's outline but lets the tile show through.
    private static void AssertSeeThroughCopy(Tollvane.Engine.Rendering.Sprite body, Tollvane.Engine.Rendering.SpriteRenderer ghost)
    {
        // A white tint leaves the sprite's colours and alpha unchanged, so the transparency has to
        // be in the ghost's own pixels.
        Assert.Equal(Tollvane.Engine.Rendering.Color.white, ghost.color);
        var picture = ghost.sprite!;
        Assert.Equal(body.size, picture.size);
        // Samples the middle pixel, where the body is required to be opaque. The alpha between 0.3
        // and 0.6 in the copy therefore comes from the fading and not from a hole in the drawing.
        var (x, y) = (picture.texture.width / 2, picture.texture.height / 2);
        Assert.Equal(255f, body.texture.GetPixel(x, y).a * 255f, 1f);
        Assert.InRange(picture.texture.GetPixel(x, y).a, 0.3f, 0.6f);
    }
}
