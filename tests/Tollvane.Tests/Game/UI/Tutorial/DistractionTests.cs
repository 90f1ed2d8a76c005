/*
 * Disturbs the guided tutorial at chosen moments and checks that it still finishes.
 * TutorialPlayer.PlayThrough calls the Distract hook about every 0.1 s of game time, before making
 * its own move; a hook that returns true has used that turn, and false lets the player carry on.
 * Each test's hook waits for its moment, acts once, and records what it saw in captured variables
 * that are checked after the run.
 */
using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Tests.Game.UI.Tutorial;

/// <summary>Whatever else the player does during a locked step, the step ends only on its own deed.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class DistractionTests
{
    public static TheoryData<string> Distractions => ["car in the second buy", "free box in the first buy", "quick buy in the merge"];

    [Theory]
    [MemberData(nameof(Distractions))]
    public void A_distraction_leaves_the_locked_step_waiting_and_the_tutorial_still_completes(string distraction)
    {
        using var player = new TutorialPlayer();
        var done = false;
        player.Distract = p =>
        {
            var t = TutorialPlayer.Tutorial;
            // The hook keeps being called for the rest of the run, so the flag limits it to one
            // distraction. It also waits for a visible hand, which marks a step that expects a
            // deed.
            if (done || !t.IsHandShown)
            {
                return false;
            }

            var board = GameManager.Instance!;
            // Moves records only the presses made by following the hand, so the count tells which
            // buy is due: 0 means the first and 1 the second. The hook's own p.Press calls are not
            // added.
            var presses = p.Moves.Count(static m => m == "press");
            switch (distraction)
            {
                case "car in the second buy" when presses == 1:
                    p.Press(FirstNode(board)!.GetPosition());
                    break;
                case "free box in the first buy" when presses == 0:
                    board.SetRandomTouchBoxReward();
                    p.Host.RunFor(1.0);
                    p.Press(FirstNode(board)!.GetPosition());
                    break;
                case "quick buy in the merge" when t.IsHandMoving:
                    p.Press(UIGameManager.Instance!.GetPositionTouchBox());
                    break;
                default:
                    return false;
            }

            done = true;
            p.Host.RunFor(1.0);
            Assert.True(t.IsHandShown); // the step still waits for its own deed
            return true;
        };

        player.PlayThrough();

        // Without this check a distraction whose moment never came would pass as an undisturbed
        // run.
        Assert.True(done);
        Assert.True(TutorialPlayer.IsDone);
        Assert.Contains("drag", player.Moves);
        Assert.True(PlayerData.LastLevelUnlocked >= 2); // the merge step ended on a merge
        Assert.Empty(player.Errors);
    }

    [Fact]
    public void A_tap_beside_the_shop_button_hides_the_hand_a_tenth_after_the_release_and_the_tutorial_goes_on()
    {
        using var player = new TutorialPlayer();
        bool? shownJustAfter = null;
        bool? shownLater = null;
        player.Distract = p =>
        {
            var t = TutorialPlayer.Tutorial;
            var shop = UIGameManager.Instance!.GetPositionShopButton();
            // Acts only while the hand rests on the shop button, and no more once the second
            // reading is taken.
            if (shownLater is not null || !t.IsHandShown || Vector3.Distance(t._TransformHand!.position, shop) > 0.01f)
            {
                return false;
            }

            p.Host.RunFor(0.5);
            p.Host.PressAt(new Vector3(0f, 2f, 0f));
            p.Host.RunFor(0.5); // a long press: the count starts at the release, not the press
            p.Host.Release();
            // The hand is read 0.05 s and then 0.15 s after the release, on either side of the
            // tenth of a second. Counted from the press, the 0.5 s hold would have hidden it
            // before the first reading.
            p.Host.RunFor(0.05);
            shownJustAfter = t.IsHandShown;
            p.Host.RunFor(0.1);
            shownLater = t.IsHandShown;
            return true;
        };

        player.PlayThrough();

        Assert.True(shownJustAfter);
        Assert.False(shownLater);
        Assert.True(TutorialPlayer.IsDone);
        Assert.Equal(0, PlayerData.ShopItemUpgradeProfitPercent[0]);
    }

    private static NodeComponent? FirstNode(GameManager board)
    {
        // The grid is indexed [x][y] but scanned row by row, so the node with the lowest y wins,
        // then the lowest x. An empty board gives null.
        for (var y = 0; y < board._ItemNode[0].Length; y++)
        {
            for (var x = 0; x < board._ItemNode.Length; x++)
            {
                if (board._ItemNode[x][y] is { } node)
                {
                    return node;
                }
            }
        }

        return null;
    }
}
