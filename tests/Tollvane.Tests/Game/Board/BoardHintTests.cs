/*
 * Covers two hints for the player: the caption under an empty board and the tilt of a closed box.
 * Both depend on time, so the tests read the HUD's countdown or step frame by frame instead of
 * waiting a fixed span.
 */
using Tollvane.Content;
using Tollvane.Game.Board;
using Tollvane.Game.UI;

namespace Tollvane.Tests.Game.Board;

/// <summary>What tells a new player what to do: the empty-board caption and the closed box's shake.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardHintTests
{
    [Fact]
    public void An_empty_board_counts_down_to_the_free_crate_and_the_caption_goes_once_it_lands()
    {
        using var board = new BoardHost(playerLevel: 1, tutorialDone: false, seed: () => BoardHost.SeedRecord());
        var hint = Tollvane.Engine.Scenes.Object.FindObjectOfType<EmptyBoardHint>()!;
        var hud = UIGameManager.Instance!;
        Assert.True(hint.IsShown);
        Assert.True(hint.title!.enabled);
        // Seconds are rounded up, so 10.8 seconds left shows as 11s.
        Assert.Equal($"A free crate lands in {(int)MathF.Ceiling(hud._CurrentProcessTimeGetReward)}s", hint.title.text);
        Assert.Equal(EmptyBoardHint.OpenText, hint.detail!.text);
        // The caption stands more than one unit below the last row, clear of its cells.
        Assert.True(hint.title.transform.position.Y < board.Cell(0, board.Board._Row - 1).Y - 1f);

        board.Host.RunFor(hud._CurrentProcessTimeGetReward + 0.1);
        Assert.Single(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());
        Assert.False(hint.IsShown);
        // The hint counts as hidden at once, but its texts get half a second to go.
        board.Settle(0.5);
        Assert.False(hint.title.enabled);
        Assert.False(hint.detail.enabled);
    }

    [Fact]
    public void A_landed_box_shakes_now_and_then_and_stands_level_while_dropping_and_once_opened()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord());
        board.Board.SetBoxReward(3);
        var box = Assert.Single(BoardBoxTests.AllItems(board.Board).OfType<BoxBehaviour>());
        var (x, y) = (box._XColumn, box._YRow);
        board.Host.StepFrame();
        Assert.False(box.IsReady);
        Assert.Equal(0f, box.transform.localEulerAngles.Z);

        var tilted = false;
        // The tilt comes only now and then, so each of up to 240 frames is checked and the loop
        // ends at the first angle above one degree.
        for (var frame = 0; frame < 240 && !tilted; frame++)
        {
            board.Host.StepFrame();
            tilted = MathF.Abs(box.transform.localEulerAngles.Z) > 1f;
        }

        Assert.True(tilted);
        // Tapped while tilted. The box object must be straight again when it is put away, or the
        // angle would stay on it.
        board.Tap(board.Cell(x, y));
        board.Settle(0.3);
        Assert.IsType<BasePlaneComponent>(board.Item(x, y));
        Assert.False(box.gameObject.activeSelf);
        Assert.Equal(0f, box.transform.localEulerAngles.Z);
    }
}
