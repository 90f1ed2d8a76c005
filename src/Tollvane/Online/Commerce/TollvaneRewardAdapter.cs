using System.Globalization;
using System.Numerics;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Online.Commerce;

/// <summary>Shows the player diamonds that a server grant has already put in the wallet.</summary>
public static class TollvaneRewardAdapter
{
    /// <summary>
    /// Diamonds fly from the middle of the scene to the HUD counter, which shakes and refreshes as they land, and
    /// the banner says how many arrived. Never changes the balance: callers add and save the diamonds first.
    /// </summary>
    public static void ShowDiamondGrantFeedback(int diamonds)
    {
        if (diamonds <= 0)
        {
            return;
        }

        var actions = GameActionManager.InstanceAwake();
        var hud = UIGameManager.InstanceAwake();
        if (actions is not null && hud is not null)
        {
            actions.InstanceFxDiamonds(Vector3.Zero, hud.GetPositionHubDiamonds(), diamonds, () =>
            {
                hud.FxShakeDiamonds();
                ActionManagerExtension.PostActionEvent(actions, ActionEnums.ActionID.RefreshUIDiamonds);
            });
        }
        else if (actions is not null)
        {
            ActionManagerExtension.PostActionEvent(actions, ActionEnums.ActionID.RefreshUIDiamonds);
        }

        MessageManagerExtension.ShowMessage("Received " + diamonds.ToString(CultureInfo.InvariantCulture) + " Diamonds");
    }
}
