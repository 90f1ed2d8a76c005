/*
 * Drives a real board through BoardHost and checks which caption BoardHint shows, then how a
 * closed box tilts. The caption tests share one pattern: seed a save, act on the board, let time
 * run, then read the hint's kind together with its title. The kind and the title's visibility are
 * checked apart because the text may still be fading when the kind has changed. The classes here
 * share static game state, so they belong to one collection and do not run beside each other.
 */
using Tollvane.Content.Board;
using Tollvane.Game.Board;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Content.Board;

/// <summary>What tells a new player what to do: the empty-board caption and the closed box's shake.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardHintTests
{
    [Fact]
    public void An_empty_board_counts_down_to_the_free_crate_then_asks_for_a_tap_until_a_car_stands_there()
    {
        // A record seeded without cars, with the tutorial unfinished, leaves the board empty,
        // which is the state the first caption depends on.
        using var board = new BoardHost(playerLevel: 1, tutorialDone: false, seed: () => BoardHost.SeedRecord());
        var hint = Hint();
        var hud = UIGameManager.Instance!;
        Assert.Equal(BoardHint.HintKind.Empty, hint.Shown);
        Assert.True(hint.title!.enabled);
        Assert.Equal($"A free crate lands in {(int)MathF.Ceiling(hud._CurrentProcessTimeGetReward)}s", hint.title.text);
        Assert.Equal(BoardHint.OpenText, hint.detail!.text);
        // World Y grows upward, so this puts the title more than one unit below the centre of the
        // last row.
        Assert.True(hint.title.transform.position.Y < board.Cell(0, board.Board._Row - 1).Y - 1f);

        // The wait is read from the HUD's own countdown plus 0.1 s, so the crate lands through the
        // game's timer and not through a call from the test.
        board.Host.RunFor(hud._CurrentProcessTimeGetReward + 0.1);
        var box = Assert.Single(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());
        board.Settle(0.5);
        Assert.Equal(BoardHint.HintKind.Tap, hint.Shown);
        Assert.Equal(BoardHint.TapTitle, hint.title.text);
        Assert.True(hint.title.enabled);

        board.Tap(board.Cell(box._XColumn, box._YRow));
        board.Settle(0.5);
        Assert.Equal(BoardHint.HintKind.None, hint.Shown);
        Assert.False(hint.title.enabled);
        Assert.False(hint.detail.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_caption_steps_aside_while_the_tutorial_speaks_or_points(bool message)
    {
        using var board = new BoardHost(playerLevel: 1, tutorialDone: false, seed: () => BoardHost.SeedRecord());
        var hint = Hint();
        // The tutorial starts with no message and its hand disabled, so the Empty caption must
        // show first. The later None can then come only from the branch taken below.
        var tutorial = new Engine.Scenes.GameObject("Tutorial").AddComponent<Tollvane.Game.UI.Tutorial.TutorialManager>();
        tutorial._TransformHand = new Engine.Scenes.GameObject("Hand").transform;
        tutorial.DisableHand();
        board.Settle(0.5);
        Assert.Equal(BoardHint.HintKind.Empty, hint.Shown);

        if (message)
        {
            tutorial._IsShowingMessage = true;
        }
        else
        {
            tutorial.SetHandPress(System.Numerics.Vector3.Zero);
        }

        board.Settle(0.5);
        Assert.Equal(BoardHint.HintKind.None, hint.Shown);
        Assert.False(hint.title!.enabled);

        // Both signals are cleared whichever one was raised, so the same lines serve both cases
        // and the caption has to return by itself.
        tutorial._IsShowingMessage = false;
        tutorial.DisableHand();
        board.Settle(0.5);
        Assert.Equal(BoardHint.HintKind.Empty, hint.Shown);
        Assert.True(hint.title.enabled);
    }

    [Fact]
    public void Before_the_first_merge_ever_a_pair_of_twins_asks_to_be_merged()
    {
        // Each tuple is column, row, level and box, where -1 means an open car. The board starts
        // with cars of levels 1 and 2 and a box at (1, 1) that hides another level 1.
        using var board = new BoardHost(playerLevel: 1, seed: () => BoardHost.SeedRecord((0, 0, 1, -1), (0, 1, 2, -1), (1, 1, 1, 0)));
        var hint = Hint();
        Assert.Equal(BoardHint.HintKind.None, hint.Shown);

        // A second level-1 car makes a pair: the box holding one does not count until it is opened.
        board.Tap(board.Cell(1, 1));
        board.Settle(0.5);
        Assert.Equal(BoardHint.HintKind.Merge, hint.Shown);
        Assert.Equal(BoardHint.MergeTitle, hint.title!.text);
        Assert.True(hint.title.enabled);

        // A third twin keeps a pair on the board while the merge plays: the caption still goes at once.
        board.Board.SetBoxReward(1);
        board.Settle(0.3);
        var third = Assert.Single(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());
        board.Tap(board.Cell(third._XColumn, third._YRow));
        board.Settle(0.3);
        Assert.Equal(3, BoardBoxTests.AllItems(board.Board).Count(item => item.GetLevel() == 1));
        board.DragAndDrop(board.Cell(1, 1), board.Cell(0, 0));
        // At 0.55 s the merge has not paid out yet, as the zero Exp shows, but the title must
        // already be below half its alpha.
        board.Host.RunFor(0.55);
        Assert.Equal(0, Tollvane.Game.State.PlayerData.Exp);
        Assert.True(hint.title.alpha < 0.5f);
        board.Settle();
        Assert.Equal(2, board.LevelAt(0, 0));
        Assert.True(Tollvane.Game.State.PlayerData.Exp > 0);
        // The merged level 2 at (0, 0) now has a twin in the seeded level 2 at (0, 1). A pair is
        // still there, so None shows that the caption ends with the first merge and not with the
        // last pair.
        Assert.Equal(BoardHint.HintKind.None, hint.Shown);
        Assert.False(hint.title.enabled);
    }

    [Fact]
    public void A_landed_box_shakes_now_and_then_and_stands_level_while_dropping_and_once_opened()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord());
        board.Board.SetBoxReward(3);
        var box = Assert.Single(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());
        var (x, y) = (box._XColumn, box._YRow);
        // One frame after the reward the box is still falling, so it is not ready and must not
        // tilt.
        board.Host.StepFrame();
        Assert.False(box.IsReady);
        Assert.Equal(0f, box.transform.localEulerAngles.Z);

        var tilted = false;
        // The loop stops at the first tilt above one degree, so the tap below catches the box in
        // the middle of a shake.
        for (var frame = 0; frame < 240 && !tilted; frame++)
        {
            board.Host.StepFrame();
            tilted = MathF.Abs(box.transform.localEulerAngles.Z) > 1f;
        }

        Assert.True(tilted);
        board.Tap(board.Cell(x, y));
        board.Settle(0.3);
        Assert.IsType<BasePlaneComponent>(board.Item(x, y));
        Assert.False(box.gameObject.activeSelf);
        // The box object is inactive but still readable, and its angle must be back at 0 instead
        // of frozen at the tilt it had when tapped.
        Assert.Equal(0f, box.transform.localEulerAngles.Z);
    }

    private static BoardHint Hint() => Tollvane.Engine.Scenes.Object.FindObjectOfType<BoardHint>()!;
}
