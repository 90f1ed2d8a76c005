using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The rewards the wheel, the gift and the free pack share: boxes on the board and diamonds flying to the counter.</summary>
public static class BoostRewards
{
    /// <summary><paramref name="count"/> random boxes on the board, when there is one.</summary>
    public static void Boxes(int count)
    {
        var board = GameManager.InstanceAwake();
        for (var i = 0; board is not null && i < count; i++)
        {
            board.SetRandomReward();
        }
    }

    /// <summary>
    /// Diamonds flying from the middle of the screen to the HUD's counter, credited as they land; without the HUD
    /// they are added, saved and sent to the cloud at once with <paramref name="reason"/>.
    /// </summary>
    public static void Diamonds(int quantity, string reason)
    {
        var flights = GameActionManager.InstanceAwake();
        var hud = UIGameManager.InstanceAwake();
        if (flights is not null && hud is not null)
        {
            flights.InstanceFxDiamonds(System.Numerics.Vector3.Zero, hud.GetPositionHubDiamonds(), quantity);
            return;
        }

        PlayerData.Diamonds += quantity;
        PlayerData.SaveDiamonds();
        TollvaneCloudSync.MarkDirty(reason);
        TollvaneCloudSync.SaveNow(reason);
        ActionManagerExtension.PostActionEvent(typeof(BoostRewards), ActionEnums.ActionID.RefreshUIDiamonds, null);
    }
}
