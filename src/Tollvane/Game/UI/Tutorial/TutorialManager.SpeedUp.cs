/*
 * Leads the player by the hand through buying a speed-up, and shows the shorter hint for a stored
 * spin. SpeedUpStep points at the HUD button, waits for the tap and its release, checks that the
 * speed-up dialog opened, makes sure the diamonds suffice and then points at the diamond purchase.
 * Each way out after the hand has appeared hides it again.
 */
using System.Collections;
using Tollvane.Engine.Routines;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.UI.Tutorial;

public sealed partial class TutorialManager
{
    private IEnumerator SpeedUpStep()
    {
        yield return WaitForNoDialog();
        yield return Wait.Seconds(0.5f);
        var hud = UIGameManager.InstanceAwake();
        if (hud is null)
        {
            Warn("no speed-up button to point at");
            yield break;
        }

        SetHandPress(hud.GetPositionSpeedUpButton());
        yield return WaitForTap();
        yield return WaitForRelease();
        // The dialog gets one more tenth of a second to open. If it is still closed, the tap went
        // elsewhere and the step ends without giving diamonds.
        if (!SpeedUpManager.IsEnabled)
        {
            yield return Wait.Seconds(0.1f);
            if (!SpeedUpManager.IsEnabled)
            {
                DisableHand();
                yield break;
            }
        }

        // A configured price of zero or less counts as 3. A player who is short receives the full
        // price, not the difference: with 1 diamond and a price of 3 the balance becomes 4. It is
        // saved and announced before the hand points at the purchase.
        var price = GameConfig._DiamondBuySpeedUp > 0 ? GameConfig._DiamondBuySpeedUp : 3;
        if (PlayerData.Diamonds < price)
        {
            PlayerData.Diamonds += price;
            PlayerData.SaveDiamonds();
            this.PostActionEvent(ActionEnums.ActionID.RefreshUIDiamonds);
        }

        var speedUp = SpeedUpManager.InstanceAwake();
        if (speedUp is null)
        {
            Warn("no speed-up dialog to point into");
            DisableHand();
            yield break;
        }

        SetHandPress(speedUp.GetPositionSpeedUpWithDiamonds());
        yield return WaitForTap();
        DisableHand();
    }

    // With a spin stored the hand points at the wheel button until the next touch.
    private IEnumerator SpinHint()
    {
        // With no spin stored, no HUD, or a wheel button that is missing or hidden, the hint ends
        // at once without showing the hand, and RecallHints starts counting again.
        var hud = UIGameManager.InstanceAwake();
        if (PlayerData._LastNumberTurnSpin < 1 || hud?.transform_icon_lucky_wheel is not { } wheel || !wheel.gameObject.activeInHierarchy)
        {
            yield break;
        }

        SetHandPress(wheel.position);
        yield return WaitForTap();
        DisableHand();
    }
}
